using Engine.UI;
using Tellun;


namespace Veko.UI;

/// <summary>A word on how a staying friend likes its toy; it goes when the guide's talk beside it ends.</summary>
public sealed class FriendsStayMessageModal : FadeModalBase
{
    public Text? message;
    public string[] msgs =
    [
        "あそびどうぐを気に入ったみたい", "とても喜んでいるみたい", "もっと遊びたがっているみたい", "とても機嫌がいいみたい", "すこし気分がいいみたい",
    ];

    public override void Setup(object? data)
    {
        if (message && msgs.Length > 0) message!.text = msgs[Random.Shared.Next(msgs.Length)];
        this.Subscribe(Service.Topic.NavigationModal.Notice.Closed, () => this.Publish(Service.Topic.Modal.Request.Close));
    }
}
