using Engine;
using Veko.Service;

namespace Veko.Tests.Robot;

/// <summary>
/// The watchdog's loops: an error window that comes back again and again on one request while the server is there,
/// and a screen the player cannot leave, every one of its controls and Back tried and each leading back to it.
/// Either fails as a game busy for good does.
/// </summary>
internal sealed partial class RobotWatch
{
    // An error window back this often on one request, with the server there, is a loop; its count ends at calm.
    public const int ErrorReturnsLimit = 4;
    // A screen that has held the player this long, everything on it tried, is a loop.
    public const double HeldScreenSeconds = 150;

    private static (RobotCheck Check, string Name)[] LoopLooks => [(RobotCheck.Loops, "error returns"), (RobotCheck.Loops, "held screens")];

    private string lastErrorRequest = "";
    private ErrorModalBase? errorShown;
    private readonly Dictionary<string, int> errorReturns = new(StringComparer.Ordinal);
    private string[] heldScreen = [];
    private double heldSince;
    private readonly HashSet<string> heldTapped = new(StringComparer.Ordinal);
    private bool heldBack;
    private int stepsRead;

    /// <summary>The request a client error topic names, for the error window that follows it.</summary>
    private void LoopTopic(string topic, object? arg)
    {
        if (topic.StartsWith("API.Error.", StringComparison.Ordinal) || topic.StartsWith("Veko.API.Error.", StringComparison.Ordinal))
            lastErrorRequest = arg is Brennow.Service.API.APIBase api ? api.endPoint : Describe(arg);
    }

    /// <summary>Each frame: a new error window counted against its request, and the screen holding the player.</summary>
    private void LoopFrame(double now)
    {
        if (!On(RobotCheck.Loops)) return;
        var error = ErrorModalService.instance is { errorModalQueue.Count: > 0 } errors && errors.errorModalQueue.Peek() is { } e && e && e.gameObject.activeInHierarchy ? e : null;
        if (error is not null && !ReferenceEquals(error, errorShown) && !robot.ServerStopped)
        {
            string key = error.gameObject.name + " on " + (lastErrorRequest.Length > 0 ? lastErrorRequest : "no request");
            int times = errorReturns[key] = errorReturns.GetValueOrDefault(key) + 1;
            Look("error returns");
            if (times >= ErrorReturnsLimit)
                throw robot.Fail($"the error window {key} came back {times} times with the server there, with no way on");
        }
        errorShown = error;
        if (error is null && ParkQuietFor(CountersSettleSeconds)) errorReturns.Clear();
        WatchHeldScreen(now);
    }

    private void WatchHeldScreen(double now)
    {
        var stack = (GameContext.modalStack ?? new Stack<string>()).Reverse().ToArray();
        if (heldScreen.Length == 0 || stack.Length < heldScreen.Length || !stack.Take(heldScreen.Length).SequenceEqual(heldScreen, StringComparer.Ordinal))
        {
            heldScreen = stack;
            heldSince = now;
            heldTapped.Clear();
            heldBack = false;
        }
        // The robot's Back presses, as its steps name them, while the held screen is the top.
        var steps = robot.Steps;
        if (stepsRead > steps.Count) stepsRead = 0;
        for (; stepsRead < steps.Count; stepsRead++)
            if (steps[stepsRead].EndsWith("] back", StringComparison.Ordinal) && stack.Length == heldScreen.Length) heldBack = true;
        if (heldScreen.Length == 0 || stack.Length != heldScreen.Length || now - heldSince < HeldScreenSeconds || !AwaitingPlayer() || OverlayOnTop() is not null
            || robot.World.Host.FramesRun % 10 != 0) return;
        var controls = ScreenReader.Tappable().Where(c => !ScreenReader.InDebugTools(c.Control.transform)).Select(c => ScreenReader.PathOf(c.Control.transform)).ToList();
        Look("held screens");
        if (controls.Count > 0 && heldBack && controls.All(heldTapped.Contains))
            throw robot.Fail($"the screen {heldScreen[^1]} has held the player for {now - heldSince:0} s: each of its {controls.Count} controls and Back were tried, and each led back to it");
    }

    /// <summary>A tap of the robot's on a control, counted for the screen holding the player when that is the top.</summary>
    private void LoopTapped(string path)
    {
        if (heldScreen.Length > 0 && GameContext.modalStack is { } stack && stack.Count == heldScreen.Length) heldTapped.Add(path);
    }
}
