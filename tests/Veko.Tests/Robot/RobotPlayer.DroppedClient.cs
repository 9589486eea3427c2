using Engine;
using Veko.LocalServer.Faults;
using Veko.Service;
using Brennow.Service;

namespace Veko.Tests.Robot;

/// <summary>
/// The client dropped mid-request: the server applies the game's next request and holds its answer; meanwhile the
/// program ends (its connection cut, whatever it was doing) and starts again on the same data folder. The new run
/// comes back to the park, with nothing of the account lost and nothing resent.
/// </summary>
internal sealed partial class RobotPlayer
{
    // Shorter than the client's time-out: the program ends while it still waits for the answer.
    private const double DropHoldSeconds = 40;
    private bool dropped;

    /// <summary>Thrown from a frame to end the program where it is, as a process that dies does.</summary>
    private sealed class ClientDropped : Exception;

    private void ArmTheDrop()
    {
        dropped = false;
        Note("fault: the client ends while its next request is on its way");
        World.Server.Faults.Arm(HeldAnswer(ServerFault.AnswerLateBy(TimeSpan.FromSeconds(DropHoldSeconds)), IsApiRequest));
    }

    private bool DropGoesOn()
    {
        // The new run is back once it has reached the park again.
        if (dropped) return playing && watch.ParkStarted;
        if (heldEndpoint is null) return false;
        NoteTheHold();
        // The queue's request is the one the program waits on; a request sent beside the queue is answered late instead.
        if (playing && !takingOver && APIService.instance is { request: { isDone: false } request }
            && new Uri(request.url).AbsolutePath.TrimStart('/') == heldEndpoint) throw new ClientDropped();
        return holdReleased;
    }

    /// <summary>The program ended mid-request: its connection is cut, and it starts again on the same data folder.</summary>
    private void StartAgainAfterTheDrop()
    {
        Note($"fault: the client ends, its request {heldEndpoint} on its way");
        dropped = true;
        APIService.instance?.request?.Abort();
        AwaitHoldReleased();
        playing = false;
        StartAgain();
        playing = true;
        nextRestart = Now + RestartEvery();
        freeSince = Now;
    }
}
