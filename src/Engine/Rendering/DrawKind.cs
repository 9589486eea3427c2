namespace Engine.Rendering;

public enum DrawKind
{
    /// <summary>A filled rectangle in <see cref="DrawCommand.Color"/>.</summary>
    Rect,
    /// <summary>A texture region stretched over the rectangle, tinted.</summary>
    Sprite,
    /// <summary>One run of text: one font size, one colour, drawn from the rectangle's top-left.</summary>
    Text,
    /// <summary>Intersects the clip region with the rectangle until the matching <see cref="PopClip"/>.</summary>
    PushClip,
    PopClip,
}
