using Veko.LocalServer.Arrivals;
using Veko.Service;
using Veko.Service.API;
using Veko.UI;
using Scene = Brennow.Settings.Scene;

namespace Veko.Tests.Robot;

/// <summary>
/// A player who gives a bun while no friend can come (every spot taken, or every friend that fits a free spot staying
/// already) and a friend's stay ends within the bun's call: the bun's first friend then comes as that one goes, so one
/// answer sends a friend home and brings another, which the friends-home rule holds. A stay ending farther off than a
/// short wait is played on past: shortly before its end the robot goes back to the park and waits there. Only in a walk
/// that holds that rule, from a die of its own.
/// </summary>
internal sealed partial class RobotPlayer
{
    // Too near, and the bun's screen and answer take longer than is left of the stay.
    private const double HomeBunFrom = 25;
    // The robot waits in the park for a stay's end this near; one farther off comes while it plays on.
    private const double HomeBunWaitWithin = 100;
    private const double HomeBunChance = 0.75;
    // How long before the stay's end the robot heads back to the park from the park's screens.
    private const long HomeAheadSeconds = 12;

    private Random? homeDice;
    private Random HomeDice => homeDice ??= new Random(Seed * 61 + 17);
    // The stay end the road last looked at, whether the die gave it a bun still to give, and whether the robot has been
    // in the park for its end.
    private long homeBunFor;
    private bool homeBunDue, homeForIt;

    private bool FriendsHomeRoad()
    {
        if (!watch.Holds(RobotCheck.FriendsHome) || AccountGone) return false;
        long? ending = EndingStay();
        if (ending is { } ends && ends != homeBunFor)
        {
            // Each stay end is weighed once, wherever in the park's screens the player is.
            homeBunFor = ends;
            homeBunDue = HomeDice.NextDouble() < HomeBunChance;
            homeForIt = !homeBunDue;
        }
        if (homeBunDue && ending != homeBunFor) homeBunDue = false;
        // The bun screen on top (the robot's own walk may open it) takes the bun there.
        if (homeBunDue) return GameContext.GetModalStackPeek() != Modal.TavomanSelect && BackHome() || GiveHomeBun();
        return BackHomeForStayEnd();
    }

    // Back leads home from the park's screens, where nothing else holds the player; false once the park is on top.
    private bool BackHome()
    {
        if (GameContext.GetModalStackPeek() is null || FaultActive || ErrorScreen is not null || InConversation
            || GameContext.currentScene != Scene.Main || GameContext.tavomanCastResultProcessNow)
            return false;
        Note("friends-home: back to the park");
        Back();
        return true;
    }

    // Shortly before the stay's end the bun was given for, the robot goes back to the park and waits there.
    private bool BackHomeForStayEnd()
    {
        if (homeForIt || homeBunFor == 0) return false;
        long now = World.Clock.GetUtcNow().ToUnixTimeSeconds();
        if (now < homeBunFor - HomeAheadSeconds) return false;
        if (now > homeBunFor)
        {
            homeForIt = true;
            return false;
        }
        if (BackHome()) return true;
        if (GameContext.GetModalStackPeek() is not null || !watch.ParkQuietFor(RobotWatch.ScreenGuardSeconds)) return false;
        homeForIt = true;
        WaitForTheLeaver();
        return true;
    }

    // Waits in the park past the stay's end and the rules' slack, unless something else asks for the player.
    private void WaitForTheLeaver()
    {
        double waitUntil = Now + Math.Max(0, homeBunFor - World.Clock.GetUtcNow().ToUnixTimeSeconds()) + RobotWatch.ArrivalSlackSeconds + 3;
        Note($"wait for the friend going home {waitUntil - Now:0.0}s");
        while (Now < waitUntil && GameContext.GetModalStackPeek() is null && !InConversation) Frame();
    }

    private bool GiveHomeBun()
    {
        // A park just come back to takes a moment before its buttons take taps.
        double until = Now + 3;
        while (Now < until && GameContext.GetModalStackPeek() is null && !watch.ParkQuietFor(RobotWatch.ScreenGuardSeconds)) Frame();
        var top = GameContext.GetModalStackPeek();
        if (top is null ? !watch.ParkQuietFor(RobotWatch.ScreenGuardSeconds) : top != Modal.TavomanSelect) return false;
        homeBunDue = false;
        long now = World.Clock.GetUtcNow().ToUnixTimeSeconds();
        long ends = homeBunFor;
        // The blue bun's call ends sooner than the red one's: a stay ending past it needs the red bun.
        bool blueReaches = ends - now <= LastCall(World.Server.Context.Rules.TavomanBlueActiveMinute, World.Server.Context.Rules.ArrivalEverySeconds);
        Note($"friends-home bun (a stay ends in {ends - now} s, no friend can come before)");
        if (top is null) TapParkButton("TavomanButton");
        until = Now + 6;
        while (Now < until && !(GameContext.GetModalStackPeek() == Modal.TavomanSelect && watch.Quiet())) Frame();
        if (GameContext.GetModalStackPeek() != Modal.TavomanSelect || ModalService.instance?.store.GetValueOrDefault(Modal.TavomanSelect) is not TavomanSelectModal select)
            return true;
        Wait(0.3, 1);
        var bun = (blueReaches ? new[] { select.normalBtn, select.pkpkBtn } : [select.pkpkBtn]).FirstOrDefault(b => b && b!.interactable);
        var control = ScreenReader.Tappable().FirstOrDefault(c => bun is not null && c.Control == bun);
        if (control.Control is null)
        {
            homeForIt = true;
            Back();
            return true;
        }
        TapControl(control.Control, control.At);
        // The red bun asks first.
        until = Now + 3;
        while (Now < until && GameContext.GetModalStackPeek() == Modal.TavomanSelect) Frame();
        var yes = ScreenReader.Tappable().FirstOrDefault(c => c.Control.gameObject.name == "Yes");
        if (yes.Control is not null) TapControl(yes.Control, yes.At);
        if (ends - World.Clock.GetUtcNow().ToUnixTimeSeconds() > HomeBunWaitWithin) return true;
        homeForIt = true;
        WaitForTheLeaver();
        return true;
    }

    // How far after a bun its last friend is due: the server calls from the first time on at its spacing while the bun lasts.
    private long LastCall(long activeMinutes, long every)
    {
        long first = World.Server.Context.Rules.FirstArrivalSeconds;
        return first + every * ((activeMinutes * 60 - 1 - first) / every);
    }

    /// <summary>
    /// The end of the first stay in the shown area while no bun calls and no friend could come now (each spot that takes a
    /// friend is taken, or each friend fitting it stays already), when it ends within the red bun's call.
    /// </summary>
    private long? EndingStay()
    {
        if (AccountGone || FaultActive || World.Server.Players.Find(DataCache.UserId) is not { } p || p.ArrivalSchedule is { Count: > 0 }) return null;
        long now = World.Clock.GetUtcNow().ToUnixTimeSeconds();
        var arrivals = new FriendArrivals(World.Server.Context);
        var spots = p.Rests.Where(r => r.AreaId == p.LastAccessedAreaId && r.ToyId != 0)
            .SelectMany(r => r.Spots.Select(s => (Spot: s, Fits: arrivals.Candidates(r.AreaId, r.ToyId, s.SpotNo, now).Select(f => (long)f["id"]!).ToList())))
            .Where(x => x.Fits.Count > 0).ToList();
        var staying = spots.Where(x => x.Spot.FriendId != 0).Select(x => x.Spot.FriendId).ToHashSet();
        // A stay ended that the server has not settled yet, or a free spot a friend could come to.
        if (spots.Any(x => x.Spot.FriendId != 0 && x.Spot.VisibleEnd <= now) || spots.Any(x => x.Spot.FriendId == 0 && x.Fits.Any(f => !staying.Contains(f)))) return null;
        var taken = spots.Where(x => x.Spot.FriendId != 0).ToList();
        if (taken.Count == 0) return null;
        long ends = taken.Min(x => x.Spot.VisibleEnd);
        var rules = World.Server.Context.Rules;
        return ends - now >= (long)HomeBunFrom && ends - now <= LastCall(rules.TavomanRedActiveMinute, Math.Max(1, rules.ArrivalEverySeconds / 2)) ? ends : null;
    }
}
