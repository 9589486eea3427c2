using Engine;
using Veko.Service.API;
using Scene = Brennow.Settings.Scene;

namespace Veko.UI;

/// <summary>Goes to the AttractionFriendSelect scene; gone while the attraction is closed, marked New until its tutorial has begun.</summary>
public sealed class AttractionFriendSelectButton : SceneButtonBase
{
    public GameObject? newObj;

    public override Scene scene => Scene.AttractionFriendSelect;

    protected override void Awake()
    {
        if (DataCache.ServerConfig?.attraction_publish != true) Destroy(gameObject);
    }

    protected override void Start()
    {
        newObj?.SetActive(!GameContext.attractionTutorialFinished
            && Veko.Attraction.AttractionTutorialProgress.Current < (int)GameContext.Atp.SelectFriendNaviBegin);
        base.Start();
    }
}
