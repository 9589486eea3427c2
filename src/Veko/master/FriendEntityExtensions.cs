namespace Master;

/// <summary>Texts derived from a friend row for labels.</summary>
public static class FriendEntityExtensions
{
    private const string ClassMarker = "綱";
    // Searched in this order; the first found at a position other than 0 ends the label.
    private static readonly string[] GenusMarkers = ["亜種", "亜属", "属"];

    /// <summary>
    /// The taxonomy from after its class ("綱") up to the last subspecies, subgenus or genus marker,
    /// spaces removed; the taxonomy unchanged when it names no class or starts with it.
    /// </summary>
    public static string GetTaxonomyForNameLavel(this FriendEntity friend)
    {
        string taxonomy = friend.taxonomy;
        if (taxonomy is null)
            return taxonomy!;
        string compact = taxonomy.Replace(" ", "", StringComparison.Ordinal);
        int classAt = compact.IndexOf(ClassMarker, StringComparison.Ordinal);
        if (classAt <= 0)
            return taxonomy;
        string kept = compact[(classAt + ClassMarker.Length)..];
        foreach (var marker in GenusMarkers)
        {
            int at = kept.LastIndexOf(marker, StringComparison.Ordinal);
            if (at > 0)
                return kept[..(at + marker.Length)];
        }
        return kept;
    }
}
