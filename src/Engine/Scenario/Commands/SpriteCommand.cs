/*
 * Places a sprite on the stage under its picture name, which the engine uses as key: a second row
 * with the same Arg1 moves the existing sprite instead of adding one.
 */
using System.Numerics;

namespace Engine.Scenario.Commands;

/// <summary>Shows the sprite picture named in Arg1 at Arg3/Arg4.</summary>
internal sealed class SpriteCommand(ScenarioRow row) : ScenarioCommand(row)
{
    private readonly ScenarioFileInfo file = ScenarioFileInfo.Picture("Sprite", row.ParseCell("Arg1"));
    private readonly Vector2 position = new(row.ParseCellOptionalFloat("Arg3", 0), row.ParseCellOptionalFloat("Arg4", 0));

    public override IEnumerable<ScenarioFileInfo> Files => [file];

    public override void Execute(ScenarioEngine engine) => engine.ShowSprite(file, position);
}
