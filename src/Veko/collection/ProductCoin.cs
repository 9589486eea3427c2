namespace Veko.UI;

/// <summary>A coin offer of the shop.</summary>
public sealed class ProductCoin : ShopProduct
{
    public int takeCoin;

    public override int Take => takeCoin;
}
