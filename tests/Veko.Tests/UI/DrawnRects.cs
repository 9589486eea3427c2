/*
 * Replays a draw list in order with a stack of clips, pairing each drawing command with the part
 * of its rectangle left visible.
 */
using Engine.Rendering;

namespace Veko.Tests.UI;

/// <summary>What a frame's draw list shows: each drawing command with its rectangle cut by the clips around it.</summary>
internal static class DrawnRects
{
    public static List<(DrawCommand Command, RectF Shown)> Of(DrawList list)
    {
        var shown = new List<(DrawCommand, RectF)>();
        var clips = new Stack<RectF>();
        foreach (var c in list.Commands)
        {
            switch (c.Kind)
            {
                case DrawKind.PushClip:
                    // Each clip is stored already cut by the one below it, so the top alone is the
                    // intersection of the open clips.
                    clips.Push(clips.Count == 0 ? c.Rect : Cut(clips.Peek(), c.Rect));
                    break;
                case DrawKind.PopClip:
                    if (clips.Count > 0) clips.Pop();
                    break;
                default:
                    shown.Add((c, clips.Count == 0 ? c.Rect : Cut(clips.Peek(), c.Rect)));
                    break;
            }
        }
        return shown;
    }

    private static RectF Cut(RectF a, RectF b)
    {
        float x = Math.Max(a.X, b.X), y = Math.Max(a.Y, b.Y);
        float right = Math.Min(a.Right, b.Right), bottom = Math.Min(a.Bottom, b.Bottom);
        // Rectangles that do not meet give size zero: spans 0-10 and 20-30 give x 20, right 10 and
        // width 0, not -10.
        return new RectF(x, y, Math.Max(0, right - x), Math.Max(0, bottom - y));
    }
}
