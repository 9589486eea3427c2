namespace Engine.Platform;

/// <summary>How the desktop's rewarded-video stand-in ends the next plays.</summary>
public enum RewardedVideoOutcome
{
    /// <summary>The clip runs to its end, then closes.</summary>
    Success,
    /// <summary>The viewer closes the clip halfway.</summary>
    ClosedEarly,
    /// <summary>The clip fails halfway, then closes.</summary>
    FailedWhilePlaying,
}
