namespace Master;

/// <summary>The toys. Table "toys".</summary>
public class Toy : Holder<ToyEntity>
{
    public const string TableName = "toys";

    /// <summary>The first row with that id, published or not.</summary>
    public static ToyEntity? GetById(long id) => Rows.FirstOrDefault(r => r.id == id);

    public override ToyEntity Converter(Dictionary<string, object?> record) => new()
        {
            id = RecordReader.Int(record, "id"),
            barter_wood = RecordReader.Int(record, "barter_wood"),
            barter_cloth = RecordReader.Int(record, "barter_cloth"),
            barter_stone = RecordReader.Int(record, "barter_stone"),
            barter_gum = RecordReader.Int(record, "barter_gum"),
            barter_iron = RecordReader.Int(record, "barter_iron"),
        };
}
