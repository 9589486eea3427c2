using Engine;

namespace Veko.Service;

/// <summary>The friend record panel's button actions, passed to the navigation-modal service that filled the panel.</summary>
public sealed class NavigationFriendPanelButtons : Behaviour
{
    public void CallFriendArchiveModal() => NavigationModalService.instance?.CallFriendArchiveModal();

    public void OpenFriendsLeaveExtraConfirmModal() => NavigationModalService.instance?.OpenFriendsLeaveExtraConfirmModal();
}
