namespace Master;

/// <summary>One row of the "barter_pkpk_to_attraction_tickets" table: attraction tickets offered for premium currency.</summary>
public class BarterPkpkToAttractionTicketsEntity
{
    public int take_attraction_ticket;
    public int use_pkpk;
    public long publish_start;
    public long publish_end;
}
