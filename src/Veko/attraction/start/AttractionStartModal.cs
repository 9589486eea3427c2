/*
 * Prepares and launches a run from the start modal. Setup fills in the friend and ranking, then
 * starts three routines side by side: the play id request, the display refresh and the ticket
 * watch. GameStartTicket and GameStartMovie both set startUnderWay and lead to _GameStart, the
 * movie path only once its video has succeeded. _GameStart either returns the modal to use through
 * StartFailed or asks for the scene change. The buttons share buttonTimer, which ignores taps
 * until it has run down.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using Master;
using Tellun;
using Veko.Service;
using Veko.Service.API;
using Veko.UI;
using AudioTopic = Veko.Service.Topic.Audio;
using ModalTopic = Veko.Service.Topic.Modal;
using NaviTopic = Veko.Service.Topic.NavigationModal;
using Scene = Brennow.Settings.Scene;

namespace Veko.Attraction;

/// <summary>
/// The start of a run: the chosen friend, the tickets, the running ranking and two ways to start, with
/// a ticket or after a rewarded video. A play id is asked for at once; the start buttons wait for it.
/// </summary>
public sealed class AttractionStartModal : FadeModalBase
{
    public const string Placeholder = "<n>";
    public const string ReportTitle = "AttractionStartModal";
    public const string MismatchMessage = "AttractionInit と AttractionStart の playID が異なります。{0} != {1}";
    public const string MissingMessage = "user_attraction_play キーが含まれていません！";
    public const float RefreshInterval = 0.1f;

    public RankingInfo? rankingInfo;
    public Text? playText;
    public Button? helpButton;
    public ImageAsync? friendIcon;
    public Text? friendLevelText;
    public Button? movieButton;
    public Button? ticketButton;
    public GameObject? luckyItemObj;

    [NonSerialized] public float buttonTimer;
    [NonSerialized] public string playTextStr = "";
    [NonSerialized] public Text? movieButtonText, movieTimeText;
    /// <summary>
    /// Both a state and a clock: 0 is idle, 1 means a video start was tapped, and from 2 upwards
    /// Update adds the seconds passed since the scene change was requested.
    /// </summary>
    [NonSerialized] public float movieButtonPushStatus;
    [NonSerialized] public bool apiAttractionInitFinished;
    /// <summary>A start (a ticket's, or a video's from its tap to its answer) is on its way: the play id is spent once.</summary>
    [NonSerialized] public bool startUnderWay;
    [NonSerialized] public bool naviModalNoticeOpened, naviModalNoticeClosed;
    [NonSerialized] public MovieAds? movieAds;

    public override void Setup(object? data)
    {
        // Cleared before the request goes out, so a fast answer is never forgotten.
        apiAttractionInitFinished = false;
        movieAds = GetComponent<MovieAds>() ?? gameObject.AddComponent<MovieAds>();
        if (AttractionRanking.Current is { } ranking && rankingInfo)
            rankingInfo!.Initialize(ranking, DataCache.GetUserAttractionRanking(ranking.id));
        else
            rankingInfo?.gameObject.SetActive(false);

        // The authored text is kept as a template before the first Refresh, because Refresh
        // overwrites the label and the placeholder would be gone from it.
        playTextStr = playText ? playText!.text ?? "" : "";
        movieButtonText = movieButton?.transform.Find("Text")?.GetComponent<Text>();
        movieTimeText = movieButton?.transform.Find("Time")?.GetComponent<Text>();

        // The icon loads only if the friend exists and its asset info has exactly two entries,
        // bundle and asset.
        if (friendIcon && Friend.GetById(GameContext.attractionSelectedFriendId) is { } friend && friend.GetIconAssetInfo() is [var bundle, var asset])
        {
            friendIcon!.LoadAsync(bundle, asset);
            if (friendIcon.transform.childCount > 0) friendIcon.transform.GetChild(0).GetComponent<Button>()?.gameObject.SetActive(false);
        }
        // A friend without a record is shown at level 0, the same level Scorer assumes for one.
        long level = DataCache.UserFriendDict.TryGetValue(GameContext.attractionSelectedFriendId, out var record) ? record.level : 0;
        if (friendLevelText) friendLevelText!.text = "Lv." + level.ToString(CultureInfo.InvariantCulture);

        StartRoutine(InitRequest());
        StartRoutine(RefreshDisplay());
        StartRoutine(TicketWatch());
        CheckTutorial();
    }

    protected override void Start()
    {
        // A short lock, so that a tap carried over from the previous screen does not press a
        // button here.
        buttonTimer = 0.1f;
        this.Subscribe(NaviTopic.Notice.Opened, () => naviModalNoticeOpened = true);
        this.Subscribe(NaviTopic.Notice.Closed, () => naviModalNoticeClosed = true);
        movieButtonPushStatus = 0;
        GameContext.attractionImmediateOpenStartModal = false;
    }

    protected override void Update()
    {
        if (buttonTimer > 0) buttonTimer -= Time.deltaTime;
        if (movieButtonPushStatus >= 2) movieButtonPushStatus += Time.deltaTime;
    }

    private IEnumerator InitRequest()
    {
        yield return ApiUtil.RequestAsync<AttractionInit>(null, parser =>
        {
            // An answer without a numeric id leaves the flag false, so both start methods go on
            // ignoring taps.
            if (PlayId(parser) is long id)
            {
                GameContext.attractionPlayId = id;
                apiAttractionInitFinished = true;
            }
        });
    }

    /// <summary>The answer's <c>user_attraction_play.id</c>, when it has one.</summary>
    public static long? PlayId(ResponseParser parser) =>
        parser.datas.TryGetValue("user_attraction_play", out var play) && play is IDictionary<string, object?> fields
            && fields.TryGetValue("id", out var id) && id is long n ? n : null;

    public void GameStartTicket()
    {
        // The play id must have arrived, and startUnderWay keeps a second tap from spending the
        // same id on another request.
        if (buttonTimer > 0 || !apiAttractionInitFinished || startUnderWay) return;
        buttonTimer = 1f;
        startUnderWay = true;
        // Disables both start buttons at once instead of at the next pass of RefreshDisplay, up to
        // 0.1 s later.
        Refresh();
        this.Publish(AudioTopic.Request.SE.PlayName, 10);
        StartRoutine(_GameStart("ticket"));
    }

    public void GameStartMovie()
    {
        if (buttonTimer > 0 || !apiAttractionInitFinished || movieAds is null || startUnderWay) return;
        buttonTimer = 0.5f;
        // Status 1 blocks the close button while the video is on its way; StartFailed sets it back
        // to 0.
        movieButtonPushStatus = 1;
        startUnderWay = true;
        Refresh();
        // Every failure leaves the modal closable and startable again (an error keeps it open).
        movieAds.onError = StartFailed;
        movieAds.Play(() => StartRoutine(_GameStart("ad")), StartFailed);
    }

    /// <summary>
    /// Undoes what a start attempt locked. The buttons themselves become usable again at the next
    /// Refresh, provided there is a ticket or the video wait is over.
    /// </summary>
    private void StartFailed()
    {
        movieButtonPushStatus = 0;
        startUnderWay = false;
    }

    public IEnumerator _GameStart(string type)
    {
        // Kept in a local so that the request and the later comparison use the same id, even if
        // the shared one changes while waiting.
        long initId = GameContext.attractionPlayId;
        // Set inside the answer's callback and read after the yield, because the callback cannot
        // end this routine itself.
        bool refused = false;
        yield return ApiUtil.RequestAsync<AttractionStart>(new Dictionary<string, object?>
        {
            ["user_attraction_play_id"] = initId,
            ["ticket_type"] = type,
            ["friend_id"] = GameContext.attractionSelectedFriendId,
        }, parser =>
        {
            // A start the server refused (no ticket, no watched video) comes with its message, which is open now.
            refused = parser.HasMessage;
            long playerId = DataCache.User?.playerid ?? 0;
            if (refused) return;
            // A missing or different play id is only reported to the server; the run still starts,
            // and attractionPlayId keeps the id from the first request.
            if (!parser.datas.ContainsKey("user_attraction_play"))
                GameContext.SendClientReport(playerId, ReportTitle, MissingMessage);
            else if (PlayId(parser) is not long startId || startId != initId)
                GameContext.SendClientReport(playerId, ReportTitle, string.Format(CultureInfo.InvariantCulture, MismatchMessage, initId, PlayId(parser)?.ToString(CultureInfo.InvariantCulture) ?? "null"));
        });
        if (refused)
        {
            // The modal stays, usable again: no play was paid for, so none starts.
            StartFailed();
            yield break;
        }
        ModalService.ShutDown();
        ModalService.StartUp();
        this.Publish("BackGroundFrame.Request.DepthFront", FrontType.LoadingNormal);
        this.Publish("Scene.Request.Change", Scene.Attraction);
        yield return new WaitSeconds(0.1f);
        // Starts the count that reopens the close button: from 2, Update reaches 5 after about 3
        // s. startUnderWay stays true, so no second start can follow.
        movieButtonPushStatus = 2;
    }

    /// <summary>A start under way (a video's road, the start's request) ends in the run or back here, not by Back.</summary>
    public override bool holdsBackKey => startUnderWay;

    public void CloseButtonSp()
    {
        // Closing is possible when idle, or once the count has reached 5 because the modal is
        // still here about 3 s after the scene change was requested.
        if (buttonTimer > 0 || !(movieButtonPushStatus == 0 || movieButtonPushStatus >= 5)) return;
        buttonTimer = 0.5f;
        this.Publish(AudioTopic.Request.SE.PlayName, 1);
        this.Publish(ModalTopic.Request.Close);
        this.Publish(ModalTopic.Notice.CloseButtonPushed);
    }

    public void OpenHelpImage()
    {
        if (buttonTimer > 0) return;
        buttonTimer = 0.5f;
        // Stopping the earlier routine by name leaves one waiter, so an old one cannot reset
        // buttonTimer later.
        StopRoutine(nameof(HelpImage));
        StartRoutine(nameof(HelpImage), HelpImage());
    }

    private IEnumerator HelpImage()
    {
        this.Publish(AudioTopic.Request.SE.PlayName, 3);
        this.Publish<string, object?>(ModalTopic.Request.OpenToOverlap, Modal.TutorialImage, null);
        // The lock is renewed only after the help image closes, so the tap that closes it does not
        // also press a button underneath.
        yield return this.WaitForMessage(ModalTopic.Notice.Closed, 0);
        buttonTimer = 0.3f;
    }

    private IEnumerator RefreshDisplay()
    {
        // Polls because the video wait shrinks with time and the user record can be replaced while
        // the modal is open.
        while (true)
        {
            Refresh();
            yield return new WaitSeconds(RefreshInterval);
        }
    }

    /// <summary>The ticket line, and which start buttons take taps.</summary>
    public void Refresh()
    {
        var user = DataCache.User;
        long tickets = user?.attraction_ticket ?? 0;
        // Built from the template each time, so a changed count replaces the old one: a template
        // ending in the placeholder ends in 3 with three tickets.
        if (playText) playText!.text = playTextStr.Replace(Placeholder, tickets.ToString(CultureInfo.InvariantCulture));
        movieButton?.gameObject.SetActive(true);
        ticketButton?.gameObject.SetActive(true);
        if (ticketButton) ticketButton!.interactable = tickets > 0 && !startUnderWay;
        // While this wait is above zero the movie button is disabled and shows the remaining time
        // in place of its caption.
        float rest = user?.GetRestAttractionAd() ?? 0;
        if (movieButton) movieButton!.interactable = rest <= 0 && !startUnderWay;
        movieButtonText?.gameObject.SetActive(rest <= 0);
        movieTimeText?.gameObject.SetActive(rest > 0);
        if (movieTimeText && rest > 0) movieTimeText!.text = AttractionTexts.RestTime(rest);
    }

    private IEnumerator TicketWatch()
    {
        // Remembers that a video wait was running, so that its end is noticed once. With 40 at
        // opening, the user is fetched again when the wait reaches 0, and prev then takes the new
        // value.
        float prev = DataCache.User?.GetRestAttractionAd() ?? 0;
        long max = Inventory.GetById((int)InventoryID.AttractionTicket)?.recover_max ?? 0;
        while (true)
        {
            var user = DataCache.User;
            // Full tickets end the watch for as long as this modal is open. A missing inventory
            // record gives a max of 0, which ends it too.
            if (user is null || user.attraction_ticket >= max) yield break;
            // The next ticket is due, so the user is requested again; the loop reads
            // DataCache.User afresh on each pass rather than keeping this record.
            if (user.GetRestSecNextAttractionTicketRecover() <= 0)
                yield return ApiUtil.RequestAsync<UserApi>(new Dictionary<string, object?> { ["playerid"] = user.playerid }, null);
            if (prev > 0 && (DataCache.User?.GetRestAttractionAd() ?? 0) <= 0)
            {
                yield return ApiUtil.RequestAsync<UserApi>(new Dictionary<string, object?> { ["playerid"] = user.playerid }, null);
                prev = DataCache.User?.GetRestAttractionAd() ?? 0;
            }
            this.Publish(CounterTopics.AttractionTicketUpdate);
            yield return new WaitSeconds(1f);
        }
    }

    private void CheckTutorial()
    {
        // Runs only when the saved progress stands exactly at the end of the friend selection
        // step. Saving the next step below keeps a reopened modal from starting the speech again.
        if (GameContext.attractionTutorialFinished
            || AttractionTutorialProgress.Current != (int)GameContext.Atp.SelectFriendNaviFinished) return;
        var group = GetComponent<CanvasGroup>();
        // Taps on the modal are blocked until TutorialSpeech has finished, so no run can be
        // started from it during the speech.
        if (group) group!.blocksRaycasts = false;
        GameContext.gamePhase = GameContext.GP.AttractionTutorial4;
        AttractionTutorialProgress.Save(GameContext.Atp.StartModalNaviBegin);
        StopRoutine(nameof(TutorialSpeech));
        StartRoutine(nameof(TutorialSpeech), TutorialSpeech(group));
    }

    private IEnumerator TutorialSpeech(CanvasGroup? group)
    {
        yield return new WaitSeconds(0.3f);
        // Cleared before the request, so that notices from an earlier window cannot satisfy the
        // waits below. As flags they also keep a close that comes right after the opening.
        naviModalNoticeOpened = naviModalNoticeClosed = false;
        this.Publish(NaviTopic.Request.AttractionTutorial, 30);
        yield return new WaitUntil(() => naviModalNoticeOpened);
        yield return new WaitUntil(() => naviModalNoticeClosed);
        AttractionTutorialProgress.Save(GameContext.Atp.StartModalNaviFinished);
        yield return null;
        GameContext.gamePhase = GameContext.GP.NotSet;
        if (group) group!.blocksRaycasts = true;
    }
}
