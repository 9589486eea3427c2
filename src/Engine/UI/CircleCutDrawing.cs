using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Draws a rectangle (plain or pictured) with a round hole around its centre, as bands a couple
/// of frame pixels high: the parts above and below the hole whole, the rows beside it in two pieces.
/// </summary>
internal static class CircleCutDrawing
{
    private const float BandFramePixels = 2f;

    /// <param name="r">The local rectangle (y up).</param>
    /// <param name="radius">The hole's radius in local units; 0 or less draws the whole rectangle.</param>
    public static void Draw(in UIDrawContext ctx, RectF r, Texture? tex, Color32 tint, string owner, float radius)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        float cx = r.X + r.Width / 2, cy = r.Y + r.Height / 2;
        if (radius <= 0)
        {
            Piece(ctx, r, r, tex, tint, owner);
            return;
        }
        float holeBottom = MathF.Max(r.Y, cy - radius), holeTop = MathF.Min(r.Bottom, cy + radius);
        if (holeBottom > r.Y) Piece(ctx, r, new RectF(r.X, r.Y, r.Width, holeBottom - r.Y), tex, tint, owner);
        if (holeTop < r.Bottom) Piece(ctx, r, new RectF(r.X, holeTop, r.Width, r.Bottom - holeTop), tex, tint, owner);
        float band = BandFramePixels / MathF.Max(ctx.Scale, 1e-3f);
        for (float y = holeBottom; y < holeTop; y += band)
        {
            float h = MathF.Min(band, holeTop - y);
            float dy = y + h / 2 - cy;
            float half = MathF.Sqrt(MathF.Max(0, radius * radius - dy * dy));
            float left = MathF.Max(r.X, cx - half), right = MathF.Min(r.Right, cx + half);
            if (left > r.X) Piece(ctx, r, new RectF(r.X, y, left - r.X, h), tex, tint, owner);
            if (right < r.Right) Piece(ctx, r, new RectF(right, y, r.Right - right, h), tex, tint, owner);
        }
    }

    /// <summary>The part <paramref name="part"/> of <paramref name="whole"/>, with the matching part of the picture.</summary>
    private static void Piece(in UIDrawContext ctx, RectF whole, RectF part, Texture? tex, Color32 tint, string owner)
    {
        if (tex is null)
        {
            ctx.Rect(part, tint, owner);
            return;
        }
        float u = (part.X - whole.X) / whole.Width, w = part.Width / whole.Width;
        float v = (whole.Bottom - part.Bottom) / whole.Height, h = part.Height / whole.Height; // picture rows run top-down
        ctx.Sprite(part, tex, new RectF(u, v, w, h), tint, owner);
    }
}
