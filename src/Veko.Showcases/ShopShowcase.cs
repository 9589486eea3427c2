/*
 * Walks from the park menu through the status sheet to the coin shop, waiting at each step until
 * the modal is up.
 */
using Scene = Brennow.Settings.Scene;

namespace Veko.Showcases;

/// <summary>"shop": from the status sheet, its coin button opens the coin shop.</summary>
public sealed class ShopShowcase : MenuEntryShowcase
{
    public override string Name => "shop";
    public override string Description => "the coin shop, opened from the status sheet's coin button";

    protected override IEnumerator FromMenu(MenuModal menu)
    {
        yield return OpenStatus(menu);
        // OpenStatus has to finish first, because the button is looked up inside the opened status
        // sheet.
        Opened<UserStatusModal>(Modal.UserStatus)!.GetComponentInChildren<ShopCoinButton>(true)!.Tap();
        while (Opened<ShopCoinModal>(Modal.ShopCoin) is not { modalOn: true }) yield return null;
        yield return new WaitRealSeconds(0.5f);
    }
}
