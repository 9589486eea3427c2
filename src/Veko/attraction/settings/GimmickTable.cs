namespace Veko.Attraction;

/// <summary>The cell-id pairs as authored, turned into a map on first use.</summary>
public sealed class GimmickTable
{
    public List<GimmickPair> pairs = new();
    private Dictionary<int, GridBaseObject>? map;

    /// <summary>The map of the pairs; an id standing twice is refused.</summary>
    public Dictionary<int, GridBaseObject> GetTable()
    {
        if (map is not null) return map;
        var built = new Dictionary<int, GridBaseObject>();
        foreach (GimmickPair p in pairs)
            if (!built.TryAdd(p.key, p.value)) throw new InvalidDataException($"gimmick id {p.key} stands twice in the gimmick table");
        return map = built;
    }
}
