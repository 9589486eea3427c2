namespace Brennow.Service;

/// <summary>
/// What a scene change asks of services that live elsewhere: the audio service's channel state and
/// the park's friend-appear polling. Each of those services installs its own when it starts; until
/// then no music plays and there is no polling to stop.
/// </summary>
public static class SceneServiceNeighbours
{
    /// <summary>The audio service is alive and its environment-sound channel plays.</summary>
    public static Func<bool> isBgmEnvPlaying { get; set; } = () => false;

    /// <summary>The audio service is alive and its music channel plays.</summary>
    public static Func<bool> isBgmNormalPlaying { get; set; } = () => false;

    /// <summary>Stops the park's friend-appear polling (nothing when it does not run).</summary>
    public static Action shutDownFriendAppearCheck { get; set; } = () => { };

    /// <summary>Back to nothing installed (tests).</summary>
    public static void Reset()
    {
        isBgmEnvPlaying = () => false;
        isBgmNormalPlaying = () => false;
        shutDownFriendAppearCheck = () => { };
    }
}
