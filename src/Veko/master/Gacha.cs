/*
 * Loads the toy printer rows, looks them up and builds the asset names that go with them. The
 * lookups by id go through GetGachaEntityFromId and so also see unpublished printers, while
 * PublishedList filters. The two asset-name methods only format the number they are given and
 * never check that a row exists.
 */
using System.Globalization;

namespace Master;

/// <summary>The toy printers. Table "gachas".</summary>
public class Gacha : Holder<GachaEntity>
{
    public const string TableName = "gachas";
    public const string BannerBundle = "gacha_banner";

    /// <summary>Rows whose flag is set and whose window holds (start &lt;= now &lt; end), in stored order.</summary>
    public static List<GachaEntity> PublishedList => Select(r => r.IsPublished());

    /// <summary>The row with that id, published or not.</summary>
    public static GachaEntity? GetGachaEntityFromId(int id) => Rows.FirstOrDefault(r => r.id == id);

    /// <summary>
    /// An unknown id and a row whose news_id is 0 both give 0, so the result cannot tell them
    /// apart.
    /// </summary>
    public static int GetNewsIdFromId(int id) => GetGachaEntityFromId(id)?.news_id ?? 0;

    public static string GetNewsUrlFromId(int id) => GetGachaEntityFromId(id)?.news_url ?? "";

    /// <summary>
    /// Takes the design id, not the printer id. D4 pads to at least four digits: 12 gives
    /// "gacha_design_code_0012", and 12345 keeps all five.
    /// </summary>
    public static string GetDesignCodeBundleNameFromDesignId(int designId) =>
        "gacha_design_code_" + designId.ToString("D4", CultureInfo.InvariantCulture);

    /// <summary>
    /// Bundle name first, asset name second: printer 7 gives "gacha_banner" and "0007".
    /// </summary>
    public static string[] GetBannerAssetInfoFromGachaId(int gachaId) =>
        [BannerBundle, gachaId.ToString("D4", CultureInfo.InvariantCulture)];

    public override GachaEntity Converter(Dictionary<string, object?> record) => new()
        {
            id = RecordReader.Int(record, "id"),
            name = RecordReader.Text(record, "name", defaultValue: RecordReader.Backspace),
            design_id = RecordReader.Int(record, "gacha_design_id"),
            design_code = RecordReader.Text(record, "gacha_design_code"),
            inventory_id = RecordReader.Int(record, "inventory_id"),
            inventory_count = RecordReader.Int(record, "inventory_count"),
            news_id = RecordReader.Int(record, "news_id"),
            news_url = RecordReader.Text(record, "news_url", defaultValue: RecordReader.Backspace),
            publish = RecordReader.Bool(record, "publish"),
            publish_start = RecordReader.Long(record, "publish_start"),
            publish_end = RecordReader.Long(record, "publish_end"),
        };
}
