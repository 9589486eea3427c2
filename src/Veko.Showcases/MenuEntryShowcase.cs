using Scene = Brennow.Settings.Scene;

namespace Veko.Showcases;

/// <summary>The showcases of the park menu's entries: the player logs in, enters the park and opens the menu.</summary>
public abstract class MenuEntryShowcase : FlowShowcase
{
    public sealed override IEnumerator Run(Behaviour runner)
    {
        yield return EnterPark();
        yield return new WaitRealSeconds(0.5f);
        runner.Publish(Veko.Service.Topic.Modal.Request.Open, Modal.Menu, (object?)null);
        yield return WaitOpened<MenuModal>(Modal.Menu);
        yield return new WaitRealSeconds(0.5f);
        yield return FromMenu(Opened<MenuModal>(Modal.Menu)!);
        Shown($"{Name} shown");
    }

    /// <summary>The steps from the open menu to the screen shown.</summary>
    protected abstract IEnumerator FromMenu(MenuModal menu);

    /// <summary>The menu's status entry, up to the open status sheet.</summary>
    protected static IEnumerator OpenStatus(MenuModal menu)
    {
        menu.GetComponentInChildren<UserStatusButton>(true)!.Tap();
        while (Opened<UserStatusModal>(Modal.UserStatus) is not { modalOn: true }) yield return null;
        yield return new WaitRealSeconds(0.5f);
    }
}
