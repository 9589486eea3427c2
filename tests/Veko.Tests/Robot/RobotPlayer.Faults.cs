using Veko.Service;
using Veko.Service.API;

namespace Veko.Tests.Robot;

/// <summary>
/// Faults injected at random, from a seed of their own (the walk's choices stay those of its seed): the server stops
/// for some game seconds and starts again on the same port and store. While a fault is open (from the stop until the
/// game is calm again with no error screen) the game's retry screens are its own road, not a broken rule; once it is
/// over nothing the account had is gone, and the walk's rules hold again.
/// </summary>
internal sealed partial class RobotPlayer
{
    private Random? faults;
    private double nextFault = double.PositiveInfinity;
    private double serverBackAt = double.NaN;
    private (long Toys, int Friends, int Areas, long Level)? beforeFault;

    /// <summary>A fault is open: the server is away, or the game has not yet come back from it.</summary>
    public bool FaultOpen { get; private set; }

    /// <summary>Injects faults from now on, the first within a few minutes.</summary>
    public void InjectFaults(int faultSeed)
    {
        faults = new Random(faultSeed);
        nextFault = Now + 60 + faults.NextDouble() * 240;
    }

    /// <summary>Each frame: the server back when its time is up, the fault closed once the game is calm, the next fault when due.</summary>
    private void FaultStep()
    {
        if (faults is null) return;
        if (!double.IsNaN(serverBackAt) && Now >= serverBackAt)
        {
            serverBackAt = double.NaN;
            World.StartServerAgainAsync().GetAwaiter().GetResult();
            Note("fault: the server is back");
        }
        else if (FaultOpen && double.IsNaN(serverBackAt) && watch.Quiet() && ErrorModalService.instance is not { errorModalQueue.Count: > 0 })
        {
            FaultOpen = false;
            Note("fault: the game is back");
            var after = World.Server.Players.Find(DataCache.UserId);
            if (beforeFault is { } b && after is not null
                && (after.Toys.Values.Sum() < b.Toys || after.Friends.Count < b.Friends || after.Areas.Count < b.Areas || after.Level < b.Level))
                throw Fail($"the server's stop lost part of the account: toys {b.Toys} → {after.Toys.Values.Sum()}, friends {b.Friends} → {after.Friends.Count}, "
                    + $"areas {b.Areas} → {after.Areas.Count}, level {b.Level} → {after.Level}");
        }
        else if (!FaultOpen && Now >= nextFault && World.Server.Players.Find(DataCache.UserId) is { } p)
        {
            double seconds = 5 + faults.NextDouble() * 55;
            beforeFault = (p.Toys.Values.Sum(), p.Friends.Count, p.Areas.Count, p.Level);
            Note($"fault: the server stops for {seconds:0} s");
            FaultOpen = true;
            World.StopServerAsync().GetAwaiter().GetResult();
            serverBackAt = Now + seconds;
            nextFault = Now + 300 + faults.NextDouble() * 600;
        }
    }
}
