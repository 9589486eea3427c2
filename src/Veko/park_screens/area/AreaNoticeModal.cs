using System.Collections;
using Engine;
using Tellun;
using Veko.Service;
using Veko.Service.API;
using Veko.Service.Topic;
using Button = Engine.UI.Button;
using ModalTopic = Veko.Service.Topic.Modal;
using Scene = Brennow.Settings.Scene;
using AudioTopic = Veko.Service.Topic.Audio;

namespace Veko.UI;

/// <summary>
/// The last confirmation of an area change: one tap, either the change (sent to the server, then the
/// park reloads in the new area once the music has stopped) or the cancel.
/// </summary>
public sealed class AreaNoticeModal : FadeModalBase
{
    public const string Path = "AreaNoticeModal";
    public const string AreaMovedNotice = "Main.Notice.AreaMoved";
    public const string FirstVisitAreaKey = "FirstVisitArea";
    /// <summary>Fixed-step time the change waits at most for the music to stop.</summary>
    public const float MusicWaitLimit = 3.0f;

    public Button? button;
    public bool buttonTapped;
    public long areaId;

    public override void Setup(object? data)
    {
        areaId = data is long id ? id : 0;
        button?.onClick.AddListener(Change);
    }

    public void Change()
    {
        if (buttonTapped) return;
        buttonTapped = true;
        StartRoutine(Change_());
    }

    private IEnumerator Change_()
    {
        this.Publish(AudioTopic.Request.SE.PlayName, 22);
        yield return new WaitSeconds(0.3f);
        bool answered = false;
        ApiUtil.Request<UserAreaChange>(new Dictionary<string, object?>
        {
            ["area_id"] = areaId,
            ["playerid"] = DataCache.User?.playerid ?? 0L,
        }, _ => answered = true);
        while (!answered) yield return null;
        // The modal service restart below destroys this modal: the scene change runs on a holder of its own.
        var holder = new GameObject("AreaChange").AddComponent<AreaChangeRunner>();
        holder.Run(areaId);
    }

    public void CloseButtonSp()
    {
        if (buttonTapped) return;
        buttonTapped = true;
        this.Publish(AudioTopic.Request.SE.PlayName, 1);
        this.Publish(ModalTopic.Request.Close);
        this.Publish(ModalTopic.Notice.CloseButtonPushed);
    }
}
