using Veko.Service;
using Veko.Service.API;
using Veko.UI;

namespace Veko.Tests.Robot;

/// <summary>
/// A player's habit: a look into the menu, closed by Back, and then a wait in the park for the friend the radar says is
/// coming. The menu stops the arrival polling while it is open; closing it must start it again, whichever way it closes.
/// </summary>
internal sealed partial class RobotPlayer
{
    // How often, in a quiet park with a friend due soon, or later, the robot takes this road.
    private const double MenuBackChance = 0.4, MenuBackLaterChance = 0.12;
    // A friend due within this many seconds is worth the wait; a later one is left to the walk.
    private const double MenuBackDueWithin = 90;

    private bool MenuBackRoad()
    {
        if (!watch.ParkQuietFor(RobotWatch.ScreenGuardSeconds) || NextArrivalIn() is not { } due
            || random.NextDouble() >= (due <= MenuBackDueWithin ? MenuBackChance : MenuBackLaterChance))
            return false;
        var button = ScreenReader.Tappable().FirstOrDefault(c => c.Control.gameObject.name == "MenuButton" && c.Control.transform.parent?.gameObject.name == "InvisibleGroup");
        if (button.Control is null) return false;
        Note($"menu-back (a friend due in {due:0} s)");
        TapControl(button.Control, button.At);
        double until = Now + 6;
        while (Now < until && !(GameContext.GetModalStackPeek() == Modal.Menu && watch.Quiet() && !NavigationModalService.isNavigationModalOpened)) Frame();
        if (GameContext.GetModalStackPeek() != Modal.Menu || NavigationModalService.isNavigationModalOpened) return true;
        Wait(0.5, 2.5);
        if (GameContext.GetModalStackPeek() != Modal.Menu) return true;
        Back();
        until = Now + 3;
        while (Now < until && GameContext.GetModalStackPeek() == Modal.Menu) Frame();
        if (due > MenuBackDueWithin) return true;
        // Waits past the friend's time and the rules' slack, unless something else asks for the player meanwhile.
        double waitUntil = Now + Math.Max(0, NextArrivalIn() ?? 0) + RobotWatch.ArrivalSlackSeconds + 3;
        Note($"wait for the friend {waitUntil - Now:0.0}s");
        while (Now < waitUntil && GameContext.GetModalStackPeek() is null && !InConversation) Frame();
        return true;
    }

    /// <summary>Seconds until the server's next arrival time (negative when one is due), none without any.</summary>
    private double? NextArrivalIn()
    {
        if (World.Server.Players.Find(DataCache.UserId)?.ArrivalSchedule is not { Count: > 0 } schedule) return null;
        return schedule.Min() - World.Clock.GetUtcNow().ToUnixTimeSeconds();
    }
}
