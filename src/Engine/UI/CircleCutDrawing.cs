using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Draws a rectangle (plain or pictured) with a round hole around its centre, as bands a couple
/// of frame pixels high: the parts above and below the hole whole, the rows beside it in two pieces
/// and the pixels the edge crosses drawn in part, so the circle is smooth.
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
        float pixel = 1f / MathF.Max(ctx.Scale, 1e-3f);
        float band = BandFramePixels * pixel;
        for (float y = holeBottom; y < holeTop; y += band)
        {
            float h = MathF.Min(band, holeTop - y);
            // The edge crosses the band between its narrow and its wide half-width; the pixels
            // between are drawn with the share of them that lies outside the hole, so the edge is smooth.
            float inner = MathF.Min(HalfWidth(radius, y - cy), HalfWidth(radius, y + h - cy));
            float outer = MathF.Max(HalfWidth(radius, y - cy), HalfWidth(radius, y + h - cy));
            int first = (int)MathF.Floor(inner / pixel), solid = (int)MathF.Ceiling(outer / pixel);
            float left = MathF.Max(r.X, cx - solid * pixel), right = MathF.Min(r.Right, cx + solid * pixel);
            if (left > r.X) Piece(ctx, r, new RectF(r.X, y, left - r.X, h), tex, tint, owner);
            if (right < r.Right) Piece(ctx, r, new RectF(right, y, r.Right - right, h), tex, tint, owner);
            for (int k = first; k < solid; k++)
            {
                float outside = Outside(radius, y - cy, h, k * pixel, pixel);
                if (outside <= 0) continue;
                var edge = tint with { A = (byte)MathF.Round(tint.A * outside) };
                Clipped(ctx, r, new RectF(cx + k * pixel, y, pixel, h), tex, edge, owner);
                Clipped(ctx, r, new RectF(cx - (k + 1) * pixel, y, pixel, h), tex, edge, owner);
            }
        }
    }

    private static float HalfWidth(float radius, float dy) => MathF.Sqrt(MathF.Max(0, radius * radius - dy * dy));

    /// <summary>The share of the cell (x from the centre, height h from dy) outside the circle, from four rows of samples.</summary>
    private static float Outside(float radius, float dy, float h, float x, float w)
    {
        float sum = 0;
        for (int i = 0; i < 4; i++)
            sum += Math.Clamp((x + w - HalfWidth(radius, dy + (i + 0.5f) * h / 4)) / w, 0, 1);
        return sum / 4;
    }

    private static void Clipped(in UIDrawContext ctx, RectF whole, RectF part, Texture? tex, Color32 tint, string owner)
    {
        float x0 = MathF.Max(whole.X, part.X), x1 = MathF.Min(whole.Right, part.Right);
        if (x1 > x0) Piece(ctx, whole, new RectF(x0, part.Y, x1 - x0, part.Height), tex, tint, owner);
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
