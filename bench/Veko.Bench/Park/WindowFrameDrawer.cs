using System.Runtime.InteropServices;
using Engine.Raylib;
using Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Veko.Bench.Park;

/// <summary>
/// Draws each frame's draw list as the window does (the changed places only, through the raylib
/// renderer, into the 750 x 1334 frame) and waits for the GL to finish, so picture uploads and the
/// rasteriser's work count in the frame's time. Needs a display: run under xvfb-run.
/// </summary>
internal sealed class WindowFrameDrawer : IDisposable
{
    private readonly RaylibRenderer renderer;
    private readonly RenderTexture2D target;
    private readonly FrameMemory memory = new();
    private readonly List<RectF> areas = new();

    public WindowFrameDrawer()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is null)
            throw new InvalidOperationException("the window path opens a window: run it under xvfb-run");
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.HiddenWindow);
        InitWindow(320, 240, "bench");
        target = LoadRenderTexture(WindowHost.FrameWidth, WindowHost.FrameHeight);
        var fontPath = FontFile.Resolve();
        FontFile.InstallMetrics(fontPath);
        renderer = new RaylibRenderer(fontPath, WindowHost.FrameWidth, WindowHost.FrameHeight, _ => { });
    }

    /// <summary>Textures on the GPU now.</summary>
    public int Textures => renderer.UploadedTextureCount;

    /// <summary>Characters in the glyph atlas now.</summary>
    public int Glyphs => renderer.GlyphCount;

    /// <summary>Picture uploads and releases and glyph atlas builds so far.</summary>
    public long NativeChanges => renderer.NativeChanges;

    public void Draw(DrawList list)
    {
        if (memory.Changed(list, areas))
        {
            BeginTextureMode(target);
            renderer.Draw(list, areas);
            EndTextureMode();
        }
        else renderer.Keep(list);
        glFinish();
    }

    public void Dispose()
    {
        renderer.Dispose();
        UnloadRenderTexture(target);
        CloseWindow();
    }

    [DllImport("libGL.so.1")]
    private static extern void glFinish();
}
