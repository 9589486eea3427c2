/*
 * Polls the back key once per frame and publishes one notice for each press that finds the game
 * free to react. AndroidBackButtonService creates the component and calls StartUp, which starts
 * the Watch routine; Watch asks PressCounts each frame, and listeners such as ApplicationQuit
 * decide what the press does. Separately, a return to the foreground starts a delayed request for
 * the server's time. Both activities read GameContext flags that other code sets. ShutDown ends
 * subscriptions and routines before the object goes.
 */
using System.Collections;
using Engine;
using Engine.Input;
using Engine.SceneManagement;
using Tellun;
using Veko.Service.API;
using Scene = Brennow.Settings.Scene;

namespace Veko.Service;

/// <summary>The back-button service's component on "AndroidBackButtonServiceInstance__"; see <see cref="AndroidBackButtonService"/>.</summary>
public sealed class AndroidBackButtonServiceInstance : Behaviour
{
    public const string ObjectName = "AndroidBackButtonServiceInstance__";
    public const string OnOffTopic = "AndroidBackButton.Notice.OnOff";
    public const string PushedTopic = "AndroidBackButton.Notice.Pushed";
    /// <summary>
    /// After a reported press Watch sleeps this long, then one more frame. A second press 0.1 s
    /// after the first is lost, one after 0.5 s counts.
    /// </summary>
    public const float PressPauseSeconds = 0.3f;
    public const float ClockRefreshDelaySeconds = 0.5f;
    public const float AdMovieResumeSeconds = 0.5f;
    private const string WatchRoutine = "Watch", ClockRoutine = "ClockRefresh";

    /// <summary>Whether presses are reported.</summary>
    public bool serviceEnabled;

    /// <summary>
    /// Makes a second ShutDown do nothing.
    /// </summary>
    private bool shutDown;

    public void StartUp()
    {
        serviceEnabled = true;
        // Switching off leaves Watch running; presses made meanwhile are dropped, not kept for
        // later.
        this.Subscribe<bool>(OnOffTopic, on => serviceEnabled = on);
        StartRoutine(WatchRoutine, Watch());
    }

    public void ShutDown()
    {
        if (shutDown) return;
        shutDown = true;
        this.Unsubscribe();
        StopAllRoutines();
        Destroy(gameObject);
    }

    private IEnumerator Watch()
    {
        while (true)
        {
            if (PressCounts())
            {
                this.Publish(PushedTopic);
                yield return new WaitRealSeconds(PressPauseSeconds);
            }
            // Hands control back to the engine each frame; without it the endless loop would
            // freeze the game.
            yield return null;
        }
    }

    /// <summary>
    /// The key reads as down only in the frame it is struck, so a press refused here is lost and
    /// holding the key does not repeat it. An open navigation modal refuses the press unless
    /// selectRestNow is set. An error modal still closing also refuses it, since isShowing covers
    /// the close.
    /// </summary>
    private bool PressCounts() =>
        serviceEnabled && Input.GetKeyDown(KeyCode.Escape)
        && SceneManager.GetActiveScene().name != nameof(Scene.Splash)
        && !GameContext.wumoTalkPlaying && !GameContext.gachaInProgress && !GameContext.movieWorking
        && (!NavigationModalService.isNavigationModalOpened || GameContext.selectRestNow)
        // An error modal or a system dialog on top takes the press alone: none of the error modals has a close of
        // its own (each retries, restarts or leaves), the dialogs close themselves on Back.
        && !ErrorModalService.isShowing && !Engine.Platform.NativeAlert.HoldsBackKey && !Engine.Web.BrowserAddressPanel.HoldsBackKey;

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) return;
        StartRoutine(ClockRoutine, RefreshClock());
        // Only a timer at exactly 0 is set, so a countdown already running is not restarted by
        // another return.
        if (GameContext.adMovie_using && GameContext.adMovie_resumeTimer == 0) GameContext.adMovie_resumeTimer = AdMovieResumeSeconds;
    }

    private static IEnumerator RefreshClock()
    {
        // Checked once, before the wait; a change to Attraction during the delay does not stop the
        // request.
        if (GameContext.currentScene == Scene.Attraction) yield break;
        yield return new WaitSeconds(ClockRefreshDelaySeconds);
        while (GameContext.movieWorking) yield return null;
        // Without a cached user the request goes out with player id 0.
        ApiUtil.Request<ServerUnixtime>(new Dictionary<string, object?> { ["playerid"] = DataCache.User?.playerid ?? 0L }, null);
    }

    protected override void OnApplicationQuit() => AndroidBackButtonService.ShutDown();

    protected override void OnDestroy()
    {
        // Clears the static reference only if it still points here, so an old component destroyed
        // late cannot wipe out its successor.
        if (ReferenceEquals(AndroidBackButtonService.instance, this)) AndroidBackButtonService.instance = null;
    }
}
