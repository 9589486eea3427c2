namespace Engine.Scenario;

/// <summary>Holds the scenario set for the next load and starts its engine's load.</summary>
public sealed class ScenarioStarter : Behaviour
{
    public ScenarioEngine? engine;

    public ScenarioSet? ScenarioSet { get; set; }

    /// <summary>Starts the load; the routine ends when it is over. With no engine or set, fails at once.</summary>
    public Routine LoadEngine(Action<string>? onFailed)
    {
        if (engine is null || ScenarioSet is null)
        {
            onFailed?.Invoke(engine is null ? "no scenario engine" : "no scenario set");
            return StartRoutine(Nothing());
        }
        return engine.StartRoutine(engine.Load(ScenarioSet, onFailed));
    }

    private static System.Collections.IEnumerator Nothing()
    {
        yield break;
    }
}
