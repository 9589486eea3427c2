/*
 * Counts frame time down each time the engine polls it; the first poll directly follows Execute,
 * so that frame's delta already counts.
 */
namespace Engine.Scenario.Commands;

/// <summary>Holds playback for Arg1 seconds of scaled time.</summary>
internal sealed class WaitCommand(ScenarioRow row) : ScenarioCommand(row)
{
    private readonly float seconds = Math.Max(0, row.ParseCellFloat("Arg1"));
    private float left;

    public override void Execute(ScenarioEngine engine) => left = seconds;

    public override bool IsWaiting(ScenarioEngine engine)
    {
        left -= Time.deltaTime;
        return left > 0;
    }
}
