namespace Engine.Scenario;

/// <summary>A script that cannot be read or played: bad JSON, an unknown command, a refused name.</summary>
public sealed class ScenarioException(string message) : Exception(message);
