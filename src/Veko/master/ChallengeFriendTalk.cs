namespace Master;

/// <summary>
/// The conversation challenges, and the map from an area to its challenges published when the map was
/// last built. Table "challenge_friend_talks".
/// </summary>
public class ChallengeFriendTalk : Holder<ChallengeFriendTalkEntity>
{
    public const string TableName = "challenge_friend_talks";

    private static Dictionary<long, IReadOnlyList<ChallengeFriendTalkEntity>>? areaMap;

    /// <summary>A new list of the published rows, in stored order.</summary>
    public static List<ChallengeFriendTalkEntity> PublishedList => Select(r => r.IsPublished());

    /// <summary>The map's list for the area; none when the area has no entry or the map is not built.</summary>
    public static IReadOnlyList<ChallengeFriendTalkEntity>? GetByAreaId(long id) =>
        areaMap is not null && areaMap.TryGetValue(id, out var rows) ? rows : null;

    /// <summary>Rebuilds the area map from the rows published now.</summary>
    public static void UpdateMapping()
    {
        var map = new Dictionary<long, IReadOnlyList<ChallengeFriendTalkEntity>>();
        foreach (var group in PublishedList.GroupBy(r => (long)r.area_id))
            map[group.Key] = group.ToList().AsReadOnly();
        areaMap = map;
    }

    public override void Initialize(List<ChallengeFriendTalkEntity> list)
    {
        Store(list);
        UpdateMapping();
    }

    public override ChallengeFriendTalkEntity Converter(Dictionary<string, object?> record) => new()
        {
            friend_talk_id = RecordReader.Int(record, "friend_talk_id"),
            title = RecordReader.Text(record, "title"),
            hint = RecordReader.Text(record, "hint"),
            area_id = RecordReader.Int(record, "area_id"),
            friend_count = RecordReader.Int(record, "friend_count"),
            take_coin = RecordReader.Int(record, "take_coin"),
            take_pkpk = RecordReader.Int(record, "take_pkpk"),
            take_wood = RecordReader.Int(record, "take_wood"),
            take_cloth = RecordReader.Int(record, "take_cloth"),
            take_stone = RecordReader.Int(record, "take_stone"),
            take_gum = RecordReader.Int(record, "take_gum"),
            take_iron = RecordReader.Int(record, "take_iron"),
            publish = RecordReader.Bool(record, "publish"),
            publish_start = RecordReader.Long(record, "publish_start"),
            take_attraction_coin = RecordReader.Int(record, "take_attraction_coin"),
            take_attraction_ticket = RecordReader.Int(record, "take_attraction_ticket"),
        };
}
