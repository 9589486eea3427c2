namespace Engine.Scenario;

/// <summary>A command made from one row. Plain commands finish when executed; others hold playback while <see cref="IsWaiting"/>.</summary>
public abstract class ScenarioCommand(ScenarioRow row)
{
    public ScenarioRow Row { get; } = row;

    /// <summary>Pictures the command shows; the engine loads them with the scenario.</summary>
    public virtual IEnumerable<ScenarioFileInfo> Files => [];

    public abstract void Execute(ScenarioEngine engine);

    /// <summary>True while playback must stay on this row (a page waiting for a tap, a wait, an effect).</summary>
    public virtual bool IsWaiting(ScenarioEngine engine) => false;
}
