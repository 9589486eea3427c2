using Engine.Rendering;

namespace Veko.WindowTests;

/// <summary>A screenshot of the frame with the pixel questions the tests ask of it.</summary>
internal sealed class Frame
{
    private readonly PngImage image;

    public Frame(string path)
    {
        image = PngDecoder.Decode(File.ReadAllBytes(path));
    }

    public int Width => image.Width;
    public int Height => image.Height;
    public Color32 this[int x, int y] => image.GetPixel(x, y);

    public static bool Near(Color32 a, Color32 b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    public static int Luminance(Color32 c) => (c.R * 299 + c.G * 587 + c.B * 114) / 1000;

    /// <summary>Pixels of the rectangle that are darker than <paramref name="threshold"/>.</summary>
    public int CountDark(RectF r, int threshold) => Pixels(r).Count(c => Luminance(c) < threshold);

    /// <summary>Pixels of the rectangle that are brighter than <paramref name="threshold"/> (light ink on a dark box).</summary>
    public int CountLight(RectF r, int threshold) => Pixels(r).Count(c => Luminance(c) > threshold);

    /// <summary>Columns of the rectangle holding at least one dark pixel, as (first, last), or null.</summary>
    public (int First, int Last)? InkColumns(RectF r, int threshold)
    {
        int? first = null, last = null;
        for (var x = (int)r.X; x < (int)r.Right; x++)
            for (var y = (int)r.Y; y < (int)r.Bottom; y++)
                if (Luminance(this[x, y]) < threshold) { first ??= x; last = x; break; }
        return first is null ? null : (first.Value, last!.Value);
    }

    /// <summary>Dark/bright changes along each row, summed: strokes of glyphs give many, a solid block few.</summary>
    public int Transitions(RectF r, int threshold)
    {
        var count = 0;
        for (var y = (int)r.Y; y < (int)r.Bottom; y++)
        {
            var dark = Luminance(this[(int)r.X, y]) < threshold;
            for (var x = (int)r.X + 1; x < (int)r.Right; x++)
            {
                var d = Luminance(this[x, y]) < threshold;
                if (d != dark) count++;
                dark = d;
            }
        }
        return count;
    }

    /// <summary>Whether the two frames differ at more than 200 points of an 8-pixel grid over <paramref name="r"/>.</summary>
    public static bool Differs(Frame a, Frame b, RectF r)
    {
        int changed = 0;
        for (int y = (int)r.Y; y < r.Bottom; y += 8)
            for (int x = (int)r.X; x < r.Right; x += 8)
                if (!Near(a[x, y], b[x, y], 12)) changed++;
        return changed > 200;
    }

    private IEnumerable<Color32> Pixels(RectF r)
    {
        for (var y = (int)r.Y; y < (int)r.Bottom; y++)
            for (var x = (int)r.X; x < (int)r.Right; x++)
                yield return this[x, y];
    }
}
