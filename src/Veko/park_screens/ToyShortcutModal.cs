using System.Collections;
using Engine;
using Engine.UI;
using Master;
using Tellun;
using ModalTopic = Veko.Service.Topic.Modal;

namespace Veko.UI;

/// <summary>
/// The shortcut of a placed toy, opened by a long press on its rest spot with toy id x 100 + rest
/// number: put the toy away, choose another for the rest, or show its sheet. A background tap or
/// the back key closes it.
/// </summary>
public sealed class ToyShortcutModal : FadeModalBase
{
    public const int SoundCancel = 1, SoundOpenModal = 3;
    public const float ButtonGuard = 1f;

    /// <summary>One guard for every shortcut screen: a tap on one button blocks them all for a second.</summary>
    public static float buttonTimer;

    public long toyId;
    public long restNo;
    public float startTime;

    // The removal asked and not yet answered: a tap meanwhile would send a second removal, and any other
    // button or a close would leave the toy's rest to an answer nobody waits for.
    private bool asking;

    public override void Setup(object? data)
    {
        long value = data switch { long l => l, int i => i, _ => 0 };
        toyId = value / 100;
        restNo = value % 100;
        startTime = Time.realtimeSinceStartup;
        buttonTimer = GameContext.tapOkTime;
        if (transform.Find("Panel/Name")?.GetComponent<Text>() is { } name) name.text = Toy.GetById(toyId)?.name ?? "";
        this.Subscribe(ToyTopics.ToyShortcutScreenTapped, CloseModal);
        this.Subscribe("AndroidBackButton.Notice.Pushed", CloseModal);
    }

    protected override void Update()
    {
        if (buttonTimer > 0) buttonTimer -= Time.deltaTime;
    }

    private bool TakeTap()
    {
        if (buttonTimer > 0 || asking) return false;
        buttonTimer = ButtonGuard;
        return true;
    }

    public void CloseModal()
    {
        if (!TakeTap()) return;
        this.Publish("Audio.Request.SE.PlayName", SoundCancel);
        this.Publish(ModalTopic.Request.Close);
    }

    public void CleanupButton()
    {
        if (!TakeTap()) return;
        long rest = restNo, toy = toyId;
        asking = true;
        this.Subscribe<long, long>(ToyTopics.ToyPutRemoveFinished, (r, t) =>
        {
            asking = false;
            if (r == rest && t == toy) this.Publish(ModalTopic.Request.Close);
        }).Once();
        this.Publish(ToyTopics.ToyRemove, rest, toy);
    }

    public void ChangeButton()
    {
        if (!TakeTap()) return;
        this.Publish(ToyTopics.ToyReplaceFromShortcut, restNo);
    }

    public void DetailButton()
    {
        if (!TakeTap()) return;
        StartRoutine(DetailButtonWork());
    }

    private IEnumerator DetailButtonWork()
    {
        this.Publish("Audio.Request.SE.PlayName", SoundOpenModal);
        var row = ToyArchiveRows.ArchiveRow(toyId);
        if (row is null) yield break;
        bool closed = false;
        this.Subscribe<string>(ModalTopic.Notice.Closed, _ => closed = true).Once();
        this.Publish(ModalTopic.Request.OpenToOverlap, UI.Modal.ToyDetail, (object?)row);
        while (!closed) yield return null;
    }
}
