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
/// that holds that rule, from a die of its own. A few times a walk the robot instead stays on the bun screen (where the
/// park asks for nothing) until every stay ending within the bun's call has ended: one answer then sends them all home
/// and fills the freed spots, and, where spots were free already, those too with the friends the bun called meanwhile.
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
    // Stays ending in one answer with the bun's calls meanwhile: each draw of that answer meets every leaver not drawn
    // yet, and the more draws and leavers, the likelier a server that brings a leaver back shows it. The robot waits
    // those out away from the park, so only a few times a walk.
    private const int HomeWaitsPerWalk = 3;
    // The bun is given a moment after the look, so its last call is a little later than the look reckons.
    private const long HomeLastCallMargin = 10;

    private Random? homeDice;
    private Random HomeDice => homeDice ??= new Random(Seed * 61 + 17);
    // The stay end the road last looked at, whether the die gave it a bun still to give, and whether the robot has been
    // in the park for its end.
    private long homeBunFor;
    private bool homeBunDue, homeForIt;
    // The last stay end the robot waits out away from the park (0: none), the spots free by then, and the waits so taken.
    private long homeHoldUntil, homeOpenSpots;
    private int homeWaits;

    private bool FriendsHomeRoad()
    {
        if (!watch.Holds(RobotCheck.FriendsHome) || AccountGone) return false;
        var ending = EndingStay();
        if (ending is { } ends && ends.First != homeBunFor)
        {
            // Each stay end is weighed once, wherever in the park's screens the player is: waited out away while the walk
            // has waits left and free spots or another end make that answer draw more, else from the die where no friend can come.
            homeBunFor = ends.First;
            homeHoldUntil = (!ends.Full || ends.Last > ends.First) && homeWaits < HomeWaitsPerWalk && RedBunAtHand() ? ends.Last : 0;
            homeOpenSpots = ends.Open;
            homeBunDue = homeHoldUntil != 0 || ends.Full && HomeDice.NextDouble() < HomeBunChance;
            homeForIt = !homeBunDue;
        }
        if (homeBunDue && ending?.First != homeBunFor) homeBunDue = false;
        // The bun screen on top (the robot's own walk may open it) takes the bun there.
        if (homeBunDue) return GameContext.GetModalStackPeek() != Modal.TavomanSelect && BackHome() || GiveHomeBun();
        return BackHomeForStayEnd();
    }

    // The red bun calls most often and longest: the wait away is taken only with its pkpk at hand.
    private bool RedBunAtHand() => World.Server.Players.Find(DataCache.UserId) is { } p
        && p.PkpkFree + p.PkpkPaid >= World.Server.Context.Rules.TavomanRedPkpk;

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
        long ends = homeBunFor, last = homeHoldUntil != 0 ? homeHoldUntil : ends;
        // The blue bun's call ends sooner than the red one's: a stay ending past it needs the red bun. Waited out away, the
        // red one also calls more friends meanwhile.
        bool blueReaches = last - now <= LastCall(World.Server.Context.Rules.TavomanBlueActiveMinute, World.Server.Context.Rules.ArrivalEverySeconds) - HomeLastCallMargin;
        Note(homeHoldUntil != 0 ? $"friends-home bun (stays end in {ends - now} s to {last - now} s, waited out on the bun screen)"
            : $"friends-home bun (a stay ends in {ends - now} s, no friend can come before)");
        if (top is null) TapParkButton("TavomanButton");
        until = Now + 6;
        while (Now < until && !(GameContext.GetModalStackPeek() == Modal.TavomanSelect && watch.Quiet())) Frame();
        if (GameContext.GetModalStackPeek() != Modal.TavomanSelect || ModalService.instance?.store.GetValueOrDefault(Modal.TavomanSelect) is not TavomanSelectModal select)
            return true;
        Wait(0.3, 1);
        var buns = homeHoldUntil != 0 ? [select.pkpkBtn, blueReaches ? select.normalBtn : null] : blueReaches ? new[] { select.normalBtn, select.pkpkBtn } : [select.pkpkBtn];
        var bun = buns.FirstOrDefault(b => b && b!.interactable);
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
        if (homeHoldUntil != 0)
        {
            // Away until the bun has called a friend for each spot free by then, so the one answer fills them all.
            var rules = World.Server.Context.Rules;
            long every = Math.Max(1, rules.ArrivalEverySeconds / (bun == select.pkpkBtn ? 2 : 1));
            long calls = LastCall(bun == select.pkpkBtn ? rules.TavomanRedActiveMinute : rules.TavomanBlueActiveMinute, every);
            homeHoldUntil = Math.Max(homeHoldUntil, now + Math.Min(calls, rules.FirstArrivalSeconds + every * Math.Max(0, homeOpenSpots - 1)));
            homeWaits++;
            homeForIt = true;
            AwayUntilAllEnd();
            return true;
        }
        if (ends - World.Clock.GetUtcNow().ToUnixTimeSeconds() > HomeBunWaitWithin) return true;
        homeForIt = true;
        WaitForTheLeaver();
        return true;
    }

    // The park asks for nothing while one of its screens is open: on the bun screen until the stays have ended, then
    // home, where one answer settles them all.
    private void AwayUntilAllEnd()
    {
        double until = Now + 3;
        while (Now < until && GameContext.GetModalStackPeek() is not null) Frame();
        until = Now + 3;
        while (Now < until && GameContext.GetModalStackPeek() is null && !watch.ParkQuietFor(RobotWatch.ScreenGuardSeconds)) Frame();
        if (GameContext.GetModalStackPeek() is null && watch.ParkQuietFor(RobotWatch.ScreenGuardSeconds)) TapParkButton("TavomanButton");
        until = Now + 6;
        while (Now < until && GameContext.GetModalStackPeek() != Modal.TavomanSelect) Frame();
        if (GameContext.GetModalStackPeek() != Modal.TavomanSelect)
        {
            homeBunFor = homeHoldUntil;
            homeHoldUntil = 0;
            WaitForTheLeaver();
            return;
        }
        until = Now + Math.Max(0, homeHoldUntil - World.Clock.GetUtcNow().ToUnixTimeSeconds()) + 2;
        Note($"friends-home: on the bun screen while the stays end ({until - Now:0.0}s)");
        while (Now < until && GameContext.GetModalStackPeek() == Modal.TavomanSelect && !FaultActive && !InConversation) Frame();
        homeBunFor = homeHoldUntil;
        homeHoldUntil = 0;
        if (!BackHome()) return;
        // Home: the answer to those ends comes within the rules' slack.
        until = Now + RobotWatch.ArrivalSlackSeconds + 3;
        while (Now < until && GameContext.GetModalStackPeek() is null && !InConversation) Frame();
    }

    // How far after a bun its last friend is due: the server calls from the first time on at its spacing while the bun lasts.
    private long LastCall(long activeMinutes, long every)
    {
        long first = World.Server.Context.Rules.FirstArrivalSeconds;
        return first + every * ((activeMinutes * 60 - 1 - first) / every);
    }

    /// <summary>
    /// The end of the first stay in the shown area while no bun calls, when it ends within the red bun's call; with the
    /// last stay end that call reaches, whether no friend could come now (each spot that takes a friend is taken, or
    /// each friend fitting it stays already), and how many spots that take a friend are free by that last end.
    /// </summary>
    private (long First, long Last, bool Full, int Open)? EndingStay()
    {
        if (AccountGone || FaultActive || World.Server.Players.Find(DataCache.UserId) is not { } p || p.ArrivalSchedule is { Count: > 0 }) return null;
        long now = World.Clock.GetUtcNow().ToUnixTimeSeconds();
        var arrivals = new FriendArrivals(World.Server.Context);
        var spots = p.Rests.Where(r => r.AreaId == p.LastAccessedAreaId && r.ToyId != 0)
            .SelectMany(r => r.Spots.Select(s => (Spot: s, Fits: arrivals.Candidates(r.AreaId, r.ToyId, s.SpotNo, now).Select(f => (long)f["id"]!).ToList())))
            .Where(x => x.Fits.Count > 0).ToList();
        var staying = spots.Where(x => x.Spot.FriendId != 0).Select(x => x.Spot.FriendId).ToHashSet();
        // A stay ended that the server has not settled yet.
        if (spots.Any(x => x.Spot.FriendId != 0 && x.Spot.VisibleEnd <= now)) return null;
        bool full = !spots.Any(x => x.Spot.FriendId == 0 && x.Fits.Any(f => !staying.Contains(f)));
        var endings = spots.Where(x => x.Spot.FriendId != 0).Select(x => x.Spot.VisibleEnd).Order().ToList();
        if (endings.Count == 0) return null;
        long ends = endings[0];
        var rules = World.Server.Context.Rules;
        long lastCall = LastCall(rules.TavomanRedActiveMinute, Math.Max(1, rules.ArrivalEverySeconds / 2));
        if (ends - now < (long)HomeBunFrom || ends - now > lastCall) return null;
        long last = endings.Where(e => e - now <= lastCall - HomeLastCallMargin).DefaultIfEmpty(ends).Max();
        return (ends, last, full, spots.Count(x => x.Spot.FriendId == 0 || x.Spot.VisibleEnd <= last));
    }
}
