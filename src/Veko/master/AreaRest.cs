/*
 * Converts "area_rests" records to rows and finds them by scanning the rows that Holder keeps. A
 * single spot is looked up by area and rest number together.
 */
namespace Master;

/// <summary>The rest spots of the areas. Table "area_rests".</summary>
public class AreaRest : Holder<AreaRestEntity>
{
    public const string TableName = "area_rests";

    /// <summary>
    /// Gives null when no row matches, and the first stored row if several do.
    /// </summary>
    public static AreaRestEntity? GetByPK(int areaId, int restNo) =>
        Rows.FirstOrDefault(r => r.area_id == areaId && r.rest_no == restNo);

    /// <summary>Every rest spot of the area, in stored order.</summary>
    public static List<AreaRestEntity> GetByArea(int areaId) => Select(r => r.area_id == areaId);

    /// <summary>
    /// Every column is read as required, unlike in Area's converter.
    /// </summary>
    public override AreaRestEntity Converter(Dictionary<string, object?> record) => new()
        {
            area_id = RecordReader.Int(record, "area_id", required: true),
            rest_no = RecordReader.Int(record, "rest_no", required: true),
            rest_type = RecordReader.Text(record, "rest_type", required: true),
            first_limitable = RecordReader.Text(record, "first_limitable", required: true),
            unlimit_friend_appeared = RecordReader.Int(record, "unlimit_friend_appeared", required: true),
        };
}
