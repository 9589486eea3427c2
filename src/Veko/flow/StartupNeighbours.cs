namespace Veko.Service;

/// <summary>
/// What the start-up scenes ask of the debug information overlay, which is not built yet. The
/// composition root installs both.
/// </summary>
public static class StartupNeighbours
{
    public static readonly Seam<Action> ShutDownGameInfoDrawService = new("StartupNeighbours.ShutDownGameInfoDrawService");
    public static readonly Seam<Action> StartUpGameInfoDrawService = new("StartupNeighbours.StartUpGameInfoDrawService");
}
