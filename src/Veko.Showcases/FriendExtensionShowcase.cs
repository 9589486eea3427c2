/*
 * Drives the stay extension from question to result for the panda that FriendShowcase.Run has just
 * seeded as staying in the park. It reloads the area, opens the confirm modal on fresh modal
 * state, then confirms in the player's place and waits for the result modal.
 */
using Engine.UI;
using Scene = Brennow.Settings.Scene;

namespace Veko.Showcases;

/// <summary>"friend-extension": the stay extension the guide's talk opens, then its result once confirmed.</summary>
public sealed class FriendExtensionShowcase : FriendShowcase
{
    public override string Name => "friend-extension";
    public override string Description => "the stay extension of a friend in the park, then its result once confirmed";

    protected override IEnumerator WithFriends(Behaviour runner)
    {
        bool loaded = false;
        // The stay was seeded after the park was entered, so the area is requested again and
        // nothing opens before the reply.
        ApiUtil.Request<Area>(new Dictionary<string, object?> { ["area_id"] = DataCache.User!.last_accessed_area_id, ["playerid"] = DataCache.User.playerid }, _ => loaded = true);
        while (!loaded) yield return null;
        RestartModals();
        runner.Publish(Veko.Service.Topic.Modal.Request.Open, Modal.FriendsLeaveExtraConfirm, (object?)Panda);
        yield return WaitOpened<FriendsLeaveExtraConfirmModal>(Modal.FriendsLeaveExtraConfirm);
        yield return new WaitRealSeconds(0.5f);
        Shown("friend-extension shown");
        yield return new WaitRealSeconds(2f);
        // The confirm modal must still be open after the two-second pause, as Opened gives null
        // for a closed one.
        Opened<FriendsLeaveExtraConfirmModal>(Modal.FriendsLeaveExtraConfirm)!.TensionUp();
        yield return WaitOpened<FriendsLeaveExtraResultModal>(Modal.FriendsLeaveExtraResult);
        yield return new WaitRealSeconds(0.5f);
        Shown("friend-extension result shown");
    }
}
