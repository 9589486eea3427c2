namespace Veko.UI;

/// <summary>
/// What the menu asks of the park's friend-appear polling service, which lives with the park: it
/// installs its start-up and shut-down here when it exists; until then there is nothing to stop or start.
/// </summary>
public static class ParkNeighbours
{
    /// <summary>Starts the polling service (nothing when it runs).</summary>
    public static Action friendAppearCheckStartUp { get; set; } = () => { };

    /// <summary>Stops the polling service (nothing when it does not run).</summary>
    public static Action friendAppearCheckShutDown { get; set; } = () => { };

    /// <summary>Back to nothing installed (tests).</summary>
    public static void Reset()
    {
        friendAppearCheckStartUp = () => { };
        friendAppearCheckShutDown = () => { };
    }
}
