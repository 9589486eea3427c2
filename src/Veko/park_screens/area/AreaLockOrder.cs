namespace Veko.UI;

/// <summary>One row of the restoration list: a generation lock, its price and whether the one before it is removed.</summary>
public sealed class AreaLockOrder
{
    public AreaLockOrder(int id, string name, bool unlocked, bool unlockable, int needCoin, string previousName, bool previousUnlocked)
    {
        this.id = id;
        this.name = name;
        this.unlocked = unlocked;
        this.unlockable = unlockable;
        this.needCoin = needCoin;
        this.previousName = previousName;
        this.previousUnlocked = previousUnlocked;
    }

    public int id;
    public string name;
    /// <summary>The lock is removed.</summary>
    public bool unlocked;
    /// <summary>Its removal time has come.</summary>
    public bool unlockable;
    public int needCoin;
    public string previousName;
    public bool previousUnlocked;
    public Action? buttonAction;
}
