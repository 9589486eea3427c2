using System.Collections;
using Engine;
using Tellun;
using Veko.UI;

namespace Veko.Main;

public sealed partial class MainSceneController
{
    public const string FriendLeaveTopic = "Main.Notice.FriendLeave";
    public const string FriendLeaveMessageTopic = "Main.Notice.FriendLeaveMessage";

    /// <summary>Friends whose stay ended, waiting to be handed to the leave effect in one batch.</summary>
    public readonly Queue<Component> leaveFriendQueue = new();
    private Routine? leaveRoutine;

    private void SubscribeLeaves()
    {
        this.Subscribe<Component>(FriendLeaveTopic, EnqueueLeaveFriend);
        this.Subscribe<int>(FriendLeaveMessageTopic, EnqueueLeaveFriendMessage);
    }

    /// <summary>Queues the friend and restarts the hand-over, so leaves in a row end in one batch.</summary>
    public void EnqueueLeaveFriend(Component friend)
    {
        leaveFriendQueue.Enqueue(friend);
        if (leaveRoutine is not null) StopRoutine(leaveRoutine);
        leaveRoutine = StartRoutine(ExecuteLeaveFriend(), nameof(ExecuteLeaveFriend));
    }

    public void EnqueueLeaveFriendMessage(int friendId) => ParkNeighbours.leaveEffectMessage.Call((long)friendId);

    /// <summary>Hands the queued friends over once the effect is idle and no cast result is being presented.</summary>
    public IEnumerator ExecuteLeaveFriend()
    {
        // The hand-over comes in a later frame, so the leaves of one frame make one batch.
        yield return null;
        while (ParkNeighbours.leaveEffectIsAnimating.Call()) yield return null;
        while (GameContext.tavomanCastResultProcessNow) yield return null;
        var batch = new List<Component>(leaveFriendQueue);
        leaveFriendQueue.Clear();
        leaveRoutine = null;
        StartRoutine(ParkNeighbours.leaveEffectExecute.Call(batch), "ExecuteLeaveFriends");
    }
}
