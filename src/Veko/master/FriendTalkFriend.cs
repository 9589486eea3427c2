/*
 * Joins friends to conversations, many to many, and can be searched from either side.
 */
namespace Master;

/// <summary>Which friends take part in which conversation. Table "friend_talk_friends".</summary>
public class FriendTalkFriend : Holder<FriendTalkFriendEntity>
{
    public const string TableName = "friend_talk_friends";

    /// <summary>
    /// Repeated links are kept, so a link listed twice makes FriendTalk.InitializeFriendMapping add
    /// that conversation twice for the friend.
    /// </summary>
    public static IEnumerable<FriendTalkFriendEntity> GetByFriend(long friendId) => Select(r => r.friend_id == friendId);

    public static IEnumerable<FriendTalkFriendEntity> GetByTalk(long talkId) => Select(r => r.friend_talk_id == talkId);

    public override FriendTalkFriendEntity Converter(Dictionary<string, object?> record) => new()
        {
            friend_talk_id = RecordReader.Int(record, "friend_talk_id", required: true),
            friend_id = RecordReader.Int(record, "friend_id", required: true),
        };
}
