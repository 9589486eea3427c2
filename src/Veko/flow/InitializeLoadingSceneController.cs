using System.Collections;
using AssetBundles.Manager;
using Brennow.Plugins;
using Brennow.Service;
using Brennow.UI;
using Engine;
using Engine.Bundles;
using Engine.UI;
using Tellun;
using Veko.Service;
using Veko.Service.API;
using Scene = Brennow.Settings.Scene;

namespace Veko.UI;

/// <summary>
/// Connects the game to its server: applies a requested cache clear, restarts the services of a
/// running game, checks the platform services and permissions, starts the outside-service bridges
/// and the request facade, chooses the server, starts the request queue, loads the stored
/// identity, sends the init request, sets up the asset bundles and tells the title.
/// </summary>
public sealed class InitializeLoadingSceneController : Behaviour
{
    public const string InitializeFirstFinish = "InitializeLoading.Notice.InitializeFirstFinish";
    public const string InitializeFirst = "InitializeLoading.Request.InitializeFirst";
    public const string InitializeFinish = "InitializeLoading.Notice.InitializeFinish";
    public const string FirstVisitAreaKey = "FirstVisitArea";
    public const string ServerSelectModal = Modal.ApiServerSelect;
    public const string ChangeServerText = "接続環境を切り替えます。";
    public const float PlayServicesRetreatSeconds = 5f;
    public const float RequestTimeOutSeconds = 60.0f;
    public const int RequestRetryCount = 5;

    public RectTransform? panelRect;
    public GameObject? changeButtonObj;
    public Button? changeButton;

    protected override void Awake()
    {
        if (changeButtonObj) changeButtonObj!.SetActive(false);
        if (!SceneService.isAlive)
        {
            this.Publish("Scene.Request.Change", Scene.Splash);
            enabled = false;
            return;
        }
        if (panelRect) SetCanvasBounds.ApplySafeArea(panelRect!);

        if (Option.CacheClear.beExecuted)
        {
            OpeningMovieFileManager.Delete();
            DataCache.DeleteAssetBundleHashs();
            AssetBundleManager.SetCacheClearExecuted();
            Option.CacheClear.beExecuted = false;
        }
        DataCache.DestroyInstance();
        SettingsStore.DeleteKey(FirstVisitAreaKey);

        ErrorModalService.ShutDown();
        ErrorModalService.StartUp();
        ModalService.ShutDown();
        ModalService.StartUp();
        NavigationModalService.ShutDown();
        NavigationModalService.StartUp();
        LocalPushNotificationService.ShutDown();
        LocalPushNotificationService.StartUp();

#if VEKO_DEBUG
        if (changeButtonObj) changeButtonObj!.SetActive(true);
        changeButton?.onClick.AddListener(ChangeServer);
#endif
        this.SubscribeAndStartRoutine(InitializeFirst, SecondStage);
    }

    protected override void Start() => StartRoutine(StartUpRoutine(), "StartUp");

    private void ChangeServer()
    {
        Config.URL.ClearLastSelectDomain();
        this.Publish("Veko.API.Error.ForceReload", ChangeServerText);
    }

    private IEnumerator StartUpRoutine()
    {
        bool? available = null;
        GooglePlayService.Initialize();
        GooglePlayService.Verify(result => available = result);
        while (available is null) yield return null;
        if (available == false)
        {
            GooglePlayServiceVerification.CallUpdate();
            yield return new WaitSeconds(PlayServicesRetreatSeconds);
            this.Publish("Scene.Request.Change", Scene.Splash);
            while (true) yield return null;
        }
        var permission = gameObject.AddComponent<RuntimePermission>();
        yield return permission.CheckPermissions();

        FirebaseManager.Initialize();
        AdjustManager.Initialize();
        TwitterSessionManager.Initialize();

        ApiUtilService.ShutDown();
        ApiUtilService.StartUp();
        yield return null;
        yield return ApiUtil.Initialize();
        yield return ChooseServer();
        yield return null;
        APIService.ShutDown();
        APIService.StartUp(Config.URL.kAPI, RequestTimeOutSeconds, RequestRetryCount);
        DataCache.Initialize();
        yield return null;

        yield return ApiUtil.RequestAsync<Init>(null, null);

        string version = DataCache.DataVersion ?? "";
        yield return AssetBundleManager.InitializeLoadedAssetBundle(Config.URL.kAPI, version);
        var manifest = AssetBundleManager.Initialize(Config.URL.kAPI, version);
        while (!manifest.IsDone()) yield return null;

        this.Publish(ValidHasUserId.RefreshTopic);
        yield return null;
        // The title shows itself from here: its panel and "Now Loading" are never seen together.
        if (panelRect) panelRect!.Find("Loading")?.gameObject.SetActive(false);
        this.Publish(InitializeFirstFinish);
    }

    private IEnumerator ChooseServer()
    {
#if VEKO_DEBUG
        bool closed = false;
        this.Subscribe("Modal.Notice.Closed", () => closed = true);
        // Closed by the back key, the chooser chose nothing: there is nowhere to connect, so it asks again.
        while (!Config.URL.SelectLastSelectDomain())
        {
            closed = false;
            this.Publish("Modal.Request.Open", ServerSelectModal, (object?)null);
            while (!closed) yield return null;
        }
#else
        string product = Application.productName;
        if (Config.URL.ServerTableProblem(product) is { } problem)
        {
            // No row to connect to: the error net turns this into the unrecoverable-error modal.
            Log.Error(problem);
            while (true) yield return null;
        }
        Config.URL.SelectApiServer(Config.URL.ServerIndexForProduct(product));
        yield break;
#endif
    }

    private IEnumerator SecondStage()
    {
        BundleCache.maximumAvailableDiskSpace = Config.Cache.kMaxSize;
        BundleCache.expirationDelay = Config.Cache.kExpirationSeconds;
        yield return null;
        this.Publish(InitializeFinish);
    }
}
