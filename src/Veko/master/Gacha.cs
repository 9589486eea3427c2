namespace Master;

/// <summary>The toy printers. Table "gachas".</summary>
public class Gacha : Holder<GachaEntity>
{
    public const string TableName = "gachas";

    /// <summary>Rows whose flag is set and whose window holds (start &lt;= now &lt; end), in table order.</summary>
    public static IReadOnlyList<GachaEntity> PublishedList
    {
        get
        {
            long now = ServerClock.Now();
            return Rows.Where(r => r.publish && r.publish_start <= now && now < r.publish_end).ToList().AsReadOnly();
        }
    }

    public override GachaEntity Converter(Dictionary<string, object?> record) => new()
        {
            id = RecordReader.Int(record, "id"),
            publish = RecordReader.Bool(record, "publish"),
            publish_start = RecordReader.Long(record, "publish_start"),
            publish_end = RecordReader.Long(record, "publish_end"),
        };
}
