namespace Engine.Scenario.Commands;

/// <summary>Goes on at the sheet named in Arg1.</summary>
internal sealed class JumpCommand(ScenarioRow row) : ScenarioCommand(row)
{
    private readonly string label = ScenarioNames.Check(row.ParseCell("Arg1"), "label");

    public override void Execute(ScenarioEngine engine) => engine.JumpScenario(label);
}
