namespace Veko.LocalServer.State;

/// <summary>A player's best run in one attraction ranking: its score, the friend it was made with, and its place.</summary>
public sealed class AttractionRankingEntry
{
    public long Score { get; set; }
    public long FriendId { get; set; }
    public long Rank { get; set; }
}
