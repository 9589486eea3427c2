using Engine.Input;
using Engine.Rendering;
using Engine.SceneManagement;

namespace Engine.Hosting;

/// <summary>
/// Runs the engine without a window on a virtual clock, for tests. Each frame lasts
/// 1 / target frame rate virtual seconds. Input is injected and held until changed, so a click
/// spans at least one frame. Engine state is process-wide: run one host at a time (test projects
/// turn off parallel test runs); creating a host and disposing it both reset engine state.
/// While work announced with <see cref="MainThread.BeginExternalWork"/> is in flight, frames are
/// paced to real time (each waits up to one frame length for a posted answer).
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly InputFrame frame = new();
    private readonly Dictionary<int, PointerSample> pointers = new();
    private readonly HashSet<KeyCode> keys = new();
    private readonly List<int> pendingCharacters = new();
    private readonly List<KeyCode> pendingPresses = new();
    private readonly string? ownedSettingsDir;
    private float pendingWheel;
    private bool disposed;

    /// <param name="startScene">A scene to load before the first frame (registered or found by <see cref="SceneManager.SceneSource"/>).</param>
    /// <param name="settingsPath">The settings file to use; by default a fresh one in a temporary folder, deleted on dispose.</param>
    /// <param name="configure">Runs after the reset and before the start scene loads (register scenes, resource providers).</param>
    public HeadlessHost(string? startScene = null, string? settingsPath = null, Action? configure = null)
    {
        EngineLoop.ResetState();
        if (settingsPath is null)
        {
            ownedSettingsDir = Path.Combine(Path.GetTempPath(), "veko-headless-" + Guid.NewGuid().ToString("N"));
            settingsPath = Path.Combine(ownedSettingsDir, "settings.json");
        }
        SettingsStore.Configure(settingsPath);
        Loop = new EngineLoop();
        configure?.Invoke();
        if (startScene is not null)
        {
            string? error = SceneManager.LoadNow(startScene, LoadSceneMode.Single);
            if (error is not null) throw new InvalidOperationException(error);
        }
    }

    public EngineLoop Loop { get; }

    /// <summary>
    /// Whether frames wait (up to one frame length of real time) for announced outside work.
    /// Turn off to let game time run ahead of a slow peer, e.g. to reach a time-out at once.
    /// </summary>
    public bool RealTimePacing { get; set; } = true;

    /// <summary>Virtual seconds since the host started.</summary>
    public double Now { get; private set; }

    public int FramesRun { get; private set; }

    /// <summary>Length of one frame at the current target frame rate.</summary>
    public double FrameSeconds => 1.0 / Loop.TargetFrameRate;

    /// <summary>The draw list of the last frame.</summary>
    public DrawList DrawList => Loop.DrawList;

    /// <summary>Runs frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) RunOneFrame();
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of virtual time passed.</summary>
    public void Advance(double seconds)
    {
        double end = Now + seconds - 1e-9;
        do RunOneFrame(); while (Now < end);
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds (checked before each frame).
    /// Throws <see cref="TimeoutException"/> once <paramref name="limitSeconds"/> of virtual time passed.
    /// </summary>
    public void RunUntil(Func<bool> condition, double limitSeconds = 10, string? what = null)
    {
        double end = Now + limitSeconds;
        while (!condition())
        {
            if (Now >= end - 1e-9)
                throw new TimeoutException($"condition {(what is null ? "" : $"'{what}' ")}not met within {limitSeconds:0.###} s of game time ({FramesRun} frames run, now {Now:0.###} s)");
            RunOneFrame();
        }
    }

    private void RunOneFrame()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        double dt = FrameSeconds;
        // While outside work (HTTP...) is in flight the virtual clock runs no faster than real time,
        // so its answers arrive after as many frames as they would in the window.
        if (RealTimePacing && MainThread.ExternalWorkInFlight > 0 && MainThread.Pending == 0)
            MainThread.WaitForPost(TimeSpan.FromSeconds(dt));
        frame.Clear();
        foreach (PointerSample p in pointers.Values) frame.Pointers.Add(p);
        foreach (KeyCode k in keys) frame.KeysDown.Add(k);
        frame.KeyPresses.AddRange(pendingPresses);
        pendingPresses.Clear();
        frame.Characters.AddRange(pendingCharacters);
        pendingCharacters.Clear();
        frame.Wheel = pendingWheel;
        pendingWheel = 0;
        Loop.RunFrame(dt, frame);
        Now += dt;
        FramesRun++;
    }

    // ---- injected input (frame pixels, y down) ----------------------------------------

    public void PointerDown(float x, float y, int id = 0) => pointers[id] = new PointerSample(id, x, y, true);

    public void PointerMove(float x, float y, int id = 0) =>
        pointers[id] = new PointerSample(id, x, y, pointers.TryGetValue(id, out PointerSample p) && p.Down);

    public void PointerUp(int id = 0)
    {
        if (pointers.TryGetValue(id, out PointerSample p)) pointers[id] = p with { Down = false };
    }

    public void PointerUp(float x, float y, int id = 0) => pointers[id] = new PointerSample(id, x, y, false);

    /// <summary>Presses at a point for one frame and releases in the next (two frames run).</summary>
    public void Click(float x, float y, int id = 0)
    {
        PointerMove(x, y, id);
        PointerDown(x, y, id);
        Step();
        PointerUp(x, y, id);
        Step();
    }

    /// <summary>Moves the wheel in the next frame.</summary>
    public void Wheel(float delta) => pendingWheel += delta;

    /// <summary>Presses a key (a press event of the next frame) and holds it until <see cref="KeyUp"/>.</summary>
    public void KeyDown(KeyCode key)
    {
        keys.Add(key);
        pendingPresses.Add(key);
    }

    /// <summary>Presses and releases a key between two frames, as fast typing does: the press counts in the next frame.</summary>
    public void TapKey(KeyCode key) => pendingPresses.Add(key);

    public void KeyUp(KeyCode key) => keys.Remove(key);

    /// <summary>Holds a key for one frame and releases it in the next (two frames run).</summary>
    public void PressKey(KeyCode key)
    {
        KeyDown(key);
        Step();
        KeyUp(key);
        Step();
    }

    /// <summary>Types text: its characters arrive in the next frame.</summary>
    public void TypeText(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int cp = char.ConvertToUtf32(text, i);
            if (char.IsHighSurrogate(text[i])) i++;
            pendingCharacters.Add(cp);
        }
    }

    // ---- application events ---------------------------------------------------------

    public void SetPaused(bool paused) => Loop.SetPaused(paused);

    public void SetFocused(bool focused) => Loop.SetFocused(focused);

    /// <summary>Runs the quit callbacks, as the window host does when it closes.</summary>
    public void Quit() => Loop.Quit();

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        EngineLoop.ResetState();
        SettingsStore.Configure(null);
        if (ownedSettingsDir is not null)
        {
            try { Directory.Delete(ownedSettingsDir, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
