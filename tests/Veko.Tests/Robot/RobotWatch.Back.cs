using Engine.Platform;
using Engine.Rendering;
using Engine.Web;
using Veko.LocalServer.Endpoints;
using Veko.Main;
using Veko.Service.API;
using Veko.Service;
using Veko.UI;
using Scene = Brennow.Settings.Scene;

namespace Veko.Tests.Robot;

/// <summary>
/// Back where players press it: on a video's road (nothing drawn as paid that the server did not pay), under an error
/// window or a system alert (it reaches that alone), at the park's start-up (no quit question before the park is up),
/// and a failed take-over typed in from the menu (the server's word shown, no reload of the park after it).
/// </summary>
internal sealed partial class RobotWatch
{
    // How long after a Back on a video's road the park's counters are held to what the server paid.
    public const double VideoBackHoldSeconds = 180;
    // How long after it a counter counting up is held to the server's balance: the road's own fly-ins come within it.
    public const double VideoBackCountUpSeconds = 30;
    // A failed take-over shows why within this, and the park is not reloaded for this long after it.
    public const double TakeOverWordSeconds = 10, TakeOverCalmSeconds = 30;

    private static (RobotCheck Check, string Name)[] BackLooks =>
    [
        (RobotCheck.VideoBack, "video backs"), (RobotCheck.AlertBack, "alert backs"), (RobotCheck.StartBack, "start-up backs"),
        (RobotCheck.TakeOverFail, "take-over fails"),
    ];

    private double videoBackAt = double.NaN;
    private string videoBackWhere = "";
    private double takeOverSentAt = double.NaN;
    private bool takeOverWordShown;
    private Scene takeOverScene;

    /// <summary>A new run of the client: what the last one asked for and showed is gone with it.</summary>
    private void ForgetAtStart()
    {
        screenTap = null;
        askedScreen = null;
        errorShown = null;
        heldScreen = [];
        // A start the robot makes itself (a restart, a take-over's second device) is no start-over of the game's own.
        takeOverSentAt = double.NaN;
    }

    /// <summary>Counts a look of a named check for the run's summary.</summary>
    public void Looking(string name) => Look(name);

    /// <summary>What stands over every screen and takes Back on its own: an error window or a system alert; null with none.</summary>
    public static string? OverlayOnTop()
    {
        if (ErrorModalService.instance is { errorModalQueue.Count: > 0 } errors && errors.errorModalQueue.Peek() is { } top && top && top.gameObject.activeInHierarchy)
            return "the error window " + top.gameObject.name;
        if (NativeAlert.Showing is { } alert) return $"the system alert '{alert.Title}'";
        if (BrowserAddressPanel.Current?.Showing is not null) return $"the alert '{BrowserAddressPanel.Heading}'";
        return null;
    }

    /// <summary>The screens open, bottom first, as failures name them.</summary>
    public static string OpenScreens() => GameContext.currentScene + ": [" + string.Join(", ", (GameContext.modalStack ?? new Stack<string>()).Reverse()) + "]";

    /// <summary>The player pressed Back on a video's road (as it starts or while it plays).</summary>
    public void VideoBackPressed(string where)
    {
        videoBackAt = robot.Now;
        videoBackWhere = where;
        drawnBefore.Clear();
    }

    /// <summary>The player sent a take-over with an id and password no account has, from the menu.</summary>
    public void TakeOverSent()
    {
        takeOverSentAt = robot.Now;
        takeOverScene = GameContext.currentScene;
        takeOverWordShown = false;
    }

    /// <summary>
    /// A failed take-over's watch is running: the game must not start over until it ends, so a road that restarts the
    /// game on purpose waits it out.
    /// </summary>
    public bool TakeOverFailWatched => On(RobotCheck.TakeOverFail) && !double.IsNaN(takeOverSentAt) && robot.Now - takeOverSentAt <= TakeOverCalmSeconds;

    /// <summary>A tap that takes the player to another scene (the prologue, a list) ends the watch on a failed take-over.</summary>
    private void TakeOverTapped(Engine.Behaviour control)
    {
        if (control.GetComponent<SceneButtonBase>() is not null || control.GetComponent<PrologueButton>() is not null) takeOverSentAt = double.NaN;
    }

    /// <summary>
    /// Each of the client's topics, before the other rules read it: a quit question asked for at the park's start-up or under
    /// an error window or alert, and a scene change after a failed take-over.
    /// </summary>
    private void BackTopic(string topic, object? arg)
    {
        if ((topic == Veko.Service.Topic.Modal.Request.Open || topic == Veko.Service.Topic.Modal.Request.OpenToOverlap) && Equals(arg, Modal.ApplicationQuit))
        {
            if (On(RobotCheck.StartBack) && GameContext.currentScene == Scene.Main && !parkStarted)
                throw robot.Fail("Back at the park's start-up (before 'Main.Notice.Initialized') opened the quit question");
            if (On(RobotCheck.AlertBack) && OverlayOnTop() is { } overlay)
                throw robot.Fail($"Back under {overlay} opened the quit question beneath it");
        }
        // The robot's own fault met the take-over before its answer (the server stopped, the player forgotten, an answer
        // held): the error window is then the game's answer, and the server's word cannot come.
        if (IsErrorTopic(topic) && !double.IsNaN(takeOverSentAt) && !takeOverWordShown && robot.Expects(topic))
        {
            takeOverSentAt = double.NaN;
            robot.Note($"fault: {topic} on {ErroredRequest(arg)} before the failed take-over's answer; its rule stands aside");
        }
        // The player may go on to another scene; the same scene again, or the title, is the game starting over.
        if (topic == "Scene.Request.Change" && On(RobotCheck.TakeOverFail) && !double.IsNaN(takeOverSentAt) && !robot.FaultOpen && robot.Now - takeOverSentAt <= TakeOverCalmSeconds
            && (Equals(arg, takeOverScene) || Equals(arg, Scene.Title) || Equals(arg, Scene.Splash) || Equals(arg, Scene.InitializeLoading)))
            throw robot.Fail($"{robot.Now - takeOverSentAt:0.0} s after a failed take-over from the menu the game starts over with the scene {Describe(arg)}: the park reloads");
    }

    /// <summary>Each frame: no park counter counts up past what the server holds soon after a video's Back; a failed take-over shows why.</summary>
    private void BackFrame(double now)
    {
        if (On(RobotCheck.VideoBack) && !double.IsNaN(videoBackAt) && now - videoBackAt <= VideoBackCountUpSeconds && !robot.AccountGone
            && robot.World.Host.FramesRun % 6 == 1)
            CheckCountUpsAfterVideoBack(now);
        if (double.IsNaN(takeOverSentAt) || !On(RobotCheck.TakeOverFail)) return;
        if (!takeOverWordShown && DrawnTextContains(DeviceChangeEndpoints.RefusedText.Split('\n')[0], DeviceChangeEndpoints.TryLaterText.Split('\n')[0]))
        {
            takeOverWordShown = true;
            Look("take-over fails");
        }
        if (!takeOverWordShown && now - takeOverSentAt > TakeOverWordSeconds)
            throw robot.Fail($"a failed take-over from the menu showed no word of why within {TakeOverWordSeconds} s (screens {OpenScreens()})");
        if (now - takeOverSentAt > TakeOverCalmSeconds) takeOverSentAt = double.NaN;
    }

    private bool DrawnTextContains(params string[] parts) =>
        robot.World.Host.DrawList.Commands.Any(c => c.Kind == DrawKind.Text && c.Text is { Length: > 0 } text && parts.Any(p => text.Contains(p, StringComparison.Ordinal)));

    private readonly Dictionary<VekoItemCounter.ItemCounterType, long> drawnBefore = new();

    /// <summary>
    /// A counter that counts up past the server's balance draws as paid what the server has not paid (a counter behind a
    /// spend only lags, it does not count up).
    /// </summary>
    private void CheckCountUpsAfterVideoBack(double now)
    {
        if (robot.World.Server.Players.Find(DataCache.UserId) is not { } stored) return;
        foreach (var counter in ScreenReader.All<VekoItemCounter>())
        {
            if (counter.itemCounterType == VekoItemCounter.ItemCounterType.Other || !counter.gameObject.activeInHierarchy || DrawnValue(counter) is not { } shown) continue;
            long server = StoredValue(stored, counter.itemCounterType);
            bool rose = drawnBefore.TryGetValue(counter.itemCounterType, out long before) && shown > before;
            drawnBefore[counter.itemCounterType] = shown;
            if (rose && shown > server)
                throw robot.Fail($"{now - videoBackAt:0.0} s after a Back on the video's road ({videoBackWhere}) the park's {counter.itemCounterType} counter counts up to {shown}, "
                    + $"the server holds {server}: drawn as paid, never paid");
        }
    }

    /// <summary>At a quiet moment after a Back on a video's road: no park counter shows more than the server paid.</summary>
    private void CheckPaidAfterVideoBack()
    {
        if (!On(RobotCheck.VideoBack) || double.IsNaN(videoBackAt)) return;
        if (robot.Now - videoBackAt > VideoBackHoldSeconds)
        {
            videoBackAt = double.NaN;
            return;
        }
        if (robot.AccountGone || !ParkQuietFor(CountersSettleSeconds)) return;
        Look("video backs");
        var stored = Stored;
        foreach (var counter in ScreenReader.All<VekoItemCounter>())
        {
            if (counter.itemCounterType == VekoItemCounter.ItemCounterType.Other || !counter.gameObject.activeInHierarchy) continue;
            long server = StoredValue(stored, counter.itemCounterType);
            long shown = DrawnValue(counter) ?? counter.currentValue;
            if (shown > server)
                throw robot.Fail($"{robot.Now - videoBackAt:0} s after a Back on the video's road ({videoBackWhere}) the park's {counter.itemCounterType} counter shows {shown}, "
                    + $"the server holds {server}: drawn as paid, never paid");
        }
    }

    /// <summary>The number a counter draws, when its label shows one.</summary>
    private static long? DrawnValue(Engine.Behaviour counter) =>
        counter is ItemCounter { currentValueLabel: { } label } && label.text is { Length: > 0 } text
        && new string(text.Where(char.IsAsciiDigit).ToArray()) is { Length: > 0 } digits && long.TryParse(digits, out long shown) ? shown : null;
}
