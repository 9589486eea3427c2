/*
 * Runs the menu's previews and tests: navigation talks played over the dimmed page, the friends of
 * one talk sent to appear in the park, and the reward video test. Control passes through flags: a
 * callback or topic sets a bool, and a routine that polls it every frame carries on. For the
 * video, a ready watcher colours the first lamp, then MovieRewardTest starts one watcher per
 * callback before playing. Closing or an error stops the other watchers and begins the ready watch
 * again.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Master;
using Tellun;
using Veko.Service;
using Veko.Service.API;
using Veko.Service.API.Model;

namespace Veko.UI;

public sealed partial class DebugMenuModal
{
    public const string InvalidTalkId = "うもトークIDを指定してください";
    public const float PreviewDimAlpha = 0.2f;
    public const string PreviewGroundName = "PreviewGround";
    private static readonly ColorF PreviewGroundColour = new(0.05f, 0.08f, 0.12f, 1);

    private static readonly ColorF Red = new(1, 0, 0, 1), Blue = new(0, 0, 1, 1), Cyan = new(0, 1, 1, 1);
    private static Dictionary<string, string>? networkNames;

    public Image? imageMovieRewardTestIsReady;
    public Image? imageMovieRewardTestStart;
    public Image? imageMovieRewardTestFinished;
    public Image? imageMovieRewardTestClosed;
    public Image? imageMovieRewardTestError;
    public Text? textMovieRewardTestStart;
    public Text? textMovieRewardTestFinished;
    public Text? textMovieRewardTestClosed;
    public Text? textMovieRewardTestError;
    public Text? textMovieRewardTestResultInfo;
    /// <summary>
    /// Restarts at 0 with each test and is written beside a lamp when its callback is handled, so
    /// the numbers show the order of the callbacks.
    /// </summary>
    public int movieRewardCallbackCounter;
    /// <summary>
    /// The four flags are set by the video's callbacks and polled by their watchers;
    /// MovieRewardTest clears them before each run.
    /// </summary>
    public bool isCallbackPlaying;
    public bool isCallbackFinished;
    public bool isCallbackClose;
    public bool isCallbackError;
    public string movieRewardAppId = "";
    public string movieRewardAdNetworkKey = "";

    /// <summary>Friend ids of <see cref="friendNavigationDropdown"/>'s rows, same order.</summary>
    private readonly List<long> friendNavigationIds = [];

    /// <summary>
    /// Handles of the running routines, kept so that a new run can stop those of the last one.
    /// </summary>
    private Routine? previewRequest, readyWatcher, playingWatcher, finishedWatcher, closeWatcher, errorWatcher;

    public void DrawFriendNavigation(bool incrementOn)
    {
        friendNavigationincrementOn = incrementOn;
        if (previewRequest is not null) StopRoutine(previewRequest);
        previewRequest = StartRoutine(PreviewRequest());
    }

    private IEnumerator PreviewRequest()
    {
        // An empty or unreadable id reads as 0, which means no record was named and the friend in
        // the dropdown decides.
        long naviId = ReadLong(navigationFriendIdItem) ?? 0;
        if (friendNavigationincrementOn && naviId > 0 && navigationFriendIdItem)
        {
            // The stepped id is written to the field and read back, so field and preview agree and
            // the next press steps on from there. With an increment of 1, 12 becomes 13.
            navigationFriendIdItem!.text = (naviId + NavigationFriendIncrementNumber).ToString(CultureInfo.InvariantCulture);
            naviId = ReadLong(navigationFriendIdItem) ?? 0;
        }
        int i = Chosen(friendNavigationDropdown);
        long friendId = i >= 0 && i < friendNavigationIds.Count ? friendNavigationIds[i] : 0;
        // A typed id wins over the dropdown: the request then carries no friend, and the record is
        // picked out of the answer by its id.
        Dictionary<string, object?>? fields = naviId > 0 ? null : new() { ["friend_id"] = (int)friendId };
        ApiUtil.Request<DevelopNavigationFriend>(fields, answer =>
        {
            // A menu closed before the answer shows nothing.
            if (!this) return;
            StartRoutine(DrawNavigationFriend(answer.GetNavigationFriend(friendId, naviId), naviId));
        });
        yield break;
    }

    /// <summary>
    /// Plays the records one after another, each waiting until the one before is closed. The page
    /// is dimmed and the ground shown for the whole run, and both are put back after the last
    /// record.
    /// </summary>
    public IEnumerator DrawNavigationFriend(List<NavigationFriend>? nfList, long naviId)
    {
        if (nfList is null) yield break;
        if (panelCanvasGroup) panelCanvasGroup!.alpha = PreviewDimAlpha;
        var ground = PreviewGround();
        ground.SetActive(true);
        foreach (var record in nfList)
        {
            // Cleared before the publish: cleared afterwards, it could wipe out a close that had
            // already come, and the wait would not end.
            naviModalNoticeClosed = false;
            // With an id of 0 every record passes; with a positive one only the matching record is
            // played.
            if (naviId > 0 && record.navigation_id != naviId) continue;
            this.Publish("NavigationModal.Request.Preview", (NavigationFriend?)record);
            while (!naviModalNoticeClosed) yield return null;
        }
        if (panelCanvasGroup) panelCanvasGroup!.alpha = 1;
        ground.SetActive(false);
    }

    // An opaque ground under the dimmed page, so the talk plays over one faded page and not over the screens below the menu.
    private GameObject PreviewGround()
    {
        // The ground is made once and found by name later, so repeated previews do not stack new
        // ones.
        if (transform.Find(PreviewGroundName) is { } found) return found.gameObject;
        var go = new GameObject(PreviewGroundName, typeof(RectTransform));
        go.transform.SetParent(transform, worldPositionStays: false);
        // First among the siblings, it is drawn behind the menu's other children and does not
        // cover the page.
        go.transform.SetAsFirstSibling();
        ((RectTransform)go.transform).Stretch();
        go.AddComponent<Image>().color = PreviewGroundColour;
        return go;
    }

    public void WumoTalkFriendAppear()
    {
        // Presses are ignored while the timer runs, so a double tap does not start the routine
        // twice.
        if (buttonTimer > 0) return;
        buttonTimer = GuardSeconds;
        StartRoutine(WumoTalkFriendAppearRoutine());
    }

    private IEnumerator WumoTalkFriendAppearRoutine()
    {
        // A missing field, unreadable text, 0 and negative numbers all end in the same message.
        if (ReadLong(wumoTalkIdItem) is not { } id || id <= 0)
        {
            ShowMessage(InvalidTalkId);
            yield break;
        }
        string idText = id.ToString(CultureInfo.InvariantCulture);
        var rows = FriendTalkFriend.GetByTalk(id).ToArray();
        if (rows.Length == 0)
        {
            ShowMessage("うもトークID " + idText + "は無効です。");
            yield break;
        }
        ShowMessage("うもトークID " + idText + "\nに対応するフレンズを順番に出現させます。\n\nデバッグメニューを終了して\nハビトリーに戻ってください。");
        // The friends are requested only after a notice is closed, which leaves the instructions
        // on screen until they have been read.
        bool closed = false;
        var wait = new Subscriber();
        wait.Subscribe<string>("Modal.Notice.Closed", _ => closed = true);
        try
        {
            while (!closed) yield return null;
        }
        finally
        {
            // The subscription lasts only for this wait; without this, later notices would go on
            // reaching the callback.
            wait.Unsubscribe();
        }
        Publisher.Publish("Main.Request.DebugWumoTalkFriendAppear", rows);
    }

    /// <summary>
    /// The lamp is red while no video is ready and turns blue once the watcher sees one. Stopping
    /// the old watcher keeps a single one running.
    /// </summary>
    public void MovieRewardTestReset()
    {
        if (imageMovieRewardTestIsReady) imageMovieRewardTestIsReady!.color = Red;
        if (readyWatcher is not null) StopRoutine(readyWatcher);
        readyWatcher = StartRoutine(MovieRewardTestIsReadyChecker());
    }

    /// <summary>
    /// The instance is looked up again each frame, so one that is created later is still noticed.
    /// </summary>
    public IEnumerator MovieRewardTestIsReadyChecker()
    {
        while (MovieReward.Instance is not { IsReady: true }) yield return null;
        if (imageMovieRewardTestIsReady) imageMovieRewardTestIsReady!.color = Blue;
    }

    public void MovieRewardTest()
    {
        // Without a ready video only a log line is written; lamps, texts and flags keep the state
        // of the last run.
        if (MovieReward.Instance is not { IsReady: true } video)
        {
            Log.Info("動画準備できていません");
            return;
        }
        movieRewardCallbackCounter = 0;
        foreach (var lamp in new[] { imageMovieRewardTestStart, imageMovieRewardTestFinished, imageMovieRewardTestClosed, imageMovieRewardTestError })
            if (lamp) lamp!.color = ColorF.White;
        foreach (var text in new[] { textMovieRewardTestStart, textMovieRewardTestFinished, textMovieRewardTestClosed, textMovieRewardTestError, textMovieRewardTestResultInfo })
            if (text) text!.text = "";
        movieRewardAppId = movieRewardAdNetworkKey = "";
        // Has to happen before the watchers start: a flag still true from the last run would be
        // reported at once as a new callback.
        isCallbackPlaying = isCallbackFinished = isCallbackClose = isCallbackError = false;
        foreach (var watcher in new[] { playingWatcher, finishedWatcher, closeWatcher, errorWatcher })
            if (watcher is not null) StopRoutine(watcher);
        playingWatcher = StartRoutine(MovieCallbackPlaying());
        finishedWatcher = StartRoutine(MovieCallbackFinished());
        closeWatcher = StartRoutine(MovieCallbackClose());
        errorWatcher = StartRoutine(MovieCallbackError());
        video.Play(
            (appId, key) =>
            {
                // The ids are stored before the flag is raised, because the watcher prints them as
                // soon as it sees the flag.
                movieRewardAppId = appId;
                movieRewardAdNetworkKey = key;
                isCallbackPlaying = true;
            },
            (_, _) => isCallbackFinished = true,
            (_, _) => isCallbackClose = true,
            (_, _) => isCallbackError = true);
    }

    public IEnumerator MovieCallbackPlaying()
    {
        while (!isCallbackPlaying) yield return null;
        Act(imageMovieRewardTestStart, Cyan, textMovieRewardTestStart, "Playing");
    }

    public IEnumerator MovieCallbackFinished()
    {
        while (!isCallbackFinished) yield return null;
        Act(imageMovieRewardTestFinished, Cyan, textMovieRewardTestFinished, "Finished");
    }

    public IEnumerator MovieCallbackClose()
    {
        while (!isCallbackClose) yield return null;
        // One more frame lets the Finished watcher report when both callbacks arrive together;
        // otherwise it could be stopped before it had seen its flag.
        yield return null;
        // The close watcher is left out since it is the routine running here and still has to
        // report and reset.
        StopWatchers(playingWatcher, finishedWatcher, errorWatcher);
        Act(imageMovieRewardTestClosed, Cyan, textMovieRewardTestClosed, "Closed");
        MovieRewardTestReset();
    }

    public IEnumerator MovieCallbackError()
    {
        while (!isCallbackError) yield return null;
        // As on closing, the running watcher is not stopped itself. The others are, so callbacks
        // after an error no longer change the display.
        StopWatchers(playingWatcher, finishedWatcher, closeWatcher);
        Act(imageMovieRewardTestError, Red, textMovieRewardTestError, "Error");
        MovieRewardTestReset();
    }

    /// <summary>
    /// The counter goes up even when lamp or text is missing, so the numbering of later callbacks
    /// does not shift.
    /// </summary>
    private void Act(Image? lamp, ColorF colour, Text? counter, string word)
    {
        if (lamp) lamp!.color = colour;
        MovieRewardCallbackCounter(counter);
        MovieRewardCallbackInfo(word, movieRewardAppId, movieRewardAdNetworkKey);
    }

    private void StopWatchers(params Routine?[] watchers)
    {
        foreach (var watcher in watchers)
            if (watcher is not null) StopRoutine(watcher);
    }

    public void MovieRewardCallbackCounter(Text? text)
    {
        movieRewardCallbackCounter++;
        if (text) text!.text = movieRewardCallbackCounter.ToString(CultureInfo.InvariantCulture);
    }

    public void MovieRewardCallbackInfo(string info, string appId, string adNetworkKey)
    {
        // The placeholders are out of order on purpose: "Playing" with app id "abc" and key "6001"
        // gives "Playing : 6001 (UnityAds)/ abc".
        if (textMovieRewardTestResultInfo)
            textMovieRewardTestResultInfo!.text = string.Format(CultureInfo.InvariantCulture, "{0} : {2} ({3})/ {1}", info, appId, adNetworkKey, AdNetworkName(adNetworkKey));
    }

    /// <summary>The ad network's name for its key; "Unknown" for a key not in the table.</summary>
    public static string AdNetworkName(string? adNetworkKey)
    {
        // Filled on the first call and shared from then on.
        networkNames ??= new Dictionary<string, string>
        {
            ["6000"] = "AppLovin", ["6001"] = "UnityAds", ["6002"] = "AdColony", ["6004"] = "maio", ["6005"] = "Tapjoy",
            ["6006"] = "Vungle", ["6007"] = "SmaAD", ["6008"] = "FIVE", ["6009"] = "nend", ["6998"] = "AdCorsa", ["6999"] = "APA",
        };
        return adNetworkKey is not null && networkNames.TryGetValue(adNetworkKey, out var name) ? name : "Unknown";
    }

    /// <summary>
    /// Null for a missing field, for text that is no whole number and for values beyond the long
    /// range. Zero and negatives are returned, so callers that need a positive number check for
    /// themselves.
    /// </summary>
    private static long? ReadLong(InputField? field) =>
        long.TryParse(field ? field!.text : "", NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
            CultureInfo.InvariantCulture, out long value) ? value : null;
}
