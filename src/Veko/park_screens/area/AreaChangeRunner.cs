using System.Collections;
using Engine;
using Tellun;
using Veko.Service;
using Veko.Service.Topic;
using Scene = Brennow.Settings.Scene;
using AudioTopic = Veko.Service.Topic.Audio;

namespace Veko.UI;

/// <summary>
/// The change to a new area after the server took it: drops every modal, stops the music, and once it
/// is silent (or the wait ran out) forgets the area's first visit and reloads the park.
/// </summary>
public sealed class AreaChangeRunner : Behaviour
{
    public void Run(long areaId) => StartRoutine(ChangeScene_(areaId));

    private IEnumerator ChangeScene_(long areaId)
    {
        GameContext.areaChangeWorking = true;
        ModalService.ShutDown();
        ModalService.StartUp();
        this.Publish(AudioTopic.Request.BGM.Stop);
        float waited = 0;
        // Counted in fixed steps: bounded however slow the frames are.
        while ((AudioService.isBgmEnvPlaying || AudioService.isBgmNormalPlaying) && waited < AreaNoticeModal.MusicWaitLimit)
        {
            waited += Time.fixedDeltaTime;
            yield return null;
        }
        SettingsStore.DeleteKey(AreaNoticeModal.FirstVisitAreaKey);
        this.Publish(AreaNoticeModal.AreaMovedNotice, areaId);
        this.Publish("Scene.Request.Change", Scene.Main);
        Destroy(gameObject);
    }
}
