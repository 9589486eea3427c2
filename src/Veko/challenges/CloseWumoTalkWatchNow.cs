/*
 * Handles one tap on the button: it leaves the talk id in GameContext's shared list for other code
 * to pick up, then asks for the modal to close.
 */
using Engine;
using Engine.UI;
using Tellun;
using ModalTopic = Veko.Service.Topic.Modal;
using AudioTopic = Veko.Service.Topic.Audio;

namespace Veko.UI;

/// <summary>The completion modal's watch-now button: queues the opened conversation once, then closes.</summary>
public sealed class CloseWumoTalkWatchNow : Behaviour
{
    public int friendTalkId;
    public bool buttonTapped;

    protected override void Awake() => GetComponent<Button>()?.onClick.AddListener(CloseModal);

    public void CloseModal()
    {
        // Later taps stop here, so the id is queued and the close published once per instance.
        if (buttonTapped) return;
        buttonTapped = true;
        this.Publish(AudioTopic.Request.SE.PlayName, 1);
        if (friendTalkId > 0) GameContext.wumoTalkWatchNowList.Add(friendTalkId);
        this.Publish(ModalTopic.Request.Close);
        this.Publish(ModalTopic.Notice.CloseButtonPushed);
    }
}
