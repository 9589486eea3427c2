/*
 * Adds no steps to FriendShowcase: once the seeded friends are known, OpenArchive changes the
 * scene, waits for the archive and reports it.
 */
using Engine.UI;
using Scene = Brennow.Settings.Scene;

namespace Veko.Showcases;

/// <summary>"friends": the friends archive.</summary>
public sealed class FriendsShowcase : FriendShowcase
{
    public override string Name => "friends";
    public override string Description => "the friends archive over a few friends given (met, new, not met yet)";

    protected override IEnumerator WithFriends(Behaviour runner) => OpenArchive(runner);
}
