/*
 * Hooks into the scenario engine on Awake and turns the ids "Stay" and "Back" into their commands.
 */
using Engine;
using Engine.Scenario;

namespace Veko.Collection;

/// <summary>Answers "Stay" and "Back" (exact ids) for the engine's parser.</summary>
public sealed class StayCommand : Behaviour
{
    public ScenarioEngine? engine;

    protected override void Awake() => engine?.AddCustomCommandHook(CreateCustomCommand);

    public static void CreateCustomCommand(string id, ScenarioRow row, ScenarioEngine engine, ref ScenarioCommand? command)
    {
        // Any other id leaves command as it came in.
        switch (id)
        {
            case "Stay": command = new AdvCommandStay(row); break;
            case "Back": command = new AdvCommandBack(row); break;
        }
    }
}
