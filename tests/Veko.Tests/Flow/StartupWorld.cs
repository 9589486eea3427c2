using Veko.Service.API;
using Brennow.Plugins;
using Engine;
using Engine.Bundles;
using Engine.Hosting;
using Engine.ScreenDescriptions;
using Veko.LocalServer;
using Veko.LocalServer.Bundles;
using Veko.LocalServer.Protocol;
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
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "veko-startup-" + Guid.NewGuid().ToString("N"));
    public LocalGameServer Server = null!;
    public HeadlessHost Host = null!;
    public TopicLog Topics = null!;

    /// <param name="time">The server's clock (the system clock by default).</param>
    /// <param name="bundles">The ids the served bundles are made for (a small set by default).</param>
    /// <param name="rules">The server's game rules (the defaults when none).</param>
    public static async Task<StartupWorld> StartAsync(TimeProvider? time = null, BundleContent? bundles = null, ServerRules? rules = null)
    {
        var world = new StartupWorld();
        world.Server = await LocalGameServer.StartAsync("http://127.0.0.1:0", new LocalServerOptions
        {
            KeyMaterial = BodyKeyMaterial.Default,
            Bundles = bundles ?? BundleContent.Small,
            Time = time ?? TimeProvider.System,
            Rules = rules ?? new ServerRules(),
        });
        return world;
    }

    public string SettingsPath => Path.Combine(Folder, "settings.json");

    /// <summary>A run of the game from its splash scene; <paramref name="beforeStart"/> runs after the engine reset.</summary>
    public void StartClient(Action? beforeStart = null)
    {
        Topics?.Dispose();
        Host?.Dispose();
        GooglePlayServiceVerification.Available = true;
        GooglePlayServiceVerification.UpdateCalls = 0;
        CompositionRoot.InstallSeams();
        SplashSceneController.VoiceDraw = () => 1;
        Host = new HeadlessHost(settingsPath: SettingsPath, configure: () =>
        {
            CompositionRoot.Install();
            BundleCache.directory = Path.Combine(Folder, "bundles");
            // As the program does: debug builds select the local row, release builds point their profile's row at it.
            Assert.Null(Config.URL.UseServer(Server.BaseAddress));
            Topics = new TopicLog();
            beforeStart?.Invoke();
        });
        Host.RealTimePacing = true;
        Engine.SceneManagement.SceneManager.LoadSceneNow("Splash");
    }

    /// <summary>Runs until the title has both stages of the initial loading behind it.</summary>
    public void RunToTitleReady(double limitSeconds = 30)
    {
        RunToLoading();
        RunPaced(() => TitleReady, limitSeconds, "title ready");
    }

    /// <summary>Runs the logos (no outside work, so at full speed) until the initial loading is loaded.</summary>
    public void RunToLoading() =>
        Host.RunUntil(() => Engine.SceneManagement.SceneManager.GetSceneByName("InitializeLoading") is not null, 20, "initial loading loaded");

    /// <summary>Runs frames no faster than real time, so that answers from the server arrive as they would in the window.</summary>
    public void RunPaced(Func<bool> condition, double limitSeconds, string what)
    {
        using (MainThread.BeginExternalWork())
            Host.RunUntil(condition, limitSeconds, what);
    }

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
        await Server.DisposeAsync();
        if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);
    }
}
