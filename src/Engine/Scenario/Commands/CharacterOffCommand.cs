namespace Engine.Scenario.Commands;

/// <summary>Takes a character off (Arg1; every character when empty).</summary>
internal sealed class CharacterOffCommand(ScenarioRow row) : ScenarioCommand(row)
{
    private readonly string name = row.IsEmpty("Arg1") ? "" : ScenarioNames.Check(row.Cell("Arg1"), "character");

    public override void Execute(ScenarioEngine engine) => engine.CharacterManager.Hide(name);
}
