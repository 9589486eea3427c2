namespace Veko.Tests.Robot;

/// <summary>
/// How often each request's error window came back, with the ways on its windows offered and those the player tried.
/// A window is a dead end only once it has come back <see cref="Limit"/> times on one request and every way on it
/// offered has been tried: a window with a way not yet tried may still lead on.
/// </summary>
internal sealed class ErrorReturns(int limit)
{
    private sealed class Count
    {
        public int Times;
        public readonly HashSet<string> Offered = new(StringComparer.Ordinal);
        public readonly HashSet<string> Tried = new(StringComparer.Ordinal);
    }

    private readonly Dictionary<string, Count> counts = new(StringComparer.Ordinal);
    private Count? shown;

    public int Limit => limit;

    /// <summary>A window came on <paramref name="key"/> (its name and request) offering <paramref name="ways"/>; a dead end's description when it is one, else null.</summary>
    public string? Came(string key, IEnumerable<string> ways)
    {
        if (!counts.TryGetValue(key, out var count)) counts[key] = count = new Count();
        shown = count;
        count.Times++;
        count.Offered.UnionWith(ways);
        if (count.Times < limit || count.Offered.Count == 0 || !count.Offered.IsSubsetOf(count.Tried)) return null;
        return $"the error window {key} came back {count.Times} times with the server there, and each of its ways on "
            + $"({string.Join(", ", count.Offered.Order(StringComparer.Ordinal))}) was tried: no way on";
    }

    /// <summary>The window on screen is gone, or is one the count does not hold (the server away).</summary>
    public void Gone() => shown = null;

    /// <summary>The player tapped <paramref name="path"/>; counted as tried when it is a way on the window shown.</summary>
    public void Tapped(string path)
    {
        if (shown is not null && shown.Offered.Contains(path)) shown.Tried.Add(path);
    }

    /// <summary>The ways on the window shown not tried yet, once it has come back on its request; empty otherwise.</summary>
    public IReadOnlyCollection<string> Untried() =>
        shown is { Times: >= 2 } count ? count.Offered.Where(w => !count.Tried.Contains(w)).ToList() : [];

    /// <summary>The game got on (or another fault began): what came before is no part of a loop.</summary>
    public void Clear()
    {
        counts.Clear();
        shown = null;
    }

    public bool Any => counts.Count > 0;
}
