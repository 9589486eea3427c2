using System.Collections;
using Brennow.Service;
using Engine;
using Engine.UI;
using Tellun;
using Veko.LocalServer.State;
using Veko.Service;
using Veko.Service.API;
using Veko.UI;
using Scene = Brennow.Settings.Scene;

namespace Veko.Showcases;

/// <summary>"friends": the friends archive.</summary>
public sealed class FriendsShowcase : FriendShowcase
{
    public override string Name => "friends";
    public override string Description => "the friends archive over a few friends given (met, new, not met yet)";

    protected override IEnumerator WithFriends(Behaviour runner) => OpenArchive(runner);
}
