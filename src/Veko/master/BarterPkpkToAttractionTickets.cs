/*
 * Builds the offers that give attraction tickets for premium currency and lists those now in their
 * publication period. Converter makes the rows from records. PublishedList filters them on each
 * access, so an offer appears or goes without a reload.
 */
namespace Master;

/// <summary>The shop's premium-currency-to-ticket offers. Table "barter_pkpk_to_attraction_tickets".</summary>
public class BarterPkpkToAttractionTickets : Holder<BarterPkpkToAttractionTicketsEntity>
{
    public const string TableName = "barter_pkpk_to_attraction_tickets";

    public static List<BarterPkpkToAttractionTicketsEntity> PublishedList => Select(r => r.IsPublished());

    public override BarterPkpkToAttractionTicketsEntity Converter(Dictionary<string, object?> record) => new()
        {
            take_attraction_ticket = RecordReader.Int(record, "take_attraction_ticket"),
            use_pkpk = RecordReader.Int(record, "use_pkpk"),
            publish_start = RecordReader.Long(record, "publish_start"),
            publish_end = RecordReader.Long(record, "publish_end"),
        };
}
