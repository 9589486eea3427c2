/*
 * Carries out scene changes, additive loads and unloads that arrive as bus requests, one at a
 * time. The request handlers claim `isRunning` before starting a routine, and the routine releases
 * it just before publishing its completion notice. A change is mostly a handshake with the
 * background frame: the routine clears a finished flag, publishes a request, then polls once per
 * frame until the subscribed notice sets the flag. `StartUp` has to run first, because without its
 * subscriptions no request is heard and no flag is ever set.
 */
using System.Collections;
using Engine;
using Engine.SceneManagement;
using Tellun;
using Veko;
using Veko.Service;
using Veko.Service.API;
using Scene = Brennow.Settings.Scene;

namespace Brennow.Service;

/// <summary>The scene service's component on "SceneService__"; see <see cref="SceneService"/>.</summary>
public sealed class SceneServiceInstance : Behaviour
{
    public const string ObjectName = "SceneService__";
    private const string ChangeRoutine = "ChangeAsync";
    private const string AddRoutine = "AddAsync";
    private const string DeleteRoutine = "DeleteAsync";
    private const float ChangePauseSeconds = 0.2f;
    private const float MusicWaitLimit = 3.0f;

    /// <summary>Targets after which the frame goes back at once; the others send it back themselves.</summary>
    private static readonly HashSet<Scene> FrameBackTargets =
    [
        Scene.Splash, Scene.InitializeLoading, Scene.OpeningMovie, Scene.WumoTalk, Scene.WumoTalkList,
        Scene.WumoTalkDebug, Scene.ToyList, Scene.MotionDebug, Scene.OfferWall,
    ];

    public bool isRunning { get; private set; }

    /// <summary>The scene active when the latest change began; null before the first change.</summary>
    public string? prevScene { get; private set; }

    /// <summary>
    /// Each flag is cleared before its matching request is published, never after: an answer given
    /// during the publish call would otherwise be wiped out and the polling loop would not end.
    /// </summary>
    public bool canvasSetActiveFinished;
    public bool depthFrontFinished;
    public bool depthBackFinished;

    public static SceneServiceInstance Create() => ServiceObject.Create<SceneServiceInstance>(ObjectName);

    public void StartUp()
    {
        this.Subscribe<Scene>("Scene.Request.Change", RequestChange);
        this.Subscribe<Scene>("Scene.Request.Add", RequestAdd);
        this.Subscribe<Scene>("Scene.Request.Delete", RequestDelete);
        this.Subscribe("BackGroundFrame.Notice.CanvasSetActiveFinished", () => canvasSetActiveFinished = true);
        this.Subscribe("BackGroundFrame.Notice.DepthFrontFinished", () => depthFrontFinished = true);
        this.Subscribe("BackGroundFrame.Notice.DepthBackFinished", () => depthBackFinished = true);
    }

    /// <summary>Stops at once (a fresh service in the same frame sees no old handler) and destroys the object.</summary>
    public void ShutDown()
    {
        this.Unsubscribe();
        StopWork();
        Destroy(gameObject);
    }

    public void RequestChange(Scene nextScene)
    {
        // A request made while another operation runs is dropped, not queued, and gets no
        // completion notice. The gate closes here, before the routine starts, so a second request
        // in the same frame is refused too.
        if (isRunning) return;
        isRunning = true;
        StartRoutine(ChangeRoutine, ChangeAsync(nextScene));
    }

    public void RequestAdd(Scene scene)
    {
        if (isRunning) return;
        isRunning = true;
        StartRoutine(AddRoutine, AddAsync(scene));
    }

    public void RequestDelete(Scene scene)
    {
        if (isRunning) return;
        isRunning = true;
        StartRoutine(DeleteRoutine, DeleteAsync(scene));
    }

    private IEnumerator ChangeAsync(Scene nextScene)
    {
        if (nextScene != Scene.WumoTalk)
            yield return new WaitRealSeconds(ChangePauseSeconds);

        // Kept as a local because the load below replaces the active scene, while later steps
        // still need to know which scene was left.
        string left = SceneManager.GetActiveScene().name;
        prevScene = left;
        if (left == nameof(Scene.Gacha))
            GameContext.CheckAndUpdateGachaList();
        if (left == nameof(Scene.WumoTalk))
        {
            // Leaving WumoTalk switches the canvas back on before the frame is asked to come
            // forward; entering it switches the canvas off once the scene has loaded.
            canvasSetActiveFinished = false;
            Publisher.Publish("BackGroundFrame.Request.CanvasSetActive", true);
            while (!canvasSetActiveFinished) yield return null;
        }

        FrontType front = nextScene is Scene.WumoTalk or Scene.WumoTalkList ? FrontType.LoadingToWumoTalk : FrontType.LoadingNormal;
        depthFrontFinished = false;
        Publisher.Publish("BackGroundFrame.Request.DepthFront", front);
        while (!depthFrontFinished) yield return null;
        // From here on the background frame covers the screen.

        Veko.Main.FriendAppearCheckService.ShutDown();
        if (nextScene == Scene.Main)
            GameContext.gamePhase = GameContext.firstApiAreaCallFinished ? GameContext.GP.AreaSetupAfterSecondTime : GameContext.GP.AreaSetupFirstTime;

        if (nextScene is Scene.Gacha or Scene.AttractionFriendSelect)
        {
            Publisher.Publish("Audio.Request.BGM.Stop");
            float waited = 0f;
            yield return null;
            // Counted in fixed-update steps, not frame time: bounded however slow the frames are.
            while (AudioService.isBgmEnvPlaying || AudioService.isBgmNormalPlaying)
            {
                // With a fixed step of 0.02 s, for example, the limit is reached after about 150
                // passes: roughly 2.5 s at 60 frames per second and 5 s at 30.
                waited += Time.fixedDeltaTime;
                if (waited >= MusicWaitLimit) break;
                yield return null;
            }
        }

        // This flag overrides whatever target was requested. The front type, game phase and music
        // stop above were already chosen from the requested scene; the load, the notice and the
        // frame-back test below use AreaList.
        if (GameContext.areaListImmediatelyAfterUnlockAll)
        {
            GameContext.areaListStartRoVoiceOn = false;
            nextScene = Scene.AreaList;
        }
        else if (nextScene == Scene.AreaList)
        {
            // The voice is on unless the player comes from WumoTalk. The default-tab flag is
            // written only when coming from Challenge or WumoTalk, with a missing server config
            // counting as false; from other scenes it keeps its earlier value.
            GameContext.areaListStartRoVoiceOn = true;
            if (left == nameof(Scene.Challenge))
            {
                GameContext.areaListDefaultTabIsRestore = DataCache.ServerConfig?.generation_lock_publish ?? false;
            }
            else if (left == nameof(Scene.WumoTalk))
            {
                GameContext.areaListDefaultTabIsRestore = DataCache.ServerConfig?.generation_lock_publish ?? false;
                GameContext.areaListStartRoVoiceOn = false;
            }
        }

        // The scene is found by the enum member's text, so renaming a member changes what is
        // loaded. This routine outlives the single-mode load because `ServiceObject.Create` keeps
        // its object across scenes.
        yield return SceneManager.LoadSceneAsync(nextScene.ToString(), LoadSceneMode.Single);
        GameContext.currentScene = nextScene;

        if (nextScene == Scene.WumoTalk)
        {
            GameContext.wumoTalkPlaying = true;
            canvasSetActiveFinished = false;
            Publisher.Publish("BackGroundFrame.Request.CanvasSetActive", false);
            while (!canvasSetActiveFinished) yield return null;
            Publisher.Publish("Audio.Request.BGM.LoadAndPlay", "bgm02");
        }
        if (left == nameof(Scene.WumoTalk)) GameContext.wumoTalkPlaying = false;
        // The movie scene loading itself again (to play a fresh download) keeps the movie in front.
        if (left == nameof(Scene.OpeningMovie) && nextScene != Scene.OpeningMovie) GameContext.movieWorking = false;

        // Released before the notice goes out, so a subscriber may request the next scene
        // operation from inside its handler.
        isRunning = false;
        Publisher.Publish("Scene.Notice.ChangeCompleted", left, nextScene);

        // The change is done once the scene is in: a change asked for while the frame goes back is
        // taken (its own frame request comes after this one's), and a frame that never answers
        // holds only this routine, not every later change.
        if (FrameBackTargets.Contains(nextScene))
        {
            depthBackFinished = false;
            Publisher.Publish("BackGroundFrame.Request.DepthBack");
            while (!depthBackFinished) yield return null;
        }
    }

    private IEnumerator AddAsync(Scene scene)
    {
        // Loads beside the existing scenes; unlike a change, it leaves `prevScene` and
        // `GameContext.currentScene` untouched.
        yield return SceneManager.LoadSceneAsync(scene.ToString(), LoadSceneMode.Additive);
        isRunning = false;
        Publisher.Publish("Scene.Notice.AddCompleted", scene);
    }

    private IEnumerator DeleteAsync(Scene scene)
    {
        yield return SceneManager.UnloadSceneAsync(scene.ToString());
        isRunning = false;
        Publisher.Publish("Scene.Notice.DeleteCompleted", scene);
    }

    protected override void OnDestroy() => StopWork();

    protected override void OnApplicationQuit()
    {
        // Only the registered instance may shut the service down, so an older component cannot
        // take a newer one with it.
        if (SceneService.instance == this) SceneService.ShutDown();
    }

    private void StopWork()
    {
        StopRoutine(ChangeRoutine);
        StopRoutine(AddRoutine);
        StopRoutine(DeleteRoutine);
        // A stopped routine never reaches its own release, so the gate is reopened here; no
        // completion notice is published for the interrupted operation.
        isRunning = false;
    }
}
