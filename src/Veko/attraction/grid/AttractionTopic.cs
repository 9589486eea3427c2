namespace Veko.Attraction;

/// <summary>The run topics the playfield publishes and hears.</summary>
public static class AttractionTopic
{
    public const string OverStartLine = "Attraction.OverStartLine";
    public const string TimeUp = "Attraction.TimeUp";
    public const string TimePenalty = "Attraction.TimePenalty";
    public const string MaxReachUpdated = "Attraction.MaxReachUpdated";
    public const string ItemGot = "Attraction.ItemGot";
    public const string CoinGot = "Attraction.CoinGot";
    public const string MaterialGot = "Attraction.MaterialGot";
}
