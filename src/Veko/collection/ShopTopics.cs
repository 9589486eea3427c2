namespace Veko.UI;

/// <summary>What the shops announce around a trade.</summary>
public static class ShopTopics
{
    /// <summary>The park's status-bar counters reload.</summary>
    public const string StatusAreaUpdate = "Main.Notice.UserCurrentStatusAreaUpdate";
    public const string CoinPurchaseFinished = "Main.Notice.UserCoinPurchaseFinished";
    public const string TicketPurchaseFinished = "Main.Notice.UserAttractionTicketPurchaseFinished";
}
