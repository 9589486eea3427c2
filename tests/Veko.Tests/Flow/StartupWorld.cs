using Veko.Service.API;
using Brennow.Plugins;
using Engine;
using Engine.Bundles;
using Engine.Hosting;
using Engine.ScreenDescriptions;
using Veko.LocalServer;
using Veko.LocalServer.Bundles;
using Veko.LocalServer.Protocol;
using Veko.LocalServer.State;
using Veko.Service;
using Veko.Tests.Service;
using Veko.UI;

namespace Veko.Tests.Flow;

/// <summary>
/// The local server and the game started at its splash scene in a headless host. A second
/// <see cref="StartClient"/> is the next run of the game on the same settings file and bundle cache.
/// </summary>
internal sealed class StartupWorld : IAsyncDisposable
{
    private readonly Config.ApiServerUrl[] rows = (Config.ApiServerUrl[])Config.URL.apiServers.Clone();
    public readonly string Folder = TestDataFolder.NewFolder("startup");
    public LocalGameServer Server = null!;
    public HeadlessHost Host = null!;
    public TopicLog Topics = null!;
    /// <summary>Game time: every run of the client advances it, and the server reads it.</summary>
    public VirtualClock Clock = null!;

    /// <param name="clock">The game's and the server's clock (one from the system's time now by default).</param>
    /// <param name="bundles">The ids the served bundles are made for (a small set by default).</param>
    /// <param name="rules">The server's game rules (the defaults when none).</param>
    public static async Task<StartupWorld> StartAsync(VirtualClock? clock = null, BundleContent? bundles = null, ServerRules? rules = null)
    {
        var world = new StartupWorld { Clock = clock ?? new VirtualClock() };
        world.options = TestServer.Options(world.Clock, rules, bundles ?? BundleContent.Small);
        world.Server = await TestServer.StartAsync(world.options);
        return world;
    }

    private LocalServerOptions options = null!;

    /// <summary>Replaces the server with a fresh one (none of the players it had) on the same clock.</summary>
    public async Task NewServerAsync()
    {
        await Server.DisposeAsync();
        Server = await TestServer.StartAsync(options);
    }

    private (Uri Address, IPlayerStore Players)? stopped;

    /// <summary>Stops the server as its process would end, keeping its port and its players for <see cref="StartServerAgainAsync"/>.</summary>
    public async Task StopServerAsync()
    {
        stopped = (Server.BaseAddress, Server.Players);
        await Server.DisposeAsync();
    }

    /// <summary>The stopped server's next run, on the same port and the same players' store.</summary>
    public async Task StartServerAgainAsync()
    {
        var (address, players) = stopped ?? throw new InvalidOperationException("the server was not stopped");
        stopped = null;
        Server = await LocalGameServer.StartAsync(address.GetLeftPart(UriPartial.Authority), new LocalServerOptions
        {
            KeyMaterial = options.KeyMaterial, Time = options.Time, Rules = options.Rules, Bundles = options.Bundles, Masters = options.Masters,
            DevelopTools = options.DevelopTools, Logging = options.Logging, Players = players, WaitsOnClock = options.WaitsOnClock,
        });
    }

    public string SettingsPath => Path.Combine(Folder, "settings.json");

    private (long Id, string Token)? seeded;

    /// <summary>
    /// A registered player on the server, whose credentials the next run of the client finds, as
    /// after a registration on this device: for tests that begin with a known player.
    /// </summary>
    public long SeedPlayer(Action<PlayerRecord>? shape = null)
    {
        var (player, token) = PlayerSeed.Register(Server.Context, Clock.GetUtcNow().ToUnixTimeSeconds(), shape: shape);
        seeded = (player.PlayerId, token);
        return player.PlayerId;
    }

    /// <summary>A run of the game from its splash scene; <paramref name="beforeStart"/> runs after the engine reset.</summary>
    public void StartClient(Action? beforeStart = null)
    {
        Topics?.Dispose();
        Host?.Dispose();
        GooglePlayServiceVerification.Available = true;
        GooglePlayServiceVerification.UpdateCalls = 0;
        // A new run of the program holds no report of an earlier one: one left by another test would
        // otherwise be sent first and keep this run's own reports waiting in the queue behind it.
        ClientReportHook.Sender = null;
        ClientReportHook.ClearUnsent();
        CompositionRoot.InstallSeams();
        SplashSceneController.VoiceDraw = () => 1;
        Host = new HeadlessHost(settingsPath: SettingsPath, configure: () =>
        {
            CompositionRoot.Install();
            BundleCache.directory = Path.Combine(Folder, "bundles");
            // As the program started with this server named: debug builds choose its row, release builds point their profile's row at it.
            Assert.Null(Config.URL.UseServer(Server.BaseAddress, chosen: true));
            if (seeded is { } player)
            {
                DataCache.UserId = player.Id;
                DataCache.UserToken = player.Token;
                DataCache.Save();
                seeded = null;
            }
            Topics = new TopicLog();
            beforeStart?.Invoke();
        }, clock: Clock);
        Engine.SceneManagement.SceneManager.LoadSceneNow("Splash");
        // Game time stands still until each request is answered: on a busy machine a slow answer never lets the park's
        // clock run on meanwhile (a friend arriving, a stay ending) and the same test takes the same frames every run.
        Host.HoldTimeUntilAnswered = true;
    }

    /// <summary>Runs until the title has both stages of the initial loading behind it.</summary>
    public void RunToTitleReady(double limitSeconds = 30)
    {
        RunToLoading();
        RunUntil(() => TitleReady, limitSeconds, "title ready");
    }

    /// <summary>Runs the logos until the initial loading is loaded.</summary>
    public void RunToLoading() =>
        Host.RunUntil(() => Engine.SceneManagement.SceneManager.GetSceneByName("InitializeLoading") is not null, 20, "initial loading loaded");

    /// <summary>Runs frames until <paramref name="condition"/> holds, within <paramref name="limitSeconds"/> of game time.</summary>
    public void RunUntil(Func<bool> condition, double limitSeconds, string what) => Host.RunUntil(condition, limitSeconds, what);

    public bool TitleReady => Title is { step: "tap" };

    public TitleSceneController? Title => GameObject.Find("Controller")?.GetComponent<TitleSceneController>();

    public async ValueTask DisposeAsync()
    {
        Topics?.Dispose();
        Host?.Dispose();
        // The run reached the title or the park: the process-wide context goes back to a fresh start.
        GameContext.currentScene = Brennow.Settings.Scene.Splash;
        GameContext.tutorialProgress = GameContext.TP.BeforeStart;
        GameContext.offerWallOn = false;
        GameContext.movieWorking = false;
        GameContext.openModalCounter = 0;
        GameContext.firstApiAreaCallFinished = false;
        GameContext.gamePhase = GameContext.GP.NotSet;
        GameContext.selectRestNow = false;
        GameContext.selectRestNo = 0;
        CompositionRoot.InstallSeams();
        TapjoyOfferWallService.ShutDown();
        Veko.Main.FriendAppearCheckService.ShutDown();
        AndroidBackButtonService.ShutDown();
        rows.CopyTo(Config.URL.apiServers, 0);
        if (stopped is null) await Server.DisposeAsync();
        if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);
    }
}
