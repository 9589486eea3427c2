namespace Engine.Scenario;

/// <summary>The chapters an engine load plays from, in the order they were added.</summary>
public sealed class ScenarioSet
{
    private readonly List<ScenarioChapter> chapters = new();

    public IReadOnlyList<ScenarioChapter> Chapters => chapters;

    public void AddChapter(ScenarioChapter chapter) => chapters.Add(chapter);
}
