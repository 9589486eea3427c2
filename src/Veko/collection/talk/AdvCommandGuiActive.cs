using Engine;
using Engine.Scenario;

namespace Veko.Collection;

/// <summary>"GuiActive": shows or hides the GUI object named in Arg1 (every one when empty), Arg2 true or false.</summary>
public sealed class AdvCommandGuiActive(ScenarioRow row) : ScenarioCommand(row)
{
    private readonly string name = row.ParseCellOptional("Arg1", "");
    private readonly bool isActive = row.ParseCellBool("Arg2");

    public override void Execute(ScenarioEngine engine)
    {
        if (name.Length == 0)
        {
            foreach (var obj in engine.GuiManager.All) obj.SetActive(isActive);
            return;
        }
        if (engine.GuiManager.TryGet(name) is { } found) found.SetActive(isActive);
        else Log.Error(Row.ErrorMessage(name + " is not found in GuiManager"));
    }
}
