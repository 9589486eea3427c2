namespace Veko.UI;

/// <summary>An attraction-ticket offer of the shop.</summary>
public sealed class ProductTicket : ShopProduct
{
    public int takeTicket;

    public override int Take => takeTicket;
}
