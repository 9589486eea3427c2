namespace Engine.Rendering;

/// <summary>
/// One primitive of a frame. The engine lays everything out (text runs, sliced and
/// filled images, sorting) before it reaches a backend, so a backend only draws.
/// Coordinates are frame pixels of the 750 x 1334 reference frame.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public RectF Rect;
    public Color32 Color;
    /// <summary>Degrees, clockwise, about <see cref="Pivot"/>.</summary>
    public float Rotation;
    /// <summary>Rotation pivot in frame pixels.</summary>
    public float PivotX, PivotY;
    /// <summary>Sprite: the texture to draw.</summary>
    public Texture? Texture;
    /// <summary>Sprite: the source region in normalised texture coordinates (0..1, top-left origin).</summary>
    public RectF Source;
    /// <summary>Text: the characters of this run (no markup).</summary>
    public string? Text;
    /// <summary>Text: font size in frame pixels.</summary>
    public float FontSize;
    /// <summary>Name of the GameObject that produced the command, for tests and debugging.</summary>
    public string? Owner;

    public static DrawCommand FillRect(RectF rect, Color32 color, string? owner = null) =>
        new() { Kind = DrawKind.Rect, Rect = rect, Color = color, Owner = owner };

    public static DrawCommand Sprite(RectF rect, Texture texture, Color32 tint, string? owner = null) =>
        new() { Kind = DrawKind.Sprite, Rect = rect, Texture = texture, Color = tint, Source = new RectF(0, 0, 1, 1), Owner = owner };

    public static DrawCommand TextRun(float x, float y, string text, float fontSize, Color32 color, string? owner = null) =>
        new() { Kind = DrawKind.Text, Rect = new RectF(x, y, 0, fontSize), Text = text, FontSize = fontSize, Color = color, Owner = owner };
}
