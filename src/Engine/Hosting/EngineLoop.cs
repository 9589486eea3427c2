using Engine.Input;
using Engine.Rendering;
using Engine.SceneManagement;

namespace Engine.Hosting;

/// <summary>
/// The frame loop every host runs. One frame: clock, input, main-thread queue, finished scene
/// loads, Start calls, Update, routines, LateUpdate, deferred destroys, draw list, then the
/// routines waiting for the end of the frame (and what they destroyed). Engine state is
/// process-wide: one loop runs at a time, and <see cref="ResetState"/> clears it for the next.
/// </summary>
public sealed class EngineLoop : IGameLoop
{
    private static readonly List<Action> resetHooks = new();
    private static readonly object resetLock = new();

    public EngineLoop()
    {
        MainThread.Claim();
    }

    public int TargetFrameRate => Application.EffectiveFrameRate;

    public bool QuitRequested => Application.quitRequested;

    public DrawList DrawList { get; } = new();

    public void RunFrame(double realDeltaSeconds, InputFrame input)
    {
        SynchronizationContext? outer = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThreadSynchronizationContext.Instance);
        try
        {
            MainThread.Claim();
            Time.BeginFrame(realDeltaSeconds);
            Engine.Input.Input.Apply(input);
            MainThread.Drain();
            SceneManager.ProcessPending();
            World.RunStarts();
            World.RunUpdates();
            Routines.StepAll();
            World.RunLateUpdates();
            World.ProcessDestroys();
            DrawListBuilder.Build(DrawList);
            Routines.StepEndOfFrame();
            World.ProcessDestroys();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(outer);
        }
    }

    public void SetPaused(bool paused)
    {
        if (Application.isPaused == paused) return;
        Application.isPaused = paused;
        World.Broadcast(World.Callback.Pause, paused);
        if (paused) SettingsStore.SaveIfChanged();
    }

    public void SetFocused(bool focused)
    {
        if (Application.isFocused == focused) return;
        Application.isFocused = focused;
        World.Broadcast(World.Callback.Focus, focused);
    }

    public void Quit()
    {
        World.Broadcast(World.Callback.Quit, false);
        SettingsStore.SaveIfChanged();
    }

    /// <summary>
    /// Registers a reset of some other process-wide state (tweens, event system, services) to run
    /// with <see cref="ResetState"/>, after the engine's objects were destroyed.
    /// </summary>
    public static void RegisterReset(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (resetLock)
            if (!resetHooks.Contains(reset)) resetHooks.Add(reset);
    }

    /// <summary>
    /// Destroys every object (OnDisable/OnDestroy run) and returns all engine state to its start:
    /// one empty scene, clock at 0, no routines, no queued work, default settings location untouched.
    /// </summary>
    public static void ResetState()
    {
        MainThread.Claim();
        World.ProcessDestroys();
        SceneManager.Reset();
        World.ProcessDestroys();
        Action[] hooks;
        lock (resetLock) hooks = resetHooks.ToArray();
        foreach (Action hook in hooks)
        {
            try { hook(); }
            catch (Exception e) { Log.Exception(e); }
        }
        World.Reset();
        Routines.Reset();
        MainThread.Reset();
        Time.Reset();
        Application.Reset();
        Engine.Input.Input.Reset();
        DrawListBuilder.Reset();
        Resources.Reset();
        Log.ResetHandlers();
    }
}
