namespace Veko.LocalServer.State;

/// <summary>Which areas a player owns: those unlocked, the one they are in, and any holding rests.</summary>
public static class AreaOwnership
{
    public static SortedSet<long> Owned(PlayerRecord p)
    {
        var owned = new SortedSet<long>(p.Areas ?? new()) { p.LastAccessedAreaId };
        foreach (var rest in p.Rests) owned.Add(rest.AreaId);
        return owned;
    }

    public static bool Owns(PlayerRecord p, long areaId) => Owned(p).Contains(areaId);
}
