using System.Collections;
using Engine;
using Engine.UI;
using Master;
using Tellun;
using Veko.Service;
using Veko.Service.API.Model;
using ToySpot = Veko.Service.API.Model.ToySpot;
using ModalTopic = Veko.Service.Topic.Modal;
using NaviTopic = Veko.Service.Topic.NavigationModal;
using SE = Veko.Service.Topic.Audio.Request.SE;

namespace Veko.UI;

/// <summary>The thanks of a friend whose stay was extended; closing it hands back to the guide's talk about the friend.</summary>
public sealed class FriendsLeaveExtraResultModal : FadeModalBase
{
    public const int SoundShown = 7, SoundClose = 1;

    public ImageAsync? imageAsync;
    public FriendsBackgroundSheet? backgroundSheet;
    public Text? textStayMessage;
    public Button? buttonClose;
    public ToySpot? toySpot;

    public FriendsLeaveExtraResultModal() => fadeModalPlayTime = 0.125f;

    private bool closing;

    protected override void Awake() => this.Subscribe(NeighbourTopics.BackButtonPushed, () =>
    {
        if (GameContext.GetModalStackPeek() == Modal.FriendsLeaveExtraResult) ModalClose();
    });

    public override void Setup(object? data)
    {
        toySpot = data as ToySpot;
        // The talk that offered the extension is still open beneath, at its next page. It ends here: closing
        // these thanks starts it afresh with the longer stay, and while it stood open it held Back off.
        NavigationModalService.instance?.EndShowing();
        if (toySpot is not null && Friend.GetById(toySpot.friend_id) is { } friend) StartRoutine(DelayView(friend));
    }

    private IEnumerator DelayView(FriendEntity friend)
    {
        string[] picture = friend.GetDetail1AssetInfo();
        imageAsync?.LoadAsync(picture[0], picture[1]);
        yield return null;
        if (textStayMessage) textStayMessage!.text = string.Format("{0}が\nとても喜んでいるみたいです", friend.name);
        buttonClose?.onClick.AddListener(ModalClose);
        yield return new WaitSeconds(0.1f);
        this.Publish(SE.PlayName, SoundShown);
    }

    public void ModalClose()
    {
        if (closing) return;
        closing = true;
        if (toySpot is not null)
            this.Publish(NaviTopic.Request.Start, NaviTopic.CallPhase.Habitory, (object?)(int)toySpot.friend_id, (IReadOnlyList<string>?)toySpot.navigation_friend_bodys);
        this.Publish(SE.PlayName, SoundClose);
        this.Publish(ModalTopic.Request.Close);
        this.Publish(ModalTopic.Notice.CloseButtonPushed);
    }
}
