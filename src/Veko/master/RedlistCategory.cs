/*
 * Turns server records into rows that replace the shared list as a whole, and finds one by status
 * code and sub-code together.
 */
namespace Master;

/// <summary>Sub-categories of the conservation statuses. Table "redlist_categorys".</summary>
public class RedlistCategory : Holder<RedlistCategoryEntity>
{
    public const string TableName = "redlist_categorys";

    public static RedlistCategoryEntity? GetByPK(string code, string subCode) =>
        Rows.FirstOrDefault(r => r.redlist_code == code && r.subcode == subCode);

    /// <summary>
    /// Each key must be present: a record lacking one throws, and the table loaded before stays in
    /// place.
    /// </summary>
    public override RedlistCategoryEntity Converter(Dictionary<string, object?> record) => new()
        {
            redlist_code = RecordReader.Text(record, "redlist_code", required: true),
            subcode = RecordReader.Text(record, "subcode", required: true),
            redlist_sort = RecordReader.Int(record, "redlist_sort", required: true),
            name = RecordReader.Text(record, "name", required: true),
        };
}
