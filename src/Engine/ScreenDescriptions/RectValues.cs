using System.Numerics;

namespace Engine.ScreenDescriptions;

/// <summary>The rect-transform values a description may give; absent ones keep the defaults.</summary>
public sealed record RectValues(Vector2? AnchorMin, Vector2? AnchorMax, Vector2? Pivot, Vector2? AnchoredPosition, Vector2? SizeDelta);
