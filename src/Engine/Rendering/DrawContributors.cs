/*
 * Keeps each contributor and its registration number at the same index of two parallel lists,
 * which the draw-list build reads together, so adding and removing must always change both.
 */
namespace Engine.Rendering;

/// <summary>The registry of <see cref="IDrawListContributor"/>s the draw-list build asks each frame.</summary>
public static class DrawContributors
{
    internal static readonly List<IDrawListContributor> items = new();
    internal static readonly List<long> sequence = new();
    private static long next;

    public static void Add(IDrawListContributor contributor)
    {
        ArgumentNullException.ThrowIfNull(contributor);
        if (items.Contains(contributor)) return;
        items.Add(contributor);
        // Breaks ties between equal sort keys: the earlier registration is drawn first, and
        // re-adding after a removal moves it last.
        sequence.Add(next++);
    }

    public static bool Remove(IDrawListContributor contributor)
    {
        int i = items.IndexOf(contributor);
        if (i < 0) return false;
        items.RemoveAt(i);
        sequence.RemoveAt(i);
        return true;
    }

    public static int Count => items.Count;

    internal static void Reset()
    {
        items.Clear();
        sequence.Clear();
        next = 0;
    }
}
