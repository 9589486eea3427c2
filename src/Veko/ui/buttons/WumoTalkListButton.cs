using Veko.Service.API;
using Scene = Brennow.Settings.Scene;

namespace Veko.UI;

/// <summary>Goes to the conversation archive, which then returns to the park; "New" while any owned conversation is new.</summary>
public sealed class WumoTalkListButton : SceneButtonBase
{
    public override Scene scene => Scene.WumoTalkList;

    protected override void Start()
    {
        GameContext.sceneAfterWumoTalk = Scene.Main;
        transform.Find("New")?.gameObject.SetActive(DataCache.UserFriendTalkDict.Values.Any(t => t.newable));
        base.Start();
    }
}
