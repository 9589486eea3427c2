using Master;
using Veko.Service.API.Model;

namespace Veko.UI;

/// <summary>Whether the player holds enough of a printer's cost item; an item outside the table is not checked.</summary>
public static class GachaHolding
{
    public static bool CanPay(GachaEntity? printer, User? user)
    {
        if (printer is null) return true;
        long? held = printer.inventory_id switch
        {
            (int)InventoryID.Pkpk => user?.pkpk ?? 0,
            (int)InventoryID.PkpkPaid => user?.pkpk_paid ?? 0,
            (int)InventoryID.Coin => user?.coin ?? 0,
            >= 5 and <= 9 => user?.materials[printer.inventory_id - 5] ?? 0,
            _ => null,
        };
        return held is not { } h || h >= printer.inventory_count;
    }
}
