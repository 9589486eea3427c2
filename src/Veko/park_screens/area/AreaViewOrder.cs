using Master;

namespace Veko.UI;

/// <summary>One row of an area list: the area, whether the player owns it and can pay the next unlock, and the row's tap.</summary>
public sealed class AreaViewOrder
{
    public AreaViewOrder(AreaEntity masterArea, bool unlocked, bool unlockable, int cost)
    {
        this.masterArea = masterArea;
        this.unlocked = unlocked;
        this.unlockable = unlockable;
        this.cost = cost;
    }

    public AreaEntity masterArea;
    public bool unlocked;
    public bool unlockable;
    /// <summary>The coin price of the next area unlock (the same in every row of a list).</summary>
    public int cost;
    public Action? buttonAction;
}
