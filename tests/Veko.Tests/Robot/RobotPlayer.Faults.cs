using Brennow.Service;
using Engine;
using Veko.LocalServer.Faults;
using Veko.Service;
using Veko.Service.API;

namespace Veko.Tests.Robot;

/// <summary>
/// Faults injected at random, from a seed of their own (the walk's choices stay those of its seed), each kind in turn
/// in a seeded order: the server stops for some game seconds and starts again on the same port and store; an answer
/// is held back past the client's request time-out; the stored player is removed at the server; the client is
/// dropped while a request is on its way and started again on the same data folder. While a fault is open (until the
/// game is calm again with no error screen) the game's retry screens and error roads are its own, not a broken rule;
/// once it is over nothing the account had is gone, nothing was given twice, and the walk's rules hold again.
/// </summary>
internal sealed partial class RobotPlayer
{
    private const string Stop = "stop", Late = "late", Unknown = "unknown-player", Drop = "drop";
    private static readonly string[] FaultKinds = [Stop, Late, Unknown, Drop];

    private Random? faults;
    private readonly Queue<string> faultOrder = new();
    private string openFault = "";
    private double nextFault = double.PositiveInfinity;
    private double serverBackAt = double.NaN;
    private RobotAccount? beforeFault;
    private double faultAt;

    /// <summary>
    /// How long a fault may stay open, from its injection: the longest is the forgotten player's, whose new start takes
    /// the registration and the park's tutorial.
    /// </summary>
    public const double FaultBoundSeconds = 420;

    /// <summary>A fault is open: the server is away, or the game has not yet come back from it.</summary>
    public bool FaultOpen { get; private set; }

    /// <summary>
    /// The open fault has taken effect: the server stopped or forgot the player, or it holds the answer the fault waits for.
    /// Only then do the rules stand aside, and only for what the fault explains (<see cref="FaultExplains"/>).
    /// </summary>
    public bool FaultActive => FaultOpen && (openFault is Stop or Unknown || heldEndpoint is not null);

    /// <summary>Whether the open fault explains an error topic the client met: the held request's time-out, or any error while the server is away or has forgotten the player.</summary>
    private bool FaultExplains(string topic) => FaultActive && openFault switch
    {
        Stop or Unknown => true,
        _ => topic == "API.Error.TimeOut" || APIService.instance?.request is { } request && new Uri(request.url).AbsolutePath.TrimStart('/') == heldEndpoint,
    };

    /// <summary>The faults injected, by kind.</summary>
    public Dictionary<string, int> FaultsInjected { get; } = new(StringComparer.Ordinal);

    /// <summary>Injects faults from now on, the first within two minutes.</summary>
    public void InjectFaults(int faultSeed)
    {
        faults = new Random(faultSeed);
        nextFault = Now + 30 + faults.NextDouble() * 90;
    }

    /// <summary>Each frame: the open fault's own step, the fault closed once the game is calm, the next fault when due.</summary>
    private void FaultStep()
    {
        if (faults is null) return;
        if (FaultOpen)
        {
            if (Now - FaultBoundFrom() > FaultBoundSeconds)
                throw Fail($"the fault '{openFault}' injected at {faultAt:0} s is still open after {FaultBoundSeconds:0} s of game time"
                    + (openFault == Unknown ? $" from the game's first request after it, at {FaultBoundFrom():0} s" : "")
                    + (openFault is Late or Drop && !double.IsNaN(heldAt) ? $" from its hold, at {heldAt:0} s" : "")
                    + (openFault is Late or Drop && heldEndpoint is { } held ? $" (its held request {held})" : "") + (ErrorScreen is { } error ? $", the error screen {error.gameObject.name} open" : ""));
            if (!FaultGoesOn()) return;
            if (!watch.Quiet() || ErrorScreen is not null) return;
            FaultOpen = false;
            watch.FaultOver();
            Note("fault: the game is back");
            // The game has a while of calm before the next fault.
            nextFault = Math.Max(nextFault, Now + 30);
            CloseFault();
        }
        else if (playing && !takingOver && !slowAnswerRoad && Now >= nextFault && World.Server.Players.Find(DataCache.UserId) is { } p)
        {
            if (faultOrder.Count == 0)
                foreach (var kind in FaultKinds.OrderBy(_ => faults.Next())) faultOrder.Enqueue(kind);
            // While the account's login lives on a second device too, the server forgetting it would leave that device's
            // login to a player no one has: it waits its turn until the account is on one device again, and when it is
            // the only kind left of its round, the next fault waits a minute.
            if (faultOrder.Peek() == Unknown && otherDevice is not null)
            {
                if (faultOrder.Count == 1)
                {
                    nextFault = Now + 60;
                    return;
                }
                faultOrder.Enqueue(faultOrder.Dequeue());
            }
            openFault = faultOrder.Dequeue();
            FaultsInjected[openFault] = FaultsInjected.GetValueOrDefault(openFault) + 1;
            beforeFault = RobotAccount.Of(p);
            FaultOpen = true;
            faultAt = Now;
            nextFault = Now + 120 + faults.NextDouble() * 120;
            switch (openFault)
            {
                case Stop: StopTheServer(); break;
                case Late: HoldAnAnswer(); break;
                case Unknown: ForgetThePlayer(p.PlayerId); break;
                case Drop: ArmTheDrop(); break;
            }
        }
    }

    /// <summary>The open fault's step; true once it has run its course and the game may come back.</summary>
    private bool FaultGoesOn() => openFault switch
    {
        Stop => ServerStopGoesOn(),
        Late => HeldAnswerGoesOn(),
        Unknown => PlayerIsNew(),
        Drop => DropGoesOn(),
        _ => true,
    };

    /// <summary>The fault is over: nothing of the account lost (the removed player's new account is a new one), and what the kind holds to.</summary>
    private void CloseFault()
    {
        World.Server.Faults.Clear();
        var after = World.Server.Players.Find(DataCache.UserId);
        if (openFault != Unknown && beforeFault is { } b && after is not null && RobotAccount.Of(after).LostSince(b) is { } lost)
            throw Fail($"the fault '{openFault}' lost part of the account: {lost}");
        if (openFault == Late) CheckTheResend();
    }

    private void StopTheServer()
    {
        double seconds = 5 + faults!.NextDouble() * 55;
        Note($"fault: the server stops for {seconds:0} s");
        World.StopServerAsync().GetAwaiter().GetResult();
        serverBackAt = Now + seconds;
    }

    private bool ServerStopGoesOn()
    {
        if (double.IsNaN(serverBackAt)) return true;
        if (Now < serverBackAt) return false;
        serverBackAt = double.NaN;
        World.StartServerAgainAsync().GetAwaiter().GetResult();
        Note("fault: the server is back");
        return false;
    }

    /// <summary>The error screen shown over everything, if any.</summary>
    private static ErrorModalBase? ErrorScreen =>
        ErrorModalService.instance is { errorModalQueue.Count: > 0 } errors && errors.errorModalQueue.Peek() is { } top && top && top.gameObject.activeInHierarchy ? top : null;

    private bool holdNoted;
    // When the game's request met the hold (game time): the fault took effect then, however late the game asked.
    private double heldAt = double.NaN;

    /// <summary>Notes, once, which request the server holds the answer to.</summary>
    private void NoteTheHold()
    {
        if (holdNoted || heldEndpoint is not { } endpoint) return;
        holdNoted = true;
        heldAt = Now;
        Note("fault: the server holds its answer to " + endpoint);
        // What the account holds from here on may not be lost (a request applied before its hold included).
        if (World.Server.Players.Find(DataCache.UserId) is { } p) beforeFault = RobotAccount.Of(p);
    }

    /// <summary>Whether the server has no record of the player the client plays: its balances can't be held to the server meanwhile.</summary>
    public bool AccountGone => FaultOpen && World.Server.Players.Find(DataCache.UserId) is null;

    private volatile bool holdReleased;

    /// <summary>
    /// Waits, in real time, until the server's held answer has seen the client give up (its wait on the game's clock cancelled):
    /// until then the host would let game time run by the frame for it, however the machine answers the next request.
    /// </summary>
    private void AwaitHoldReleased()
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        while (!holdReleased && System.Diagnostics.Stopwatch.GetElapsedTime(started) < TimeSpan.FromSeconds(20)) Thread.Sleep(1);
        if (!holdReleased) throw Fail($"the server still holds its answer to {heldEndpoint} 20 s of real time after the client gave up on it");
    }

    /// <summary>A fault that holds the game's next answer (not a download's) for <paramref name="seconds"/>, noting its start and end.</summary>
    private ServerFault HeldAnswer(ServerFault fault, Func<string, bool> applies, Action<string>? holding = null)
    {
        heldEndpoint = null;
        holdNoted = holdReleased = false;
        heldAt = double.NaN;
        return fault with
        {
            Applies = applies,
            Holding = endpoint =>
            {
                holding?.Invoke(endpoint);
                heldEndpoint = endpoint;
            },
            Released = _ => holdReleased = true,
        };
    }

    // Held answers go to the game's requests, not to bundle or movie downloads.
    private static bool IsApiRequest(string endpoint) =>
        !endpoint.StartsWith(Veko.LocalServer.Bundles.BundleEndpoints.Folder + "/", StringComparison.Ordinal)
        && !endpoint.StartsWith(Veko.LocalServer.Movies.MovieEndpoints.Folder + "/", StringComparison.Ordinal);
}
