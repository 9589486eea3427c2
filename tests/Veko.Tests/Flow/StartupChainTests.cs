using AssetBundles.Manager;
using Brennow.Plugins;
using Brennow.Service;
using Engine;
using Engine.Bundles;
using Engine.Platform;
using Engine.Rendering;
using Engine.SceneManagement;
using Veko.Service;
using Veko.Service.API;
using Veko.UI;
using Scene = Brennow.Settings.Scene;

namespace Veko.Tests.Flow;

public class StartupChainTests
{
    private static readonly string[] ExpectedTrace =
    [
        "Audio.Request.Voice.Play",
        "Audio.Request.Voice.Play",
        "Scene.Request.Change",
        "Scene.Notice.ChangeCompleted",
        "Veko.API.Notice.RequestStart",
        "API.Request.Start",
        "Veko.API.Response.Init",
        "Veko.API.Notice.RequestEnd",
        "ValidHasUserId.Notice.Refresh",
        "InitializeLoading.Notice.InitializeFirstFinish",
        "InitializeLoading.Request.InitializeFirst",
        "InitializeLoading.Notice.InitializeFinish",
    ];

    [Fact]
    public async Task While_the_title_loads_the_guide_picture_shows_on_the_background_frame_uncovered()
    {
        await using var world = await StartupWorld.StartAsync();
        world.StartClient();
        world.RunToLoading();
        world.RunUntil(() => world.Topics.Count("BackGroundFrame.Request.Ro3Active") > 0, 10, "guide picture on");
        world.Host.Step(2);
        var commands = world.Host.DrawList.Commands.ToList();
        int guide = commands.FindIndex(c => c.Owner == "Pocobot3");
        Assert.True(guide >= 0, "the guide picture is not drawn");
        // Nothing opaque over the whole frame is drawn after it (the title's camera and background let it through).
        Assert.DoesNotContain(commands.Skip(guide + 1), c => c.Kind == Engine.Rendering.DrawKind.Rect && c.Color.A == 255
            && c.Rect.Width >= Engine.Screen.width && c.Rect.Height >= Engine.Screen.height);
    }

    [Fact]
    public async Task Splash_to_initial_loading_to_the_finish_notice_in_order_with_everything_set_up()
    {
        await using var world = await StartupWorld.StartAsync();
        world.StartClient(() =>
        {
            SettingsStore.SetInt("FirstVisitArea", 1);
            LocalPushNotificationService.StartUp();
        });
        world.RunToTitleReady();

        // The title's own sounds, frame and background requests run beside the start-up.
        string[] title = ["BackGroundFrame.", "Audio.", "Main.Notice.ImageAsyncLoadFinished"];
        var all = world.Topics.Topics().Where(t => !t.StartsWith("BackGroundFrame.", StringComparison.Ordinal)).ToList();
        int entered = all.IndexOf("Scene.Notice.ChangeCompleted") + 1;
        var trace = all.Take(entered).Concat(all.Skip(entered).Where(t => !title.Any(p => t.StartsWith(p, StringComparison.Ordinal)))).ToList();
        Assert.Equal(ExpectedTrace, trace);
        Assert.Equal(Scene.Title, world.Topics.Of("Scene.Request.Change").Single().Arg1);
        Assert.Equal("api/init_cache/10500", ((Init)world.Topics.Of("API.Request.Start").Single().Arg1!).endPoint);

        // The request queue runs against the chosen server with its time-out and retries.
        Assert.Equal(world.Server.BaseAddress.ToString(), Config.URL.kAPI);
        var queue = APIService.instance!;
        Assert.Equal((Config.URL.kAPI, 60f, 5), (queue.url, queue.timeOutSeconds, queue.maxRetryCount));
        Assert.True(ApiUtilService.isAlive);
        Assert.True(DataCache.Initialized());
        Assert.Equal("1", DataCache.DataVersion);
        Assert.NotNull(AssetBundleManager.AssetBundleManifestObject);
        Assert.Equal((Config.Cache.kMaxSize, Config.Cache.kExpirationSeconds), (BundleCache.maximumAvailableDiskSpace, BundleCache.expirationDelay));

        // The game's services were restarted, the bridges are up, the stored visit mark is gone.
        Assert.True(LocalPushNotificationService.isAlive);
        Assert.True(FirebaseManager.manager && AdjustManager.manager && TwitterSessionManager.manager);
        Assert.NotNull(FirebaseManager.Token());
        Assert.Equal("Start qzkvnbtxaley sandbox", AnalyticsSdk.Calls.Single().Replace("production", "sandbox", StringComparison.Ordinal));
        Assert.Equal(["TokenHandler", "MessageHandler"], PushMessagingSdk.Calls);
        Assert.Equal("Initialize", SocialSdk.Calls.First());
        Assert.False(SettingsStore.HasKey("FirstVisitArea"));
        Assert.Null(SceneManager.GetSceneByName(nameof(Scene.InitializeLoading)));
        Assert.Equal(nameof(Scene.Title), SceneManager.GetActiveScene().name);
    }

    [Fact]
    public async Task A_cold_start_downloads_the_bundles_a_warm_start_takes_them_from_the_cache_and_a_cache_clear_downloads_again()
    {
        await using var world = await StartupWorld.StartAsync();
        // Each run: the start-up, then a picture of the common bundle as the title loads its pictures.
        int Run(Action? beforeStart = null)
        {
            world.StartClient(beforeStart);
            int before = BundleDownload.networkFetchCount;
            world.RunToTitleReady();
            var icon = AssetBundleManager.LoadAssetAsync("common", "000000001-icon", typeof(Texture));
            Assert.NotNull(icon);
            world.RunUntil(icon!.IsDone, 10, "icon");
            Assert.NotNull(icon.GetAsset<Texture>());
            return BundleDownload.networkFetchCount - before;
        }

        // The manifest is fetched on every start and checked against the fresh hash list; bundles are cached by hash.
        Assert.Equal(2, Run());
        Assert.Equal(1, Run());
        Assert.Equal(2, Run(() => Option.CacheClear.beExecuted = true));
        Assert.False(Option.CacheClear.beExecuted);
        Assert.False(AssetBundleManager.isCacheClearExecuted);
    }

    [Fact]
    public async Task Missing_play_services_offer_the_update_and_go_back_to_the_splash_after_five_seconds()
    {
        await using var world = await StartupWorld.StartAsync();
        world.StartClient();
        GooglePlayServiceVerification.Available = false;
        world.RunToLoading();
        world.Host.RunUntil(() => GooglePlayServiceVerification.UpdateCalls > 0, 5, "update offered");
        double offered = world.Host.Now;

        world.Host.RunUntil(() => world.Topics.Count("Scene.Request.Change") == 2, 10, "back to the splash");
        Assert.InRange(world.Host.Now - offered, 4.99, 5.1);
        Assert.Equal(Scene.Splash, world.Topics.Of("Scene.Request.Change").Last().Arg1);
        world.Host.RunUntil(() => SceneManager.GetActiveScene().name == nameof(Scene.Splash), 5, "splash again");
        Assert.Equal(0, world.Topics.Count("API.Request.Start"));
        Assert.False(world.TitleReady);
    }

    [Fact]
    public async Task The_loading_scene_on_its_own_asks_for_the_splash_and_does_nothing_else()
    {
        await using var world = await StartupWorld.StartAsync();
        world.StartClient();
        using var host = new Engine.Hosting.HeadlessHost(configure: () =>
            global::Veko.CompositionRoot.Install());
        using var topics = new TopicLog();
        SceneManager.LoadSceneNow(nameof(Scene.InitializeLoading));
        host.Step(3);
        Assert.Equal(["Scene.Request.Change"], topics.Topics());
        Assert.Equal(Scene.Splash, topics.Entries[0].Arg1);
        Assert.False(GameObject.Find("Controller")!.GetComponent<InitializeLoadingSceneController>()!.enabled);
        Assert.Null(GooglePlayService.instance);
    }

    [Trait("Build", "Differs")]
    [Fact]
    public async Task Now_Loading_goes_as_the_first_stage_ends_so_the_title_never_shows_beside_it()
    {
        await using var world = await StartupWorld.StartAsync();
        world.StartClient();
        world.RunToLoading();
        var controller = SceneManager.GetSceneByName(nameof(Scene.InitializeLoading))!.GetRootGameObjects()
            .Select(g => g.GetComponent<InitializeLoadingSceneController>()).Single(c => c is not null)!;
        var loading = controller.panelRect!.Find("Loading")!.gameObject;
        Assert.True(loading.activeInHierarchy);
        world.RunUntil(() => world.Topics.Count("InitializeLoading.Notice.InitializeFirstFinish") > 0, 20, "first stage over");
        Assert.False(loading.activeInHierarchy);
        Assert.Equal(0f, GameObject.Find(TitleSceneController.TitleCanvasName)!.GetComponent<Engine.UI.CanvasGroup>()!.alpha);   // the title had not begun to show
    }

    [Fact]
    public async Task Each_second_stage_request_sets_the_cache_limits_and_answers_once()
    {
        await using var world = await StartupWorld.StartAsync();
        world.StartClient();
        // The title stand-in asks once; two more asks while the loading scene is there answer twice more.
        world.RunToLoading();
        BundleCache.maximumAvailableDiskSpace = 1;
        Tellun.Publisher.Publish("InitializeLoading.Request.InitializeFirst");
        Tellun.Publisher.Publish("InitializeLoading.Request.InitializeFirst");
        world.Host.Step(2);
        Assert.Equal(2, world.Topics.Count("InitializeLoading.Notice.InitializeFinish"));
        Assert.Equal(Config.Cache.kMaxSize, BundleCache.maximumAvailableDiskSpace);
        Assert.Equal(0, world.Topics.Count("InitializeLoading.Notice.InitializeFirstFinish"));
    }

#if VEKO_DEBUG
    [Trait("Build", "Differs")]
    [Fact]
    public async Task Without_a_stored_server_a_debug_build_asks_for_one_before_it_connects()
    {
        await using var world = await StartupWorld.StartAsync();
        world.StartClient(Config.URL.ClearLastSelectDomain);
        world.RunToLoading();
        world.RunUntil(() => world.Topics.Count("Modal.Request.Open") > 0, 10, "server list");
        Assert.Equal("ApiServerSelectModal", world.Topics.Of("Modal.Request.Open").Single().Arg1);
        world.Host.Advance(1);
        Assert.Equal(0, world.Topics.Count("API.Request.Start"));

        // The chooser offers the rows of the server table; a double tap selects once.
        var chooser = (Veko.UI.ApiServerSelectModal)Veko.Service.ModalService.instance!.store["ApiServerSelectModal"];
        string Text(int row, string child) => chooser.transform.Find($"Panel/Scroll View/Viewport/Content/Row{row}/{child}")!.GetComponent<Engine.UI.Text>()!.text!;
        Assert.Equal([(Config.URL.kProductionName, Config.URL.apiServers[0].url), (Config.URL.kLocalName, world.Server.BaseAddress.ToString())],
            [(Text(0, "Name"), Text(0, "Url")), (Text(1, "Name"), Text(1, "Url"))]);
        Assert.False(chooser.transform.Find(Veko.UI.ApiServerSelectModal.ItemPath)!.gameObject.activeSelf);
        Button(1).onClick.Invoke();
        Button(0).onClick.Invoke();
        world.RunUntil(() => world.TitleReady, 20, "title ready");
        Assert.Equal(1, world.Topics.Count("API.Request.Start"));
        Assert.Equal(world.Server.BaseAddress.ToString(), SettingsStore.GetString(Config.URL.kLastSelectDomain));
        Assert.Equal(Config.URL.kLocalName, Veko.Service.API.DataCache.envName);

        Engine.UI.Button Button(int row) => chooser.transform.Find($"Panel/Scroll View/Viewport/Content/Row{row}/Button")!.GetComponent<Engine.UI.Button>()!;
    }

    [Fact]
    public async Task The_debug_server_switch_forgets_the_server_and_asks_for_a_restart()
    {
        await using var world = await StartupWorld.StartAsync();
        world.StartClient();
        world.RunToLoading();
        var button = GameObject.Find("UI/Panel/ChangeButton");
        Assert.NotNull(button);
        button!.GetComponent<Engine.UI.Button>()!.onClick.Invoke();
        Assert.Equal("接続環境を切り替えます。", world.Topics.Of("Veko.API.Error.ForceReload").Single().Arg1);
        Assert.Equal("", Config.URL.kAPI);
        Assert.Equal("", SettingsStore.GetString(Config.URL.kLastSelectDomain));
    }
#endif
}
