namespace Master;

/// <summary>Operations on one coin offer.</summary>
public static class BarterPkpkToCoinsExt
{
    public static bool IsPublished(this BarterPkpkToCoinsEntity row) => Publication.Window(row.publish_start, row.publish_end);
}
