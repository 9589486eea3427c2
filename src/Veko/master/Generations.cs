using Engine;

namespace Master;

/// <summary>The generations, numbered groups of areas. Table "generations"; no lookups.</summary>
public class Generations : Holder<GenerationsEntity>
{
    public const string TableName = "generations";

    /// <summary>Ids above this are out of the generation numbering; such a row loads with a warning line.</summary>
    public const int MaxId = 255;

    public override GenerationsEntity Converter(Dictionary<string, object?> record)
    {
        var row = new GenerationsEntity
        {
            id = RecordReader.Int(record, "id"),
            code = RecordReader.Text(record, "code", defaultValue: RecordReader.Backspace),
            name = RecordReader.Text(record, "name", defaultValue: RecordReader.Backspace),
            name_short = RecordReader.Text(record, "name_short", defaultValue: RecordReader.Backspace),
        };
        if (row.id > MaxId)
            Log.Info("<color=red>GenerationsEntities: id が 255 を超えています！</color>");
        return row;
    }
}
