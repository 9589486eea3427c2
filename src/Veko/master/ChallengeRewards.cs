namespace Master;

/// <summary>What clearing a challenge gives, as its master row names it: the one form the list and the completion read.</summary>
public readonly record struct ChallengeRewards(
    long Coin, long Pkpk, long Wood, long Cloth, long Stone, long Gum, long Iron,
    long ToyId, long ToyCount, long FriendTalkId, long AttractionCoin, long AttractionTicket)
{
    /// <summary>Five amounts: wood, cloth, stone, gum, iron.</summary>
    public long[] Materials() => [Wood, Cloth, Stone, Gum, Iron];

    /// <summary>A toy reward of the tables without a toy count is always one toy.</summary>
    public static long OneToy(long toyId) => toyId > 0 ? 1 : 0;
}
