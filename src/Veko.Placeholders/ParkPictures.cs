/*
 * Paints one layer of park scenery as RGBA pixels; CreatePng encodes what Render returns. Render
 * checks the size, starts a clear PixelCanvas, draws the chosen part with later fills over earlier
 * ones, and runs Bleed last, because Bleed looks for pixels left with zero alpha. No state is kept
 * between calls. Hills, ground, bushes and clouds are placed by fractions of the size, so they
 * scale with it.
 */
using Engine.Formats;

namespace Placeholders;

/// <summary>
/// The park's scenery, drawn for the area bundles: a sky, far hills, the ground the toys stand on,
/// a strip of bushes in front and drifting clouds, each in a noon and a night look. The area's
/// name tints the hills and ground so areas differ; the same arguments give the same bytes.
/// </summary>
public static class ParkPictures
{
    /// <summary>
    /// Sky fills every pixel, while the others are shapes that can leave clear pixels around them.
    /// Only Hills and Ground use the area's tint.
    /// </summary>
    public enum Part
    {
        Sky,
        Hills,
        Ground,
        Front,
        Cloud,
    }

    public static byte[] CreatePng(Part part, string areaName, bool night, int width, int height) =>
        PngEncoder.Encode(width, height, Render(part, areaName, night, width, height));

    public static byte[] Render(Part part, string areaName, bool night, int width, int height)
    {
        if (width < 4 || height < 4 || width > 4096 || height > 4096)
            throw new ArgumentOutOfRangeException(nameof(width), $"picture size {width}x{height} is outside 4..4096");
        var canvas = new PixelCanvas(width, height);
        PaintColor tint = PlaceholderPictures.ColorOf(areaName);
        float w = width, h = height;
        switch (part)
        {
            case Part.Sky:
                for (int y = 0; y < height; y++)
                {
                    // The last row has t = (height - 1) / height, so the lower colour is
                    // approached but not quite reached.
                    float t = y / h;
                    var c = night ? Mix(new PaintColor(10, 16, 48), new PaintColor(40, 48, 96), t) : Mix(new PaintColor(92, 160, 232), new PaintColor(200, 230, 250), t);
                    canvas.FillRect(0, y, w, 1, c);
                }
                if (night)
                {
                    canvas.FillCircle(w * 0.78f, h * 0.16f, h * 0.06f, new PaintColor(250, 240, 200));
                    // The seed comes from the size alone, so pictures of one size share their star
                    // positions whatever the area.
                    var rng = new Random(width * 31 + height);
                    for (int i = 0; i < 60; i++) canvas.FillCircle(rng.Next(width), rng.Next(height * 2 / 3), 1.2f, new PaintColor(255, 255, 230));
                }
                else
                {
                    canvas.FillCircle(w * 0.2f, h * 0.15f, h * 0.07f, new PaintColor(255, 236, 140));
                }
                break;
            case Part.Hills:
            {
                var c = Shade(Mix(tint, new PaintColor(110, 170, 110), 0.6f), night ? 0.35f : 1f);
                // y grows downwards, so this fills all below the crest. Twelve half turns make six
                // whole waves, with the crest between 0.15 and 0.55 of the height.
                canvas.Fill((x, y) => y > h * (0.35f + 0.2f * MathF.Sin(x / w * MathF.PI * 12)), c);
                canvas.Fill((x, y) => y > h * (0.6f + 0.12f * MathF.Sin(x / w * MathF.PI * 19 + 2)), Shade(c, 0.8f));
                break;
            }
            case Part.Ground:
            {
                var grass = Shade(Mix(tint, new PaintColor(120, 190, 90), 0.7f), night ? 0.3f : 1f);
                canvas.Fill((x, y) => y > h * (0.06f + 0.02f * MathF.Sin(x / w * MathF.PI * 16)), grass);
                var path = Shade(new PaintColor(214, 190, 140), night ? 0.35f : 1f);
                // A band within 0.05 h of a wavy centre line, which itself swings between 0.43 h
                // and 0.67 h.
                canvas.Fill((x, y) => MathF.Abs(y - h * (0.55f + 0.12f * MathF.Sin(x / w * MathF.PI * 5))) < h * 0.05f, path);
                break;
            }
            case Part.Front:
            {
                var bush = Shade(new PaintColor(60, 130, 60), night ? 0.3f : 1f);
                // The tops reach 0.3 h, and the circles run past the bottom edge, where the canvas
                // clips them.
                for (int i = 0; i < 40; i++) canvas.FillCircle(w * (i + 0.5f) / 40, h * 0.75f, h * 0.45f, bush);
                break;
            }
            case Part.Cloud:
            {
                // The puffs are translucent, so overlaps come out denser: two layers of alpha 230
                // blend to 253.
                var c = night ? new PaintColor(90, 96, 130, 200) : new PaintColor(255, 255, 255, 230);
                canvas.FillEllipse(w * 0.5f, h * 0.6f, w * 0.42f, h * 0.3f, c);
                canvas.FillCircle(w * 0.35f, h * 0.45f, h * 0.28f, c);
                canvas.FillCircle(w * 0.6f, h * 0.38f, h * 0.32f, c);
                break;
            }
        }
        Bleed(canvas.Rgba, width, height);
        return canvas.Rgba;
    }

    // Clear pixels take the colour of the nearest drawn pixel of their column (else row), so that
    // scaling the picture up does not draw a dark seam along a shape's edge.
    private static void Bleed(byte[] rgba, int width, int height)
    {
        // Copied pixels keep alpha 0, so this array tells the row pass which ones already have a
        // colour.
        var filled = new bool[width * height];
        for (int x = 0; x < width; x++)
        {
            int last = -1;
            // The first drawn pixel colours all rows above it; later clear rows copy the last
            // drawn row above them. If only rows 2 and 3 of six are drawn, rows 0 and 1 take row
            // 2's colour, and rows 4 and 5 take row 3's.
            for (int y = 0; y < height; y++)
                if (rgba[(y * width + x) * 4 + 3] != 0) { if (last < 0) for (int k = 0; k < y; k++) Copy(rgba, filled, width, x, y, x, k); last = y; }
                else if (last >= 0) Copy(rgba, filled, width, x, last, x, y);
        }
        // Only wholly clear columns still lack a colour here; they take it from the nearest
        // coloured column to their left.
        for (int y = 0; y < height; y++)
        {
            int last = -1;
            for (int x = 0; x < width; x++)
                if (rgba[(y * width + x) * 4 + 3] != 0 || filled[y * width + x]) last = x;
                else if (last >= 0) Copy(rgba, filled, width, last, y, x, y);
        }
    }

    /// <summary>
    /// Alpha is left alone, so the target stays invisible.
    /// </summary>
    private static void Copy(byte[] rgba, bool[] filled, int width, int fx, int fy, int tx, int ty)
    {
        int f = (fy * width + fx) * 4, t = (ty * width + tx) * 4;
        rgba[t] = rgba[f]; rgba[t + 1] = rgba[f + 1]; rgba[t + 2] = rgba[f + 2];
        filled[ty * width + tx] = true;
    }

    /// <summary>
    /// Expects t within 0 to 1, as the result is not clamped. Halfway down the night sky gives (25,
    /// 32, 72).
    /// </summary>
    private static PaintColor Mix(PaintColor a, PaintColor b, float t) =>
        new((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));

    private static PaintColor Shade(PaintColor c, float f) =>
        new((byte)Math.Clamp(c.R * f, 0, 255), (byte)Math.Clamp(c.G * f, 0, 255), (byte)Math.Clamp(c.B * f, 0, 255), c.A);
}
