using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Platform;

/// <summary>
/// The system alert of the desktop stand-in: a dialog over everything with a title, a message and
/// an "OK" button that closes it; Back closes it too and does not reach the game. It does not block the
/// game; alerts asked for while one shows wait their turn. Every alert is recorded for tests. A caller that
/// waits for the player's answer, as a system sheet's caller does, is told once its alert has closed.
/// </summary>
public sealed class NativeAlert : Behaviour
{
    public const string ObjectName = "NativeAlert__";
    public const string OkLabel = "OK";

    private static readonly List<(string Title, string Message)> shown = new();
    private static NativeAlert? instance;

    private readonly Queue<(string Title, string Message, Action? Closed)> waiting = new();
    private Action? closed;
    private GameObject? panel;
    private RectTransform? dialog;
    private Text? title;
    private Text? message;

    /// <summary>Every alert asked for, in order.</summary>
    public static IReadOnlyList<(string Title, string Message)> Alerts => shown;

    /// <summary>The alert on show, or null.</summary>
    public static (string Title, string Message)? Showing =>
        instance && instance!.panel!.activeSelf ? (instance.title!.text ?? "", instance.message!.text ?? "") : null;

    /// <summary>
    /// A system dialog takes the back key from the app below: true while one shows and in the frame that Back
    /// dismissed one, so the app's own back handling, whichever runs first in that frame, lets the press pass.
    /// </summary>
    public static bool HoldsBackKey => Showing is not null || (instance && instance!.backDismissedFrame == Time.frameCount);

    private int backDismissedFrame = -1;

    /// <summary>The dialog's OK button while one shows (tests press it).</summary>
    public static Button? OkButton => Showing is null ? null : instance!.panel!.GetComponentInChildren<Button>();

    /// <summary>Shows an alert; <paramref name="closed"/> runs once the player has closed it (OK or Back).</summary>
    public static void Show(string title, string message, Action? closed = null)
    {
        shown.Add((title, message));
        if (!instance)
        {
            var go = new GameObject(ObjectName, typeof(RectTransform));
            DontDestroyOnLoad(go);
            instance = go.AddComponent<NativeAlert>();
        }
        instance!.waiting.Enqueue((title, message, closed));
        if (!instance.panel!.activeSelf) instance.Next();
    }

    protected override void Awake()
    {
        gameObject.AddComponent<Canvas>().sortingOrder = 32100;
        gameObject.AddComponent<GraphicRaycaster>();
        // The dimmed backdrop takes the taps meant for the game below.
        panel = Box(transform, "Backdrop", Vector2.Zero, Vector2.One, Vector2.Zero, new ColorF(0, 0, 0, 0.45f));
        dialog = (RectTransform)Box(panel.transform, "Dialog", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(DialogWidth, MinMessageHeight + MessageTop + ButtonBand), new ColorF(0.97f, 0.97f, 0.97f, 1)).transform;
        title = Label(dialog, "Title", 90, -30, 30);
        message = Label(dialog, "Message", MinMessageHeight, -MessageTop, 24);
        var ok = Box(dialog, "OK", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(220, 70), new ColorF(0.2f, 0.45f, 0.85f, 1));
        ((RectTransform)ok.transform).anchoredPosition = new Vector2(0, 60);
        var label = Label(ok.transform, "Label", 70, 0, 28);
        ((RectTransform)label.transform).anchorMin = Vector2.Zero;
        ((RectTransform)label.transform).anchorMax = Vector2.One;
        ((RectTransform)label.transform).pivot = new Vector2(0.5f, 0.5f);
        ((RectTransform)label.transform).sizeDelta = Vector2.Zero;
        ((RectTransform)label.transform).anchoredPosition = Vector2.Zero;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = ColorF.White;
        label.text = OkLabel;
        ok.AddComponent<Button>().onClick.AddListener(Next);
        panel.SetActive(false);
    }

    protected override void Update()
    {
        // Back dismisses the dialog as its OK does.
        if (!panel!.activeSelf || !Input.Input.GetKeyDown(Input.KeyCode.Escape)) return;
        backDismissedFrame = Time.frameCount;
        Next();
    }

    private void Next()
    {
        var done = closed;
        closed = null;
        if (waiting.Count == 0) panel!.SetActive(false);
        else
        {
            var (t, m, c) = waiting.Dequeue();
            title!.text = t;
            message!.text = m;
            closed = c;
            FitMessage();
            panel!.SetActive(true);
        }
        // After the dialog has gone, so what the caller does next (a screen capture) no longer meets it.
        done?.Invoke();
    }

    private const float DialogWidth = 600, MessageTop = 120, MinMessageHeight = 150, ButtonBand = 115, MaxDialogHeight = 1200;

    // The dialog grows with its message so no line runs under the OK button; past the screen's room the
    // message keeps the lines that fit.
    private void FitMessage()
    {
        var rt = (RectTransform)message!.transform;
        message.truncate = false;
        rt.sizeDelta = new Vector2(rt.sizeDelta.X, MinMessageHeight);
        float height = MathF.Min(MathF.Max(MinMessageHeight, MathF.Ceiling(message.preferredHeight)), MaxDialogHeight - MessageTop - ButtonBand);
        message.truncate = message.preferredHeight > height;
        rt.sizeDelta = new Vector2(rt.sizeDelta.X, height);
        dialog!.sizeDelta = new Vector2(DialogWidth, MessageTop + height + ButtonBand);
    }

    private static GameObject Box(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, ColorF color)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent, worldPositionStays: false);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.sizeDelta = size;
        go.AddComponent<Image>().color = color;
        return go;
    }

    private static Text Label(Transform parent, string name, float height, float top, float size)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent, worldPositionStays: false);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0.5f, 1);
        rt.sizeDelta = new Vector2(-40, height);
        rt.anchoredPosition = new Vector2(0, top);
        var text = go.AddComponent<Text>();
        text.fontSize = size;
        text.color = new ColorF(0.1f, 0.1f, 0.12f, 1);
        text.alignment = TextAnchor.UpperCenter;
        return text;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
