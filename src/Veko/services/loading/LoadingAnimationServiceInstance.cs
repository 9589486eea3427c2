/*
 * Shows and removes one loading screen in answer to bus requests, using the muting of its own two
 * topics as the state machine. StartWork loads the screen, plays its start to the end and then
 * opens the way for an end request; EndWork plays the ending and opens the way for the next start.
 * One of the two topics is unmuted while idle or showing, and neither while a transition runs.
 */
using System.Collections;
using Engine;
using Tellun;

namespace Veko.Service;

/// <summary>
/// The loading overlay's service object: one overlay at a time; while it starts the end request is
/// muted, and while it shows or ends the start request is.
/// </summary>
public sealed class LoadingAnimationServiceInstance : Behaviour
{
    public const string ObjectName = "LoadingAnimationServiceInstance__";

    public bool isPlayingLoopAnimation;

    private LoadingAnimationController? overlay;

    protected override void Awake()
    {
        this.SubscribeAndStartRoutine<string>(LoadingAnimation.RequestStart, StartWork);
        this.SubscribeAndStartRoutine(LoadingAnimation.RequestEnd, EndWork);
        this.Mute(LoadingAnimation.RequestEnd);
        isPlayingLoopAnimation = false;
    }

    private IEnumerator StartWork(string path)
    {
        ResourceRequest load = Resources.LoadAsync<GameObject>(path);
        // Muted before the first yield, so a second request cannot start another load while this
        // one waits.
        this.Mute(LoadingAnimation.RequestStart);
        yield return load;
        if (load.asset is not GameObject template)
        {
            // Nothing to show: the next start request may try again.
            Log.Error($"loading overlay: template '{path}' not found");
            this.Unmute(LoadingAnimation.RequestStart);
            yield break;
        }
        GameObject shown = Instantiate(template);
        overlay = shown.GetComponent<LoadingAnimationController>() ?? shown.AddComponent<LoadingAnimationController>();
        yield return overlay.Starting();
        this.Publish(LoadingAnimation.NoticeStarted);
        this.Unmute(LoadingAnimation.RequestEnd);
        isPlayingLoopAnimation = true;
    }

    private IEnumerator EndWork()
    {
        isPlayingLoopAnimation = false;
        this.Mute(LoadingAnimation.RequestEnd);
        if (overlay) yield return overlay!.Ending();
        overlay = null;
        this.Publish(LoadingAnimation.NoticeEnded);
        this.Unmute(LoadingAnimation.RequestStart);
    }

    protected override void OnApplicationQuit() => LoadingAnimationService.ShutDown();

    protected override void OnDestroy()
    {
        // The overlay is kept across scene changes, so it has to be destroyed here along with the
        // service.
        if (overlay) Destroy(overlay!.gameObject);
        overlay = null;
        if (LoadingAnimationService.instance == this) LoadingAnimationService.instance = null;
    }
}
