using Master;

namespace Veko.UI;

/// <summary>One row of an area list: the area, whether the player owns it or may unlock it, its cost and its button's action.</summary>
public sealed class AreaViewOrder
{
    public AreaEntity? masterArea;
    public bool unlocked;
    public bool unlockable;
    public long cost;
    public Action? buttonAction;
}
