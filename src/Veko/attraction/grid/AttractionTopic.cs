/*
 * Holds the message names through which the playfield objects and their listeners meet without
 * references to each other. Publisher and subscriber must use the same constant and agree on the
 * payload type.
 */
namespace Veko.Attraction;

/// <summary>The run topics.</summary>
public static class AttractionTopic
{
    public const string OverStartLine = "Attraction.OverStartLine";
    public const string TimeUp = "Attraction.TimeUp";
    public const string TimePenalty = "Attraction.TimePenalty";
    /// <summary>
    /// Carries the best row as an int; GridBaseObject subtracts its own row from it to decide on
    /// past-distance actions and recycling.
    /// </summary>
    public const string MaxReachUpdated = "Attraction.MaxReachUpdated";
    /// <summary>
    /// Carries an ItemGetInfo, whereas CoinGot carries just a position and MaterialGot a
    /// MaterialGetInfo.
    /// </summary>
    public const string ItemGot = "Attraction.ItemGot";
    public const string CoinGot = "Attraction.CoinGot";
    public const string MaterialGot = "Attraction.MaterialGot";
    public const string Unplayable = "Attraction.Unplayable";
    public const string Playable = "Attraction.Playable";
    public const string ScreenShotRequest = "Attraction.ScreenShotRequest";
    public const string ComboLevelChanged = "Attraction.ComboLevelChanged";
    public const string ComboGaugeChanged = "Attraction.ComboGaugeChanged";
    public const string ScoreUpdated = "Attraction.ScoreUpdated";
    public const string ItemScoreGot = "Attraction.ItemScoreGot";
    public const string TimeUpdated = "Attraction.TimeUpdated";
    public const string Pause = "Attraction.Pause";
    public const string Resume = "Attraction.Resume";
    /// <summary>The debug menu's grid switch; nothing in the attraction listens.</summary>
    public const string Debug_SetGridVisibility = "Attraction.Debug.SetGridVisibility";
}
