using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>How a canvas's space (750 x 1334, y up) maps onto frame pixels (y down): the whole frame, or a camera's viewport.</summary>
internal readonly record struct CanvasMap(float X, float Y, float ScaleX, float ScaleY)
{
    public static readonly CanvasMap Frame = new(0, 0, 1, 1);

    public static CanvasMap For(RectF viewport) =>
        new(viewport.X, viewport.Y, viewport.Width / Canvas.ReferenceWidth, viewport.Height / Canvas.ReferenceHeight);

    public Vector2 ToFrame(Vector2 c) => new(X + c.X * ScaleX, Y + (Canvas.ReferenceHeight - c.Y) * ScaleY);

    public Vector2 ToCanvas(Vector2 f) => new((f.X - X) / ScaleX, Canvas.ReferenceHeight - (f.Y - Y) / ScaleY);

    public RectF Viewport => new(X, Y, Canvas.ReferenceWidth * ScaleX, Canvas.ReferenceHeight * ScaleY);
}
