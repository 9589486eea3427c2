/*
 * Holds a picture as a byte array, four bytes per pixel in rows from the top, and draws shapes
 * onto it. Circles, ellipses and rounded rectangles become inside tests for Fill, while FillRect
 * works out its coverage directly; both hand each touched pixel to Blend. Calls paint over what is
 * already there, so their order matters. Callers also read and write Rgba directly.
 */
namespace Placeholders;

/// <summary>An RGBA buffer with the few anti-aliased fills placeholder pictures are made of.</summary>
internal sealed class PixelCanvas
{
    public int Width { get; }
    public int Height { get; }
    /// <summary>
    /// Colour is not premultiplied by alpha. A new canvas is all zeros, which means fully clear.
    /// </summary>
    public byte[] Rgba { get; }

    public PixelCanvas(int width, int height)
    {
        Width = width; Height = height; Rgba = new byte[width * height * 4];
    }

    /// <summary>
    /// Fills the pixels whose 4 x 4 sub-samples fall inside the shape, blending by coverage. A pixel
    /// whose corners and centre agree is taken as wholly in or out (true of the smooth shapes used here).
    /// </summary>
    public void Fill(Func<float, float, bool> inside, PaintColor color, float x0 = 0, float y0 = 0, float x1 = float.MaxValue, float y1 = float.MaxValue)
    {
        int ix0 = Math.Max(0, (int)MathF.Floor(x0)), iy0 = Math.Max(0, (int)MathF.Floor(y0));
        // The far bounds are cut to the canvas before the cast, so the float.MaxValue defaults
        // never reach an int. Pixels outside the bounds are not tested, so they must enclose the
        // shape.
        int ix1 = Math.Min(Width, (int)MathF.Ceiling(Math.Min(x1, Width))), iy1 = Math.Min(Height, (int)MathF.Ceiling(Math.Min(y1, Height)));
        for (var y = iy0; y < iy1; y++)
            for (var x = ix0; x < ix1; x++)
            {
                var centre = inside(x + 0.5f, y + 0.5f);
                if (centre == inside(x, y) && centre == inside(x + 1, y) && centre == inside(x, y + 1) && centre == inside(x + 1, y + 1))
                {
                    if (centre) Blend(x, y, color, 1);
                    continue;
                }
                var hits = 0;
                // Samples sit at 0.125, 0.375, 0.625 and 0.875 along each axis; 8 hits of 16 give
                // half coverage.
                for (var sy = 0; sy < 4; sy++)
                    for (var sx = 0; sx < 4; sx++)
                        if (inside(x + (sx + 0.5f) / 4, y + (sy + 0.5f) / 4)) hits++;
                if (hits > 0) Blend(x, y, color, hits / 16f);
            }
    }

    public void FillRect(float x, float y, float w, float h, PaintColor c)
    {
        // Coverage per pixel from the overlap of the pixel with the rectangle, one axis at a time.
        int ix0 = Math.Max(0, (int)MathF.Floor(x)), iy0 = Math.Max(0, (int)MathF.Floor(y));
        int ix1 = Math.Min(Width, (int)MathF.Ceiling(x + w)), iy1 = Math.Min(Height, (int)MathF.Ceiling(y + h));
        for (var py = iy0; py < iy1; py++)
        {
            // Height of the overlap with this row. A rectangle from y = 0.5 to 1.5 covers half of
            // row 0 and half of row 1.
            var cy = Math.Min(py + 1, y + h) - Math.Max(py, y);
            for (var px = ix0; px < ix1; px++)
            {
                var coverage = cy * (Math.Min(px + 1, x + w) - Math.Max(px, x));
                if (coverage > 0) Blend(px, py, c, Math.Min(1, coverage));
            }
        }
    }

    public void FillCircle(float cx, float cy, float r, PaintColor c) => FillEllipse(cx, cy, r, r, c);

    public void FillEllipse(float cx, float cy, float rx, float ry, PaintColor c) =>
        Fill((px, py) => Sq((px - cx) / rx) + Sq((py - cy) / ry) <= 1, c, cx - rx, cy - ry, cx + rx, cy + ry);

    public void FillRoundRect(float x, float y, float w, float h, float radius, PaintColor c)
    {
        // A radius above half the shorter side is cut to that half, so opposite corners cannot
        // overlap.
        var r = Math.Min(radius, Math.Min(w, h) / 2);
        Fill((px, py) =>
        {
            // dx and dy measure how far the point lies beyond the inner rectangle and are 0 within
            // its span, so the circle test only rounds corners. In a 10 x 10 box with r = 3, point
            // (1, 1) gives 4 + 4 <= 9 and is inside, while (0.5, 0.5) gives 12.5 and is outside.
            var dx = Math.Max(Math.Max(x + r - px, px - (x + w - r)), 0);
            var dy = Math.Max(Math.Max(y + r - py, py - (y + h - r)), 0);
            return px >= x && px < x + w && py >= y && py < y + h && dx * dx + dy * dy <= r * r;
        }, c, x, y, x + w, y + h);
    }

    /// <summary>
    /// Lays the colour over the stored pixel. The caller must keep x and y on the canvas.
    /// </summary>
    private void Blend(int x, int y, PaintColor c, float coverage)
    {
        var i = (y * Width + x) * 4;
        var sa = c.A / 255f * coverage;
        var da = Rgba[i + 3] / 255f;
        var oa = sa + da * (1 - sa);
        // Nothing is visible in either layer, and Mix would divide by zero.
        if (oa <= 0) return;
        Rgba[i] = Mix(c.R, Rgba[i], sa, da, oa);
        Rgba[i + 1] = Mix(c.G, Rgba[i + 1], sa, da, oa);
        Rgba[i + 2] = Mix(c.B, Rgba[i + 2], sa, da, oa);
        Rgba[i + 3] = (byte)MathF.Round(oa * 255);
    }

    /// <summary>
    /// Dividing by the combined alpha keeps edges from darkening: white at half coverage on a clear
    /// pixel stays 255 and gets alpha 128.
    /// </summary>
    private static byte Mix(byte s, byte d, float sa, float da, float oa) =>
        (byte)Math.Clamp(MathF.Round((s * sa + d * da * (1 - sa)) / oa), 0, 255);

    private static float Sq(float v) => v * v;

    /// <summary>Flips the picture left to right (a figure facing the other way).</summary>
    public void MirrorHorizontally()
    {
        // Swapping stops at half the width, or the pairs would swap back. With width 5, columns 0
        // and 1 trade with 4 and 3, and column 2 stays.
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width / 2; x++)
                for (int k = 0; k < 4; k++)
                {
                    int a = (y * Width + x) * 4 + k, b = (y * Width + Width - 1 - x) * 4 + k;
                    (Rgba[a], Rgba[b]) = (Rgba[b], Rgba[a]);
                }
    }
}
