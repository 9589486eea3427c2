using System.Runtime.InteropServices;
using Engine;
using Engine.Bundles;
using Engine.Hosting;
using Engine.Raylib;
using Engine.Rendering;
using Engine.SceneManagement;
using Engine.ScreenDescriptions;
using Veko.LocalServer;
using Veko.UI;

namespace Veko.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        DesktopOptions options;
        try { options = DesktopOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"Veko.Desktop: {e.Message}");
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 64;
        }
        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }
        return Run(options, null);
    }

    /// <summary>Runs the game with <paramref name="options"/>; <paramref name="start"/> changes where it starts (null: as a player gets it).</summary>
    public static int Run(DesktopOptions options, IProgramStart? start)
    {
        bool startsGame = start?.StartsGame ?? true;

        // Fail fast and plainly when there is nowhere to open the window.
        if (DisplayCheck.Problem() is { } problem)
        {
            Console.Error.WriteLine("Veko.Desktop: " + problem);
            return 2;
        }

        if (startsGame && Config.URL.ServerTableProblem(Application.productName) is { } tableProblem && !DesktopOptions.IsDebugBuild)
        {
            Console.Error.WriteLine("Veko.Desktop: " + tableProblem);
            return 78;
        }

        // Two runs on one data folder would be one phone twice over.
        using var dataFolder = options.Server is null ? TakeDataFolder() : null;
        if (options.Server is null && dataFolder is null)
        {
            Console.Error.WriteLine($"Veko.Desktop: the data folder {PersistentData.Path} is in use by another run of the game");
            return Veko.LocalServer.Program.StateRefusedExit;
        }

        // The local server starts on the side while the font is read; the window and the engine stay on this (the main) thread.
        // A showcase sets its players up on a server of its own, its players in memory: never on the user's.
        TimeProvider? serverClock = start?.ServerClock;
        var serverStart = options.Server is null
            ? Task.Run(() => start is null
                ? GameServer.StartLocalForPlay(PersistentData.Path, UserStateFolder.Path, null, Console.WriteLine)
                : LocalServerLease.Own(GameServer.StartLocal(null, serverClock)))
            : null;
        var fontPath = FontFile.Resolve(options.FontPath, SettingsStore.GetString(FontFile.SettingKey));
        if (FontFile.InstallMetrics(fontPath) is { } warning) Console.Error.WriteLine("warning: " + warning);
        LocalServerLease? lease;
        try
        {
            lease = serverStart?.GetAwaiter().GetResult();
        }
        catch (Veko.LocalServer.State.StateFileRefusedException e)
        {
            Console.Error.WriteLine("Veko.Desktop: " + e.Message);
            return Veko.LocalServer.Program.StateRefusedExit;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Veko.Desktop: the local server could not start in {UserStateFolder.Path}: {e.Message}");
            return Veko.LocalServer.Program.StateRefusedExit;
        }
        LocalGameServer? localServer = lease?.Hosted;
        // The game's connections to the local server go to its host of the moment, never to another listener.
        if (lease is not null) Engine.Net.HttpRequest.Connector = lease.ConnectAsync;
        try
        {
            var server = options.Server ?? lease!.BaseAddress;
            Console.WriteLine($"server: {server}");
            start?.ServerReady(server, localServer);
            // Drawing the bundles takes a moment; do it now rather than on the first request.
            if (localServer is not null) _ = Task.Run(localServer.Bundles.Warm);
            // A server named on the command line is chosen; so is a showcase's, which nobody is there to choose.
            if (startsGame && Config.URL.UseServer(server, chosen: options.Server is not null || start is not null) is { } serverProblem)
            {
                Console.Error.WriteLine("Veko.Desktop: " + serverProblem);
                return 64;
            }
            if (!startsGame) GameServer.PointPastInitialLoading(server);
            return RunWindow(options, fontPath, start);
        }
        finally
        {
            Engine.Net.HttpRequest.Connector = null;
            lease?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private static FileStream? TakeDataFolder()
    {
        DataFolder.Secure(PersistentData.Path);
        return FileLock.TryTake(Path.Combine(PersistentData.Path, DataFolderLockName));
    }

    /// <summary>Held in the data folder while the game plays there on the local server.</summary>
    public const string DataFolderLockName = "game.lock";

    private static int RunWindow(DesktopOptions options, string fontPath, IProgramStart? start)
    {
        Application.targetFrameRate = 30;
        BundleCache.maximumAvailableDiskSpace = Config.Cache.kMaxSize;
        BundleCache.expirationDelay = Config.Cache.kExpirationSeconds;
        var loop = new EngineLoop();
        Application.version = Brennow.Settings.kBundleVersion;
        if (GameSetup.Install() is { } setupProblem)
        {
            Console.Error.WriteLine("Veko.Desktop: " + setupProblem);
            return 70;
        }
        string startScene = start?.Install() ?? options.TestScene ?? nameof(Brennow.Settings.Scene.Splash);
        if (!SceneManager.LoadSceneNow(startScene))
        {
            Console.Error.WriteLine($"Veko.Desktop: the start scene '{startScene}' could not be loaded");
            return 1;
        }
        start?.Started();

        var host = new WindowHost(new WindowHostOptions
        {
            Title = "Veko",
            WindowWidth = options.WindowWidth,
            WindowHeight = options.WindowHeight,
            FontPath = fontPath,
            ScreenshotAfterSeconds = options.ScreenshotAfterSeconds,
            ScreenshotPath = options.ScreenshotPath,
            ScreenshotRequestFile = options.ScreenshotRequestFile,
            ExitAfterSeconds = options.ExitAfterSeconds,
        });
        Screenshots.Capturer = host.RequestScreenshot;
        // Ctrl+C or a terminate signal closes the window the ordinary way, so quit callbacks run and settings are saved.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Close);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Close);
        // Sound through the audio device; without one the game stays silent (clips are still timed).
        using var audio = RaylibAudioBackend.Install(message => Console.Error.WriteLine("warning: " + message));
        return host.Run(loop);

        void Close(PosixSignalContext context)
        {
            context.Cancel = true;
            host.RequestClose();
        }
    }
}
