namespace Master;

/// <summary>
/// The reward columns the general and the event challenge tables share, read in one place. The free
/// pkpk is the reward; the paid one is never granted (a row naming it is reported).
/// </summary>
public abstract class ChallengeRewardRow
{
    public int take_pkpk;
    public int take_pkpk_free;
    public int take_pkpk_paid;
    public int take_coin;
    public int take_wood;
    public int take_cloth;
    public int take_stone;
    public int take_gum;
    public int take_iron;
    public long take_toy_id;
    public long take_toy_count;
    public int take_friend_talk_id;
    public int take_attraction_coin;
    public int take_attraction_ticket;

    public ChallengeRewards Rewards => new(take_coin, take_pkpk_free, take_wood, take_cloth, take_stone, take_gum, take_iron,
        take_toy_id, take_toy_count, take_friend_talk_id, take_attraction_coin, take_attraction_ticket);

    /// <summary>Reads the reward columns of <paramref name="record"/>.</summary>
    internal void ReadRewards(Dictionary<string, object?> record)
    {
        take_pkpk = RecordReader.Int(record, "take_pkpk");
        take_pkpk_free = RecordReader.Int(record, "take_pkpk_free");
        take_pkpk_paid = RecordReader.Int(record, "take_pkpk_paid");
        take_coin = RecordReader.Int(record, "take_coin");
        take_wood = RecordReader.Int(record, "take_wood");
        take_cloth = RecordReader.Int(record, "take_cloth");
        take_stone = RecordReader.Int(record, "take_stone");
        take_gum = RecordReader.Int(record, "take_gum");
        take_iron = RecordReader.Int(record, "take_iron");
        take_toy_id = RecordReader.Long(record, "take_toy_id");
        take_toy_count = RecordReader.Long(record, "take_toy_count");
        take_friend_talk_id = RecordReader.Int(record, "take_friend_talk_id");
        take_attraction_coin = RecordReader.Int(record, "take_attraction_coin");
        take_attraction_ticket = RecordReader.Int(record, "take_attraction_ticket");
    }
}
