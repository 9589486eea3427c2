namespace Engine.Scenario;

/// <summary>May answer a file request with its own file object; false leaves it to the next finder.</summary>
public delegate bool ScenarioAssetFinder(ScenarioFileInfo fileInfo, out ScenarioAssetFile? file);
