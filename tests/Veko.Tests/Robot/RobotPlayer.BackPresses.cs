using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Platform;
using Engine.UI;
using Veko.Service;
using Veko.Service.API;
using Veko.UI;
using Scene = Brennow.Settings.Scene;

namespace Veko.Tests.Robot;

/// <summary>
/// Back where players press it, in the walks that hold its rules: as a video starts (within a second of its button,
/// before the clip shows) and while it plays, under an error window or a system alert, and over and over while the
/// park starts up. The presses come from a die of the seed's own, so the rest of the walk draws as before.
/// </summary>
internal sealed partial class RobotPlayer
{
    // How often the robot presses Back when a screen offers a video, or when an error window or alert is on top.
    private const double VideoBackChance = 0.8, OverlayBackChance = 0.6, PlayingBackChance = 0.3;
    // A player who presses Back at a start-up presses it again as soon as the key takes presses again.
    private const double StartBackEvery = 0.1;

    private Random? backDice;
    private Random BackDice => backDice ??= new Random(Seed * 53 + 11);
    private int backVideoCalls;
    private double backWhilePlayingAt = double.NaN;
    private bool backKeyDown, overlayBacked;
    private int backKeyDownAt;
    private int startBackRun = -1;
    private bool startBacks;
    private double nextStartBack;
    // Starts of the client the rule asks for, a while apart, each just before a friend comes or goes.
    private const int StartUpRestarts = 3;
    private int startUpRestarts;
    private double nextStartUpRestart = 240;

    /// <summary>The server is stopped by an injected fault, for the rules that stand aside then.</summary>
    public bool ServerStopped => ServerAway;

    /// <summary>A Back at one of its places, when the screen offers one and the die takes it; true when it acted.</summary>
    private bool BackPressRoad()
    {
        if (watch.Holds(RobotCheck.AlertBack) && RobotWatch.OverlayOnTop() is { } overlay && (!overlayBacked || BackDice.NextDouble() < OverlayBackChance))
        {
            // The first error window or alert of a walk always, then now and then.
            overlayBacked = true;
            BackUnder(overlay);
            return true;
        }
        // Not while a fault is open: a start under a held answer or a stopped server would not reach its title.
        if (watch.Holds(RobotCheck.StartBack) && startUpRestarts < StartUpRestarts && Now >= nextStartUpRestart && watch.ParkQuietFor(RobotWatch.ScreenGuardSeconds)
            && !FaultOpen && FriendComesOrGoesSoon() is { } what)
        {
            // The client starts again just before a friend comes or goes, so the park's start-up presents it.
            startUpRestarts++;
            nextStartUpRestart = Now + 120;
            Note("restart as " + what);
            nextRestart = Now;
            return true;
        }
        if (watch.Holds(RobotCheck.StartBack) && startUpRestarts < StartUpRestarts && Now >= nextStartUpRestart && watch.ParkQuietFor(RobotWatch.ScreenGuardSeconds)
            && !FaultOpen && SecondsToAFriendComingOrGoing() is <= StartUpWaitSeconds and > 12)
        {
            // A player waiting in the park meets that moment too; the walk's own waits mostly step over its few seconds.
            Note("wait for a friend to come or go");
            double until = Now + StartUpWaitSeconds;
            while (Now < until && watch.ParkQuiet() && !FaultOpen && FriendComesOrGoesSoon() is null) Frame();
            return true;
        }
        if (watch.Holds(RobotCheck.VideoBack) && ModalService.instance is { triggered: false } && watch.AwaitingPlayer() && !NavigationModalService.isNavigationModalOpened
            && VideoButton() is { Control: not null } && !LeftForTheBonusErrand() && BackDice.NextDouble() < VideoBackChance)
        {
            // The player reads the screen first: its buttons ignore taps for a moment.
            double until = Now + RobotWatch.ScreenGuardSeconds;
            while (Now < until && Now - watch.TopSince < RobotWatch.ScreenGuardSeconds) Frame();
            if (VideoButton() is { Control: not null } video) BackAsTheVideoStarts(video.Control, video.At);
            return true;
        }
        return false;
    }

    // How long the robot waits in the quiet park for a friend to come or go, to start the client again just before.
    private const int StartUpWaitSeconds = 300;

    /// <summary>Seconds until the server's next arrival or end of a stay, if any.</summary>
    private long? SecondsToAFriendComingOrGoing()
    {
        if (World.Server.Players.Find(DataCache.UserId) is not { } p) return null;
        long now = World.Clock.GetUtcNow().ToUnixTimeSeconds();
        var times = p.ArrivalSchedule.Concat(p.Rests.SelectMany(r => r.Spots).Where(s => s.FriendId != 0).Select(s => s.VisibleEnd)).Where(t => t > now).ToList();
        return times.Count == 0 ? null : times.Min() - now;
    }

    /// <summary>What the server has come or go within a few seconds: a friend's arrival or the end of a stay.</summary>
    private string? FriendComesOrGoesSoon()
    {
        if (World.Server.Players.Find(DataCache.UserId) is not { } p) return null;
        long now = World.Clock.GetUtcNow().ToUnixTimeSeconds();
        if (p.ArrivalSchedule.Any(t => t - now is >= 2 and <= 12)) return "a friend is due";
        if (p.Rests.SelectMany(r => r.Spots).Any(s => s.FriendId != 0 && s.VisibleEnd - now is >= 2 and <= 12)) return "a friend's stay ends";
        return null;
    }

    // A completion's video the walk leaves to the video-bonus errand until it has opened the list's bonus screen once.
    private bool LeftForTheBonusErrand() =>
        GameContext.GetModalStackPeek() == Modal.ChallengeComplete && !Screens.Reached.Contains(Modal.ChallengeMovieReward);

    /// <summary>A screen's button that starts a video.</summary>
    private static (Behaviour Control, Vector2 At) VideoButton() =>
        ScreenReader.Tappable().FirstOrDefault(c => c.Control is Button && !ScreenReader.InDebugTools(c.Control.transform)
            && c.Control.gameObject.name is "PlayMovieReward" or "MovieButton");

    private void BackAsTheVideoStarts(Behaviour button, Vector2 at)
    {
        string where = GameContext.GetModalStackPeek() + " " + button.gameObject.name;
        TapControl(button, at);
        double until = Now + 0.05 + BackDice.NextDouble() * 0.6;
        while (Now < until) Frame();
        Note("back as the video starts");
        watch.VideoBackPressed(where);
        Back();
    }

    /// <summary>Back under an error window or alert: it reaches that alone, never a screen beneath it nor the quit question.</summary>
    private void BackUnder(string overlay)
    {
        string before = RobotWatch.OpenScreens();
        Note("back under " + overlay);
        Back();
        watch.Looking("alert backs");
        double until = Now + 0.6;
        while (true)
        {
            // Once Back closed what was on top, what follows is that close's own road.
            if (RobotWatch.OverlayOnTop() != overlay) return;
            if (RobotWatch.OpenScreens() is var after && after != before)
                throw Fail($"Back under {overlay} acted on the screens beneath it: {before} became {after}");
            if (Now >= until) return;
            Frame();
        }
    }

    /// <summary>Each frame, before the game's: Back pressed while a video plays, now and then, and its release.</summary>
    private void BackPressFrame()
    {
        if (ReleaseBack()) return;
        if (!watch.Holds(RobotCheck.VideoBack)) return;
        var calls = RewardedVideoUtility.Calls;
        if (calls.Count < backVideoCalls) backVideoCalls = 0;
        for (; backVideoCalls < calls.Count; backVideoCalls++)
            if (calls[backVideoCalls] == "Play" && watch.TutorialEnded && BackDice.NextDouble() < PlayingBackChance)
                backWhilePlayingAt = Now + BackDice.NextDouble() * RewardedVideoUtility.ClipSeconds;
        if (double.IsNaN(backWhilePlayingAt) || Now < backWhilePlayingAt) return;
        backWhilePlayingAt = double.NaN;
        Note("back while the video plays");
        watch.VideoBackPressed(GameContext.GetModalStackPeek() + ", playing");
        PressBack();
    }

    /// <summary>
    /// While the park starts up (in every start after the tutorial, in a walk holding the rule): Back again and again from the park scene's
    /// first frame until the park is up. Called before each frame of the start.
    /// </summary>
    private void StartUpBack()
    {
        if (ReleaseBack()) return;
        if (startBackRun != Restarts)
        {
            startBackRun = Restarts;
            startBacks = watch.Holds(RobotCheck.StartBack) && watch.TutorialEnded;
            nextStartBack = 0;
        }
        // Pressed whether the game takes the key or not: a player does not know, and a start-up that took it in would ask to quit.
        if (!startBacks || watch.ParkStarted || GameContext.currentScene != Scene.Main || Now < nextStartBack) return;
        if (GameContext.GetModalStackPeek() is null && RobotWatch.OverlayOnTop() is null) watch.Looking("start-up backs");
        if (nextStartBack == 0) Note($"back at the park's start-up, every {StartBackEvery} s until the park is up");
        PressBack();
        nextStartBack = Now + StartBackEvery;
    }

    /// <summary>The back key goes down for the next frame of the game (released by the one after).</summary>
    private void PressBack()
    {
        World.Host.KeyDown(KeyCode.Escape);
        backKeyDown = true;
        backKeyDownAt = World.Host.FramesRun;
    }

    /// <summary>Releases a back key pressed by a frame already run; true while it is still down or was just released.</summary>
    private bool ReleaseBack()
    {
        if (!backKeyDown) return false;
        if (World.Host.FramesRun > backKeyDownAt)
        {
            World.Host.KeyUp(KeyCode.Escape);
            backKeyDown = false;
        }
        return true;
    }
}
