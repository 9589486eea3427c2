/*
 * Ends playback at once: the engine's step loop returns right after Execute, leaving later rows
 * unrun.
 */
namespace Engine.Scenario.Commands;

/// <summary>Ends the scenario.</summary>
internal sealed class EndCommand(ScenarioRow row) : ScenarioCommand(row)
{
    public override void Execute(ScenarioEngine engine) => engine.EndScenario();
}
