namespace Engine.Scenario;

public enum ScenarioLoadPriority
{
    Normal,
    /// <summary>Fetch into the cache only; keep nothing loaded.</summary>
    DownloadOnly,
}
