namespace Master;

/// <summary>Inventory kinds: currencies, materials and items with their caps and recovery. Table "inventorys".</summary>
public class Inventory : Holder<InventoryEntity>
{
    public const string TableName = "inventorys";

    /// <summary>The row with that id, or none.</summary>
    public static InventoryEntity? GetById(long id) => Rows.FirstOrDefault(r => r.id == id);

    public override InventoryEntity Converter(Dictionary<string, object?> record) => new()
        {
            id = RecordReader.Int(record, "id"),
            code = RecordReader.Text(record, "code", defaultValue: RecordReader.Backspace),
            name = RecordReader.Text(record, "name", defaultValue: RecordReader.Backspace),
            max_count = RecordReader.Long(record, "max_count"),
            max_display = RecordReader.Long(record, "max_display"),
            recover_max = RecordReader.Long(record, "recover_max"),
            recover_minute = RecordReader.Long(record, "recover_minute"),
        };
}
