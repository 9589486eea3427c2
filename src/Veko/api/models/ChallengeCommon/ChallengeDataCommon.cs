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
        takeCoin = row.take_coin;
        takePkpk = row.take_pkpk_free;
        takeToyId = row.take_toy_id;
        takeToyCount = row.take_toy_count;
        takeFriendTalkId = row.take_friend_talk_id;
        takeMaterial = [row.take_wood, row.take_cloth, row.take_stone, row.take_gum, row.take_iron];
        takeAttractionCoin = row.take_attraction_coin;
        takeAttractionTicket = row.take_attraction_ticket;
    }

    /// <summary>The row's id; 0 when the table has no such row.</summary>
    public long id { get; }

    public string text { get; } = "";
    public long takeCoin { get; }

    /// <summary>Free pkpk reward.</summary>
    public long takePkpk { get; }

    public long takeToyId { get; }
    public long takeToyCount { get; }
    public long takeFriendTalkId { get; }

    /// <summary>Five amounts: wood, cloth, stone, gum, iron.</summary>
    public long[] takeMaterial { get; } = new long[5];

    public long takeAttractionCoin { get; }
    public long takeAttractionTicket { get; }

    /// <summary>The id asked for.</summary>
    public long challengeId { get; }

    /// <summary>The general challenge row for <see cref="challengeId"/>, or none.</summary>
    public virtual ChallengeEntity? MasterData() => Challenge.GetById(unchecked((int)challengeId));
}
