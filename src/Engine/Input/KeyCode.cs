namespace Engine.Input;

/// <summary>Keys the game reads. Escape is the back key.</summary>
public enum KeyCode
{
    None = 0,
    Escape, Enter, Backspace, Space, Tab,
    Left, Right, Up, Down,
    A, D, S, W,
    F1, F2, F3, F4,
}
