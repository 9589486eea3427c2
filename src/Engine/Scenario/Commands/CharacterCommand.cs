/*
 * Turns a character row into checked values while the scenario loads, then passes them to the
 * character manager at playback.
 */
using System.Numerics;

namespace Engine.Scenario.Commands;

/// <summary>Shows a character: Arg1 its name, Arg2 the pattern (picture; the name by default), Arg3/Arg4 its position.</summary>
internal sealed class CharacterCommand : ScenarioCommand
{
    private readonly string name;
    private readonly ScenarioFileInfo file;
    private readonly Vector2 position;

    public CharacterCommand(ScenarioRow row) : base(row)
    {
        name = ScenarioNames.Check(row.ParseCell("Arg1"), "character");
        // With Arg1 "Anna" and no Arg2, the pattern is "Anna" and the path becomes
        // "Scenario/Texture/Character/Anna".
        string pattern = row.ParseCellOptional("Arg2", name);
        file = ScenarioFileInfo.Picture("Character", pattern);
        position = new Vector2(row.ParseCellOptionalFloat("Arg3", 0), row.ParseCellOptionalFloat("Arg4", 0));
    }

    public override IEnumerable<ScenarioFileInfo> Files => [file];

    /// <summary>
    /// The checked pattern holds no slash, so the path's last part is the pattern again.
    /// </summary>
    public override void Execute(ScenarioEngine engine) =>
        engine.CharacterManager.Show(name, Path.GetFileName(file.Path), engine.FileFor(file), position);
}
