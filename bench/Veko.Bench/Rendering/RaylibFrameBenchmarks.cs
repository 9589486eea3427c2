using System.Numerics;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Engine.Raylib;
using Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Veko.Bench.Rendering;

/// <summary>
/// One frame of a typical screen (a full-frame background, panels, a dozen pictures, Japanese and
/// Latin text) drawn into the 750 x 1334 off-screen frame through the renderer, beside raw raylib
/// drawing the same textures and text, and the check that lets an unchanged frame go undrawn.
/// Every drawn frame waits for the GL to finish, so the rasteriser's work is counted.
/// Needs a display: run under xvfb-run.
/// </summary>
[MemoryDiagnoser]
public class RaylibFrameBenchmarks
{
    private const int Width = WindowHost.FrameWidth, Height = WindowHost.FrameHeight;
    private static readonly string[] Pictures =
        ["friend_001", "friend_002", "friend_003", "toy_010", "toy_011", "icon_coin", "icon_pkpk", "button_ok",
         "friend_004", "friend_005", "toy_012", "icon_menu"];

    private readonly DrawList list = new();
    private RaylibRenderer renderer = null!;
    private RenderTexture2D target;
    private FrameMemory memory = null!;
    private RawRaylibPainter raw = null!;

    [GlobalSetup]
    public void Setup()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is null)
            throw new InvalidOperationException("these benchmarks open a window: run them under xvfb-run");
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.HiddenWindow);
        InitWindow(320, 240, "bench");
        target = LoadRenderTexture(Width, Height);
        var fontPath = FontFile.Resolve();
        renderer = new RaylibRenderer(fontPath, Width, Height, _ => { });
        BuildScreen();
        memory = new FrameMemory();
        memory.Changed(list);

        raw = new RawRaylibPainter(list, fontPath);
        RendererFrame();  // uploads and atlas growth happen here, not in the measured frames
    }

    private void BuildScreen()
    {
        list.Background = new Color32(232, 244, 224);
        list.Add(DrawCommand.FillRect(new RectF(0, 0, Width, Height), new Color32(232, 244, 224)));
        list.Add(DrawCommand.FillRect(new RectF(55, 220, 640, 300), new Color32(255, 255, 255, 208)));
        list.Add(DrawCommand.TextRun(135, 256, "べこパーク", 96, new Color32(63, 127, 82)));
        list.Add(DrawCommand.TextRun(267, 437, "Veko Park", 48, new Color32(132, 63, 55)));
        for (var i = 0; i < Pictures.Length; i++)
        {
            var rect = new RectF(40 + i % 4 * 172, 560 + i / 4 * 130, 120, 120);
            list.Add(DrawCommand.Sprite(rect, PlaceholderArt.Get(Pictures[i], 128, 128), Color32.White));
        }
        list.Add(DrawCommand.FillRect(new RectF(55, 954, 640, 120), new Color32(255, 255, 255, 192)));
        list.Add(DrawCommand.TextRun(195, 963, "タップしてはじめる", 40, new Color32(132, 63, 55)));
        list.Add(DrawCommand.TextRun(255, 1014, "Tap to start", 40, new Color32(132, 63, 55)));
        list.Add(DrawCommand.FillRect(new RectF(20, 1244, 200, 70), new Color32(96, 96, 96, 192)));
        list.Add(DrawCommand.TextRun(68, 1262, "DEV SKIP", 26, Color32.White));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        raw.Dispose();
        renderer.Dispose();
        UnloadRenderTexture(target);
        CloseWindow();
    }

    [Benchmark(Baseline = true)]
    public void RawRaylibFrame()
    {
        BeginTextureMode(target);
        raw.Draw(list);
        EndTextureMode();
        glFinish();
    }

    [Benchmark]
    public void RendererFrame()
    {
        BeginTextureMode(target);
        renderer.Draw(list);
        EndTextureMode();
        glFinish();
    }

    [Benchmark]
    public bool UnchangedFrameCheck() => memory.Changed(list);

    [DllImport("libGL.so.1")]
    private static extern void glFinish();
}
