using System.Numerics;
using System.Text;
using Engine.Net;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Web;

/// <summary>
/// The web view of this platform: an in-window page panel over its object's rectangle that shows
/// the title and text of pages from the allowed origins (https, or plain http from this machine),
/// with the page's message buttons and a button that opens the page in the system browser. It is
/// not a browser: nothing in a page runs. Page messages reach the callback given to <see cref="Init"/>.
/// </summary>
public sealed class WebViewObject : Behaviour
{
    public const string PanelName = "WebViewPanel";
    public const string BrowserButtonLabel = "ブラウザで開く";
    public const string UnavailableTitle = "ページを表示できません";

    private readonly List<string> scripts = new();
    private Action<string>? onMessage;
    private HttpRequest? loading;
    private GameObject? panel;
    private Text? titleText;
    private Text? bodyText;
    private RectTransform? actionRow;
    private Button? browserButton;

    /// <summary>Origins ("https://host[:port]") whose pages may be shown.</summary>
    public IReadOnlyList<string> allowedOrigins { get; set; } = [];

    public bool isTransparent { get; private set; }

    /// <summary>The address of the page shown or loading.</summary>
    public string? url { get; private set; }

    /// <summary>The page shown; null while none has loaded.</summary>
    public WebPageContent? page { get; private set; }

    /// <summary>Why the last address was not shown; null when it was.</summary>
    public string? loadError { get; private set; }

    public bool isLoading => loading is { isDone: false };

    /// <summary>Distances in screen pixels from the left, top, right and bottom screen edges.</summary>
    public (int Left, int Top, int Right, int Bottom) margins { get; private set; }

    public IReadOnlyList<string> evaluatedScripts => scripts;

    /// <summary>Sets the view up. The user agent, error and loaded callbacks and the other engine are not used here.</summary>
    public void Init(Action<string>? callback, bool transparent, string userAgent = "", Action<string>? error = null, Action<string>? loaded = null, bool enableWKWebView = false)
    {
        onMessage = callback;
        isTransparent = transparent;
        BuildPanel();
    }

    /// <summary>True for an absolute http(s) address whose origin is allowed and that is https or on this machine.</summary>
    public static bool IsAllowed(string url, IEnumerable<string> origins)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !string.IsNullOrEmpty(uri.UserInfo)) return false;
        if (uri.Scheme != Uri.UriSchemeHttps && !(uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback)) return false;
        string origin = uri.GetLeftPart(UriPartial.Authority);
        return origins.Any(o => Uri.TryCreate(o, UriKind.Absolute, out var allowed) && allowed.GetLeftPart(UriPartial.Authority) == origin);
    }

    /// <summary>Loads a page; <paramref name="headers"/> go with the request, which is made only to an allowed origin.</summary>
    public void LoadURL(string address, IReadOnlyList<KeyValuePair<string, string>>? headers = null)
    {
        loading?.Abort();
        loading = null;
        url = address;
        page = null;
        if (!IsAllowed(address, allowedOrigins))
        {
            Show(Unavailable("このページはゲーム内では開けません。"), "address not allowed: " + address);
            return;
        }
        loadError = null;
        Show(new WebPageContent("読み込み中…", [], []), null);
        var request = new HttpRequest("GET", address);
        foreach (var (name, value) in headers ?? []) request.SetRequestHeader(name, value);
        loading = request.Send();
    }

    public void SetVisibility(bool visible)
    {
        if (panel) panel!.SetActive(visible);
    }

    public bool GetVisibility() => panel is not null && panel.activeSelf;

    public void SetMargins(int left, int top, int right, int bottom) => margins = (left, top, right, bottom);

    /// <summary>Pages run no scripts here; the scripts asked for are kept for whoever looks.</summary>
    public void EvaluateJS(string script) => scripts.Add(script);

    /// <summary>Opens the page shown in the system browser (https pages only).</summary>
    public bool OpenInBrowser() => url is not null && SystemBrowser.Open(url);

    protected override void Update()
    {
        if (loading is not { isDone: true } done) return;
        loading = null;
        if (done.hasError || done.responseCode != 200 || done.downloadedBytes is null)
        {
            Show(Unavailable("通信に失敗しました。"), done.error ?? $"HTTP {done.responseCode}");
            return;
        }
        var content = WebPageContent.Parse(Encoding.UTF8.GetString(done.downloadedBytes));
        page = content;
        Show(content, null);
    }

    protected override void OnDestroy() => loading?.Abort();

    private static WebPageContent Unavailable(string why) => new(UnavailableTitle, [why], []);

    private void Show(WebPageContent content, string? error)
    {
        loadError = error;
        if (titleText is null || bodyText is null || actionRow is null) return;
        titleText.text = content.Title;
        bodyText.text = string.Join("\n\n", content.Blocks);
        foreach (var child in actionRow.children.ToList()) Destroy(child.gameObject);
        float x = 0;
        foreach (var (label, message) in content.Actions)
        {
            string sent = message;
            AddButton(actionRow, "Action", label, new Vector2(x, 0), () => onMessage?.Invoke(sent));
            x += 230;
        }
        browserButton!.gameObject.SetActive(url is not null && url.StartsWith("https://", StringComparison.Ordinal) && error is null);
    }

    private void BuildPanel()
    {
        if (panel) return;
        panel = new GameObject(PanelName, typeof(RectTransform));
        var rect = (RectTransform)panel.transform;
        rect.SetParent(transform, worldPositionStays: false);
        Stretch(rect, Vector2.Zero, Vector2.Zero);
        var background = panel.AddComponent<Image>();
        background.color = isTransparent ? new ColorF(1f, 1f, 1f, 0.92f) : ColorF.White;

        titleText = AddText(rect, "Title", 34, TextAnchor.MiddleCenter);
        var titleRect = (RectTransform)titleText.transform;
        titleRect.anchorMin = new Vector2(0, 1);
        titleRect.anchorMax = new Vector2(1, 1);
        titleRect.pivot = new Vector2(0.5f, 1);
        titleRect.sizeDelta = new Vector2(-40, 70);
        titleRect.anchoredPosition = new Vector2(0, -10);

        bodyText = AddText(rect, "Body", 24, TextAnchor.UpperLeft);
        Stretch((RectTransform)bodyText.transform, new Vector2(24, 120), new Vector2(-24, -90));

        var row = new GameObject("Actions", typeof(RectTransform));
        actionRow = (RectTransform)row.transform;
        actionRow.SetParent(rect, worldPositionStays: false);
        actionRow.anchorMin = actionRow.anchorMax = new Vector2(0, 0);
        actionRow.pivot = Vector2.Zero;
        actionRow.sizeDelta = new Vector2(460, 80);
        actionRow.anchoredPosition = new Vector2(20, 20);

        browserButton = AddButton(rect, "OpenInBrowser", BrowserButtonLabel, Vector2.Zero, () => OpenInBrowser());
        var browserRect = (RectTransform)browserButton.transform;
        browserRect.anchorMin = browserRect.anchorMax = browserRect.pivot = new Vector2(1, 0);
        browserRect.anchoredPosition = new Vector2(-20, 20);
        panel.SetActive(false);
    }

    private static Text AddText(RectTransform parent, string name, float size, TextAnchor alignment)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent, worldPositionStays: false);
        var text = go.AddComponent<Text>();
        text.fontSize = size;
        text.alignment = alignment;
        text.color = new ColorF(0.15f, 0.15f, 0.15f);
        return text;
    }

    private static Button AddButton(RectTransform parent, string name, string label, Vector2 position, Action onClick)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rect = (RectTransform)go.transform;
        rect.SetParent(parent, worldPositionStays: false);
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
        rect.sizeDelta = new Vector2(210, 72);
        rect.anchoredPosition = position;
        var image = go.AddComponent<Image>();
        image.color = new ColorF(0.3f, 0.55f, 0.85f);
        var button = go.AddComponent<Button>();
        button.onClick.AddListener(onClick);
        var text = AddText(rect, "Label", 24, TextAnchor.MiddleCenter);
        text.color = ColorF.White;
        Stretch((RectTransform)text.transform, Vector2.Zero, Vector2.Zero);
        return button;
    }

    private static void Stretch(RectTransform rect, Vector2 offsetMin, Vector2 offsetMax)
    {
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.offsetMin = offsetMin;
        rect.offsetMax = offsetMax;
    }
}
