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
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "veko-startup-" + Guid.NewGuid().ToString("N"));
    public LocalGameServer Server = null!;
    public HeadlessHost Host = null!;
    public TopicLog Topics = null!;

    /// <param name="time">The server's clock (the system clock by default).</param>
    /// <param name="bundles">The ids the served bundles are made for (a small set by default).</param>
    public static async Task<StartupWorld> StartAsync(TimeProvider? time = null, BundleContent? bundles = null)
    {
        var world = new StartupWorld();
        world.Server = await LocalGameServer.StartAsync("http://127.0.0.1:0", new LocalServerOptions
        {
            KeyMaterial = BodyKeyMaterial.Default,
            Bundles = bundles ?? BundleContent.Small,
            Time = time ?? TimeProvider.System,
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
        StartupNeighbours.Reset();
        SplashSceneController.VoiceDraw = () => 1;
        Host = new HeadlessHost(settingsPath: SettingsPath, configure: () =>
        {
            ScreenLoader.Install(GameComponentTypes.Create(), typeof(SplashSceneController).Assembly);
            BundleCache.directory = Path.Combine(Folder, "bundles");
            Config.URL.SetLocalServer(Server.BaseAddress);
            Config.URL.SelectApiServer(Config.URL.kLocalServerIndex);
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

    /// <summary>Runs the new player from the tap through the terms to the opening-movie request.</summary>
    public string WalkNewPlayer()
    {
        RunToTitleReady();
        var title = Title!;
        Assert.True(title.tapToTerm!.activeSelf);
        Assert.False(title.tapToMain!.activeSelf);
        Host.Click(375, 900);  // anywhere on the title
        RunPaced(() => ModalService.instance!.store.ContainsKey(Modal.Terms) && !ModalService.instance.triggered, 10, "terms open");
        Assert.Equal(0, Topics.Of("API.Request.Start").Count(e => e.Arg1 is UserRegister));

        var terms = (TermsModal)ModalService.instance!.store[Modal.Terms];
        Assert.False(terms.button!.interactable);
        terms.toggle!.isOn = true;
        Assert.True(terms.button.interactable);
        terms.button.onClick.Invoke();
        RunPaced(() => Topics.Count("Scene.Request.Change") == 2, 20, "opening movie requested");
        return terms.urlTerms;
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
        TitleNeighbours.Reset();
        ParkNeighbours.Reset();
        TapjoyOfferWallService.ShutDown();
        AndroidBackButtonService.ShutDown();
        await Server.DisposeAsync();
        if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);
    }
}
