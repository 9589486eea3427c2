using Engine.UI;

namespace Veko.UI;

/// <summary>One published offer as a row of a shop: its place in the sorted list, amount, price and buy button.</summary>
public abstract class ShopProduct
{
    public int id;
    public int usePkpk;
    public Button? button;

    /// <summary>The amount of the traded currency the offer gives.</summary>
    public abstract int Take { get; }
}
