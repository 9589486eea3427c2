namespace Master;

/// <summary>The conversations. Table "friend_talks".</summary>
public class FriendTalk : Holder<FriendTalkEntity>
{
    public const string TableName = "friend_talks";

    public override FriendTalkEntity Converter(Dictionary<string, object?> record) => new()
        {
            id = RecordReader.Int(record, "id"),
        };
}
