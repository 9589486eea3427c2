namespace Placeholders;

/// <summary>
/// The attraction's rank pictures ("rank_s" .. "rank_d"): a round medal in the rank's colour with its letter,
/// drawn from a 5 x 7 dot pattern so that each rank reads at a glance.
/// </summary>
internal static class RankPainter
{
    private static readonly Dictionary<string, (string[] Dots, PaintColor Medal)> Ranks = new(StringComparer.Ordinal)
    {
        ["s"] = (["01111", "10000", "10000", "01110", "00001", "00001", "11110"], new PaintColor(232, 180, 40)),
        ["a"] = (["01110", "10001", "10001", "11111", "10001", "10001", "10001"], new PaintColor(226, 90, 80)),
        ["b"] = (["11110", "10001", "10001", "11110", "10001", "10001", "11110"], new PaintColor(70, 130, 220)),
        ["c"] = (["01111", "10000", "10000", "10000", "10000", "10000", "01111"], new PaintColor(80, 170, 90)),
        ["d"] = (["11110", "10001", "10001", "10001", "10001", "10001", "11110"], new PaintColor(140, 140, 150)),
    };

    /// <summary>The rank a name's words show ("attraction/rank_s": s), or null.</summary>
    public static string? RankOf(string[] words) =>
        words.Length >= 2 && words[^2] == "rank" && Ranks.ContainsKey(words[^1]) ? words[^1] : null;

    public static void Draw(PixelCanvas canvas, string rank)
    {
        var (dots, medal) = Ranks[rank];
        float w = canvas.Width, h = canvas.Height, m = Math.Min(w, h), cx = w / 2, cy = h / 2;
        canvas.FillCircle(cx, cy, m * 0.48f, Shade(medal, 0.6f));
        canvas.FillCircle(cx, cy, m * 0.42f, medal);
        float dot = m * 0.075f, left = cx - dot * 2.5f, top = cy - dot * 3.5f;
        for (int row = 0; row < dots.Length; row++)
            for (int col = 0; col < dots[row].Length; col++)
                if (dots[row][col] == '1') canvas.FillRect(left + col * dot, top + row * dot, dot, dot, PaintColor.White);
    }

    private static PaintColor Shade(PaintColor c, float f) => new((byte)(c.R * f), (byte)(c.G * f), (byte)(c.B * f), c.A);
}
