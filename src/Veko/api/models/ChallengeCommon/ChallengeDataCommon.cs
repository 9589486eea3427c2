using Master;

namespace Veko.Service.API.Model.ChallengeCommon;

/// <summary>The data of one general challenge, copied from its row of the general challenge table.</summary>
public class ChallengeDataCommon
{
    public ChallengeDataCommon(long challengeId)
    {
        this.challengeId = challengeId;
        var row = MasterData();
        if (row is null)
            return;
        id = row.id;
        text = row.comment;
        rewards = row.Rewards;
    }

    /// <summary>The row's rewards; none when the table has no such row.</summary>
    public ChallengeRewards rewards { get; }

    /// <summary>The row's id; 0 when the table has no such row.</summary>
    public long id { get; }

    public string text { get; } = "";
    public long takeCoin => rewards.Coin;

    /// <summary>Free pkpk reward.</summary>
    public long takePkpk => rewards.Pkpk;

    public long takeToyId => rewards.ToyId;
    public long takeToyCount => rewards.ToyCount;
    public long takeFriendTalkId => rewards.FriendTalkId;

    /// <summary>Five amounts: wood, cloth, stone, gum, iron.</summary>
    public long[] takeMaterial => rewards.Materials();

    public long takeAttractionCoin => rewards.AttractionCoin;
    public long takeAttractionTicket => rewards.AttractionTicket;

    /// <summary>The id asked for.</summary>
    public long challengeId { get; }

    /// <summary>The general challenge row for <see cref="challengeId"/>, or none.</summary>
    public virtual ChallengeEntity? MasterData() => Challenge.GetById(unchecked((int)challengeId));
}
