namespace Master;

/// <summary>Experience needed per player level. Table "player_levelups".</summary>
public class PlayerLevelup : Holder<PlayerLevelupEntity>
{
    public const string TableName = "player_levelups";

    /// <summary>exp of the first row of that level; 0 when there is none.</summary>
    public static int GetNeedExp(long level) => Rows.FirstOrDefault(r => r.level == level)?.exp ?? 0;

    /// <summary>total_exp of the first row of that level; 0 when there is none.</summary>
    public static int GetNeedExpSum(long level) => Rows.FirstOrDefault(r => r.level == level)?.total_exp ?? 0;

    public override PlayerLevelupEntity Converter(Dictionary<string, object?> record) => new()
        {
            level = RecordReader.Int(record, "level", required: true),
            exp = RecordReader.Int(record, "exp", required: true),
            total_exp = RecordReader.Int(record, "total_exp", required: true),
        };
}
