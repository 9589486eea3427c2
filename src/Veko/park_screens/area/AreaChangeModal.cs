/*
 * Asks the player to confirm moving to the area whose id Setup received, and passes that id on to
 * the notice modal opened above it. Start's routine draws the area and hooks the back key to the
 * close button's method. Once the notice modal reports itself closed, this modal closes a frame
 * later.
 */
using System.Collections;
using Engine;
using Master;
using Tellun;
using Veko.Service.Topic;
using ModalTopic = Veko.Service.Topic.Modal;
using AudioTopic = Veko.Service.Topic.Audio;

namespace Veko.UI;

/// <summary>The first confirmation of a change to an owned area: its picture and "change to" caption.</summary>
public sealed class AreaChangeModal : FadeModalBase
{
    public const string Path = "AreaChangeModal";
    public const string Tail = "に変更するよ";

    public long areaId;
    public float buttonTimer;

    public override void Setup(object? data)
    {
        // The payload must be a boxed long; an int or null gives area id 0.
        areaId = data is long id ? id : 0;
        // Closing the notice in any way closes this confirmation too.
        this.SubscribeAndStartRoutine<string>(ModalTopic.Notice.Closed, OnClosed);
    }

    private IEnumerator OnClosed(string path)
    {
        if (path != AreaNoticeModal.Path) yield break;
        yield return null;
        this.Publish(ModalTopic.Request.Close);
    }

    protected override void Start() => StartRoutine(Open());

    private IEnumerator Open()
    {
        buttonTimer = 0;
        AreaScreenText.ShowArea(transform, Master.Area.GetById(areaId), Tail);
        OnBackWhenTop(Path, CloseButtonSp);
        // The phase stays as it was for 0.8 seconds, and AreaListModal refuses an unlock tap while
        // its execute phase is still set.
        yield return new WaitSeconds(0.8f);
        // Ends the unlock phase when this follows an unlock.
        GameContext.gamePhase = GameContext.GP.NotSet;
    }

    protected override void Update()
    {
        if (buttonTimer > 0) buttonTimer -= Time.deltaTime;
    }

    public void Change()
    {
        if (buttonTimer > 0) return;
        // Shared with CloseButtonSp, so a tap on either button blocks both for half a second.
        buttonTimer = 0.5f;
        this.Publish(AudioTopic.Request.SE.PlayName, 3);
        this.Publish(ModalTopic.Request.OpenToOverlap, AreaNoticeModal.Path, (object?)areaId);
    }

    public void CloseButtonSp()
    {
        if (buttonTimer > 0) return;
        buttonTimer = 0.5f;
        this.Publish(AudioTopic.Request.SE.PlayName, 1);
        this.Publish(ModalTopic.Request.Close);
        this.Publish(ModalTopic.Notice.CloseButtonPushed);
    }
}
