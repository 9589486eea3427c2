using System.Diagnostics;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.SceneManagement;
using Veko.Desktop;
using Veko.LocalServer;
using Veko.Showcases;
using Scene = Brennow.Settings.Scene;

namespace Veko.Bench.Park;

/// <summary>
/// The game started as <c>./play --flow-demo park</c> starts it (its local server in this process, a
/// noon clock), run in the headless host frame after frame at 30 frames a second of game time as fast
/// as the machine goes,
/// with the topics of the park's start-up marked on a stopwatch. <see cref="RoundTrip"/> opens a
/// full-screen list, closes it and runs until the park's buttons are asked for again; its
/// <see cref="Trip"/> says how long each step of the way took, in the machine's time and in frames.
/// <paramref name="draw"/> runs after every frame (the window path draws the frame there).
/// </summary>
internal sealed class ParkRoundTrip : IDisposable
{
    public const double FrameSeconds = 1.0 / 30;

    /// <summary>The marks a round trip records, in the order the park's start-up reaches them.</summary>
    public static readonly (string Topic, string Step)[] Marks =
    [
        ("Modal.Notice.Close", "list closing"),
        ("BackGroundFrame.Notice.DepthFrontFinished", "frame in front"),
        ("Scene.Notice.ChangeCompleted", "scene loaded"),
        ("Main.Notice.AreaBackGroundDrawFinished", "background"),
        ("Main.Notice.AreaToyDrawFinished", "toys"),
        ("Main.Notice.AreaPocobotDrawFinished", "robots"),
        ("Main.Notice.AreaFriendDrawFinished", "friends"),
        ("Main.Request.HideUI", "buttons hidden for the area request"),
        ("Veko.API.Response.Area", "area answer"),
        (Veko.Main.AreaTapHandler.SparklesFinished, "sparkles"),
        ("BackGroundFrame.Notice.DepthBackFinished", "frame back"),
        (Veko.UI.NeighbourTopics.ShowUI, "buttons shown"),
    ];

    private readonly Action<Engine.Rendering.DrawList>? draw;
    private readonly Stopwatch clock = new();
    private readonly List<(string Topic, double Ms, int Frame)> seen = new();
    private readonly Tellun.Subscriber marks = new();
    private readonly string folder;
    private HeadlessHost host = null!;
    private LocalGameServer server = null!;
    private int frames;
    private double pacedMs;

    public ParkRoundTrip(Action<Engine.Rendering.DrawList>? draw = null)
    {
        this.draw = draw;
        folder = Path.Combine(Path.GetTempPath(), "veko-bench-trip-" + Guid.NewGuid().ToString("N"));
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", folder);
        Log.OutputEnabled = false;
    }

    /// <summary>Milliseconds from the end of the master tables' loading to the park's buttons, on the first entry.</summary>
    public Trip FirstEntry { get; private set; } = null!;

    /// <summary>Starts the game and enters the park from the title, once.</summary>
    public void Start()
    {
        var showcase = new ParkShowcase();
        server = GameServer.StartLocal(null, showcase.ServerClock);
        showcase.ServerReady(server.BaseAddress, server);
        if (Config.URL.UseServer(server.BaseAddress) is { } problem) throw new InvalidOperationException(problem);
        // Game time holds while the server works on an answer, as in the tests: the way is the same
        // frames however busy the machine, and the server's own time is counted in the machine's.
        host = new HeadlessHost(configure: () =>
        {
            Application.targetFrameRate = 30;
            // The program's sound output on a machine without an audio device, as here (VEKO_BENCH_AUDIO_HISTORY=1:
            // the stand-in that records every call, as tests use it).
            Engine.Audio.AudioDevice.Install(new Engine.Audio.SilentAudioBackend(keepHistory: Environment.GetEnvironmentVariable("VEKO_BENCH_AUDIO_HISTORY") is "1"));
            if (GameSetup.Install() is { } setupProblem) throw new InvalidOperationException(setupProblem);
            var startScene = showcase.Install() ?? nameof(Scene.Splash);
            if (!SceneManager.LoadSceneNow(startScene)) throw new InvalidOperationException("no start scene");
        });
        marks.SubscribeWithTopic<object?, object?, object?>("*", (topic, _, _, _) => seen.Add((topic, clock.Elapsed.TotalMilliseconds, frames)));

        RunUntil(() => GameObject.Find("Controller")?.GetComponent<Veko.UI.TitleSceneController>()?.step is "preparation" or "park", 60, "the master tables loaded");
        Begin();
        RunUntil(ButtonsShown, 120, "the park's buttons");
        FirstEntry = End();
        // The showcase's last steps and the park's first arrivals settle.
        RunFrames(150);
    }

    /// <summary>Opens <paramref name="list"/> from the park, closes it once open, and comes back to the park's buttons.</summary>
    public Trip RoundTrip(Scene list, string modal)
    {
        Open(list, modal);
        return Close();
    }

    /// <summary>Opens the full-screen list <paramref name="list"/> (whose modal is <paramref name="modal"/>) from the park.</summary>
    public void Open(Scene list, string modal)
    {
        Tellun.Publisher.Publish("Scene.Request.Change", list);
        RunUntil(() => Veko.Service.ModalService.instance?.store.GetValueOrDefault(modal) is not null && !Veko.Service.ModalService.instance!.triggered, 60, modal + " open");
        RunFrames(10);
    }

    /// <summary>Closes the open list and runs until the park's buttons are asked for: the measured way.</summary>
    public Trip Close()
    {
        Begin();
        Tellun.Publisher.Publish(Veko.Service.Topic.Modal.Request.Close);
        RunUntil(ButtonsShown, 60, "the park's buttons");
        var trip = End();
        RunFrames(30);
        return trip;
    }

    /// <summary>Runs the park for <paramref name="seconds"/> of game time.</summary>
    public void Idle(double seconds) => RunFrames((int)Math.Round(seconds / FrameSeconds));

    private bool ButtonsShown() => seen.Exists(s => s.Topic == Veko.UI.NeighbourTopics.ShowUI);

    private void Begin()
    {
        seen.Clear();
        frames = 0;
        pacedMs = 0;
        clock.Restart();
    }

    private Trip End()
    {
        clock.Stop();
        if (Environment.GetEnvironmentVariable("VEKO_BENCH_TIMELINE") is "1")
            foreach (var (topic, ms, frame) in seen) Console.WriteLine($"  frame {frame,4} {ms,8:0.0} ms {topic}");
        // In the order they came: the first entry asks for the area before it draws, a later entry after.
        var reached = new List<(string Step, double Ms, int Frame)>();
        foreach (var (topic, step) in Marks)
            if (seen.FindIndex(s => s.Topic == topic) is var i and >= 0) reached.Add((step, seen[i].Ms, seen[i].Frame));
        var steps = new List<(string Step, double Ms, int Frame)>();
        double last = 0;
        foreach (var (step, ms, frame) in reached.OrderBy(r => r.Ms))
        {
            steps.Add((step, ms - last, frame));
            last = ms;
        }
        return new Trip(clock.Elapsed.TotalMilliseconds, frames, pacedMs, steps);
    }

    private void RunFrames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    private void RunUntil(Func<bool> condition, double limitSeconds, string what)
    {
        var limit = DateTime.UtcNow.AddSeconds(limitSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > limit) throw new TimeoutException($"{what}: not within {limitSeconds} s (scene {SceneManager.GetActiveScene().name}, "
                + $"title step {GameObject.Find("Controller")?.GetComponent<Veko.UI.TitleSceneController>()?.step ?? "-"})");
            Frame();
        }
    }

    private void Frame()
    {
        double before = clock.Elapsed.TotalMilliseconds;
        host.Step();
        draw?.Invoke(host.DrawList);
        frames++;
        // The window waits out the rest of a frame that was quicker than its 1/30 s.
        pacedMs += Math.Max(clock.Elapsed.TotalMilliseconds - before, FrameSeconds * 1000);
    }

    public void Dispose()
    {
        marks.Dispose();
        host.Dispose();
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        Log.OutputEnabled = true;
    }
}

/// <summary>
/// One measured way: the machine's milliseconds, the frames run (each 1/30 s of game time, the waits
/// the game's own rules set), the milliseconds a window paced at 30 frames a second would take, and
/// each step's share.
/// </summary>
internal sealed record Trip(double Ms, int Frames, double PacedMs, List<(string Step, double Ms, int Frame)> Steps)
{
    public double GameSeconds => Frames * ParkRoundTrip.FrameSeconds;

    public override string ToString() =>
        $"{Ms,7:0} ms work, {Frames} frames ({GameSeconds:0.00} s game time), {PacedMs / 1000:0.00} s paced at 30 fps: "
        + string.Join(", ", Steps.Select(s => $"{s.Step} +{s.Ms:0} ms (frame {s.Frame})"));
}
