using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Where a graphic draws: the frame's list and its placement from local space (y up) to frame pixels.</summary>
internal readonly struct UIDrawContext
{
    public readonly DrawList List;
    public readonly Matrix3x2 LocalToCanvas;
    public readonly CanvasMap Map;

    public UIDrawContext(DrawList list, Matrix3x2 localToCanvas, CanvasMap map)
    {
        List = list;
        LocalToCanvas = localToCanvas;
        Map = map;
    }

    /// <summary>Uniform scale of the placement in frame pixels per local unit (for font sizes).</summary>
    public float Scale => MathF.Sqrt(MathF.Abs(LocalToCanvas.M11 * LocalToCanvas.M22 - LocalToCanvas.M12 * LocalToCanvas.M21)) * Map.ScaleY;

    public Vector2 ToFrame(Vector2 local) => Map.ToFrame(Vector2.Transform(local, LocalToCanvas));

    /// <summary>A local rectangle as a frame rectangle; the rotation (degrees clockwise) and pivot when the placement turns it.</summary>
    public RectF ToFrame(RectF local, out float rotation, out Vector2 pivot)
    {
        float angle = MathF.Atan2(LocalToCanvas.M12, LocalToCanvas.M11);
        if (MathF.Abs(angle) < 1e-4f || MathF.Abs(MathF.Abs(angle) - MathF.PI) < 1e-4f && LocalToCanvas.M11 < 0 && LocalToCanvas.M22 > 0)
        {
            Vector2 a = ToFrame(new Vector2(local.X, local.Bottom));
            Vector2 b = ToFrame(new Vector2(local.Right, local.Y));
            rotation = 0; pivot = default;
            return new RectF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        }
        // Turned: the unturned rectangle around the turned origin, turned back by the backend.
        float s = Scale;
        pivot = ToFrame(Vector2.Zero);
        rotation = -angle * (180f / MathF.PI);
        return new RectF(pivot.X + local.X * s, pivot.Y - local.Bottom * s, local.Width * s, local.Height * s);
    }

    public void Rect(RectF local, Color32 color, string owner)
    {
        if (color.A == 0) return;
        var r = ToFrame(local, out float rot, out var pv);
        List.Add(new DrawCommand { Kind = DrawKind.Rect, Rect = r, Color = color, Rotation = rot, PivotX = pv.X, PivotY = pv.Y, Owner = owner });
    }

    public void Sprite(RectF local, Texture texture, RectF source, Color32 color, string owner)
    {
        if (color.A == 0 || local.Width <= 0 || local.Height <= 0) return;
        var r = ToFrame(local, out float rot, out var pv);
        List.Add(new DrawCommand { Kind = DrawKind.Sprite, Rect = r, Texture = texture, Source = source, Color = color, Rotation = rot, PivotX = pv.X, PivotY = pv.Y, Owner = owner });
    }
}
