using Engine;
using Tellun;
using Veko.Service.API;
using Scene = Brennow.Settings.Scene;

namespace Veko.UI;

/// <summary>Goes to the ToyList scene; its "New" badge shows while some toy of the player is still new.</summary>
public sealed class ToyListButton : SceneButtonBase
{
    public GameObject? badge;

    public override Scene scene => Scene.ToyList;

    protected override void Awake()
    {
        badge = transform.Find("New")?.gameObject;
        if (badge is null) return;
        ShowBadge();
        // A present may hold a toy the player never had.
        this.Subscribe("MenuModal.Notice.PresentRecieve", ShowBadge);
    }

    private void ShowBadge() => badge?.SetActive(DataCache.UserToyDict.Values.Any(t => t.newable));
}
