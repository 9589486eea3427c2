using System.Collections;
using Brennow.Service;
using Brennow.UI;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Tellun;
using Veko.Service;
using Scene = Brennow.Settings.Scene;

namespace Veko.UI;

/// <summary>
/// The first scene and the one every restart returns to: fixes the frame settings, restarts the
/// app-wide services, stops those of a running game, shows the logos with their voice calls (a tap
/// skips a skippable logo) and requests the title.
/// </summary>
public sealed class SplashSceneController : Behaviour
{
    public const int FrameRate = Config.System.kHighFrameRate;

    /// <summary>One logo step.</summary>
    [Serializable]
    public sealed class SplashSetting
    {
        public GameObject? onLogoObj;
        public GameObject? offLogoObj;
        public float visibleTime = 1f;
        public float fadeTime = 0.5f;
        public bool isSkippable = true;
    }

    public List<SplashSetting> splashes = new();
    public Image? splash;
    public Image? board;
    public bool hasTapped;

    /// <summary>Draws the voice set: 0..3, Ro1 only on 0 (tests fix it).</summary>
    public static Func<int> VoiceDraw { get; set; } = () => Random.Shared.Next(0, 4);

    public static readonly ColorF Opaque = new(1, 1, 1, 1);
    public static readonly ColorF Clear = new(1, 1, 1, 0);

    protected override void Awake()
    {
#if !VEKO_DEBUG
        Log.OutputEnabled = false;
#endif
        QualitySettings.vSyncCount = 0;
        Application.targetFrameRate = FrameRate;
        SetCanvasBounds.GetSafeArea();

        SceneService.ShutDown();
        SceneService.StartUp();
        AudioService.ShutDown();
        AudioService.StartUp(Option.BGM.volume, Option.BGM.mute, Option.SE.volume, Option.SE.mute, Option.Voice.volume, Option.Voice.mute);
        BackGroundFrameService.ShutDown();
        BackGroundFrameService.StartUp();
        ScreenOrientationService.ShutDown();
        ScreenOrientationService.StartUp();
        GameInfoDrawService.ShutDown();
        GameInfoDrawService.StartUp();
        ErrorModalService.ShutDown();
        ModalService.ShutDown();
        NavigationModalService.ShutDown();
        LocalPushNotificationService.ShutDown();
    }

    protected override void Start() => StartRoutine(Logos(), "Logos");

    protected override void Update()
    {
        if (hasTapped) return;
        var pointers = Engine.Input.Input.pointers;
        if (pointers.Count > 0 && pointers[0].PressedThisFrame) hasTapped = true;
    }

    private IEnumerator Logos()
    {
        GameContext.roVoice = VoiceDraw() > 0 ? GameContext.RoVoice.Ro3 : GameContext.RoVoice.Ro1;
        for (int i = 0; i < splashes.Count; i++)
        {
            var step = splashes[i];
            this.Publish(Veko.Service.Topic.Audio.Request.Voice.Play, i == 0 ? Audio.Voice.Dravo : Audio.Voice.Brennow);
            hasTapped = false;
            if (step.onLogoObj) step.onLogoObj!.SetActive(true);
            if (step.offLogoObj) step.offLogoObj!.SetActive(false);
            if (splash) splash!.color = Opaque;
            yield return Fade(Opaque, Clear, step.fadeTime, step.isSkippable);
            yield return Wait(step.visibleTime, step.isSkippable);
            yield return Fade(Clear, Opaque, step.fadeTime, step.isSkippable);
        }
        this.Publish("Scene.Request.Change", Scene.Title);
    }

    private IEnumerator Fade(ColorF from, ColorF to, float duration, bool skippable)
    {
        float elapsed = 0;
        while (elapsed < duration && !(skippable && hasTapped))
        {
            if (board) board!.color = ColorF.Lerp(from, to, elapsed / duration);
            elapsed += Time.deltaTime;
            yield return null;
        }
        if (board) board!.color = to;
    }

    private IEnumerator Wait(float duration, bool skippable)
    {
        float elapsed = 0;
        while (elapsed < duration && !(skippable && hasTapped))
        {
            elapsed += Time.deltaTime;
            yield return null;
        }
    }
}
