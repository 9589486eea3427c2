using Engine;
using Tellun;
using ModalTopic = Veko.Service.Topic.Modal;

namespace Veko.UI;

/// <summary>What the toy sheets share: the tap guard, the detail and result panels and the close button.</summary>
public abstract class ToySheetModalBase : FadeModalBase
{
    public const int SoundCancel = 1, SoundOpenModal = 3, SoundRewardGet = 5, SoundMaterial = 7;

    public float buttonTimer;

    // The sheet's ask is out: its answer shows on this sheet, so it stays and asks nothing again until then.
    protected bool asking;

    protected abstract float buttonTapInterval { get; }

    protected override void Update()
    {
        if (buttonTimer > 0) buttonTimer -= Time.deltaTime;
    }

    /// <summary>The detail panel shows and takes touches, or the result panel does.</summary>
    protected static void ShowPanels(Engine.UI.CanvasGroup? detail, Engine.UI.CanvasGroup? result, bool detailShown)
    {
        ToySheetParts.Panel(detail, detailShown);
        ToySheetParts.Panel(result, !detailShown);
    }

    /// <summary>A sheet opened without a toy has nothing to show: it goes away instead of standing empty.</summary>
    protected bool RequireRow(object? data, out ToyViewOrder row)
    {
        row = data as ToyViewOrder ?? null!;
        if (data is ToyViewOrder) return true;
        Log.Warning(GetType().Name + " opened without a toy row");
        this.Publish(ModalTopic.Request.Close);
        return false;
    }

    public void CloseButtonSp()
    {
        if (buttonTimer > 0 || asking) return;
        buttonTimer = buttonTapInterval;
        this.Publish("Audio.Request.SE.PlayName", SoundCancel);
        this.Publish(ModalTopic.Request.Close);
        this.Publish(ModalTopic.Notice.CloseButtonPushed);
    }
}
