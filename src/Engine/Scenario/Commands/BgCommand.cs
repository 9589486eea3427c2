/*
 * Checks the picture name when the row is read at load, then has the engine repaint its single
 * background object.
 */
namespace Engine.Scenario.Commands;

/// <summary>Shows the background picture named in Arg1.</summary>
internal sealed class BgCommand(ScenarioRow row) : ScenarioCommand(row)
{
    private readonly ScenarioFileInfo file = ScenarioFileInfo.Picture("BG", row.ParseCell("Arg1"));

    public override IEnumerable<ScenarioFileInfo> Files => [file];

    public override void Execute(ScenarioEngine engine) => engine.ShowBg(file);
}
