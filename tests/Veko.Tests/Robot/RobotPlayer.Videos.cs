using Engine.Platform;

namespace Veko.Tests.Robot;

/// <summary>
/// The player's videos: now and then one is closed halfway (the first of a walk always, then one in four, from a die
/// of the seed's own), so the game's notice of a video not watched is met on its own roads.
/// </summary>
internal sealed partial class RobotPlayer
{
    private Random? videoDice;
    private int videoCalls, videosPlayed;

    /// <summary>Each frame: a video that just began is closed halfway by the player now and then (the walk's first always).</summary>
    private void VideoStep()
    {
        var calls = RewardedVideoUtility.Calls;
        // Each start of the client's engine begins the record afresh.
        if (calls.Count < videoCalls) videoCalls = 0;
        for (; videoCalls < calls.Count; videoCalls++)
        {
            if (calls[videoCalls] != "Play" || !watch.TutorialEnded) continue;
            videoDice ??= new Random(Seed * 31 + 7);
            bool early = videosPlayed++ == 0 || videoDice.Next(4) == 0;
            RewardedVideoUtility.Outcome = early ? RewardedVideoOutcome.ClosedEarly : RewardedVideoOutcome.Success;
            if (early) Note("video closed halfway");
            RefuseTheVideoWhenPlayed();
        }
    }
}
