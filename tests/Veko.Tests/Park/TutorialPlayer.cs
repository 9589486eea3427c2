using Engine;
using Engine.UI;
using Tellun;
using Veko.Main;
using Veko.Service;
using Veko.UI;

namespace Veko.Tests.Park;

/// <summary>
/// The new player, as the guide asks: taps the bun button and the selection's free bun, taps the arriving friend,
/// closes its notice, taps through the guide's texts, the name entry (as a guest) and the picture pages.
/// </summary>
internal sealed class TutorialPlayer(OverlayTapper tapper)
{
    private const string BunButton = "UI Canvas/Panel/Contents/InvisibleGroup/TavomanButton";
    public readonly List<string> Calls = [];
    /// <summary>Leaves the bun button to the test.</summary>
    public bool StopAtBunButton { get; init; }
    private bool named;

    public void Drive()
    {
        tapper.Check();
        var modals = ModalService.instance!;
        if (GameContext.tutorialProgress == GameContext.TP.TavomanSelectButtonRequest && NavigationModalService.instance is { isNavigationModalOpened: true })
        {
            if (StopAtBunButton) return;
            GameObject.Find(BunButton)!.GetComponent<Button>()!.onClick.Invoke();
            if (GameContext.tutorialProgress == GameContext.TP.TavomanSelectButtonSelected) Calls.Add("bun button tapped");
        }
        else if (NavigationModalService.instance is { isNavigationModalOpened: true })
        {
            Publisher.Publish("NavigationModal.Request.NextPage");
        }
        if (modals.triggered) return;
        if (modals.store.GetValueOrDefault(Modal.TavomanSelect) is TavomanSelectModal selection && selection.normalBtn is { interactable: true } blue
            && GameContext.tutorialProgress != GameContext.TP.TavomanSelectModalTapSelected)
        {
            blue.onClick.Invoke();
            if (GameContext.tutorialProgress == GameContext.TP.TavomanSelectModalTapSelected) Calls.Add("free bun taken");
        }
        else if (modals.store.GetValueOrDefault(TavomanCastResultProcessor.NewAppearModal) is { } notice && notice)
        {
            notice.transform.Find("Panel/CloseButton")?.GetComponent<CloseButton>()?.OnClick();
        }
        else if (modals.store.GetValueOrDefault("UserNameEntryModal") is UserNameEntryModal entry && !named)
        {
            named = true;
            entry.RegistName1();
        }
        else if (modals.store.GetValueOrDefault("TutorialImageModal") is TutorialImageModal images)
        {
            images.NextImageAndClose();
        }
    }
}
