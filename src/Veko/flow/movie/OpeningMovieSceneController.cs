/*
 * Runs the movie scene as a chain of coroutines. SceneStart checks the cached file and either
 * prepares the player or hands over to Download, which asks for this same scene again. The static
 * fields carry the download marker and the entry scene over that reload. The player's events, the
 * frame check, the skip button and ErrorEnd all lead to StartEnd, and EndRoutine then picks the
 * next scene. The tap overlay runs beside this, with isFade and isFadeIn as its state.
 */
using System.Collections;
using Brennow.Service;
using Engine;
using Engine.Net;
using Engine.Rendering;
using Engine.UI;
using Engine.Video;
using Tellun;
using Veko.Service;
using Veko.Service.API;
using AudioTopic = Veko.Service.Topic.Audio;
using Scene = Brennow.Settings.Scene;

namespace Veko.UI;

/// <summary>
/// The opening-movie scene: checks the cached movie against the configured digest, downloads it
/// when missing or wrong (then loads the scene again to play the fresh file), plays it with a tap
/// overlay holding the skip button, and leaves for the park or the title at the end.
/// </summary>
public sealed class OpeningMovieSceneController : Behaviour
{
    public const int ReceiveBufferBytes = 0x40000;
    private const string EndRoutineName = "End";
    private const string AutoHideRoutineName = "AutoHide";
    private const float AutoHideSeconds = 5f;

    public VideoPlayer? videoPlayer;
    public Camera? videoCamera;
    public bool isStartPlay;
    public float playTime = 1f;
    public bool isFade;
    public bool isFadeIn;
    public bool isEnd;
    public CanvasGroup? canvasGroup;
    public Button? bgButton;
    public Button? skipButton;
    public float frameCheckInterval = 1f;
    public bool checking;

    /// <summary>The save path whose file was downloaded by the previous instance of this scene.</summary>
    private static string? freshDownload;
    /// <summary>The scene the movie was entered from; kept over the reload after a download.</summary>
    private static string entryScene = "";

    /// <summary>
    /// Statics outlive the scene instance, so they are cleared through the engine loop's reset.
    /// </summary>
    static OpeningMovieSceneController() => Engine.Hosting.EngineLoop.RegisterReset(() => { freshDownload = null; entryScene = ""; });

    /// <summary>Downloads made by this instance (tests count them).</summary>
    public int downloads { get; private set; }

    protected override void Start()
    {
        string previous = SceneService.prevScene;
        // After a download the previous scene is OpeningMovie itself; skipping it keeps, for
        // example, Main as the place EndRoutine returns to.
        if (previous != nameof(Scene.OpeningMovie)) entryScene = previous;
        StartRoutine(SceneStart());
    }

    private IEnumerator SceneStart()
    {
        string moviePath = DataCache.ServerConfig?.opening_movie_path ?? "";
        string digest = DataCache.ServerConfig?.opening_movie_hash ?? "";
        if (moviePath.Length == 0 || digest.Length == 0)
        {
            ErrorEnd();
            yield break;
        }
        // The address is built by plain joining, so "/a/b.mp4" becomes "a/b.mp4" here. The cache
        // name is made from this trimmed form too.
        string downloadPath = moviePath.TrimStart('/');
        string savePath = OpeningMovieFileManager.FilePath(OpeningMovieFileManager.CacheName(downloadPath));

        if (File.Exists(savePath) && !OpeningMovieFileManager.DigestMatches(savePath, digest))
        {
            // Removing the stale file makes the existence check further down choose the download,
            // as when the server announces a new digest.
            OpeningMovieFileManager.Delete();
            if (freshDownload == savePath)
            {
                // The file just fetched is wrong as well: fetching again would loop for ever.
                freshDownload = null;
                Log.Warning("the downloaded opening movie does not match its digest");
                ErrorEnd();
                yield break;
            }
        }
        // The marker counts for one reload only, so a mismatch on a later visit may download
        // again.
        freshDownload = null;
        if (!File.Exists(savePath))
        {
            yield return Download(downloadPath, savePath);
            // Either the scene loads again for the fresh file or it ends; nothing more to do here.
            yield break;
        }

        if (videoCamera) videoCamera!.gameObject.SetActive(true);
        yield return null;
        this.Publish(AudioTopic.Request.BGM.FadeOut, 0.5f);
        // Waits as long as the fade lasts, so that the stop does not cut it short.
        yield return new WaitSeconds(0.5f);
        this.Publish(AudioTopic.Request.BGM.Stop);

        if (videoPlayer)
        {
            videoPlayer!.url = savePath;
            if (videoPlayer.audioOutput) videoPlayer.audioOutput!.mute = Option.BGM.mute;
            // Handlers are attached before Prepare is called, so an early completion or error
            // still finds them.
            videoPlayer.prepareCompleted += OnPrepared;
            videoPlayer.loopPointReached += _ => StartEnd();
            videoPlayer.playbackStarted += _ => { if (!videoPlayer.isLooping) StartFrameCheck(); };
            videoPlayer.errorReceived += (_, _) => ErrorEnd();
        }
        yield return null;
        videoPlayer?.Prepare();
        yield return null;
        bgButton?.onClick.AddListener(ToggleOverlay);
        skipButton?.onClick.AddListener(StartEnd);
    }

    private void OnPrepared(VideoPlayer player)
    {
        // Removes itself so that it runs once. Setting isStartPlay then lets OnApplicationPause
        // resume the movie.
        player.prepareCompleted -= OnPrepared;
        player.Play();
        isStartPlay = true;
    }

    private IEnumerator Download(string downloadPath, string savePath)
    {
        downloads++;
        string url = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}{1}", Config.URL.kAPI, downloadPath);
        HttpDownload? request = null;
        try
        {
            // The handler's constructor creates the folder and file, so disk errors surface here.
            // The request then stays null and takes the failure branch below.
            request = new HttpDownload(url, new OpeningMovieFileManager.OPMovieDownloadHandler(savePath), ReceiveBufferBytes).Send();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"the opening movie cannot be saved: {e.Message}");
        }
        if (request is not null)
        {
            while (!request.isDone)
            {
                this.Publish("BackGroundFrame.Request.ProgressBarOn", request.downloadProgress);
                yield return null;
            }
            this.Publish("BackGroundFrame.Request.ProgressBarOff");
        }
        yield return null;
        this.Publish("BackGroundFrame.Request.SetPlaneDistance", 0f);
        this.Publish("BackGroundFrame.Request.DepthBack");
        yield return null;
        if (request is null || !request.succeeded)
        {
            Log.Warning($"the opening movie download failed: {request?.error ?? (request is null ? "no file" : "HTTP " + request.responseCode)}");
            // The save file exists from the moment the handler is made, so a failed transfer can
            // leave a partial one, which must not stay in the cache.
            OpeningMovieFileManager.Delete();
            ErrorEnd();
            yield break;
        }
        yield return null;
        // Must be set before the scene changes: the next instance compares it with its save path
        // to recognise a second mismatch.
        freshDownload = savePath;
        ChangeScene(Scene.OpeningMovie);
    }

    private void StartFrameCheck()
    {
        // Playback can start more than once, for example after a pause; the flag keeps a single
        // polling loop running.
        if (checking) return;
        checking = true;
        StartRoutine(FrameCheck());
    }

    /// <summary>
    /// Polls for the end in addition to loopPointReached. With an interval of 1 second the end is
    /// noticed up to about a second late. If the player is set to loop or is gone, the check stops
    /// without ending the scene.
    /// </summary>
    private IEnumerator FrameCheck()
    {
        while (videoPlayer && !videoPlayer!.isLooping)
        {
            if (videoPlayer.frame < (long)videoPlayer.frameCount)
            {
                yield return new WaitSeconds(frameCheckInterval);
                continue;
            }
            checking = false;
            StartEnd();
            yield break;
        }
        checking = false;
    }

    private void StartEnd() => StartRoutine(EndRoutineName, EndRoutine());

    private IEnumerator EndRoutine()
    {
        // Several signals can report the same end; the first sets the flag and later ones return
        // here.
        if (isEnd) yield break;
        isEnd = true;
        this.Publish("BackGroundFrame.Request.SetPlaneDistance", 1f);
        ChangeScene(entryScene == nameof(Scene.Main) ? Scene.Main : Scene.Title);
    }

    private void ErrorEnd()
    {
        // Clears the flag and stops the named routine first, because EndRoutine would otherwise
        // return at once when an end had already begun.
        isEnd = false;
        StopRoutine(EndRoutineName);
        StartEnd();
    }

    private void ChangeScene(Scene scene) => StartRoutine(ChangeSceneWhenIdle(scene));

    // The scene service drops requests while a change runs, and the change that brought this scene
    // may still be finishing (the frame going back) when an early end asks for the next one.
    private IEnumerator ChangeSceneWhenIdle(Scene scene)
    {
        while (SceneService.isRunning) yield return null;
        // Restarting the modal service just before the request lets the next scene begin with an
        // empty modal stack.
        ModalService.ShutDown();
        ModalService.StartUp();
        this.Publish("Scene.Request.Change", scene);
    }

    private void ToggleOverlay() => StartFade(isFadeIn ? 1f : 0f, isFadeIn ? 0f : 1f);

    private void StartFade(float from, float to)
    {
        // A tap or the hide timer that arrives during a fade is dropped, not queued.
        if (isFade) return;
        StartRoutine(Fade(from, to));
    }

    private IEnumerator Fade(float from, float to)
    {
        isFade = true;
        SetReacting(bgButton, false);
        SetReacting(skipButton, false);
        // Cancels the pending timer, so an overlay shown again gets its full five seconds.
        StopRoutine(AutoHideRoutineName);
        float elapsed = 0f;
        while (elapsed < playTime)
        {
            // Linear in time: fading from 0 to 1 with playTime 2, an elapsed 0.5 gives alpha 0.25.
            // The loop stops short of the end value, so it is set exactly afterwards.
            if (canvasGroup) canvasGroup!.alpha = from + (to - from) * (elapsed / playTime);
            yield return null;
            elapsed += Time.deltaTime;
        }
        if (canvasGroup) canvasGroup!.alpha = to;
        isFade = false;
        if (to <= 0f)
        {
            // The skip button stays unresponsive while the overlay is hidden; the background must
            // respond, since tapping it brings the overlay back.
            isFadeIn = false;
            SetReacting(bgButton, true);
        }
        else
        {
            isFadeIn = true;
            SetReacting(bgButton, true);
            SetReacting(skipButton, true);
            StartRoutine(AutoHideRoutineName, AutoHide());
        }
    }

    private IEnumerator AutoHide()
    {
        if (!isFadeIn) yield break;
        yield return new WaitSeconds(AutoHideSeconds);
        StartFade(1f, 0f);
    }

    private static void SetReacting(Button? button, bool on)
    {
        if (button) button!.interactable = on;
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Resumes only a movie that had already started, so returning to the app during
        // preparation does not start it early.
        if (!paused && videoPlayer && isStartPlay && !videoPlayer!.isPlaying) videoPlayer.Play();
    }
}
