using Engine.Input;
using Engine.Rendering;

namespace Engine.Hosting;

/// <summary>
/// What a host drives: one call per frame with the real time that passed and the input
/// read for it; the engine runs its callbacks and leaves the frame's draw list behind.
/// The window host and the headless host run the same loop.
/// </summary>
public interface IGameLoop
{
    /// <summary>Frames per second the game asks for (hosts pace themselves to it).</summary>
    int TargetFrameRate { get; }
    /// <summary>True once the game asked to quit.</summary>
    bool QuitRequested { get; }
    /// <summary>Runs one frame: input, per-frame callbacks, routines, deferred destroys, draw list.</summary>
    void RunFrame(double realDeltaSeconds, InputFrame input);
    /// <summary>The draw list of the last frame run.</summary>
    DrawList DrawList { get; }
    void SetPaused(bool paused);
    void SetFocused(bool focused);
    /// <summary>Runs the quit callbacks; called once when the host closes.</summary>
    void Quit();
}
