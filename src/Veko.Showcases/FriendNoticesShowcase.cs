/*
 * Plays five arrival notices in a fixed order through the modal service, with data built here
 * instead of coming from a real arrival. Each pass of the loop publishes one modal path with its
 * data, waits for it to open, then waits for it to close. Nothing here closes a notice, so the run
 * stays on each until the player does.
 */
using Engine.UI;
using Scene = Brennow.Settings.Scene;

namespace Veko.Showcases;

/// <summary>
/// "friend-notices": the notices of an arrival one after another, each opened once the player closed the one
/// before (first meeting, new motion, archive level-up, habitory level-up, friends gone).
/// </summary>
public sealed class FriendNoticesShowcase : FriendShowcase
{
    public override string Name => "friend-notices";
    public override string Description => "the notices of an arrival one after another, each once the one before is closed";

    protected override IEnumerator WithFriends(Behaviour runner)
    {
        RestartModals();
        var motion = new Veko.Service.API.Model.FriendMotionExtendAppearFirst(new Dictionary<string, object?> { ["friend_id"] = Panda, ["friend_motion_extend_id"] = 2L });
        var levelup = new Veko.Service.API.Model.HabitoryLevelup(new Dictionary<string, object?> { ["before_level"] = 1L, ["after_level"] = 2L });
        var archiveLevelup = new Veko.Service.API.Model.FriendLevelup(new Dictionary<string, object?>
            { ["friend_id"] = Panda, ["before_level"] = 2L, ["after_level"] = 3L, ["take_pkpk"] = 5L });
        var gone = new Veko.Service.API.Model.GoingAwayFriend(new Dictionary<string, object?>
        {
            ["friend_ids"] = new List<object?> { Lion, Capybara }, ["take_pkpk"] = 3L, ["take_coin"] = 120L, ["take_wood"] = 2L, ["take_iron"] = 1L,
        });
        // The first notice takes a bare friend id, the others a model object. Data must match the
        // modal on its path.
        foreach (var (path, data) in new (string, object?)[]
            { (Modal.FriendsNewAppear, Panda), (Modal.FriendsNewMotionAppear, motion), (Modal.FriendsArchiveLevelup, archiveLevelup), (Modal.HabitoryLevelup, levelup),
              (Modal.GoingAwayFriend, gone) })
        {
            // An open notice has its path in the store and triggered false; a closed one has left
            // the store with triggered false again. Testing both keeps the next request from going
            // out mid-change.
            runner.Publish(Veko.Service.Topic.Modal.Request.Open, path, data);
            while (!ModalService.instance!.store.ContainsKey(path) || ModalService.instance.triggered) yield return null;
            Shown($"{path} shown");
            while (ModalService.instance.store.ContainsKey(path) || ModalService.instance.triggered) yield return null;
        }
    }
}
