using Engine;
using Veko.LocalServer.Faults;
using Veko.Service;

namespace Veko.Tests.Robot;

/// <summary>
/// Taps while a request is out. Game time stands still while the game waits on the server, so a player's second tap
/// meanwhile only comes when an answer is slow: now and then, with faults on, the server holds the answer to the
/// request a tap on a screen sends a few seconds (on the game's clock, within the client's time-out), and the robot
/// taps the same control again once the screen's own tap guard is past. A control takes no tap while its request is
/// out: the second tap may send no second request of that endpoint before the first is answered. Beside the dice, the
/// first taps of each control in a walk get the slow answer until one of them sends a request to hold (a purchase, a
/// craft, an unlock, a password asked are each tapped once or twice a walk, and the dice alone would pass them by).
/// </summary>
internal sealed partial class RobotPlayer
{
    private const double TapWhileOutChance = 0.3;
    // Past the screens' one-second guard after a tap.
    private const double TapAgainAfterSeconds = 1.2;
    private Random? tapWhileOutDice;
    // From the slow answer's arming until it has come.
    private bool slowAnswerRoad;
    // A control's first taps in a walk get the slow answer, up to this many that send nothing to hold.
    private const int SlowTriesWithoutRequest = 2;
    // Controls whose tap has had its answer held once, and the forced tries of the others: walk state, so a seed stays alike.
    private readonly HashSet<string> heldOnce = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> slowTries = new(StringComparer.Ordinal);

    /// <summary>Taps the control; now and then its request's answer is slow and the control is tapped again meanwhile.</summary>
    private void TapMaybeWhileOut(Behaviour control, System.Numerics.Vector2 at)
    {
        tapWhileOutDice ??= new Random(Seed * 53 + 11);
        string key = ScreenReader.PathOf(control.transform);
        // The forced road's taps (the take-over at once) come outside the walk's play, in the settled park's screens.
        bool first = !heldOnce.Contains(key) && slowTries.GetValueOrDefault(key) < SlowTriesWithoutRequest
            && (playing || watch.ParkStarted && watch.TutorialEnded);
        if (faults is null || FaultOpen || takingOver || !playing && !first || GameContext.GetModalStackPeek() is null || ErrorScreen is not null
            || tapWhileOutDice.NextDouble() >= TapWhileOutChance && !first)
        {
            Tap(at);
            return;
        }
        if (first) slowTries[key] = slowTries.GetValueOrDefault(key) + 1;
        string? slow = null;
        bool released = false;
        double seconds = 3 + tapWhileOutDice.NextDouble() * 3;
        var fault = ServerFault.DelayBy(TimeSpan.FromSeconds(seconds)) with
        {
            Applies = e => IsApiRequest(e) && !Reads.Contains(e),
            Holding = e => slow = e,
            Released = _ => released = true,
        };
        // No other fault starts while this one is armed or its answer out: a server stop would leave the robot waiting
        // under its error screen, and a hold armed meanwhile would be the one taken or withdrawn.
        slowAnswerRoad = true;
        try
        {
            World.Server.Faults.Arm(fault);
            string? screen = GameContext.GetModalStackPeek();
            int changingBefore = watch.SentChanging();
            double tappedAt = Now;
            Tap(at);
            // The server learns of the request in real time: wait for it when the tap sent one.
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            while (slow is null && watch.SentChanging() > changingBefore && System.Diagnostics.Stopwatch.GetElapsedTime(started) < TimeSpan.FromSeconds(10))
                Thread.Sleep(1);
            if (slow is not { } endpoint)
            {
                // The tap sent nothing to hold: the next request is the game's own.
                World.Server.Faults.Disarm(fault);
                return;
            }
            heldOnce.Add(key);
            Note($"slow answer to {endpoint} ({seconds:0.0} s)");
            bool Answered() => released && watch.InFlight == 0;
            Run(() => Answered() || Now >= tappedAt + TapAgainAfterSeconds, seconds + 10, "the slow answer or the time to tap again");
            // The player taps the control again only while it still shows on the same screen (a screen that closed on its
            // tap leaves the park beneath, where the tap would ask for something else).
            if (Answered()) return;
            if (GameContext.GetModalStackPeek() == screen && ScreenReader.Tappable().Any(c => c.Control == control))
            {
                int sentBefore = watch.Sent(endpoint);
                Note("tap-while-out " + ScreenReader.PathOf(control.transform));
                Tap(at);
                if (watch.Holds(RobotCheck.Taps) && watch.Sent(endpoint) > sentBefore)
                    throw Fail($"the tap on {ScreenReader.PathOf(control.transform)} while its request {endpoint} was out sent a second {endpoint}");
            }
            Run(Answered, seconds + 10, "the slow answer to " + endpoint);
        }
        finally
        {
            slowAnswerRoad = false;
        }
    }
}
