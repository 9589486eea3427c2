using Engine;
using Veko.Service;

namespace Veko.Tests.Robot;

/// <summary>
/// The watchdog's loops: an error window that comes back again and again on one request while the server is there,
/// each of its ways on tried, and a screen the player cannot leave, every one of its controls and Back tried and each leading back to it.
/// Either fails as a game busy for good does.
/// </summary>
internal sealed partial class RobotWatch
{
    // An error window back this often on one request, with the server there and each of its ways on tried, is a loop; its
    // count ends at calm and when a fault begins or ends.
    public const int ErrorReturnsLimit = 4;
    // A screen that has held the player this long, everything on it tried, is a loop.
    public const double HeldScreenSeconds = 150;

    private static (RobotCheck Check, string Name)[] LoopLooks => [(RobotCheck.Loops, "error returns"), (RobotCheck.Loops, "held screens")];

    private string lastErrorRequest = "";
    private ErrorModalBase? errorShown;
    private readonly ErrorReturns errorReturns = new(ErrorReturnsLimit);
    private bool faultWasOpen;
    private string[] heldScreen = [];
    private double heldSince;
    private readonly HashSet<string> heldTapped = new(StringComparer.Ordinal);
    private bool heldBack;
    private int stepsRead;

    /// <summary>The request a client error topic names, for the error window that follows it.</summary>
    private void LoopTopic(string topic, object? arg)
    {
        if (IsErrorTopic(topic)) lastErrorRequest = ErroredRequest(arg);
    }

    private static bool IsErrorTopic(string topic) =>
        topic.StartsWith("API.Error.", StringComparison.Ordinal) || topic.StartsWith("Veko.API.Error.", StringComparison.Ordinal);

    /// <summary>
    /// The endpoint an error topic belongs to: the request it names, else the queue's request that met it (most error
    /// topics name none, and the queue holds its failed request until the player's answer); empty when neither shows.
    /// </summary>
    private static string ErroredRequest(object? arg) =>
        arg is Brennow.Service.API.APIBase api ? api.endPoint.TrimStart('/')
        : Brennow.Service.APIService.instance?.request?.url is { } url && Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.AbsolutePath.TrimStart('/')
        : "";

    /// <summary>The ways on an error window: each control on it that takes taps.</summary>
    private static IEnumerable<string> WaysOn(ErrorModalBase window) =>
        window.gameObject.GetComponentsInChildren<Engine.Behaviour>()
            .Where(b => ScreenReader.TakesTaps(b) && b.enabled && b.gameObject.activeInHierarchy && !ScreenReader.InDebugTools(b.transform))
            .Select(b => ScreenReader.PathOf(b.transform));

    /// <summary>The ways on the error window shown that the player has not tried, once it has come back on its request.</summary>
    public IReadOnlyCollection<string> UntriedWaysOn() => On(RobotCheck.Loops) ? errorReturns.Untried() : [];

    /// <summary>Each frame: a new error window counted against its request, and the screen holding the player.</summary>
    private void LoopFrame(double now)
    {
        if (!On(RobotCheck.Loops)) return;
        // Windows of separate faults, or of a fault and the calm after it, are no one loop.
        if (robot.FaultOpen != faultWasOpen)
        {
            faultWasOpen = robot.FaultOpen;
            errorReturns.Clear();
        }
        var error = ErrorModalService.instance is { errorModalQueue.Count: > 0 } errors && errors.errorModalQueue.Peek() is { } e && e && e.gameObject.activeInHierarchy ? e : null;
        if (error is null) errorReturns.Gone();
        else if (!ReferenceEquals(error, errorShown))
        {
            if (robot.ServerStopped) errorReturns.Gone();
            else
            {
                Look("error returns");
                if (errorReturns.Came(error.gameObject.name + " on " + (lastErrorRequest.Length > 0 ? lastErrorRequest : "no request"), WaysOn(error)) is { } deadEnd)
                    throw robot.Fail(deadEnd);
            }
        }
        errorShown = error;
        if (error is null && errorReturns.Any && ParkQuietFor(CountersSettleSeconds)) errorReturns.Clear();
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
        errorReturns.Tapped(path);
        if (heldScreen.Length > 0 && GameContext.modalStack is { } stack && stack.Count == heldScreen.Length) heldTapped.Add(path);
    }
}
