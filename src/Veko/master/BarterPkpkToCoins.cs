/*
 * Builds the offers that give coins for premium currency and lists the current ones. Converter
 * makes the rows from records. PublishedList tests each row's publication period on every access,
 * so its result should not be kept for long.
 */
namespace Master;

/// <summary>The shop's premium-currency-to-coin offers. Table "barter_pkpk_to_coins".</summary>
public class BarterPkpkToCoins : Holder<BarterPkpkToCoinsEntity>
{
    public const string TableName = "barter_pkpk_to_coins";

    public static List<BarterPkpkToCoinsEntity> PublishedList => Select(r => r.IsPublished());

    public override BarterPkpkToCoinsEntity Converter(Dictionary<string, object?> record) => new()
        {
            take_coin = RecordReader.Int(record, "take_coin"),
            use_pkpk = RecordReader.Int(record, "use_pkpk"),
            publish_start = RecordReader.Long(record, "publish_start"),
            publish_end = RecordReader.Long(record, "publish_end"),
        };
}
