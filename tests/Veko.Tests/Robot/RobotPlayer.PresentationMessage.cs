using Engine.Platform;
using Veko.LocalServer.Faults;
using Veko.Main;
using Veko.Service;

namespace Veko.Tests.Robot;

/// <summary>
/// A server message in place of a presentation's screen: with faults on, when the park's presentation shows a cleared
/// challenge whose video bonus is offered, the robot takes the video (the walk's first such screen always, then one in
/// two) and the server refuses its success report (and then the bonus), so the refusal's message takes the place of the
/// challenge screen while the presentation goes on to its next.
/// The presentation must still come to its end (the busy watchdog holds it), and nothing is paid for the refused video.
/// </summary>
internal sealed partial class RobotPlayer
{
    private const double RefusedVideoChance = 0.5;
    private const string PresentationVideoButton = "Buttons/PlayMovieReward/MovieButton";
    private Random? refusalDice;
    private int presentationVideosOffered;
    private bool refuseTheVideo;

    /// <summary>On the presentation's challenge screen with its video offered: the first time and then now and then, the video, whose success the server will refuse.</summary>
    private bool PresentationVideoRoad()
    {
        // The video taken is the presentation's only while its challenge screen is on top.
        if (refuseTheVideo && !OnThePresentationsChallenge()) refuseTheVideo = false;
        if (faults is null || FaultOpen || refuseTheVideo || !OnThePresentationsChallenge() || ModalService.instance is not { triggered: false }) return false;
        var video = ScreenReader.Tappable().FirstOrDefault(c => ScreenReader.PathOf(c.Control.transform).EndsWith(PresentationVideoButton, StringComparison.Ordinal));
        if (video.Control is null) return false;
        refusalDice ??= new Random(Seed * 71 + 3);
        // A walk meets few of them: its first is always taken, so each walk with faults that meets one meets the refusal.
        if (presentationVideosOffered++ > 0 && refusalDice.NextDouble() >= RefusedVideoChance) return false;
        refuseTheVideo = true;
        Note("presentation-video (its success report to be refused)");
        TapControl(video.Control, video.At);
        return true;
    }

    /// <summary>
    /// Once the refused video plays: it plays to its end, and the server handles its start report only after the clip
    /// (held on the game's clock), so the success report that follows at once comes sooner than a play takes and is refused.
    /// </summary>
    private static bool OnThePresentationsChallenge() =>
        GameContext.tavomanCastResultProcessNow && GameContext.GetModalStackPeek() == TavomanCastResultProcessor.ChallengeCompleteModalPath;

    private void RefuseTheVideoWhenPlayed()
    {
        if (!refuseTheVideo) return;
        refuseTheVideo = false;
        if (!OnThePresentationsChallenge()) return;
        RewardedVideoUtility.Outcome = RewardedVideoOutcome.Success;
        double hold = RewardedVideoUtility.ClipSeconds + World.Server.Context.Rules.AdMovieSeconds;
        Note($"fault: the server handles the video's start report {hold:0} s late, so it refuses its success report");
        World.Server.Faults.Arm(ServerFault.DelayBy(TimeSpan.FromSeconds(hold), "api/ad_movie_report"));
    }
}
