using Engine.Raylib;
using Engine.Rendering;

namespace Veko.Bench.Rendering;

/// <summary>
/// The pixels a draw list makes the rasteriser fill: the clear, then each command's rectangle within
/// its clips (a turned one by its own area, text by its line's height times its advances).
/// </summary>
internal static class FrameFill
{
    public static double Of(DrawList list) => Of(list, new RectF(0, 0, WindowHost.FrameWidth, WindowHost.FrameHeight));

    /// <summary>The pixels filled when only <paramref name="area"/> is drawn again.</summary>
    public static double Of(DrawList list, RectF area)
    {
        var clips = new Stack<RectF>();
        clips.Push(area);
        double filled = area.Width * area.Height;
        foreach (var c in list.Commands)
        {
            switch (c.Kind)
            {
                case DrawKind.PushClip: clips.Push(RaylibRenderer.Intersect(clips.Peek(), c.Rect)); break;
                case DrawKind.PopClip: if (clips.Count > 1) clips.Pop(); break;
                case DrawKind.Rect or DrawKind.Sprite when c.Rotation != 0: filled += c.Rect.Width * c.Rect.Height; break;
                case DrawKind.Rect or DrawKind.Sprite:
                    var shown = RaylibRenderer.Intersect(clips.Peek(), c.Rect);
                    filled += shown.Width * shown.Height;
                    break;
                case DrawKind.Text when c.Text is not null:
                    var width = 0f;
                    foreach (var rune in c.Text.EnumerateRunes()) width += Fonts.Metrics.Advance(rune.Value, c.FontSize);
                    var line = RaylibRenderer.Intersect(clips.Peek(), new RectF(c.Rect.X, c.Rect.Y, width, c.FontSize));
                    filled += line.Width * line.Height;
                    break;
            }
        }
        return filled;
    }
}
