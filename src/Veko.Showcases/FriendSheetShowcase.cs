/*
 * Reaches the panda's sheet the way a player does: it opens the archive, finds the panda's tile
 * and invokes that tile's button, then reports once the sheet's modal is open and idle.
 */
using Engine.UI;
using Scene = Brennow.Settings.Scene;

namespace Veko.Showcases;

/// <summary>"friend-sheet": a friend's sheet, opened from the archive.</summary>
public sealed class FriendSheetShowcase : FriendShowcase
{
    public override string Name => "friend-sheet";
    public override string Description => "a friend's sheet, opened from the friends archive";

    protected override IEnumerator WithFriends(Behaviour runner)
    {
        yield return OpenArchive(runner);
        yield return new WaitRealSeconds(2f);
        var archive = Opened<FriendsArchiveModal>(Modal.FriendsArchive)!;
        // Only active tiles are searched, and a tile without data never matches. First throws if
        // the panda has no tile, so the seeded friends must include it.
        var tile = archive.gameObject.GetComponentsInChildren<FriendsArchiveTile>(false).First(t => t.data?.masterFriend.id == Panda);
        tile.GetComponent<Button>()!.onClick.Invoke();
        yield return WaitOpened<FriendsDetailModalCategory1>(Modal.FriendsDetail1);
        yield return new WaitRealSeconds(0.8f);
        Shown("friend-sheet shown");
    }
}
