using Veko.Service.API;
using Scene = Brennow.Settings.Scene;

namespace Veko.UI;

/// <summary>Goes to the FriendList scene; its "New" mark shows while any friend is new.</summary>
public sealed class FriendListButton : SceneButtonBase
{
    public override Scene scene => Scene.FriendList;

    protected override void Start()
    {
        base.Start();
        transform.Find("New")?.gameObject.SetActive(DataCache.UserFriendDict.Values.Any(f => f.newable));
    }
}
