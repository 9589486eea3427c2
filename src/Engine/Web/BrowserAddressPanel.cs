using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Web;

/// <summary>
/// Where no browser starts, the address that was to be opened is shown in the window over
/// everything, so the player can open it elsewhere; its button closes it, and so does Back, which then
/// reaches nothing beneath.
/// </summary>
public sealed class BrowserAddressPanel : Behaviour
{
    public const string ObjectName = "BrowserAddressPanel__";
    public const string Heading = "ブラウザを開けませんでした";
    public const string Hint = "次のアドレスをブラウザで開いてください。";
    public const string CloseLabel = "とじる";
    private const int LineLength = 36;

    private static BrowserAddressPanel? instance;

    private GameObject? shade;
    private GameObject? panel;
    private Text? address;

    /// <summary>The address on show, or null.</summary>
    public string? Showing { get; private set; }

    public static BrowserAddressPanel? Current => instance ? instance : null;

    /// <summary>
    /// As a system dialog it takes the back key from the app below: true while it shows and in the frame that Back
    /// closed it, so the app's own back handling, whichever runs first in that frame, lets the press pass.
    /// </summary>
    public static bool HoldsBackKey => instance && (instance!.Showing is not null || instance.backClosedFrame == Time.frameCount);

    private int backClosedFrame = -1;

    public static void Show(string url)
    {
        if (!instance)
        {
            var go = new GameObject(ObjectName, typeof(RectTransform));
            DontDestroyOnLoad(go);
            instance = go.AddComponent<BrowserAddressPanel>();
        }
        instance!.Present(url);
    }

    /// <summary>The address in lines short enough for the panel (addresses have no spaces to wrap at).</summary>
    public static string Broken(string url) =>
        string.Join("\n", Enumerable.Range(0, (url.Length + LineLength - 1) / LineLength)
            .Select(i => url.Substring(i * LineLength, Math.Min(LineLength, url.Length - i * LineLength))));

    protected override void Awake()
    {
        var canvas = gameObject.AddComponent<Canvas>();
        canvas.sortingOrder = 31000;
        // The screens behind are dimmed and take no taps while the address is shown, as under a modal.
        shade = new GameObject("Shade", typeof(RectTransform));
        var srt = (RectTransform)shade.transform;
        srt.SetParent(transform, worldPositionStays: false);
        srt.anchorMin = Vector2.Zero;
        srt.anchorMax = Vector2.One;
        srt.sizeDelta = Vector2.Zero;
        shade.AddComponent<Image>().color = new ColorF(0, 0, 0, 0.6f);
        shade.SetActive(false);
        panel = new GameObject("Panel", typeof(RectTransform));
        var rt = (RectTransform)panel.transform;
        rt.SetParent(transform, worldPositionStays: false);
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(680, 560);
        panel.AddComponent<Image>().color = new ColorF(0.99f, 0.97f, 0.92f);
        Line(rt, "Heading", Heading, 30, -30, 60);
        Line(rt, "Hint", Hint, 24, -100, 40);
        address = Line(rt, "Address", "", 22, -160, 260);

        var button = new GameObject("Close", typeof(RectTransform));
        var brt = (RectTransform)button.transform;
        brt.SetParent(rt, worldPositionStays: false);
        brt.anchorMin = brt.anchorMax = brt.pivot = new Vector2(0.5f, 0);
        brt.sizeDelta = new Vector2(260, 80);
        brt.anchoredPosition = new Vector2(0, 30);
        button.AddComponent<Image>().color = new ColorF(0.3f, 0.55f, 0.85f);
        button.AddComponent<Button>().onClick.AddListener(Close);
        var label = Line(brt, "Label", CloseLabel, 28, 0, 80);
        label.color = ColorF.White;
        label.alignment = TextAnchor.MiddleCenter;
        panel.SetActive(false);
    }

    private static Text Line(RectTransform parent, string name, string text, float size, float top, float height)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, worldPositionStays: false);
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0.5f, 1);
        rt.sizeDelta = new Vector2(-40, height);
        rt.anchoredPosition = new Vector2(0, top);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.alignment = TextAnchor.UpperCenter;
        t.color = new ColorF(0.15f, 0.15f, 0.15f);
        return t;
    }

    private void Present(string url)
    {
        // The page, not the query the game adds to it (the player's id, the device): that is the machine's business.
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri)) url = uri.GetLeftPart(UriPartial.Path);
        Showing = url;
        address!.text = Broken(url);
        shade!.SetActive(true);
        panel!.SetActive(true);
    }

    protected override void Update()
    {
        // Back closes it as its button does.
        if (Showing is null || !Input.Input.GetKeyDown(Input.KeyCode.Escape)) return;
        backClosedFrame = Time.frameCount;
        Close();
    }

    public void Close()
    {
        Showing = null;
        shade!.SetActive(false);
        panel!.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
