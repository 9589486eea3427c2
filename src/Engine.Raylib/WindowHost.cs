using System.Diagnostics;
using System.Numerics;
using Engine.Formats;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Runs a game loop in a resizable desktop window. The game draws into a fixed portrait frame
/// (750 x 1334) that is scaled to fit the window with black bars. Input: the mouse is pointer 0 in
/// frame pixels; holding Ctrl simulates a two-finger pinch that the wheel spreads or closes (see
/// <see cref="SimulatedPinch"/>); Escape is the back key and does not close the window. Minimising
/// pauses the game, losing focus unfocuses it, closing the window quits it; behind other windows and
/// minimised it draws only a few times a second (<see cref="DrawThrottle"/>).
/// </summary>
public sealed class WindowHost
{
    public const int FrameWidth = 750, FrameHeight = 1334;

    private static readonly (KeyboardKey Raylib, KeyCode Key)[] Keys =
    [
        (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Enter, KeyCode.Enter), (KeyboardKey.KpEnter, KeyCode.Enter),
        (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Tab, KeyCode.Tab),
        (KeyboardKey.Left, KeyCode.Left), (KeyboardKey.Right, KeyCode.Right), (KeyboardKey.Up, KeyCode.Up), (KeyboardKey.Down, KeyCode.Down),
        (KeyboardKey.A, KeyCode.A), (KeyboardKey.D, KeyCode.D), (KeyboardKey.S, KeyCode.S), (KeyboardKey.W, KeyCode.W),
        (KeyboardKey.F1, KeyCode.F1), (KeyboardKey.F2, KeyCode.F2), (KeyboardKey.F3, KeyCode.F3), (KeyboardKey.F4, KeyCode.F4),
    ];

    private readonly WindowHostOptions options;
    private readonly Queue<string> screenshotRequests = new();
    /// <summary>The screenshot asked for through the request file, whose file goes once the picture exists.</summary>
    private string? requestedByFile;
    private readonly SimulatedPinch pinch = new();
    private readonly InputFrame input = new();
    private readonly ClickLatch click = new();
    /// <summary>Sees the clicks raylib loses between two polls; null where the display offers no raw input.</summary>
    private RawButtonWatcher? buttons;

    /// <summary>How often an unchanged window is painted again anyway.</summary>
    private const double RepaintSeconds = 0.5;

    private volatile bool closeRequested;

    public WindowHost(WindowHostOptions? options = null) => this.options = options ?? new WindowHostOptions();

    /// <summary>Ends the run after the current frame, as closing the window does. Safe to call from any thread.</summary>
    public void RequestClose() => closeRequested = true;

    /// <summary>Raised with the path of each screenshot once it is on disk.</summary>
    public event Action<string>? ScreenshotSaved;

    /// <summary>Saves the next drawn frame (750 x 1334, not the window) as a PNG. Safe to call from any thread.</summary>
    public void RequestScreenshot(string path)
    {
        lock (screenshotRequests) screenshotRequests.Enqueue(path);
    }

    /// <summary>
    /// Opens the window and runs frames until the window is closed, the game quits or the exit time
    /// passes. Returns 0, or 2 when no window could be opened (the reason is logged, nothing crashes).
    /// </summary>
    public int Run(IGameLoop loop)
    {
        // raylib does not survive a failed display connection, so one is made (and held) first.
        var problem = DisplayCheck.Hold(out var held);
        if (problem is not null)
        {
            options.Log(problem);
            return 2;
        }
        // The font's atlas is drawn on the side while the window and its graphics context open.
        GlyphAtlas.Prepare(FontFile.Resolve(options.FontPath));
        try
        {
            SetTraceLogLevel(TraceLogLevel.Warning);
            SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
            var (width, height) = (options.WindowWidth ?? 560, options.WindowHeight ?? 996);
            InitWindow(width, height, options.Title);
            if (!IsWindowReady())
            {
                options.Log("The window could not be opened (no usable display or OpenGL driver).");
                return 2;
            }
        }
        finally { DisplayCheck.Release(held); }
        try
        {
            FitToMonitor();
            SetWindowMinSize(FrameWidth / 8, FrameHeight / 8);
            SetExitKey(KeyboardKey.Null);
            SetTargetFPS(0);  // the loop paces itself: frames that draw nothing must wait too
            buttons = RawButtonWatcher.Open(out var noWatcher);
            if (buttons is null) options.Log($"quick clicks may be lost: {noWatcher}");
            RunFrames(loop);
        }
        finally
        {
            buttons?.Dispose();
            buttons = null;
            CloseWindow();
        }
        return 0;
    }

    private void FitToMonitor()
    {
        if (options.WindowWidth is not null || options.WindowHeight is not null) return;
        int monitor = GetCurrentMonitor();
        var monitorHeight = GetMonitorHeight(monitor);
        // Leave room for panels and the title bar; never larger than the frame itself.
        var height = monitorHeight > 0 ? Math.Min(FrameHeight, (int)(monitorHeight * 0.92)) : 996;
        if (height == GetScreenHeight()) return;
        var width = height * FrameWidth / FrameHeight;
        SetWindowSize(width, height);
        // The window opened centred at its first size; centre it again, or the taller window runs off the screen.
        if (monitorHeight <= 0) return;
        var at = GetMonitorPosition(monitor);
        var monitorWidth = GetMonitorWidth(monitor);
        SetWindowPosition((int)at.X + Math.Max(0, (monitorWidth - width) / 2), (int)at.Y + Math.Max(0, (monitorHeight - height) / 2));
    }

    private void RunFrames(IGameLoop loop)
    {
        var fontPath = FontFile.Resolve(options.FontPath);
        var target = LoadRenderTexture(FrameWidth, FrameHeight);
        SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        using var renderer = new RaylibRenderer(fontPath, FrameWidth, FrameHeight, options.Log);
        var clock = Stopwatch.StartNew();
        var pacer = new FramePacer(clock);
        var draws = new FrameDraws();
        var areas = new List<RectF>(FrameMemory.MaxAreas);
        var screenshotDue = options.ScreenshotAfterSeconds is not null && options.ScreenshotPath is not null;
        bool paused = false, focused = true, first = true;
        double lastFrame = 0, lastPresent = double.NegativeInfinity;
        long trimmedAt = -1;
        var presentedSize = (Width: 0, Height: 0);
        try
        {
            while (!WindowShouldClose() && !loop.QuitRequested && !closeRequested)
            {
                var minimized = IsWindowMinimized();
                if (minimized != paused)
                {
                    options.Log(minimized ? "minimised: paused" : "restored: resumed");
                    loop.SetPaused(paused = minimized);
                }
                var hasFocus = IsWindowFocused();
                if (hasFocus != focused)
                {
                    options.Log(hasFocus ? "focus gained" : "focus lost");
                    loop.SetFocused(focused = hasFocus);
                }

                var size = (Width: GetScreenWidth(), Height: GetScreenHeight());
                var box = Letterbox.Fit(size.Width, size.Height, FrameWidth, FrameHeight);
                ReadInput(box);
                var now = clock.Elapsed.TotalSeconds;
                loop.RunFrame(first ? 0 : now - lastFrame, input);
                lastFrame = now;

                var elapsed = clock.Elapsed.TotalSeconds;
                if (screenshotDue && elapsed >= options.ScreenshotAfterSeconds)
                {
                    screenshotDue = false;
                    RequestScreenshot(options.ScreenshotPath!);
                }
                PollRequestFile();
                bool capturing;
                lock (screenshotRequests) capturing = screenshotRequests.Count > 0;

                // An unchanged screen is neither drawn again nor scaled into the window again; the window
                // is still repainted now and then in case the desktop lost its pixels. A screen that changes
                // in places is drawn again there only: the frame texture keeps the rest. Behind other windows
                // or minimised, the changes wait for the next of a few draws a second (a draw compares
                // with the last one drawn, so none is lost).
                var changed = draws.Draws(now, focused, paused, capturing, loop.DrawList, areas);
                if (changed)
                {
                    BeginTextureMode(target);
                    renderer.Draw(loop.DrawList, areas);
                    EndTextureMode();
                }
                else renderer.Keep(loop.DrawList);
                SaveRequestedScreenshots(target);

                if (changed || size != presentedSize || elapsed - lastPresent >= RepaintSeconds)
                {
                    BeginDrawing();
                    ClearBackground(Color.Black);
                    // Copied, not blended: the frame's alpha is not kept opaque, only its colour counts.
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableColorBlend();
                    DrawTexturePro(target.Texture, new Rectangle(0, 0, FrameWidth, -FrameHeight),
                        new Rectangle(box.OffsetX, box.OffsetY, box.DestinationWidth, box.DestinationHeight), Vector2.Zero, 0, Color.White);
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.EnableColorBlend();
                    EndDrawing();  // also reads the next input
                    presentedSize = size;
                    lastPresent = elapsed;
                }
                else PollInputEvents();
                // Right after the poll, so the watcher's counts and raylib's state cover the same events.
                // Only clicks on the game count: not those on other windows or while another has the focus.
                buttons?.Drain(IsWindowFocused() && IsCursorOnScreen());
                if (renderer.NativeChanges != trimmedAt)
                {
                    // After the frame is on screen, so the driver's own passing buffers are free too.
                    trimmedAt = renderer.NativeChanges;
                    NativeHeap.Trim();
                }

                if (first) options.Log($"ready {GetScreenWidth()}x{GetScreenHeight()}, first frame {SinceProcessStart():0.00} s after the start");
                first = false;
                if (options.ExitAfterSeconds is { } exitAfter && elapsed >= exitAfter && !screenshotDue) break;
                pacer.Wait(loop.TargetFrameRate);
            }
        }
        finally
        {
            loop.Quit();
            UnloadRenderTexture(target);
        }
    }

    /// <summary>Seconds since this process started, to 10 ms on Linux (the process start time of .NET is rounded to the boot second).</summary>
    private static double SinceProcessStart()
    {
        try
        {
            // Field 22 of /proc/self/stat is the start in clock ticks (100 a second) after boot; /proc/uptime is now.
            var stat = File.ReadAllText("/proc/self/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            double started = long.Parse(fields[19], System.Globalization.CultureInfo.InvariantCulture) / 100.0;
            double now = double.Parse(File.ReadAllText("/proc/uptime").Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
            return now - started;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            using var self = Process.GetCurrentProcess();
            return (DateTime.Now - self.StartTime).TotalSeconds;
        }
    }

    private void ReadInput(Letterbox box)
    {
        input.Clear();
        var mouse = GetMousePosition();
        var (x, y) = box.ToFrame(mouse.X, mouse.Y);
        var pinchKey = IsKeyDown(KeyboardKey.LeftControl) || IsKeyDown(KeyboardKey.RightControl);
        var (presses, releases) = buttons?.Take() ?? (0, 0);
        var leftDown = click.Next(presses, releases, IsMouseButtonDown(MouseButton.Left));
        pinch.Update(x, y, leftDown, pinchKey, GetMouseWheelMove(), input);
        foreach (var (raylibKey, key) in Keys)
            if (IsKeyDown(raylibKey)) input.KeysDown.Add(key);
        // Each press of the frame counts, in order; one pressed and released between two frames is also down
        // for this one frame, so the tap is not lost.
        for (var pressed = GetKeyPressed(); pressed != 0; pressed = GetKeyPressed())
            foreach (var (raylibKey, key) in Keys)
                if ((int)raylibKey == pressed)
                {
                    input.KeysDown.Add(key);
                    input.KeyPresses.Add(key);
                }
        for (var c = GetCharPressed(); c != 0; c = GetCharPressed()) input.Characters.Add(c);
    }

    private void PollRequestFile()
    {
        var request = options.ScreenshotRequestFile;
        if (request is null || requestedByFile is not null || !File.Exists(request)) return;
        string path;
        try
        {
            path = File.ReadAllText(request).Trim();
        }
        catch (IOException) { return; }  // still being written: next frame
        requestedByFile = path.Length > 0 ? path : request + ".png";
        RequestScreenshot(requestedByFile);
    }

    /// <summary>The request file is deleted only once the picture it asked for exists (or could not be written).</summary>
    private void AnswerRequestFile(string path)
    {
        if (path != requestedByFile) return;
        requestedByFile = null;
        try { File.Delete(options.ScreenshotRequestFile!); }
        catch (IOException e) { options.Log($"the screenshot request '{options.ScreenshotRequestFile}' could not be deleted: {e.Message}"); }
    }

    private unsafe void SaveRequestedScreenshots(RenderTexture2D target)
    {
        string[] paths;
        lock (screenshotRequests)
        {
            if (screenshotRequests.Count == 0) return;
            paths = screenshotRequests.ToArray();
            screenshotRequests.Clear();
        }
        var image = LoadImageFromTexture(target.Texture);
        byte[] png;
        try
        {
            // GPU rows run bottom-up; the frame is shown opaque, so alpha is forced to 255.
            var source = new ReadOnlySpan<byte>(image.Data, FrameWidth * FrameHeight * 4);
            var rgba = new byte[source.Length];
            var stride = FrameWidth * 4;
            for (var y = 0; y < FrameHeight; y++)
                source.Slice((FrameHeight - 1 - y) * stride, stride).CopyTo(rgba.AsSpan(y * stride));
            for (var i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
            png = PngEncoder.Encode(FrameWidth, FrameHeight, rgba);
        }
        finally { UnloadImage(image); }

        foreach (var path in paths)
        {
            try
            {
                var full = Path.GetFullPath(path);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                // Written beside and renamed, so a watcher never sees half a file.
                var temporary = full + ".tmp";
                File.WriteAllBytes(temporary, png);
                File.Move(temporary, full, overwrite: true);
                options.Log($"screenshot saved: {full}");
                ScreenshotSaved?.Invoke(full);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                options.Log($"screenshot to '{path}' failed: {e.Message}");
            }
            AnswerRequestFile(path);
        }
    }
}
