using System.Collections;
using Brennow.UI;
using Engine;
using Engine.SceneManagement;
using Engine.UI;
using Master;
using Tellun;
using Veko.Service;
using Veko.Service.API;
using Scene = Brennow.Settings.Scene;

namespace Veko.UI;

/// <summary>
/// The title: runs the initial loading beside itself, shows the title with its music, effects,
/// background and call, waits for the tap, then takes a new player through the terms, registration
/// and the opening movie, and a known player through the login and its preparations to the park.
/// </summary>
public sealed class TitleSceneController : Behaviour
{
    public const string TermsEndTopic = "Title.Request.TermsEnd";
    /// <summary>The terms were closed without being accepted: the title waits for a tap again.</summary>
    public const string TermsBackTopic = "Title.Request.TermsBack";
    public const string NewsTopic = "Title.Notice.News";
    public const string NewsTitle = "オシラセ";
    public const string TitleCanvasName = "TitleCanvas";
    public const string TutorialClearKey = "TutorialClear";
    public const float TitleFadeSeconds = 0.2f;
    public const float MusicFadeOutSeconds = 3.0f;
    private const int TapSound = 10;
    private const string StartRoutineName = "TitleStart", NewsRoutineName = "News";

    public TitleBgExchanger? titleBgExchanger;
    public GameObject? skipButtonDevObj;
    public RectTransform? panelRect;
    public GameObject? tapToTerm;
    public GameObject? tapToMain;
    public bool onNews;
    public bool isInitializeLoadingFirstFinish;
    public bool isInitializeLoadingFinish;
    public bool skipOpeningMovie;
    public bool tapWait = true;
    public bool termsWait = true;

    /// <summary>Where the routine stands (tests and the window check read it).</summary>
    public string step { get; private set; } = "created";

    protected override void Awake()
    {
        skipOpeningMovie = false;
#if VEKO_DEBUG
        skipButtonDevObj?.GetComponent<Button>()?.onClick.AddListener(() => skipOpeningMovie = true);
#else
        if (skipButtonDevObj) Destroy(skipButtonDevObj);
#endif
        if (panelRect) SetCanvasBounds.ApplySafeArea(panelRect!);
        // Modals of the scene before (a cache clear confirmed in the options) went with the restarted
        // modal service without closing: counted open, they would keep back from asking to quit.
        GameContext.openModalCounter = 0;
        onNews = false;
        this.Subscribe(NewsTopic, () => StartRoutine(News()));
        // Music and area sounds of the downloaded bundles come through the bundle manager from here on.
        AudioService.bundleAssets = AssetBundleManagerAssets.Instance;
        SceneManager.LoadSceneAsync(nameof(Scene.InitializeLoading), LoadSceneMode.Additive);
        this.Subscribe(InitializeLoadingSceneController.InitializeFirstFinish, () => isInitializeLoadingFirstFinish = true);
        this.Subscribe(InitializeLoadingSceneController.InitializeFinish, () => isInitializeLoadingFinish = true);
    }

    protected override void Start() => StartRoutine(StartRoutineName, Run());

    /// <summary>The player tapped the title (the screen's touch control calls this).</summary>
    public void OnTap() => tapWait = false;

    public void TermsWaitEnd() => termsWait = false;

    private IEnumerator Run()
    {
        step = "frame";
        this.Publish("BackGroundFrame.Request.CanvasSetActive", true);
        this.Publish("BackGroundFrame.Request.DepthBack");
        yield return null;

        this.Publish("BackGroundFrame.Request.Ro3Active", true);
        var titleCanvas = GameObject.Find(TitleCanvasName)?.GetComponent<CanvasGroup>();
        if (titleCanvas) titleCanvas!.alpha = 0f;
        step = "initial loading";
        while (!isInitializeLoadingFirstFinish) yield return null;

        step = "sounds";
        this.Publish("Audio.Request.BGM.LoadAndPlay", Audio.BGM.MainTheme);
        AndroidBackButtonService.ShutDown();
        AndroidBackButtonService.StartUp();
        bool effectsLoaded = false;
        this.Subscribe("Audio.Notice.SE.LoadAllFninished", () => effectsLoaded = true).Once();
        this.Publish("Audio.Request.SE.LoadAll");
        while (!effectsLoaded) yield return null;

        step = "background";
        bool pictureLoaded = false;
        this.Subscribe(NeighbourTopics.ImageAsyncLoadFinished, () => pictureLoaded = true).Once();
        // A picture the bundles lack ends the wait too: the title keeps its default background.
        if (titleBgExchanger && titleBgExchanger!.Init())
        {
            while (!pictureLoaded && titleBgExchanger.IsLoading) yield return null;
            if (!pictureLoaded) titleBgExchanger.ShowDefault();
        }

        this.Publish("BackGroundFrame.Request.Ro3Active", false);
        this.Publish("Audio.Request.Voice.Play", Audio.Voice.GameTitle);
        for (float elapsed = 0f; elapsed < TitleFadeSeconds; elapsed += Time.deltaTime)
        {
            if (titleCanvas) titleCanvas!.alpha = elapsed / TitleFadeSeconds;
            yield return null;
        }
        if (titleCanvas) titleCanvas!.alpha = 1f;
        yield return new WaitRealSeconds(0.1f);

        step = "initial loading finish";
        this.Publish(InitializeLoadingSceneController.InitializeFirst);
        while (!isInitializeLoadingFinish) yield return null;

        yield return SceneManager.UnloadSceneAsync(nameof(Scene.InitializeLoading));
        bool known = DataCache.HasUserId();
        if (tapToTerm) tapToTerm!.SetActive(!known);
        if (tapToMain) tapToMain!.SetActive(known);
        while (true)
        {
            step = "tap";
            while (tapWait && !skipOpeningMovie) yield return null;

            this.Publish(AndroidBackButtonServiceInstance.OnOffTopic, false);
            this.Publish("Audio.Request.SE.PlayName", TapSound);
            if (DataCache.HasUserId() || skipOpeningMovie) break;

            step = "terms";
            termsWait = true;
            bool termsBack = false;
            var end = this.Subscribe(TermsEndTopic, TermsWaitEnd);
            var back = this.Subscribe(TermsBackTopic, () => termsBack = true);
            yield return null;
            this.Publish("Modal.Request.Open", Modal.Terms, (object?)null);
            // The back key may close the terms as it closes any dialog.
            this.Publish(AndroidBackButtonServiceInstance.OnOffTopic, true);
            while (termsWait && !termsBack) yield return null;
            this.Unsubscribe(end);
            this.Unsubscribe(back);
            if (!termsBack)
            {
                this.Publish(AndroidBackButtonServiceInstance.OnOffTopic, false);
                break;
            }
            tapWait = true;
        }
        if (!DataCache.HasUserId())
        {
            step = "register";
            // A new start on this install (the server forgot the player before) chooses its own attraction friend:
            // the last player's is none of this one's, and a start with it is refused.
            GameContext.attractionSelectedFriendId = 0;
            yield return ApiUtil.RequestAsync<UserRegister>(null, null);
            DataCache.DeleteGameParam();
            FirebaseManager.SetMessageReceived(true);
            this.Publish(Service.Topic.Adjust.Notice.AdjustEvent, AdjustManager.VekoEvent.AppInstallOnce);
            if (!skipOpeningMovie)
            {
                step = "opening movie";
                this.Publish("Scene.Request.Change", Scene.OpeningMovie);
                yield break;
            }
        }

        step = "login";
        yield return ApiUtil.RequestAsync<UserLogin>(null, null);
        yield return null;
        if (DataCache.User is null)
        {
            // The login answer must carry the player record: everything after this reads it.
            step = "no player record";
            GameContext.SendClientReport(DataCache.UserId, "TitleSceneController", "the login answer carries no player record");
            Publisher.Publish<object?>(Brennow.Service.Topic.API.Error.Unrecoverable, null);
            yield break;
        }

        while (onNews) yield return null;
        this.Publish("BackGroundFrame.Request.DepthFront", FrontType.LoadingNormal);
        yield return null;

        step = "masters";
        FirebaseManager.InitializeMessageReceived(DataCache.User.push_remote_all_user);
        this.Publish(Service.Topic.Adjust.Notice.AdjustEvent, AdjustManager.VekoEvent.AppLoginTitleDaily);
        yield return MasterInitializerFromAPI.Initialize(DataCache.masters);

        step = "preparation";
        Prepare();
        step = "park";
        this.Publish("Scene.Request.Change", Scene.Main);
    }

    private void Prepare()
    {
        var user = DataCache.User!;
        var config = DataCache.ServerConfig;
        DataCache.ResetMasterCache();
        GameContext.CheckAndUpdateGachaList();
        FriendTalk.InitializeFriendMapping();
        UserChallengeChecker.Initialize();
        Veko.Main.RoManager.Initialize();
        if (titleBgExchanger) titleBgExchanger!.UpdateInfo();
        this.Publish("Audio.Request.BGM.FadeOut", MusicFadeOutSeconds);

        // The desktop follows the phone's Android paths.
        GameContext.offerWallOn = true;
        GameContext.offerWallOn = config?.tapjoy_android ?? false;
        TapjoyOfferWallService.ShutDown();
        TapjoyOfferWallService.StartUp();

        GameContext.tutorialProgress = SettingsStore.GetInt(TutorialClearKey, 0) == 1 || user.exp != 0
            ? GameContext.TP.Finished
            : GameContext.TP.BeforeStart;

        if (config?.attraction_publish == true)
        {
            if (!GameContext.CheckTutorialIsEnd())
            {
                SettingsStore.SetInt(GameContext.PLAYERPREFS_ATTRACTION_TUTORIAL_PROGRESS, (int)GameContext.Atp.MainMenuNaviFinished);
                SettingsStore.Save();
            }
            GameContext.attractionTutorialFinished = user.attraction_play_count > 0
                || SettingsStore.GetInt(GameContext.PLAYERPREFS_ATTRACTION_TUTORIAL_PROGRESS, 0) == (int)GameContext.Atp.StartMainNaviFinished;
        }

        long blue = (config?.tavoman_blue_active_minute ?? 0) * 60, red = (config?.tavoman_red_active_minute ?? 0) * 60;
#if VEKO_DEBUG
        GameContext.debugInfoDraw = SettingsStore.GetInt("debugInfoDraw", 0) == 1;
        GameContext.debugNotificationTimeDraw = SettingsStore.GetInt("debugNotificationTimeDraw", 0) == 1;
        GameContext.localPushTavomanBlueMaxWaitTimeInSeconds = SettingsStore.GetInt("BlueMaxWaitTimeInSeconds", (int)blue);
        GameContext.localPushTavomanRedMaxWaitTimeInSeconds = SettingsStore.GetInt("RedMaxWaitTimeInSeconds", (int)red);
#else
        GameContext.debugInfoDraw = false;
        GameContext.debugNotificationTimeDraw = false;
        GameContext.localPushTavomanBlueMaxWaitTimeInSeconds = blue;
        GameContext.localPushTavomanRedMaxWaitTimeInSeconds = red;
#endif
        this.Publish(Service.Topic.LocalPushNotification.Request.InitializeSetting);
        GameContext.roVoice = GameContext.RoVoice.Ro3;
    }

    /// <summary>
    /// The news page the server asked for. The modal service drops requests while it is busy, so the
    /// request is repeated until it is taken; the wait ends when the page closes or could not be opened.
    /// </summary>
    private IEnumerator News()
    {
        onNews = true;
        this.Publish("Audio.Request.Voice.Play", Audio.Voice.News);
        var order = new WebViewModalOrder(Config.URL.GetWebViewUrl(Config.UrlType.News), NewsTitle);
        bool closed = false;
        var closing = this.Subscribe<string>(Service.Topic.Modal.Notice.Closed, path => closed |= path == Modal.WebView);
        while (ModalService.isAlive)
        {
            var service = ModalService.instance!;
            if (!service.triggered && !service.store.ContainsKey(Modal.WebView))
            {
                this.Publish(Service.Topic.Modal.Request.Open, Modal.WebView, (object?)order);
                if (service.triggered || service.store.ContainsKey(Modal.WebView)) break;
            }
            yield return null;
        }
        while (!closed && ModalService.isAlive && (ModalService.instance!.triggered || ModalService.instance.store.ContainsKey(Modal.WebView)))
            yield return null;
        this.Unsubscribe(closing);
        onNews = false;
    }
}
