using Engine;
using Engine.Rendering;
using Engine.UI;
using Veko.Service;
using ModalTopic = Veko.Service.Topic.Modal;

namespace Veko.Tests.Robot;

/// <summary>
/// Taps held to what they ask on every settled screen, besides the park's and the menu's buttons that the taps rule
/// holds: a tap on a control answers within a second with more than its own press (a topic, another screen, or what the
/// screen draws), and a screen it asks for opens.
/// </summary>
internal sealed partial class RobotWatch
{
    // How long an asked-for screen may take to open (its description loads, the modal fades in).
    public const double AskedScreenSeconds = 5;

    private static (RobotCheck Check, string Name)[] ScreenTapLooks => [(RobotCheck.ScreenTaps, "screen taps"), (RobotCheck.ScreenTaps, "screens asked")];

    private sealed record ScreenTap(string What, double At, string Signature, int TopicsAt, int Look, int SentAt);
    private ScreenTap? screenTap;
    private double lastScreenTapAt = double.NegativeInfinity;
    private bool screenTapHeard;
    private (string What, string Path, double At)? askedScreen;
    // The last moment a video played or the screen on top held its road: the controls it brings back then take taps only
    // after their guard.
    private double screenBusyAt = double.NegativeInfinity;

    /// <summary>A tap on a control of the screen on top; held to an answer on a settled screen the taps rule does not hold.</summary>
    private void ScreenTapped(Behaviour control, string path, bool heldByTaps)
    {
        LoopTapped(path);
        TakeOverTapped(control);
        screenTap = null;
        // A tap may switch a panel within the screen, whose buttons then ignore taps for a while as a fresh screen's do.
        double sinceLastTap = robot.Now - lastScreenTapAt;
        lastScreenTapAt = robot.Now;
        if (!On(RobotCheck.ScreenTaps) || heldByTaps || control is not Selectable || GameContext.GetModalStackPeek() is null) return;
        // A text field's tap only takes the typing (a phone's keyboard, which the desktop does not draw).
        if (control is InputField) return;
        // The tab already shown asks for nothing: a group that keeps one tab on leaves it on.
        if (control is Toggle { isOn: true, group: { allowSwitchOff: false } }) return;
        bool settled = AwaitingPlayer() && rewardAnimations <= 0 && !GameContext.tavomanCastResultProcessNow && !GameContext.movieWorking
            && robot.Now - topSince >= ScreenGuardSeconds && sinceLastTap >= ScreenGuardSeconds && robot.Now - screenBusyAt >= ScreenGuardSeconds && !NavigationModalService.isNavigationModalOpened && OverlayOnTop() is null;
        if (!settled) return;
        Look("screen taps");
        screenTap = new ScreenTap(path, robot.Now, ModalSignature(), RecentSeen, DrawnLook(), sent.Values.Sum());
        screenTapHeard = false;
    }

    /// <summary>What the frame draws, as one number: a control that changes nothing on the screen leaves it as it was.</summary>
    private int DrawnLook()
    {
        var hash = new HashCode();
        foreach (var c in robot.World.Host.DrawList.Commands)
        {
            hash.Add(c.Kind);
            hash.Add(c.Text);
            hash.Add(c.Texture);
            hash.Add(c.Color.GetHashCode());
            hash.Add((int)c.Rect.X);
            hash.Add((int)c.Rect.Y);
            hash.Add((int)c.Rect.Width);
            hash.Add((int)c.Rect.Height);
        }
        return hash.ToHashCode();
    }

    /// <summary>A screen asked for just after a held tap: it must open.</summary>
    private void ScreenTapTopic(string topic, object? arg)
    {
        if (screenTap is not { } tap || robot.Now - tap.At > TapAnswerSeconds) return;
        // A voice or music the tap asks for is its answer; the press's own sound effect is not.
        if (topic.StartsWith("Audio.Request.", StringComparison.Ordinal) && !topic.StartsWith("Audio.Request.SE.", StringComparison.Ordinal))
            screenTapHeard = true;
        if (arg is not string path) return;
        if (topic == ModalTopic.Request.Open || topic == ModalTopic.Request.OpenToOverlap || topic == ModalTopic.Request.OpenToExchange)
            askedScreen = (tap.What, path, robot.Now);
    }

    private void ScreenTapFrame(double now)
    {
        if (!On(RobotCheck.ScreenTaps)) return;
        if (GameContext.movieWorking || GameContext.GetModalStackPeek() is { } top
            && ModalService.instance?.store.GetValueOrDefault(top) is { holdsBackKey: true })
            screenBusyAt = now;
        // A change of scene (an error screen's way to the title or a new start) takes the leaving scene's screens with
        // it, one still opening among them.
        if (askedScreen is not null && Brennow.Service.SceneService.isRunning)
            askedScreen = null;
        if (askedScreen is { } asked)
        {
            if (GameContext.modalStack?.Contains(asked.Path) == true || recent.Any(r => r.At >= asked.At && r.Topic == ModalTopic.Notice.Opened))
            {
                askedScreen = null;
                Look("screens asked");
            }
            else if (now - asked.At > AskedScreenSeconds && requestsInFlight == 0 && OverlayOnTop() is null)
            {
                askedScreen = null;
                throw robot.Fail($"the tap on {asked.What} asked for the screen {asked.Path}, which has not opened within {AskedScreenSeconds} s (screens {OpenScreens()})");
            }
        }
        if (screenTap is not { } tap) return;
        // Another screen at any moment is an answer, though the player may close it again within the second.
        if (ModalSignature() != tap.Signature || OverlayOnTop() is not null)
        {
            screenTap = null;
            return;
        }
        if (now - tap.At <= TapAnswerSeconds) return;
        screenTap = null;
        var background = recent.Where(r => r.At < tap.At && r.At >= tap.At - 2).Select(r => r.Topic).ToHashSet(StringComparer.Ordinal);
        // A request the tap sent is an answer, though the screen waits on it (a queued request tells its start later).
        bool answered = screenTapHeard || DrawnLook() != tap.Look || sent.Values.Sum() > tap.SentAt
            || RecentSince(tap.TopicsAt).Any(r => r.At >= tap.At && !background.Contains(r.Topic) && !PressFlash.Contains(r.Topic));
        if (!answered)
            throw robot.Fail($"the tap on {tap.What} answered nothing but its own press within {TapAnswerSeconds} s: the screen draws as it did");
    }
}
