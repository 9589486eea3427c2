using System.Diagnostics;
using Engine.Input;
using Engine.Rendering;
using Engine.SceneManagement;

namespace Engine.Hosting;

/// <summary>
/// Runs the engine without a window on a virtual clock, for tests. Each frame lasts
/// 1 / target frame rate virtual seconds. Input is injected and held until changed, so a click
/// spans at least one frame. Engine state is process-wide: run one host at a time (test projects
/// turn off parallel test runs); creating a host and disposing it both reset engine state.
/// The host's <see cref="VirtualClock"/> is the game's wall clock (<see cref="GameClock"/>) too; hand
/// the same clock to an in-process server, so its dates and delays move with game time.
/// While work announced with <see cref="MainThread.BeginExternalWork"/> is in flight, game time
/// stops: the next frame waits for the answer, unless something waits on the clock (a server's
/// delay), which then moves on frame by frame. A real-time watchdog names work that never answers.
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
    private long clockTicks;
    private bool disposed;
    private bool holdUntilAnswered;

    /// <param name="startScene">A scene to load before the first frame (registered or found by <see cref="SceneManager.SceneSource"/>).</param>
    /// <param name="settingsPath">The settings file to use; by default a fresh one in a temporary folder, deleted on dispose.</param>
    /// <param name="configure">Runs after the reset and before the start scene loads (register scenes, resource providers).</param>
    /// <param name="clock">The virtual clock to advance (a fresh one from the system's time by default).</param>
    public HeadlessHost(string? startScene = null, string? settingsPath = null, Action? configure = null, VirtualClock? clock = null)
    {
        EngineLoop.ResetState();
        Net.HttpRequest.NamesWork = false;
        Clock = clock ?? new VirtualClock();
        GameClock.Provider = Clock;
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

    /// <summary>The game's clock: advanced by each frame's length.</summary>
    public VirtualClock Clock { get; }

    /// <summary>
    /// Whether game time stops while announced outside work is in flight. Turn off to let game time
    /// run on past a peer that does not answer, e.g. to reach a time-out at once.
    /// </summary>
    public bool HoldTimeForOutsideWork { get; set; } = true;

    /// <summary>
    /// Whether a held frame waits for outside work to finish, not only for its next post (a download's
    /// progress): the frames a download spans are then the same however fast the machine serves it.
    /// Time then moves past work in flight only while all of it waits on the clock, as a server handed
    /// this clock tells back (<see cref="MainThread.WaitsOnClock"/>) for the transfers that name their work.
    /// </summary>
    public bool HoldTimeUntilAnswered
    {
        get => holdUntilAnswered;
        set => Net.HttpRequest.NamesWork = holdUntilAnswered = value;
    }

    /// <summary>How long, in real time, a frame waits for outside work before the host gives up.</summary>
    public TimeSpan OutsideWorkWatchdog { get; set; } = TimeSpan.FromSeconds(60);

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
        if (HoldTimeForOutsideWork) WaitForOutsideWork();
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
        // Work this frame started reaches its peer before the clock moves on: a server on this clock reads the time the
        // frame sent it at, not the next frame's, however fast the machine hands the request over.
        if (HoldTimeForOutsideWork && HoldTimeUntilAnswered) WaitForOutsideWork();
        Now += dt;
        FramesRun++;
        // Whole ticks from the host's start, so rounding does not pile up frame by frame.
        long ticks = (long)Math.Round(Now * TimeSpan.TicksPerSecond);
        Clock.Advance(TimeSpan.FromTicks(ticks - clockTicks));
        clockTicks = ticks;
    }

    // Game time stands still while outside work (HTTP, decoding) is in flight, so an answer comes
    // in the frame after it is posted however long the machine takes; only a wait on the clock
    // itself (a server's delay) lets time move on.
    private void WaitForOutsideWork()
    {
        long started = Stopwatch.GetTimestamp();
        while (MainThread.ExternalWorkInFlight > 0 && (MainThread.Pending == 0 || HoldTimeUntilAnswered))
        {
            // Something waits on the clock: time moves, a moment after each frame for an answer, so
            // a timer left by an abandoned request does not race a live one. Held until answered, it moves
            // only once all work in flight waits on the clock, so no answer lands a frame early or late.
            if (Clock.PendingTimers > 0 && !HoldTimeUntilAnswered)
            {
                MainThread.WaitForPost(TimeSpan.FromMilliseconds(5));
                return;
            }
            if (Clock.PendingTimers > 0 && MainThread.AllExternalWorkWaitsOnClock(Clock.GetUtcNow())) return;
            if (Stopwatch.GetElapsedTime(started) > OutsideWorkWatchdog)
                throw new TimeoutException(
                    $"no answer within {OutsideWorkWatchdog.TotalSeconds:0} s of real time, game time held at {Now:0.###} s; in flight: " +
                    string.Join(", ", MainThread.ExternalWorkNames));
            // Posts already waiting wake no wait: the work's own end is what is waited for.
            if (MainThread.Pending > 0) Thread.Sleep(1);
            else MainThread.WaitForPost(TimeSpan.FromMilliseconds(20));
        }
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
        if (ReferenceEquals(GameClock.Provider, Clock)) GameClock.Provider = TimeProvider.System;
        SettingsStore.Configure(null);
        if (ownedSettingsDir is not null)
        {
            try { Directory.Delete(ownedSettingsDir, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
