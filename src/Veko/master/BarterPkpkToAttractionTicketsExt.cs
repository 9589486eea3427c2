namespace Master;

/// <summary>Operations on one ticket offer.</summary>
public static class BarterPkpkToAttractionTicketsExt
{
    public static bool IsPublished(this BarterPkpkToAttractionTicketsEntity row) => Publication.Window(row.publish_start, row.publish_end);
}
