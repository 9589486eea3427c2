using System.Globalization;

namespace Veko.Attraction;

/// <summary>The texts the start and result screens write: rest times, ranks, gains and stock.</summary>
public static class AttractionTexts
{
    public const string OutOfRank = "【ランク外】";
    public const string NoScore = "なし";

    /// <summary>"あと" with hours and minutes, or seconds alone under a minute: 3725 s is あと1時間2分.</summary>
    public static string RestTime(double seconds)
    {
        var span = TimeSpan.FromSeconds(Math.Max(0, seconds));
        int h = (int)span.TotalHours, m = span.Minutes, s = span.Seconds;
        var text = new System.Text.StringBuilder("あと");
        if (h > 0) text.Append(h.ToString(CultureInfo.InvariantCulture)).Append("時間");
        if (h > 0 || m > 0) text.Append(m.ToString(CultureInfo.InvariantCulture)).Append('分');
        else text.Append(s.ToString(CultureInfo.InvariantCulture)).Append('秒');
        return text.ToString();
    }

    public static string Rank(long rank) => rank != 0 ? $"【{rank.ToString(CultureInfo.InvariantCulture)}位】" : OutOfRank;

    public static string Gain(long count) => "x" + count.ToString("#,0", CultureInfo.InvariantCulture);

    public static string Stock(long count) => count.ToString("#,0", CultureInfo.InvariantCulture) + "こ所持";
}
