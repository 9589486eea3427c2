using System.Collections;
using Engine;
using Tellun;

namespace Veko.Main;

public sealed partial class MainSceneController
{
    public const string FriendLeaveTopic = FriendController.FriendLeaveTopic;
    public const string FriendLeaveMessageTopic = ToyController.FriendLeaveMessageTopic;

    /// <summary>Friends whose stay ended, waiting to be handed to the leave effect in one batch.</summary>
    public readonly Queue<FriendController> leaveFriendQueue = new();
    private Routine? leaveRoutine;

    private void SubscribeLeaves()
    {
        this.Subscribe<FriendController>(FriendLeaveTopic, EnqueueLeaveFriend);
        this.Subscribe<int>(FriendLeaveMessageTopic, EnqueueLeaveFriendMessage);
    }

    /// <summary>Queues the friend and restarts the hand-over, so leaves in a row end in one batch.</summary>
    public void EnqueueLeaveFriend(FriendController friend)
    {
        leaveFriendQueue.Enqueue(friend);
        if (leaveRoutine is not null) StopRoutine(leaveRoutine);
        leaveRoutine = StartRoutine(ExecuteLeaveFriend(), nameof(ExecuteLeaveFriend));
    }

    public void EnqueueLeaveFriendMessage(int friendId) => leaveFriendsEffectController?.EnqueueLeaveFriendMessage(friendId);

    /// <summary>Hands the queued friends over once the effect is idle and no cast result is being presented.</summary>
    public IEnumerator ExecuteLeaveFriend()
    {
        // The hand-over comes in a later frame, so the leaves of one frame make one batch.
        yield return null;
        while (leaveFriendsEffectController is { isAnimating: true }) yield return null;
        while (GameContext.tavomanCastResultProcessNow) yield return null;
        var batch = new List<FriendController>(leaveFriendQueue);
        leaveFriendQueue.Clear();
        leaveRoutine = null;
        if (leaveFriendsEffectController is not { } effect) yield break;
        effect.leaveFriends.AddRange(batch);
        StartRoutine(effect.ExecuteLeaveFriends(), nameof(LeaveFriendsEffectController.ExecuteLeaveFriends));
    }
}
