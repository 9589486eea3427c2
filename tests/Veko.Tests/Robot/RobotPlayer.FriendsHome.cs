using Veko.LocalServer.Arrivals;
using Veko.Service;
using Veko.Service.API;
using Veko.UI;

namespace Veko.Tests.Robot;

/// <summary>
/// A player who gives a bun while every spot is taken and a friend's stay is about to end: the bun's first friend then
/// comes as that one goes, so one answer sends a friend home and brings another, which the friends-home rule holds.
/// Only in a walk that holds that rule, from a die of its own.
/// </summary>
internal sealed partial class RobotPlayer
{
    // A stay ending this far ahead falls inside a bun's call: its first time is moved to the stay's end.
    private const double HomeBunFrom = 25, HomeBunWithin = 100;
    private const double HomeBunChance = 0.5;

    private Random? homeDice;
    private Random HomeDice => homeDice ??= new Random(Seed * 61 + 17);
    // The stay end the road last gave a bun for.
    private long homeBunFor;

    private bool FriendsHomeRoad()
    {
        if (!watch.Holds(RobotCheck.FriendsHome) || !watch.ParkQuietFor(RobotWatch.ScreenGuardSeconds) || EndingStay() is not { } ends
            || ends == homeBunFor || HomeDice.NextDouble() >= HomeBunChance)
            return false;
        homeBunFor = ends;
        long now = World.Clock.GetUtcNow().ToUnixTimeSeconds();
        Note($"friends-home bun (a stay ends in {ends - now} s, every spot taken)");
        TapParkButton("TavomanButton");
        double until = Now + 6;
        while (Now < until && !(GameContext.GetModalStackPeek() == Modal.TavomanSelect && watch.Quiet())) Frame();
        if (GameContext.GetModalStackPeek() != Modal.TavomanSelect || ModalService.instance?.store.GetValueOrDefault(Modal.TavomanSelect) is not TavomanSelectModal select)
            return true;
        Wait(0.3, 1);
        var bun = new[] { select.normalBtn, select.pkpkBtn }.FirstOrDefault(b => b && b!.interactable);
        var control = ScreenReader.Tappable().FirstOrDefault(c => bun is not null && c.Control == bun);
        if (control.Control is null)
        {
            Back();
            return true;
        }
        TapControl(control.Control, control.At);
        // The red bun asks first.
        until = Now + 3;
        while (Now < until && GameContext.GetModalStackPeek() == Modal.TavomanSelect) Frame();
        var yes = ScreenReader.Tappable().FirstOrDefault(c => c.Control.gameObject.name == "Yes");
        if (yes.Control is not null) TapControl(yes.Control, yes.At);
        // Waits in the park past the stay's end and the rules' slack, unless something else asks for the player.
        double waitUntil = Now + Math.Max(0, ends - World.Clock.GetUtcNow().ToUnixTimeSeconds()) + RobotWatch.ArrivalSlackSeconds + 3;
        Note($"wait for the friend going home {waitUntil - Now:0.0}s");
        while (Now < waitUntil && GameContext.GetModalStackPeek() is null && !InConversation) Frame();
        return true;
    }

    /// <summary>The end of the first stay in the shown area, when every spot that takes a friend is taken and it ends soon with no bun calling.</summary>
    private long? EndingStay()
    {
        if (AccountGone || FaultActive || World.Server.Players.Find(DataCache.UserId) is not { } p || p.ArrivalSchedule is { Count: > 0 }) return null;
        long now = World.Clock.GetUtcNow().ToUnixTimeSeconds();
        var arrivals = new FriendArrivals(World.Server.Context);
        var spots = p.Rests.Where(r => r.AreaId == p.LastAccessedAreaId && r.ToyId != 0)
            .SelectMany(r => r.Spots.Where(s => arrivals.Candidates(r.AreaId, r.ToyId, s.SpotNo, now).Any())).ToList();
        if (spots.Count == 0 || spots.Any(s => s.FriendId == 0 || s.VisibleEnd <= now)) return null;
        long ends = spots.Min(s => s.VisibleEnd);
        return ends - now is >= (long)HomeBunFrom and <= (long)HomeBunWithin ? ends : null;
    }
}
