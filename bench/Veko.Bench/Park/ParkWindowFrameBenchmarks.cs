using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Raylib;
using Engine.Rendering;
using Engine.SceneManagement;
using Raylib_cs;
using Veko.Bench.Rendering;
using Veko.Desktop;
using Veko.LocalServer;
using Veko.Showcases;
using static Raylib_cs.Raylib;

namespace Veko.Bench.Park;

/// <summary>
/// The park's real frame through the raylib renderer: the game runs as <c>./play --flow-demo park</c>
/// runs it (its local server in this process, a noon clock) until the park shows, and its own draw
/// list is drawn into the 750 x 1334 off-screen frame, beside raw raylib drawing the same pictures
/// once. <see cref="WindowFrame"/> is what the window does each frame: one game frame, then only
/// what changed is drawn again. The fill of each (in frames' worth of pixels) is printed at the end.
/// Every drawn frame waits for the GL to finish, so the rasteriser's work is counted.
/// Needs a display: run under xvfb-run.
/// </summary>
public class ParkWindowFrameBenchmarks
{
    private const int Width = WindowHost.FrameWidth, Height = WindowHost.FrameHeight;
    private const double FrameSeconds = 1.0 / 30;

    private readonly DrawList park = new();
    private readonly InputFrame noInput = new();
    private readonly List<RectF> areas = new();
    private EngineLoop loop = null!;
    private LocalGameServer server = null!;
    private RaylibRenderer renderer = null!;
    private RawRaylibPainter raw = null!;
    private RenderTexture2D target;
    private FrameMemory memory = null!;
    private string folder = "";
    private double partialFill;
    private int partialFrames;

    [GlobalSetup]
    public void Setup()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is null)
            throw new InvalidOperationException("these benchmarks open a window: run them under xvfb-run");
        // A player of its own, in a data folder of its own.
        folder = Path.Combine(Path.GetTempPath(), "veko-bench-park-" + Guid.NewGuid().ToString("N"));
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", folder);
        Log.OutputEnabled = false;
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.HiddenWindow);
        InitWindow(320, 240, "bench");
        target = LoadRenderTexture(Width, Height);
        var fontPath = FontFile.Resolve();
        FontFile.InstallMetrics(fontPath);
        renderer = new RaylibRenderer(fontPath, Width, Height, _ => { });

        var showcase = new ParkShowcase();
        server = GameServer.StartLocal(null, showcase.ServerClock);
        showcase.ServerReady(server.BaseAddress, server);
        if (Config.URL.UseServer(server.BaseAddress) is { } problem) throw new InvalidOperationException(problem);
        Application.targetFrameRate = 30;
        loop = new EngineLoop();
        if (GameSetup.Install() is { } setupProblem) throw new InvalidOperationException(setupProblem);
        var startScene = showcase.Install() ?? nameof(Brennow.Settings.Scene.Splash);
        if (!SceneManager.LoadSceneNow(startScene)) throw new InvalidOperationException("no start scene");

        bool initialized = false;
        var probe = new GameObject("(bench probe)");
        Engine.Object.DontDestroyOnLoad(probe);
        Tellun.ObjectExtension.Subscribe(probe.transform, Veko.Main.MainSceneController.InitializedTopic, () => initialized = true);
        var limit = DateTime.UtcNow.AddSeconds(120);
        while (!initialized)
        {
            if (DateTime.UtcNow > limit) throw new TimeoutException("the park did not show within two minutes");
            StepAndDraw();
            Thread.Sleep(5);  // the server answers on its own threads
        }
        // The showcase's last steps and the park's first arrivals and animations settle.
        for (var i = 0; i < 150; i++) StepAndDraw();

        foreach (var c in loop.DrawList.Commands) park.Add(c);
        park.Background = loop.DrawList.Background;
        raw = new RawRaylibPainter(park, fontPath);
        CheckPartialRedraw();
        memory = new FrameMemory();
        memory.Changed(loop.DrawList);
        RendererFrame();
        Console.WriteLine($"// park frame: {park.Count} commands, {FrameFill.Of(park) / (Width * Height):0.00} frames' worth of pixels filled "
            + $"({FrameFill.Of(park):0} px); the raw baseline fills the same");
    }

    private void StepAndDraw()
    {
        loop.RunFrame(FrameSeconds, noInput);
        BeginTextureMode(target);
        renderer.Draw(loop.DrawList);
        EndTextureMode();
    }

    /// <summary>
    /// Frame after frame of the running park, drawn in changed places only into one frame and whole
    /// into another: both must hold the same pixels, or the window would show a different picture.
    /// </summary>
    private void CheckPartialRedraw()
    {
        var whole = LoadRenderTexture(Width, Height);
        var check = new FrameMemory();
        try
        {
            for (var frame = 0; frame < 60; frame++)
            {
                loop.RunFrame(FrameSeconds, noInput);
                if (!check.Changed(loop.DrawList, areas)) continue;
                BeginTextureMode(target);
                renderer.Draw(loop.DrawList, areas);
                EndTextureMode();
                BeginTextureMode(whole);
                renderer.Draw(loop.DrawList);
                EndTextureMode();
                if (Pixels(target) is var a && Pixels(whole) is var b && !a.AsSpan().SequenceEqual(b))
                    throw new InvalidOperationException($"frame {frame}: the frame redrawn in {string.Join(", ", areas)} differs from the frame drawn whole");
            }
        }
        finally { UnloadRenderTexture(whole); }
    }

    private static unsafe byte[] Pixels(RenderTexture2D texture)
    {
        var image = LoadImageFromTexture(texture.Texture);
        try { return new ReadOnlySpan<byte>(image.Data, Width * Height * 4).ToArray(); }
        finally { UnloadImage(image); }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (partialFrames > 0)
            Console.WriteLine($"// window frames: {partialFill / partialFrames / (Width * Height):0.000} frames' worth of pixels drawn again on average");
        loop.Quit();
        raw.Dispose();
        renderer.Dispose();
        UnloadRenderTexture(target);
        CloseWindow();
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    [Benchmark(Baseline = true)]
    public void RawRaylibFrame()
    {
        BeginTextureMode(target);
        raw.Draw(park);
        EndTextureMode();
        glFinish();
    }

    /// <summary>The park's frame drawn whole through the renderer.</summary>
    [Benchmark]
    public void RendererFrame()
    {
        BeginTextureMode(target);
        renderer.Draw(park);
        EndTextureMode();
        glFinish();
    }

    /// <summary>One game frame of the idle park, and what changed in it drawn again, as the window does.</summary>
    [Benchmark]
    public void WindowFrame()
    {
        loop.RunFrame(FrameSeconds, noInput);
        if (memory.Changed(loop.DrawList, areas))
        {
            BeginTextureMode(target);
            renderer.Draw(loop.DrawList, areas);
            EndTextureMode();
            foreach (var area in areas) partialFill += FrameFill.Of(loop.DrawList, area);
        }
        partialFrames++;
        glFinish();
    }

    [DllImport("libGL.so.1")]
    private static extern void glFinish();
}
