using Engine;
using Engine.UI;

namespace Veko.UI;

/// <summary>The game's recycling list: <see cref="Reload"/> shows changed data in the cells where they stand.</summary>
public sealed class VekoRecycleScroll : RecycleScroll
{
    /// <summary>
    /// After the data of a live list changed: every live cell gets its item again (from the first
    /// live cell's index on, so the scroll position stays), then the fillers size the content anew.
    /// </summary>
    public void Reload()
    {
        onUpdateItem.RemoveAllListeners();
        var setups = GetComponents<IRecycleScrollSetup>();
        int index = firstIndex;
        foreach (var cell in cells.ToArray())
        {
            foreach (var s in setups) Guard(() => s.OnUpdateItem(index, cell.gameObject));
            index++;
        }
        foreach (var s in setups) Guard(s.OnPostSetupItems);
    }

    private static void Guard(Action action)
    {
        try { action(); }
        catch (Exception e) { Log.Exception(e); }
    }
}
