namespace Master;

/// <summary>The park's areas, stored by id ascending. Table "areas".</summary>
public class Area : Holder<AreaEntity>
{
    public const string TableName = "areas";

    /// <summary>The first row with that id, published or not.</summary>
    public static AreaEntity? GetById(long id) => Rows.FirstOrDefault(r => r.id == id);

    /// <summary>The published rows of every generation, in id order.</summary>
    public static List<AreaEntity> PublishedListAllGenerations => Select(r => r.IsPublished());

    /// <summary>The published rows of one generation, in id order.</summary>
    public static List<AreaEntity> PublishedList(int generation_id) =>
        Select(r => r.generation_id == generation_id && r.IsPublished());

    public override void Initialize(List<AreaEntity> list) => Store(list.OrderBy(r => r.id).ToList());

    public override AreaEntity Converter(Dictionary<string, object?> record) => new()
        {
            id = RecordReader.Int(record, "id"),
            generation_id = RecordReader.Int(record, "generation_id"),
            code = RecordReader.Text(record, "code"),
            name = RecordReader.Text(record, "name"),
            label = RecordReader.Text(record, "label"),
            publish = RecordReader.Bool(record, "publish"),
            publish_start = RecordReader.Long(record, "publish_start"),
        };
}
