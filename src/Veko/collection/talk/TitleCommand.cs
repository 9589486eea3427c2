using Engine;
using Engine.Scenario;
using Engine.UI;

namespace Veko.Collection;

/// <summary>Answers "Title" (exact id) with a command that fills and shows the title panel.</summary>
public sealed class TitleCommand : Behaviour
{
    public ScenarioEngine? engine;
    public GameObject? titleArea;
    public Text? titleLabel;

    protected override void Awake() => engine?.AddCustomCommandHook(CreateCustomCommand);

    public void CreateCustomCommand(string id, ScenarioRow row, ScenarioEngine engine, ref ScenarioCommand? command)
    {
        if (id == "Title") command = new AdvCommandTitle(row, titleArea, titleLabel);
    }
}
