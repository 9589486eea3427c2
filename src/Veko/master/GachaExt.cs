namespace Master;

/// <summary>Operations on one printer row.</summary>
public static class GachaExt
{
    public static bool IsPublished(this GachaEntity row) => Publication.FlagAndWindow(row.publish, row.publish_start, row.publish_end);
}
