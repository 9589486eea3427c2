using System.Collections;
using Brennow;
using Engine;
using Engine.UI;
using Master;
using Tellun;
using Veko.Service;
using Veko.Service.API;
using Veko.Service.API.Model;
using Veko.UI;

namespace Veko.Main;

/// <summary>
/// The park scene's controller: wires the park's subscriptions, builds the area in a fixed order
/// (background, toys, tap effects, guide robots, friends), refreshes it from the server when due,
/// presents a pending cast result, shows the first-visit navigation, begins the attraction
/// tutorial once, starts the friend-appear polling and announces "Main.Notice.Initialized".
/// Each frame it runs the park's timers; once a second it checks day and night and the music.
/// </summary>
public sealed partial class MainSceneController : Behaviour
{
    public const string InitializedTopic = "Main.Notice.Initialized";
    public const string FirstVisitAreaKey = "FirstVisitArea";
    public const string AreaNamePath = "UI Canvas/Panel/Contents/InvisibleGroup/AreaName/Text";

    private static readonly string[] DebugObjectPaths =
    [
        "UI Canvas/Panel/Contents/InvisibleGroup/DebugButtonDown", "UI Canvas/Panel/Contents/InvisibleGroup/DebugButtonUp",
        "UI Canvas/Panel/Contents/InvisibleGroup/DebugButtonFriendsDown", "UI Canvas/Panel/Contents/InvisibleGroup/DebugButtonFriendsUp",
        "UI Canvas/Panel/Contents/DebugText", "UI Canvas/Panel/Contents/DebugText2",
    ];

    public long areaId = 1;
    public RoManager? roManager;
    public NavigationArea? navigationAreaInstance;
    public bool navigationAreaDrawFlag;
    public TavomanCastResult? tavomanCastResult;
    public GameObject? UICanvasObj;
    public Image? board;
    public LeaveFriendsEffectController? leaveFriendsEffectController;
    public float elapsedTimeFriendStay;
    public float noonNightSwitchTimer;
    public float buttonTimer;
    public bool modalNoticeClosed;
    public bool naviModalNoticeOpened;
    public bool naviModalNoticeClosed;
    public bool bgmEnvLoadFinished;
    public bool bgmPlayBegan;
    public bool triggerEnv;
    public bool triggerBGM;

    private bool areaBackGroundDrawFinished, areaToyDrawFinished, sparklePocobotDrawFinished, areaFriendDrawFinished;
    private bool drawFinished, depthZeroFinished, depthBackFinished;
    private Routine? apiAreaRoutine, attractionTutorialRoutine;

    protected override void Awake()
    {
#if !VEKO_DEBUG
        foreach (string path in DebugObjectPaths)
            if (GameObject.Find(path) is { } debugObject) Destroy(debugObject);
#endif
        this.Subscribe(AreaTapHandler.RestSelectTopic, RestSelectStart);
        this.Subscribe("Audio.Notice.Environment.LoadFinished", () => bgmEnvLoadFinished = true);
        this.Subscribe("Audio.Notice.BGM.PlayBegan", () => bgmPlayBegan = true);
        this.Subscribe<string>("Modal.Notice.Closed", path =>
        {
            modalNoticeClosed = true;
            if (path == "MenuModal") this.Publish("Main.Notice.UserCurrentStatusAreaUpdate");
        });
        this.Subscribe("NavigationModal.Notice.Opened", () => naviModalNoticeOpened = true);
        this.Subscribe("NavigationModal.Notice.Closed", () => naviModalNoticeClosed = true);
        SubscribeBuns();
        SubscribeLeaves();
        this.Publish("Adjust.Notice.AdjustEvent", AdjustManager.VekoEvent.AppLoginMainDaily);
    }

    protected override void Start() => StartRoutine(StartUp(), nameof(StartUp));

    private IEnumerator StartUp()
    {
        bool refreshedBeforeDrawing = false;
        // 1
        areaId = DataCache.User?.last_accessed_area_id ?? 1;
        buttonTimer = GameContext.tapOkTime;
        tavomanCastResult = new TavomanCastResult();
        GameContext.openModalCounter = 0;
        GameContext.friendAppearSoonTimer = 0;
        GameContext.tavomanCastResultProcessNow = false;
        GameContext.invalidTapTimerToFriendRoSparkle = 0;
        GameContext.debugInfoSparkles = new Dictionary<long, string>();
        navigationAreaDrawFlag = false;
        noonNightSwitchTimer = 0;
        this.Publish("Main.Notice.UserCurrentStatusAreaUpdate");

        // 2
        if (!GameContext.CheckTutorialIsEnd())
        {
            GameContext.tutorialProgress = GameContext.TP.BeforeStart;
        }
        else if (!GameContext.firstApiAreaCallFinished || !DataCache.UserAreaDict.ContainsKey(areaId))
        {
            // A new start of the game flow in this run empties the cache: there is nothing to draw from before asking.
            refreshedBeforeDrawing = true;
            yield return RunApiArea();
        }

        // An answer the polling service had no time to present before the park was left: its friends are left to it.
        var unpresented = FriendAppearCheckService.TakeUnpresented(areaId);
        if (!GameContext.CheckTutorialIsEnd()) unpresented = null;
        if (unpresented is not null)
        {
            // Its rewards are in the balances already; the counters count them up from what they showed before.
            unpresented.RestoreShown();
            this.Publish(CurrentStatusArea.RedrawTopic);
        }

        // 3
        if (Master.Area.GetById(areaId) is { } areaRow && GameObject.Find(AreaNamePath)?.GetComponent<Text>() is { } areaName)
            areaName.text = areaRow.label;
        areaBackGroundDrawFinished = false;
        this.Subscribe(AreaBackgroundFactory.FinishedTopic, () => areaBackGroundDrawFinished = true);
        yield return AreaBackgroundFactory.Build();

        // 4
        areaToyDrawFinished = false;
        this.Subscribe(AreaToyFactory.FinishedTopic, () => areaToyDrawFinished = true);
        yield return AreaToyFactory.Build();

        // 5
        this.Publish("Main.Request.HabitoryLoadTapEffect");
        yield return null;

        // 6
        if (board) board!.gameObject.SetActive(!GameContext.CheckTutorialIsEnd());
        sparklePocobotDrawFinished = false;
        this.Subscribe("Main.Notice.AreaPocobotDrawFinished", () => sparklePocobotDrawFinished = true);
        RoManager.Initialize();
        roManager = RoManager.instance;
        yield return roManager!.Setup();

        // 7
        if (!GameContext.CheckTutorialIsEnd())
        {
            while (!(areaBackGroundDrawFinished && areaToyDrawFinished && sparklePocobotDrawFinished)) yield return null;
            // 17: the tutorial's first steps run at once, before the final steps.
            StartRoutine(TutorialMain(), nameof(TutorialMain));
            FinalSteps();
            yield break;
        }
        areaFriendDrawFinished = false;
        this.Subscribe("Main.Notice.AreaFriendDrawFinished", () => areaFriendDrawFinished = true);
        long[] friendsNow = (long[])GameContext.friendExistsBeforeAppear.Clone();
        if (unpresented is not null) unpresented.FriendsBefore.CopyTo(GameContext.friendExistsBeforeAppear, 0);
        yield return AreaFriendFactory.InstantiateAll(unpresented?.Result ?? tavomanCastResult);
        friendsNow.CopyTo(GameContext.friendExistsBeforeAppear, 0);

        // 8
        while (!(areaBackGroundDrawFinished && areaToyDrawFinished && areaFriendDrawFinished && sparklePocobotDrawFinished)) yield return null;

        // 9
        if (GameContext.firstApiAreaCallFinished && GameContext.gamePhase == GameContext.GP.AreaSetupAfterSecondTime && !refreshedBeforeDrawing)
            yield return RunApiArea();

        // 10
        drawFinished = false;
        this.Subscribe(AreaTapHandler.SparklesFinished, () => drawFinished = true);
        this.Publish(AreaTapHandler.SparklesRequest);
        while (!drawFinished) yield return null;

        if (unpresented is not null)
        {
            // Presented against the friends that were there before it, then the refresh's own result.
            friendsNow = (long[])GameContext.friendExistsBeforeAppear.Clone();
            unpresented.FriendsBefore.CopyTo(GameContext.friendExistsBeforeAppear, 0);
            yield return PresentAtStart(unpresented.Result);
            friendsNow.CopyTo(GameContext.friendExistsBeforeAppear, 0);
        }

        // 11
        bool presented = tavomanCastResult is not null;
        if (presented) yield return PresentAtStart(tavomanCastResult!);
        else
        {
            depthBackFinished = false;
            this.Subscribe("BackGroundFrame.Notice.DepthBackFinished", () => depthBackFinished = true);
            this.Publish("BackGroundFrame.Request.DepthBack");
            while (!depthBackFinished) yield return null;
            yield return new WaitSeconds(0.1f);
        }

        // 14
        if (navigationAreaDrawFlag && navigationAreaInstance is not null)
        {
            naviModalNoticeClosed = false;
            this.Publish("NavigationModal.Request.Start", "NavigationModal.CallPhase.Habitory", (int)navigationAreaInstance.friend_id,
                navigationAreaInstance.bodys.Select(b => b ?? "").ToArray());
            while (!naviModalNoticeClosed) yield return null;
            navigationAreaInstance = null;
            navigationAreaDrawFlag = false;
        }
        yield return new WaitSeconds(0.1f);

        // 15
        if (DataCache.ServerConfig?.attraction_publish == true && !GameContext.attractionTutorialFinished
            && SettingsStore.GetInt(GameContext.PLAYERPREFS_ATTRACTION_TUTORIAL_PROGRESS, 0) == 0)
        {
            SettingsStore.SetInt(GameContext.PLAYERPREFS_ATTRACTION_TUTORIAL_PROGRESS, (int)GameContext.Atp.HabitoryNaviBegin);
            SettingsStore.Save();
            if (attractionTutorialRoutine is not null) StopRoutine(attractionTutorialRoutine);
            attractionTutorialRoutine = StartRoutine(_CheckAttractionTutorialBegin(), nameof(_CheckAttractionTutorialBegin));
            yield return attractionTutorialRoutine;
        }

        // 16
        // A presentation brings the buttons back at its end; a start-up that presented nothing must
        // bring them itself, or the park is left without a way out.
        if (!presented) this.Publish(NeighbourTopics.ShowUI);
        GameContext.firstApiAreaCallFinished = true;
        GameContext.gamePhase = GameContext.GP.NotSet;
        FriendAppearCheckService.StartUp();
        this.Publish("FriendAppearCheck.Request.Start");
        FinalSteps();
    }

    // 11 to 13: the background frame to depth zero, then the result presented to its end.
    private IEnumerator PresentAtStart(TavomanCastResult result)
    {
        depthZeroFinished = false;
        this.Subscribe("BackGroundFrame.Notice.DepthZeroFinished", () => depthZeroFinished = true);
        this.Publish("BackGroundFrame.Request.DepthZero");
        while (!depthZeroFinished) yield return null;

        // 12
        GameContext.friendAppearHideBackgroundImmediately = 1;
        this.Publish("Main.Notice.TavomanCastResult", result);
        yield return new WaitSeconds(0.3f);

        // 13
        while (GameContext.tavomanCastResultProcessNow) yield return null;
        yield return new WaitSeconds(0.1f);
    }

    // 18
    private void FinalSteps()
    {
        this.Publish("AndroidBackButton.Notice.OnOff", true);
        StartRoutine(InOperationCheckFriendAppearCheckService(), nameof(InOperationCheckFriendAppearCheckService));
        GameContext.areaChangeWorking = false;
        this.Publish(InitializedTopic);
    }

    private Routine RunApiArea()
    {
        if (apiAreaRoutine is not null) StopRoutine(apiAreaRoutine);
        apiAreaRoutine = StartRoutine(ExecuteApiArea(), nameof(ExecuteApiArea));
        return apiAreaRoutine;
    }

    /// <summary>The begin of the attraction tutorial's park navigation.</summary>
    public IEnumerator _CheckAttractionTutorialBegin()
    {
        GameContext.gamePhase = GameContext.GP.AttractionTutorial1;
        naviModalNoticeOpened = false;
        naviModalNoticeClosed = false;
        this.Publish("NavigationModal.Request.AttractionTutorial", 0);
        while (!naviModalNoticeOpened) yield return null;
        while (!naviModalNoticeClosed) yield return null;
        SettingsStore.SetInt(GameContext.PLAYERPREFS_ATTRACTION_TUTORIAL_PROGRESS, (int)GameContext.Atp.HabitoryNaviFinished);
        SettingsStore.Save();
        yield return new WaitSeconds(0.3f);
        GameContext.gamePhase = GameContext.GP.NotSet;
    }

    /// <summary>Empty hook.</summary>
    public void LogStr(string text)
    {
    }
}
