namespace Veko.UI;

/// <summary>Which panel of a shop shows: none while the list loads, the list, the confirmation, the result.</summary>
public enum ShopPanelStatus
{
    PrepareList = 0,
    List = 1,
    PurchaseConfirm = 2,
    PurchaseFinished = 3,
}
