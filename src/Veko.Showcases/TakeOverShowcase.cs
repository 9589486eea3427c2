/*
 * Opens the take-over modal from the park menu, requests a password there, and ends once the
 * password modal has been up for half a second.
 */
using Scene = Brennow.Settings.Scene;

namespace Veko.Showcases;

/// <summary>"takeover": the menu's take-over entry, then a password issued and shown masked.</summary>
public sealed class TakeOverShowcase : MenuEntryShowcase
{
    public override string Name => "takeover";
    public override string Description => "the take-over entry of the park menu, then a password issued and shown masked";

    protected override IEnumerator FromMenu(MenuModal menu)
    {
        menu.GetComponentInChildren<TakeOverButton>(true)!.Tap();
        yield return WaitOpened<TakeOverModal>(Modal.TakeOver);
        yield return new WaitRealSeconds(0.5f);
        // Needs the take-over modal to be open, hence the wait above; the password modal awaited
        // next follows from this request.
        Opened<TakeOverModal>(Modal.TakeOver)!.Request();
        yield return WaitOpened<TakeOverPasswordModal>(Modal.TakeOverPassword);
        yield return new WaitRealSeconds(0.5f);
    }
}
