using Engine;
using Engine.Hosting;
using Veko.Main;

namespace Veko.Tests.Park;

/// <summary>
/// The player at an arrival: once the friend's tap overlay takes taps, presses the screen's centre and lets go in the next frame;
/// with <c>readsTalks</c> the guide's talk about the friend is read on the same way, a tap a page. A screen over the
/// overlay takes the taps there, so the overlay waits until it has closed.
/// </summary>
internal sealed class OverlayTapper(HeadlessHost host, bool readsTalks = false)
{
    public const float CentreX = 375, CentreY = 667;
    private bool pressed;

    /// <summary>For a run's condition, checked before each frame.</summary>
    public void Check()
    {
        if (pressed)
        {
            host.PointerUp(CentreX, CentreY);
            pressed = false;
        }
        else if (Overlay() is { isTappable: true, isReleased: false } && !ModalOverPark.Shown || (readsTalks && TalkShown()))
        {
            host.PointerMove(CentreX, CentreY);
            host.PointerDown(CentreX, CentreY);
            pressed = true;
        }
    }

    private static bool TalkShown() =>
        Veko.Service.NavigationModalService.instance is { isNavigationModalOpened: true, naviObj: { name: "NavigationModal" } };

    public static FriendTapScreen? Overlay() =>
        GameObject.Find(AppearFriendsEffectController.UICanvasName)?.GetComponentInChildren<FriendTapScreen>();
}
