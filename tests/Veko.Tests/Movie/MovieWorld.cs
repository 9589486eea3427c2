using Brennow.Service;
using Engine;
using Engine.ScreenDescriptions;
using Engine.SceneManagement;
using Veko.LocalServer;
using Veko.Service;
using Veko.Tests.Api;
using Veko.Tests.Service;
using Veko.UI;
using Scene = Brennow.Settings.Scene;

namespace Veko.Tests.Movie;

/// <summary>
/// A logged-in client against the local server with the scene service, the background-frame stand-in
/// and the modal service running, the game's scene descriptions loadable, plain "Title" and "Main"
/// scenes, and the temporary cache in a folder of its own. Starts in <see cref="StartScene"/>.
/// </summary>
internal sealed class MovieWorld : IAsyncDisposable
{
    public readonly string Folder = TestDataFolder.NewFolder("movie");

    private MovieWorld(ApiWorld api) => Api = api;

    public ApiWorld Api { get; }
    public TopicLog Topics { get; private set; } = null!;

    public string CacheRoot => Path.Combine(Folder, "tmp");

    public static async Task<MovieWorld> StartAsync(ServerRules? rules = null, string startScene = "Title")
    {
        var api = await ApiWorld.StartAsync(new LocalServerOptions { Rules = rules ?? new ServerRules() });
        var world = new MovieWorld(api);
        world.StartGame(startScene);
        return world;
    }

    private void StartGame(string startScene)
    {
        Api.RegisterAndLogIn();
        global::Veko.CompositionRoot.Install();
        TemporaryCache.Path = CacheRoot;
        Config.URL.kAPI = Api.Server.BaseAddress.ToString();
        foreach (string name in new[] { nameof(Scene.Title), nameof(Scene.Main) })
            SceneManager.Register(name, _ => new GameObject(name + " marker"));
        SceneManager.LoadSceneNow(startScene);
        SceneService.StartUp();
        BackGroundFrameService.StartUp();
        ModalService.StartUp();
        Topics = new TopicLog();
        Api.Host.Step();
    }

    public OpeningMovieSceneController? Controller => GameObject.Find("Controller")?.GetComponent<OpeningMovieSceneController>();

    public string ActiveScene => SceneManager.GetActiveScene().name;

    /// <summary>Downloads begun (each ends with the progress bar switched off).</summary>
    public int Downloads => Topics.Count("BackGroundFrame.Request.ProgressBarOff");

    /// <summary>Asks for the movie scene and runs until it has loaded.</summary>
    public void EnterMovie()
    {
        Topics.Entries.Clear();
        Tellun.Publisher.Publish("Scene.Request.Change", Scene.OpeningMovie);
        Api.RunUntil(() => Topics.Of("Scene.Notice.ChangeCompleted").Any(e => Equals(e.Arg2, Scene.OpeningMovie)), "movie scene");
    }

    /// <summary>Runs until the movie scene has been left for another scene; returns that scene.</summary>
    public string RunUntilLeft(double limitSeconds = 30)
    {
        Api.RunUntil(() => ActiveScene != nameof(Scene.OpeningMovie) && !SceneService.isRunning, "movie scene left", limitSeconds);
        return ActiveScene;
    }

    /// <summary>Runs until the player plays (a fresh file first loads the scene again).</summary>
    public OpeningMovieSceneController RunUntilPlaying()
    {
        Api.RunUntil(() => Controller is { isStartPlay: true } c && c.videoPlayer!.frame >= 0, "movie playing");
        return Controller!;
    }

    /// <summary>The files in the cache folder and below.</summary>
    public string[] CachedFiles() =>
        Directory.Exists(OpeningMovieFileManager.CacheDirectory) ? Directory.GetFiles(OpeningMovieFileManager.CacheDirectory, "*", SearchOption.AllDirectories) : [];

    public async ValueTask DisposeAsync()
    {
        Topics?.Dispose();
        ModalService.ShutDown();
        BackGroundFrameService.ShutDown();
        SceneService.ShutDown();
        Config.URL.kAPI = "";
        GameContext.currentScene = Scene.Splash;   // scene changes set it; later tests expect the start
        // The movie's loading frame and modals were open when the services shut down.
        GameContext.backGroundFrameOn = false;
        GameContext.openModalCounter = 0;
        await Api.DisposeAsync();
        if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);
    }
}
