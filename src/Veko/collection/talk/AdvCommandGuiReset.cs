using Engine;
using Engine.Scenario;

namespace Veko.Collection;

/// <summary>"GuiReset": resets the GUI object named in Arg1 (every one when empty).</summary>
public sealed class AdvCommandGuiReset(ScenarioRow row) : ScenarioCommand(row)
{
    private readonly string name = row.ParseCellOptional("Arg1", "");

    public override void Execute(ScenarioEngine engine)
    {
        if (name.Length == 0) engine.GuiManager.ResetAll();
        else if (!engine.GuiManager.Reset(name)) Log.Error(Row.ErrorMessage(name + " is not found in GuiManager"));
    }
}
