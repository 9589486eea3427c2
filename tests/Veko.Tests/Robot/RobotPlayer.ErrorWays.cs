namespace Veko.Tests.Robot;

/// <summary>
/// Under an error window that came back on its request, the player tries a way on it offers that it has not tried yet,
/// as a player who meets the same window again tries its other button: only then may the loops rule call it a dead end.
/// </summary>
internal sealed partial class RobotPlayer
{
    private bool TryAnotherWayOn()
    {
        if (ErrorScreen is null || watch.UntriedWaysOn() is not { Count: > 0 } untried) return false;
        var way = Controls().FirstOrDefault(c => untried.Contains(ScreenReader.PathOf(c.Control.transform)));
        if (way.Control is null) return false;
        Note("another way on");
        TapControl(way.Control, way.At);
        return true;
    }
}
