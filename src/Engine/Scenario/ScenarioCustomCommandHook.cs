namespace Engine.Scenario;

/// <summary>Makes a command for an id the hook answers; leaves <paramref name="command"/> untouched otherwise.</summary>
public delegate void ScenarioCustomCommandHook(string id, ScenarioRow row, ScenarioEngine engine, ref ScenarioCommand? command);
