namespace Master;

/// <summary>Experience needed per friend level. Table "friend_levelups".</summary>
public class FriendLevelup : Holder<FriendLevelupEntity>
{
    public const string TableName = "friend_levelups";

    /// <summary>exp of the first row of that level; 0 when there is none.</summary>
    public static int NeedExpToLevel(int level) => Rows.FirstOrDefault(r => r.level == level)?.exp ?? 0;

    /// <summary>total_exp of the first row of that level; 0 when there is none.</summary>
    public static int NeedTotalExpToLevel(int level) => Rows.FirstOrDefault(r => r.level == level)?.total_exp ?? 0;

    public override FriendLevelupEntity Converter(Dictionary<string, object?> record) => new()
        {
            level = RecordReader.Int(record, "level", required: true),
            exp = RecordReader.Int(record, "exp", required: true),
            total_exp = RecordReader.Int(record, "total_exp", required: true),
        };
}
