namespace Engine.Input;

/// <summary>One pointer's state in a frame, in frame pixels (750 x 1334, y down).</summary>
public readonly record struct PointerSample(int Id, float X, float Y, bool Down);
