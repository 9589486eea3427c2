/*
 * Loads through the inherited Initialize, which runs Converter on each record, and finds rows by
 * exact, case-sensitive code; before the first load the lookup gives null.
 */
namespace Master;

/// <summary>Conservation-status codes. Table "redlists".</summary>
public class Redlist : Holder<RedlistEntity>
{
    public const string TableName = "redlists";

    public static RedlistEntity? GetByCode(string code) => Rows.FirstOrDefault(r => r.code == code);

    public override RedlistEntity Converter(Dictionary<string, object?> record) => new()
        {
            code = RecordReader.Text(record, "code", required: true),
            name = RecordReader.Text(record, "name", required: true),
        };
}
