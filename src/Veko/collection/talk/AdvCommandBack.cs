using Engine.Scenario;

namespace Veko.Collection;

/// <summary>"Back": the reverse of "Stay", down 1.5 and back to scale 0.01 over 0.6 s.</summary>
public sealed class AdvCommandBack(ScenarioRow row) : ScenarioCommand(row)
{
    public override void Execute(ScenarioEngine engine) => AdvCommandStay.Step(engine, -1.5f, 0.01f);
}
