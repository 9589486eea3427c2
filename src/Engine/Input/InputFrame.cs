namespace Engine.Input;

/// <summary>
/// Everything a host read from its input devices for one frame. The window host fills it
/// from raylib; the headless host from injected input. Pointer 0 is the mouse.
/// </summary>
public sealed class InputFrame
{
    public List<PointerSample> Pointers { get; } = new(2);
    public HashSet<KeyCode> KeysDown { get; } = new();
    /// <summary>Key presses this frame, in order, each one counted: two quick presses of a key are two presses.</summary>
    public List<KeyCode> KeyPresses { get; } = new();
    /// <summary>Characters typed this frame, in order (text input).</summary>
    public List<int> Characters { get; } = new();
    /// <summary>Mouse wheel movement this frame (positive = away from the user).</summary>
    public float Wheel { get; set; }

    public void Clear()
    {
        Pointers.Clear();
        KeysDown.Clear();
        KeyPresses.Clear();
        Characters.Clear();
        Wheel = 0;
    }
}
