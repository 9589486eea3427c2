/*
 * Shows a special friend's card and has its name spoken, once on opening and again on request.
 * Setup paints the texts and picture, publishes the voice request and subscribes the Back button
 * to the same handler that closes the card. buttonTimer, counted down in Update, spaces out both
 * replaying and closing.
 */
using Engine;
using Engine.UI;
using Master;
using Tellun;
using Veko.Service;
using ModalTopic = Veko.Service.Topic.Modal;
using SE = Veko.Service.Topic.Audio.Request.SE;

namespace Veko.UI;

/// <summary>The one-page card of a special friend: picture, name, explanation and a button that says its name again.</summary>
public sealed class FriendsDetailModalCategory2 : FadeModalBase
{
    public const int SoundClose = 1;

    public int friendId;
    public float buttonTimer;

    public FriendsDetailModalCategory2() => fadeModalPlayTime = 0.125f;

    public override void Setup(object? data)
    {
        if (data is not FriendViewOrder order) return;
        // No waiting time at the start, so the card can be closed or the voice replayed at once.
        buttonTimer = 0;
        friendId = (int)order.masterFriend.id;
        this.Publish(Service.Topic.Audio.Request.Voice.FriendName, friendId, true);
        // Only a record still flagged newable is confirmed; a friend without a record is passed
        // over.
        if (order.userFriend?.newable == true) FriendNewMark.Confirm(order.masterFriend.id);
        SetText("Panel/Base/Name", order.masterFriend.name);
        string[] picture = order.masterFriend.GetDetail1AssetInfo();
        transform.Find("Panel/Base/Image")?.GetComponent<ImageAsync>()?.LoadAsync(picture[0], picture[1]);
        SetText("Panel/Explain/Text", order.masterFriend.intro);
        transform.Find("Panel/CV")?.gameObject.SetActive(false);
        this.Subscribe(NeighbourTopics.BackButtonPushed, CloseButtonSp);
    }

    protected override void Update()
    {
        if (buttonTimer > 0) buttonTimer -= Time.deltaTime;
    }

    public void PlayVoice()
    {
        if (buttonTimer > 0) return;
        // Replaying and closing share this timer, so a close within 0.1 seconds of a replay is
        // ignored.
        buttonTimer = 0.1f;
        this.Publish(Service.Topic.Audio.Request.Voice.FriendName, friendId, false);
    }

    public void CloseButtonSp()
    {
        if (buttonTimer > 0) return;
        // The long wait keeps a second tap from publishing another close while the card is fading
        // out.
        buttonTimer = 1f;
        this.Publish(SE.PlayName, SoundClose);
        this.Publish(ModalTopic.Request.Close);
        this.Publish(ModalTopic.Notice.CloseButtonPushed);
    }

    private void SetText(string path, string value)
    {
        if (transform.Find(path)?.GetComponent<Text>() is { } text) text.text = value;
    }
}
