using System.Numerics;

namespace Engine.Input;

/// <summary>One pointer in this frame, in frame pixels (y down).</summary>
public readonly record struct PointerState(int Id, Vector2 Position, bool IsDown, bool PressedThisFrame, bool ReleasedThisFrame, Vector2 Delta);
