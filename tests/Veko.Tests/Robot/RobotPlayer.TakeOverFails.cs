using Engine.UI;
using Veko.Service;
using Veko.Service.API;
using Veko.UI;
using Scene = Brennow.Settings.Scene;

namespace Veko.Tests.Robot;

/// <summary>
/// A player who mistypes the take-over: from the menu's take-over screen it opens the input for another device's
/// account and sends its own id with a wrong password, and then an id no account has, in the walks that hold the rule. Once a walk, from the quiet
/// park after its first minutes, it takes the road there by the menu; on the way any walk may take it too.
/// </summary>
internal sealed partial class RobotPlayer
{
    private const int TakeOverFailTries = 2;
    // When the walk sets out for the take-over input from the park, and how long it gives the road.
    private const double TakeOverFailFrom = 240, TakeOverFailRoadSeconds = 60;
    private int takeOverFailsSent;
    private double takeOverFailRoadUntil = double.NaN;
    private bool takeOverFailErrand;

    private bool TakeOverFailRoad()
    {
        if (!watch.Holds(RobotCheck.TakeOverFail) || AccountGone || FaultOpen || takeOverFailsSent >= TakeOverFailTries
            || GameContext.currentScene != Scene.Main || ModalService.instance is not { triggered: false } modals || NavigationModalService.isNavigationModalOpened
            || RobotWatch.OverlayOnTop() is not null) return false;
        var top = GameContext.GetModalStackPeek();
        bool onTheRoad = !double.IsNaN(takeOverFailRoadUntil) && Now < takeOverFailRoadUntil;
        if (top == Modal.TakeOverInput && modals.store.GetValueOrDefault(top) is TakeOverInputModal { buttonTapped: false } input
            && input.playerIdInput is { } idField && input.passwordInput is { } pwField && input.button is { } send)
        {
            if (Now - watch.TopSince < RobotWatch.ScreenGuardSeconds)
            {
                // The player reads the input first; the screen's guard ignores taps meanwhile.
                Wait(RobotWatch.ScreenGuardSeconds, RobotWatch.ScreenGuardSeconds + 0.5);
                return true;
            }
            // First the player's own id with a wrong password, then an id past every player the walk's server gave; a
            // password of the right length that no take-over was given.
            bool ownId = takeOverFailsSent == 0;
            Note(ownId ? "take-over with the player's own id and a wrong password" : "take-over with an id no account has");
            Roads.Type(idField, (DataCache.UserId + (ownId ? 0 : 7_000_000)).ToString(System.Globalization.CultureInfo.InvariantCulture));
            Roads.Type(pwField, "123456789012");
            Frame();
            if (!send.IsInteractable()) return true;
            takeOverFailsSent++;
            // After the first refusal the player tries once more, by the same road.
            takeOverFailRoadUntil = Now + TakeOverFailRoadSeconds;
            watch.TakeOverSent();
            TapControl(send, Flow.TitleTakeOverTests.Centre((RectTransform)send.transform));
            return true;
        }
        if (top == Modal.TakeOver && (onTheRoad || BackDice.NextDouble() < 0.3))
            return TapNamed(c => c.GetComponent<TakeOverInputButton>() is not null);
        if (top == Modal.Menu && onTheRoad) return TapNamed(c => c.gameObject.name == "TakeOverButton");
        if (top is null && (onTheRoad || !takeOverFailErrand && Now >= TakeOverFailFrom) && watch.ParkQuietFor(RobotWatch.ScreenGuardSeconds))
        {
            if (!takeOverFailErrand) takeOverFailRoadUntil = Now + TakeOverFailRoadSeconds;
            takeOverFailErrand = true;
            Note("errand take-over input");
            return TapNamed(c => c.gameObject.name == "MenuButton" && c.transform.parent?.gameObject.name == "InvisibleGroup");
        }
        return false;
    }

    /// <summary>Taps a reachable control <paramref name="pick"/> takes; false when none shows.</summary>
    private bool TapNamed(Func<Engine.Behaviour, bool> pick)
    {
        var found = ScreenReader.Tappable().FirstOrDefault(c => !ScreenReader.InDebugTools(c.Control.transform) && pick(c.Control));
        if (found.Control is null) return false;
        TapControl(found.Control, found.At);
        return true;
    }
}
