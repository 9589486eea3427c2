namespace Veko.Tests.Robot;

/// <summary>A rule the robot saw broken: the seed and step to replay it, the screen, and the actions that led there.</summary>
internal sealed class RobotFault(int seed, int step, double time, string screen, string what, IEnumerable<string> trail)
    : Exception($"seed {seed}, step {step} ({time:0.0} s of game time), screen {screen}: {what}"
        + Environment.NewLine + "latest actions:" + Environment.NewLine + "  " + string.Join(Environment.NewLine + "  ", trail))
{
    public string What { get; } = what;
}
