using Engine.UI;
using Master;
using Scene = Brennow.Settings.Scene;

namespace Veko.UI;

/// <summary>Goes to the Gacha scene; carries "New" while an unseen printer is published, and takes no taps while none is.</summary>
public sealed class GachaButton : SceneButtonBase
{
    public override Scene scene => Scene.Gacha;

    protected override void Start()
    {
        transform.Find("New")?.gameObject.SetActive(GameContext.newGachaExists);
        if (Gacha.PublishedList.Count == 0 && GetComponent<Button>() is { } button) button.interactable = false;
        base.Start();
    }
}
