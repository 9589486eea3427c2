namespace Engine.Scenario.Commands;

/// <summary>Takes the sprite named in Arg1 off (every sprite when empty).</summary>
internal sealed class SpriteOffCommand(ScenarioRow row) : ScenarioCommand(row)
{
    private readonly string name = row.IsEmpty("Arg1") ? "" : ScenarioNames.Check(row.Cell("Arg1"), "sprite");

    public override void Execute(ScenarioEngine engine) => engine.HideSprite(name);
}
