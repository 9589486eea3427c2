/*
 * Drives one attraction run as a chain of coroutines. Start launches Prepare, which builds the run
 * through Initialize, subscribes to the pickup and flow messages, and then either plays the last
 * tutorial step or starts the music before arming the pause. From there messages drive it: pickups
 * feed the tally, and time up starts Result, which reports, waits and opens the modals. The notice
 * flags link the message handlers to the coroutines: a routine clears a flag, publishes its
 * request, then waits for the handler to set it.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Master;
using Tellun;
using Veko.Common;
using Veko.Service.API;
using Veko.Service.API.Model;
using AudioTopic = Veko.Service.Topic.Audio;
using ModalTopic = Veko.Service.Topic.Modal;
using NaviTopic = Veko.Service.Topic.NavigationModal;

namespace Veko.Attraction;

/// <summary>
/// One run of the attraction: prepares the parts of the run in order, counts what the player picks up,
/// and at time up reports the result to the server, plays the result sounds and opens the result modal,
/// then one challenge modal per challenge the run cleared.
/// </summary>
public sealed class AttractionSceneController : Behaviour
{
    public const string ScreenShotFolder = "images";
    public const string ScreenShotName = ScreenShotFolder + "/" + GameSetting.ScreenShotFileName;
    public const string Bgm = "bgm04";

    public GameObject? uiCanvas;
    public Player? player;
    public TileSpreader? tileSpreader;
    public Scorer? scorer;
    public GameTimer? gameTimer;
    public ComboGauge? comboGauge;

    [NonSerialized] public RunTally tally = new();
    [NonSerialized] public bool modalNoticeOpened, modalNoticeClosed, naviModalNoticeOpened, naviModalNoticeClosed;
    [NonSerialized] public string openedModalName = "", closedModalName = "";
    [NonSerialized] public bool screenshotCaptureFinished;
    [NonSerialized] public bool prepared;

    protected override void Awake()
    {
        // Opened and Closed each clear the other's name, so at most one of the two names is filled
        // after a notice.
        this.Subscribe<string>(ModalTopic.Notice.Opened, path => { modalNoticeOpened = true; openedModalName = path; closedModalName = ""; });
        this.Subscribe<string>(ModalTopic.Notice.Closed, path => { modalNoticeClosed = true; closedModalName = path; openedModalName = ""; });
        this.Subscribe(NaviTopic.Notice.Opened, () => naviModalNoticeOpened = true);
        this.Subscribe(NaviTopic.Notice.Closed, () => naviModalNoticeClosed = true);
    }

    protected override void Start() => StartRoutine(Prepare(), "Prepare");

    private IEnumerator Prepare()
    {
        GameContext.attractionGameOver = false;
        GameContext.attractionDeadEnd = false;
        uiCanvas?.SetActive(false);
        // The subscriptions below come only after the parts are ready, so messages sent while they
        // are being built do not reach the tally.
        yield return Initialize();

        tally = new RunTally();
        this.Subscribe<ItemGetInfo>(AttractionTopic.ItemGot, info => tally.AddItem(info.kind));
        // Counts the messages, not the value they carry: three new reaches make a distance of 3.
        this.Subscribe<int>(AttractionTopic.MaxReachUpdated, _ => tally.distance++);
        this.Subscribe<Vector3>(AttractionTopic.CoinGot, _ => tally.coinCount++);
        this.Subscribe<MaterialGetInfo>(AttractionTopic.MaterialGot, info => tally.AddMaterial(info.id));
        this.Subscribe(AttractionTopic.OverStartLine, () => StartRoutine(PlayStartSound(), "_PlayStartSound"));
        this.Subscribe(AttractionTopic.TimeUp, () => StartRoutine(Result(), "Result"));
        this.Subscribe(AttractionTopic.ScreenShotRequest, () => StartRoutine(TakeScreenShot(), "ScreenShot"));
        GameContext.attractionScreenShotName = null;
        screenshotCaptureFinished = false;
        prepared = true;

        // The tutorial branch starts the music itself once its modals are closed, so the music is
        // requested in only one of the two branches here.
        if (!GameContext.attractionTutorialFinished
            && AttractionTutorialProgress.Current == (int)GameContext.Atp.StartModalNaviFinished)
            yield return TutorialTail();
        else
            this.Publish(AudioTopic.Request.BGM.LoadAndPlay, Bgm);
        // The run is playable now, before the start line too: one tap on the pause button pauses it.
        GetComponent<PauseController>()?.Arm();
    }

    private IEnumerator Initialize()
    {
        // Must come before the timer is set, which adds this effect's extra seconds to the game
        // time.
        Settings.effect = new GameEffector();
        if (scorer != null)
        {
            comboGauge?.Initialize(scorer.MinComboLevel);
            // A friend without a record runs at level 0 (the scorer reads the record's level).
            DataCache.UserFriendDict.TryGetValue(GameContext.attractionSelectedFriendId, out var record);
            scorer.Initialize(DataCache.User?.level ?? 0, record);
        }
        gameTimer?.Initilize(Settings.game.gameSecond + Settings.effect.addGameSecond);
        // Player and playfield are readied one after the other, each to its end, and the canvas
        // hidden by Prepare shows only after both.
        if (player != null) yield return StartRoutine(player.Initialize(GameContext.attractionSelectedFriendId));
        if (tileSpreader != null) yield return StartRoutine(tileSpreader.Initialize());
        this.Publish("BackGroundFrame.Request.DepthBack");
        uiCanvas?.SetActive(true);
    }

    /// <summary>
    /// Keeps the run unplayable while the tutorial image and then the navigation are shown.
    /// Progress is saved before the first and after the second, and Playable is published last,
    /// once the phase is back to NotSet.
    /// </summary>
    private IEnumerator TutorialTail()
    {
        GameContext.gamePhase = GameContext.GP.AttractionTutorial5;
        this.Publish(AttractionTopic.Unplayable);
        yield return null;
        AttractionTutorialProgress.Save(GameContext.Atp.StartMainNaviBegin);
        yield return new WaitSeconds(0.3f);
        // Cleared before the request: a close noticed earlier would otherwise end the wait at
        // once.
        modalNoticeClosed = false;
        this.Publish(ModalTopic.Request.Open, "TutorialImageModal");
        yield return new WaitUntil(() => modalNoticeClosed);
        yield return new WaitSeconds(0.3f);
        naviModalNoticeOpened = naviModalNoticeClosed = false;
        this.Publish(NaviTopic.Request.AttractionTutorial, 40);
        yield return new WaitUntil(() => naviModalNoticeOpened);
        yield return new WaitUntil(() => naviModalNoticeClosed);
        AttractionTutorialProgress.Save(GameContext.Atp.StartMainNaviFinished);
        GameContext.attractionTutorialFinished = true;
        yield return new WaitSeconds(0.3f);
        GameContext.gamePhase = GameContext.GP.NotSet;
        this.Publish(AttractionTopic.Playable);
        this.Publish(AudioTopic.Request.BGM.LoadAndPlay, Bgm);
    }

    private IEnumerator PlayStartSound()
    {
        this.Publish(AudioTopic.Request.SE.PlayName, Audio.SE.AttractionStart);
        yield return new WaitSeconds(0.65f);
        this.Publish(AudioTopic.Request.Voice.Play, Audio.Voice.AttractionGameStart);
    }

    private IEnumerator TakeScreenShot()
    {
        // The picture's name includes this folder, so the folder is made first; creating one that
        // exists does nothing.
        Directory.CreateDirectory(Path.Combine(PersistentData.Path, ScreenShotFolder));
        var capture = GetComponent<ScreenCapture>() ?? gameObject.AddComponent<ScreenCapture>();
        yield return StartRoutine(capture.Capture(ScreenShotName, _ =>
        {
            // Name and flag are set only in the capture's callback. Result waits for the flag, so
            // the result modal does not open before a capture has reported back.
            GameContext.attractionScreenShotName = ScreenShotName;
            screenshotCaptureFinished = true;
        }));
    }

    private IEnumerator Result()
    {
        yield return new WaitSeconds(GameSetting.TimeUpWait);
        this.Publish(AudioTopic.Request.SE.PlayJingleName, Audio.SE.AttractionEnd);
        long score = scorer?.score ?? 0;
        // Strictly greater, so equalling the old best is no record; without a cached user the best
        // counts as 0. Taken before the finish request and kept for both the jingle and the modal.
        bool updateHighScore = score > (DataCache.User?.attraction_hiscore ?? 0);
        float reference = Time.time;

        var challenges = new List<ChallengeComplete>();
        bool published = DataCache.ServerConfig?.attraction_publish == true;
        var fields = tally.FinishFields(GameContext.attractionPlayId, score, GameContext.attractionDeadEnd);
        // The run's own counts stand until the answer's callback replaces them with the paid
        // figures.
        var paid = (tally.coinCount, tally.materialCount);
        yield return ApiUtil.RequestAsync<AttractionFinish>(fields, parser =>
        {
            paid = tally.PaidBy(parser.datas);
            challenges = parser.GetChallengesCommonResult();
            if (published && challenges.Count > 0) GameContext.gamePhase = GameContext.GP.AttractionOpenChallenteCompleteModal;
        });

        yield return new WaitSeconds(1.2f);
        this.Publish(AudioTopic.Request.Voice.Play, GameContext.attractionDeadEnd ? Audio.Voice.AttractionDeadEnd : Audio.Voice.AttractionTimeUp);
        // The wait is measured from the reference time, so the request and the voice pause are
        // part of it. If the wait were 5 s and those took 3.2 s, 1.8 s would remain; when they
        // take longer, only one frame passes.
        float rest = GameSetting.ResultModalWait - (Time.time - reference);
        if (rest > 0) yield return new WaitSeconds(rest);
        else yield return null;
        this.Publish(AudioTopic.Request.BGM.Stop);
        this.Publish(AudioTopic.Request.SE.PlayName, updateHighScore ? Audio.JINGLE.AttractionHighScore : Audio.JINGLE.AttractionResult);
        yield return new WaitUntil(() => screenshotCaptureFinished);

        var context = new ResultContext
        {
            score = score,
            updateHighScore = updateHighScore,
            gotMaterials = paid.materialCount,
            gotCoin = paid.coinCount,
            ranking = AttractionRanking.Current,
            user = DataCache.User,
        };
        modalNoticeOpened = false;
        this.Publish<string, object?>(ModalTopic.Request.OpenToOverlap, UI.Modal.AttractionResult, context);
        yield return new WaitUntil(() => modalNoticeOpened);
        // Leaving here needs no phase reset: the callback sets the challenge phase only when
        // published is true and there are challenges.
        if (!published || challenges.Count == 0) yield break;

        this.Publish(AudioTopic.Request.BGM.Stop);
        foreach (var challenge in challenges)
        {
            this.Publish(AudioTopic.Request.SE.PlayJingleName, Audio.SE.ModalGet);
            // All challenges use the same modal name, so without clearing it the first one's close
            // would also satisfy the wait for the second, and the modals would pile up.
            closedModalName = "";
            this.Publish<string, object?>(ModalTopic.Request.OpenToOverlap, UI.Modal.ChallengeComplete, challenge);
            yield return new WaitUntil(() => closedModalName == UI.Modal.ChallengeComplete);
        }
        yield return new WaitSeconds(0.1f);
        GameContext.gamePhase = GameContext.GP.NotSet;
    }
}
