namespace Master;

/// <summary>The conversations, and the map from each friend to the conversations they take part in. Table "friend_talks".</summary>
public class FriendTalk : Holder<FriendTalkEntity>
{
    public const string TableName = "friend_talks";

    private static Dictionary<long, IReadOnlyList<FriendTalkEntity>>? friendMap;

    /// <summary>The published conversations, in stored order.</summary>
    public static List<FriendTalkEntity> PublishedList => Select(r => r.IsPublished());

    /// <summary>The first published conversation with that id; one not yet published is not found.</summary>
    public static FriendTalkEntity? GetById(long id) => Rows.FirstOrDefault(r => r.id == id && r.IsPublished());

    /// <summary>
    /// Builds the friend map from the friend, conversation and link tables as they stand: every friend
    /// (published or not) gets the conversations it is linked to, once per link. A friend id listed twice
    /// fails the build and keeps the old map.
    /// </summary>
    public static void InitializeFriendMapping()
    {
        var map = new Dictionary<long, IReadOnlyList<FriendTalkEntity>>();
        foreach (var friend in Friend.List ?? [])
        {
            var links = FriendTalkFriend.GetByFriend(friend.id).ToList();
            var talks = new List<FriendTalkEntity>();
            foreach (var talk in Rows)
                foreach (var link in links)
                    if (link.friend_talk_id == talk.id)
                        talks.Add(talk);
            if (!map.TryAdd(friend.id, talks.AsReadOnly()))
                throw new InvalidOperationException($"friend {friend.id} is listed twice in the friend table");
        }
        friendMap = map;
    }

    /// <summary>The friend's mapped conversations that are published now; none when the map has no entry for the friend.</summary>
    public static List<FriendTalkEntity>? GetByFriend(long friendId)
    {
        if (friendMap is null || !friendMap.TryGetValue(friendId, out var talks))
            return null;
        return talks.Where(t => t.IsPublished()).ToList();
    }

    public override FriendTalkEntity Converter(Dictionary<string, object?> record) => new()
        {
            id = RecordReader.Int(record, "id", required: true),
            code = RecordReader.Text(record, "code", required: true),
            no = RecordReader.Int(record, "no", required: true),
            area_id = RecordReader.Int(record, "area_id", required: true),
            title = RecordReader.Text(record, "title", required: true),
            friend_count = RecordReader.Int(record, "friend_count", required: true),
            publish = RecordReader.Bool(record, "publish", required: true),
            publish_start = RecordReader.Long(record, "publish_start", required: true),
        };
}
