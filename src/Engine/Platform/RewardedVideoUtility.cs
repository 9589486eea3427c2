using System.Globalization;
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Platform;

/// <summary>
/// The rewarded-video SDK on the desktop: after initialisation it reports a prepared video when
/// <see cref="Ready"/>; a play shows an in-window clip with a countdown over everything, and ends
/// as <see cref="Outcome"/> says (reported through the six bound callbacks). Every call is recorded
/// in <see cref="Calls"/>. The switches are process-wide so tests set them before the scene exists.
/// </summary>
public sealed class RewardedVideoUtility : Behaviour
{
    public const string AppId = "veko-desktop";
    public const string NetworkKey = "desktop-stand-in";
    public const float DefaultClipSeconds = 5f;

    private static readonly List<string> calls = new();

    private Action? onNotPrepared, onPrepared;
    private Action<string, string>? onStarted, onFinished, onFailed, onClosed;
    private bool initialized;
    private bool prepared;
    private bool reportPending;
    private float playedFor = -1;
    private bool halfwayHandled;
    private GameObject? clip;
    private Text? countdown;
    private RectTransform? ball;
    private Image? progress;

    static RewardedVideoUtility() => EngineLoop.RegisterReset(ResetSwitches);

    /// <summary>A video can be prepared (else "not prepared" is reported).</summary>
    public static bool Ready { get; set; } = true;

    public static RewardedVideoOutcome Outcome { get; set; } = RewardedVideoOutcome.Success;

    /// <summary>Length of the clip in real seconds.</summary>
    public static float ClipSeconds { get; set; } = DefaultClipSeconds;

    /// <summary>"Initialize", "SetCallbacks", "FinishInitialization", "IsPrepared", "Play", "Stop", in order.</summary>
    public static IReadOnlyList<string> Calls => calls;

    public bool isPlaying => playedFor >= 0;

    private static void ResetSwitches()
    {
        Ready = true;
        Outcome = RewardedVideoOutcome.Success;
        ClipSeconds = DefaultClipSeconds;
        calls.Clear();
    }

    public void Initialize() => calls.Add("Initialize");

    public void SetCallbacks(Action notPrepared, Action prepared, Action<string, string> started,
        Action<string, string> finished, Action<string, string> failed, Action<string, string> closed)
    {
        calls.Add("SetCallbacks");
        (onNotPrepared, onPrepared, onStarted, onFinished, onFailed, onClosed) = (notPrepared, prepared, started, finished, failed, closed);
    }

    public void FinishInitialization()
    {
        calls.Add("FinishInitialization");
        initialized = true;
        reportPending = true;
    }

    public bool IsPrepared()
    {
        calls.Add("IsPrepared");
        return prepared && !isPlaying;
    }

    public void Play()
    {
        calls.Add("Play");
        if (!prepared || isPlaying)
        {
            Report(onFailed);
            return;
        }
        prepared = false;
        playedFor = 0;
        halfwayHandled = false;
        ShowClip();
        Report(onStarted);
    }

    /// <summary>Ends the clip on show now, unfinished: only the close is reported.</summary>
    public void Stop()
    {
        calls.Add("Stop");
        if (isPlaying) End();
    }

    protected override void Update()
    {
        if (reportPending && initialized)
        {
            reportPending = false;
            prepared = Ready;
            if (prepared) onPrepared?.Invoke();
            else onNotPrepared?.Invoke();
        }
        if (!isPlaying) return;
        playedFor += Time.unscaledDeltaTime;
        if (countdown) countdown!.text = Math.Max(0, (int)MathF.Ceiling(ClipSeconds - playedFor)).ToString(CultureInfo.InvariantCulture);
        Animate();
        if (!halfwayHandled && playedFor >= ClipSeconds / 2 && Outcome != RewardedVideoOutcome.Success)
        {
            halfwayHandled = true;
            if (Outcome == RewardedVideoOutcome.FailedWhilePlaying) Report(onFailed);
            End();
            return;
        }
        if (playedFor >= ClipSeconds)
        {
            Report(onFinished);
            End();
        }
    }

    private void End()
    {
        playedFor = -1;
        if (clip) Destroy(clip!);
        clip = null;
        Report(onClosed);
        reportPending = true;
    }

    private static void Report(Action<string, string>? callback) => callback?.Invoke(AppId, NetworkKey);

    private void ShowClip()
    {
        clip = new GameObject("RewardedVideoClip", typeof(RectTransform));
        clip.transform.SetParent(transform, worldPositionStays: false);
        clip.AddComponent<Canvas>().sortingOrder = 31000;
        var back = clip.AddComponent<Image>();
        back.color = new ColorF(0.05f, 0.05f, 0.1f, 0.95f);
        Line("Label", 300, 44, "動画広告");
        countdown = Line("Countdown", -60, 160, Math.Max(0, (int)MathF.Ceiling(ClipSeconds)).ToString(CultureInfo.InvariantCulture));
        // The clip itself: a ball bouncing across the screen and a bar filling to the end of the clip.
        ball = Block("Ball", new Vector2(90, 90), new ColorF(0.95f, 0.7f, 0.25f, 1f)).rectTransform;
        Block("Track", new Vector2(560, 16), new ColorF(1f, 1f, 1f, 0.25f)).rectTransform.anchoredPosition = new Vector2(0, -260);
        progress = Block("Progress", new Vector2(560, 16), new ColorF(0.4f, 0.8f, 1f, 1f));
        progress.rectTransform.anchoredPosition = new Vector2(0, -260);
        progress.type = ImageType.Filled;
        progress.fillMethod = FillMethod.Horizontal;
        Animate();
    }

    /// <summary>Moves the clip on with the time played (unscaled game time), so it is seen to play from its first frame.</summary>
    private void Animate()
    {
        float t = Math.Max(0, playedFor);
        if (ball) ball!.anchoredPosition = new Vector2(MathF.Sin(t * 1.7f) * 240, 150 + MathF.Abs(MathF.Sin(t * 4f)) * 80);
        if (progress) progress!.fillAmount = ClipSeconds > 0 ? Math.Clamp(t / ClipSeconds, 0, 1) : 1;
    }

    private Image Block(string name, Vector2 size, ColorF color)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(clip!.transform, worldPositionStays: false);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        var image = go.AddComponent<Image>();
        image.color = color;
        image.raycastTarget = false;
        return image;
    }

    private Text Line(string name, float y, float size, string text)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(clip!.transform, worldPositionStays: false);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(700, size * 1.6f);
        rt.anchoredPosition = new Vector2(0, y);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.alignment = TextAnchor.MiddleCenter;
        t.color = ColorF.White;
        return t;
    }
}
