using Engine.Platform;
using Veko.LocalServer.Faults;
using Veko.Main;
using Veko.Service;
using Veko.Service.API.Model;
using Veko.UI;

namespace Veko.Tests.Robot;

/// <summary>
/// A server message in place of a presentation's screen: with faults on, when the park's presentation shows a cleared
/// challenge whose video bonus is offered and another screen of the presentation is still to come (a next challenge, the
/// friend going away), the robot takes the video (the walk's first such screen always, then one in two) and the server
/// refuses its success report (and then the bonus), so the refusal's message takes the place of the challenge screen
/// while the presentation goes on to its next.
/// The presentation must still come to its end (the busy watchdog holds it), and nothing is paid for the refused video.
/// </summary>
internal sealed partial class RobotPlayer
{
    private const double RefusedVideoChance = 0.5;
    private const string PresentationVideoButton = "Buttons/PlayMovieReward/MovieButton";
    private Random? refusalDice;
    private int presentationVideosOffered;
    private bool refuseTheVideo;

    /// <summary>On the presentation's challenge screen with its video offered and a screen after it: the first time and then now and then, the video, whose success the server will refuse.</summary>
    private bool PresentationVideoRoad()
    {
        // The video taken is the presentation's only while its challenge screen is on top.
        if (refuseTheVideo && !OnThePresentationsChallenge()) refuseTheVideo = false;
        if (faults is null || FaultOpen || refuseTheVideo || !OnThePresentationsChallenge() || ModalService.instance is not { triggered: false }) return false;
        var video = ScreenReader.Tappable().FirstOrDefault(c => ScreenReader.PathOf(c.Control.transform).EndsWith(PresentationVideoButton, StringComparison.Ordinal));
        if (video.Control is null) return false;
        // Only a message in the place of a screen with another after it shows whether the presentation still asks for that one.
        if (ScreenAfterTheChallenge() is not { } next) return false;
        refusalDice ??= new Random(Seed * 71 + 3);
        // A walk meets few of them: its first is always taken, so each walk with faults that meets one meets the refusal.
        if (presentationVideosOffered++ > 0 && refusalDice.NextDouble() >= RefusedVideoChance) return false;
        refuseTheVideo = true;
        Note($"presentation-video (its success report to be refused; {next} to follow)");
        TapControl(video.Control, video.At);
        return true;
    }

    private static ChallengeComplete? ShownChallenge() =>
        ModalService.instance?.store.GetValueOrDefault(TavomanCastResultProcessor.ChallengeCompleteModalPath) is ChallengeCompleteModal { cc: { } shown } ? shown : null;

    /// <summary>The presentation's screen after the challenge shown (another challenge, the friend going away), if any.</summary>
    private string? ScreenAfterTheChallenge()
    {
        if (watch.Presented is not { } result || ShownChallenge() is not { } shown) return null;
        int at = result.challenge_complete.IndexOf(shown);
        if (at < 0) return null;
        if (at < result.challenge_complete.Count - 1) return "another challenge";
        return result.going_away_friend is null ? null : "the friend going away";
    }

    private static bool OnThePresentationsChallenge() =>
        GameContext.tavomanCastResultProcessNow && GameContext.GetModalStackPeek() == TavomanCastResultProcessor.ChallengeCompleteModalPath;

    /// <summary>
    /// Once the refused video plays: it plays to its end, and the server handles its start report only after the clip
    /// (held on the game's clock), so the success report that follows at once comes sooner than a play takes and is refused.
    /// </summary>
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
