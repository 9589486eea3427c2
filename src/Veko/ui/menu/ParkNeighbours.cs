namespace Veko.UI;

/// <summary>
/// What the menu asks of the park's friend-appear polling service, which lives with the park. The
/// composition root installs both.
/// </summary>
public static class ParkNeighbours
{
    /// <summary>Starts the polling service (nothing when it runs).</summary>
    public static readonly Seam<Action> friendAppearCheckStartUp = new("ParkNeighbours.friendAppearCheckStartUp");

    /// <summary>Stops the polling service (nothing when it does not run).</summary>
    public static readonly Seam<Action> friendAppearCheckShutDown = new("ParkNeighbours.friendAppearCheckShutDown");
}
