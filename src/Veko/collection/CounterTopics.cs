namespace Veko.UI;

/// <summary>The update requests and finish notices of the currency counters and the level display.</summary>
public static class CounterTopics
{
    public const string CoinUpdate = "Main.Notice.UserCoinUpdate";
    public const string CoinUpdateFinished = "Main.Notice.UserCoinUpdateFinished";
    public const string PkpkUpdate = "Main.Notice.UserPkpkUpdate";
    public const string PkpkUpdateFinished = "Main.Notice.UserPkpkUpdateFinished";
    public const string AttractionCoinUpdate = "Main.Notice.UserAttractionCoinUpdate";
    public const string AttractionCoinUpdateFinished = "Main.Notice.UserAttractionCoinUpdateFinished";
    public const string AttractionTicketUpdate = "Main.Notice.UserAttractionTicketUpdate";
    public const string AttractionTicketUpdateFinished = "Main.Notice.UserAttractionTicketUpdateFinished";

    /// <summary>Counts are shown capped at this.</summary>
    public const long DisplayMax = 999_999_999;

    /// <summary>"{0:#,0}" of the amount capped for display.</summary>
    public static string Amount(long amount) =>
        Math.Min(amount, DisplayMax).ToString("#,0", System.Globalization.CultureInfo.InvariantCulture);
}
