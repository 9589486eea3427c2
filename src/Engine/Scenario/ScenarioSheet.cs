namespace Engine.Scenario;

/// <summary>A named sheet of rows; a label names the sheet where playback starts.</summary>
public sealed class ScenarioSheet(string name, IReadOnlyList<ScenarioRow> rows)
{
    public string Name { get; } = name;

    public IReadOnlyList<ScenarioRow> Rows { get; } = rows;
}
