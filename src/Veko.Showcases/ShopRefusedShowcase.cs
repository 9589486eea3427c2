/*
 * Drives the coin shop to a refused trade by lowering the player's balance on the in-process
 * server between choosing a product and buying it, then waits for the message modal.
 */
using Scene = Brennow.Settings.Scene;

namespace Veko.Showcases;

/// <summary>"shop-refused": the premium balance changed elsewhere after the offer was chosen, so the server refuses the trade.</summary>
public sealed class ShopRefusedShowcase : MenuEntryShowcase
{
    public override string Name => "shop-refused";
    public override string Description => "a coin trade the server refuses (the balance changed meanwhile): its message, no result";

    protected override IEnumerator FromMenu(MenuModal menu)
    {
        yield return OpenStatus(menu);
        Opened<UserStatusModal>(Modal.UserStatus)!.GetComponentInChildren<ShopCoinButton>(true)!.Tap();
        while (Opened<ShopCoinModal>(Modal.ShopCoin) is not { modalOn: true }) yield return null;
        var shop = Opened<ShopCoinModal>(Modal.ShopCoin)!;
        yield return new WaitRealSeconds(0.6f);
        shop.Choose(shop.products[0]);
        yield return new WaitRealSeconds(0.6f);
        // Must stay between Choose and PurchaseButton: the shop has then made its offer from the
        // earlier balance, while the server judges the purchase by the lowered one.
        Server?.Players.Update(DataCache.User!.playerid, p => p.PkpkFree -= 1);
        shop.PurchaseButton();
        yield return WaitOpened<CommonMessageModal>(Modal.CommonMessage);
        yield return new WaitRealSeconds(0.5f);
    }
}
