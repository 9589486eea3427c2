using Engine;
using Engine.UI;
using Tellun;

namespace Veko.Main;

/// <summary>
/// The back button of the rest selection: a click, the back key or a decided friend appearance cancels
/// the selection; the button goes away when the selection ends in any way.
/// </summary>
public sealed class RestSelectBackButton : Behaviour
{
    public const string CanceledTopic = "Main.Notice.RestSelectCanceled";
    public const int CancelSound = 1;

    protected override void Start()
    {
        // Loaded after the selection already ended: nothing is left to go back from.
        if (!GameContext.selectRestNow)
        {
            Destroy(gameObject);
            return;
        }
        GetComponent<Button>()?.onClick.AddListener(CancelSelect);
        this.Subscribe("AndroidBackButton.Notice.Pushed", CancelSelect);
        this.Subscribe("Main.Notice.FriendAppearDecided", () => Cancel(false));
        foreach (var topic in new[] { CanceledTopic, ToyLocation.RestSelectFinishedTopic, ToyLocation.ToyPutFinishedTopic, ToyLocation.ToyPutRemoveFinishedTopic })
            this.Subscribe(topic, () => Destroy(gameObject)).Once();
    }

    public void CancelSelect() => Cancel(true);

    private void Cancel(bool withSound)
    {
        if (withSound) this.Publish("Audio.Request.SE.PlayName", CancelSound);
        GameContext.selectRestNow = false;
        GameContext.selectRestNo = 0;
        this.Publish(CanceledTopic);
    }
}
