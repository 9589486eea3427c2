using System.Numerics;

namespace Engine.Scenario;

/// <summary>
/// A command with a target that completes later. The target is the GUI object named in Arg1,
/// else the engine's own object; playback holds until the effect calls its completion.
/// </summary>
public abstract class ScenarioEffectCommand(ScenarioRow row) : ScenarioCommand(row)
{
    private bool running;

    public override void Execute(ScenarioEngine engine)
    {
        GameObject target = engine.GuiManager.TryGet(Row.Cell("Arg1")) ?? engine.gameObject;
        running = true;
        OnStartEffect(target, engine, () => running = false);
    }

    public override bool IsWaiting(ScenarioEngine engine) => running;

    protected abstract void OnStartEffect(GameObject target, ScenarioEngine engine, Action complete);
}
