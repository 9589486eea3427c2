using System.Globalization;
using Brennow;

namespace Master;

/// <summary>Operations on one ranking row.</summary>
public static class AttractionRankingExt
{
    private const string TermFormat = "MM/dd HH:mm";

    public static bool IsPublished(this AttractionRankingEntity row) => Publication.Window(row.publish_start, row.publish_end);

    public static bool IsOpen(this AttractionRankingEntity row) => Publication.Window(row.ranking_start, row.ranking_end);

    /// <summary>"MM/dd HH:mm 〜 MM/dd HH:mm" of the ranking period in device time.</summary>
    public static string GetTermText(this AttractionRankingEntity row) =>
        UnixTime.FromUnixTime(row.ranking_start).ToString(TermFormat, CultureInfo.InvariantCulture)
        + " 〜 "
        + UnixTime.FromUnixTime(row.ranking_end).ToString(TermFormat, CultureInfo.InvariantCulture);
}
