using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using Engine.Web;
using Veko;
using Veko.Service.API;

namespace Brennow.UI;

/// <summary>
/// Lays the platform web view exactly over its own rectangle and shows server pages in it. Only
/// pages of the selected game server are loaded, and only the page messages the screens know
/// are passed on.
/// </summary>
public sealed class WebView : Behaviour
{
    /// <summary>Event with one text: a message from the page.</summary>
    public sealed class StringEvent
    {
        private readonly List<Action<string>> listeners = new();

        public void AddListener(Action<string> listener) => listeners.Add(listener);

        public void RemoveListener(Action<string> listener) => listeners.Remove(listener);

        public void Invoke(string value)
        {
            foreach (var l in listeners.ToArray()) l(value);
        }
    }

    /// <summary>The page messages the screens act on (the prologue movie page's calls).</summary>
    public static readonly HashSet<string> knownMessages = new(StringComparer.Ordinal)
    {
        "call('call_play_ended');", "call('call_play_movie');", "call('call_playstate_buffering');",
        "call('call_playstate_ended');", "call('call_playstate_paused');", "call('call_playstate_playing');",
        "call('call_playstate_cued');", "call('call_playstate_unkonwn');",
    };

    private static readonly Vector2[] works = new Vector2[4];

    public string url = "";
    public WebViewObject? view;
    public bool isEnableView;
    public StringEvent? onReceiveMessageFromWebView = new();
    public bool isTransparent = true;
    private RectTransform? rectTransform__;
    private (Vector2, Vector2) fittedCorners;
    private bool destroyed;

    private RectTransform? rectTransform => rectTransform__ ??= transform as RectTransform;

    /// <summary>Where pages may come from: the selected game server.</summary>
    public static IReadOnlyList<string> AllowedOrigins() => Config.URL.kAPI.Length > 0 ? [Config.URL.kAPI] : [];

    protected override void Awake()
    {
        view = gameObject.AddComponent<WebViewObject>();
        view.allowedOrigins = AllowedOrigins();
        view.Init(OnMessage, isTransparent, "", null, null, false);
        UpdateMargine();
        view.SetVisibility(false);
    }

    protected override void Start()
    {
        if (!string.IsNullOrEmpty(url))
        {
            OpenURL(url);
            StartRoutine(ShowLater());
        }
    }

    private IEnumerator ShowLater()
    {
        yield return new WaitSeconds(0.5f);
        Show();
    }

    protected override void OnEnable()
    {
        if (view is null) return;
        UpdateMargine();
        view.SetVisibility(isEnableView);
    }

    protected override void OnDisable() => view?.SetVisibility(false);

    protected override void LateUpdate()
    {
        // The rectangle moved or changed size (layout, parent, canvas): fit the view again.
        if (view is not null && Corners() != fittedCorners) UpdateMargine();
    }

    protected override void OnDestroy()
    {
        Hide();
        view = null;
        destroyed = true;
    }

    public void OpenURL(string address)
    {
        if (view is null || string.IsNullOrEmpty(address)) return;
        url = address;
        view.allowedOrigins = AllowedOrigins();
        view.LoadURL(address, [.. PlayerHeaders(address), .. ClockHeaders(address)]);
    }

    /// <summary>Scheme of the "Authorization" header that carries the player's credentials to the game server's pages.</summary>
    public const string CredentialScheme = "Veko";

    /// <summary>
    /// The player's token and session for a page of the game server (the player's own pages are shown only
    /// for them), in a header so that they stand in no address; none for another host or before registration.
    /// </summary>
    public static IReadOnlyList<KeyValuePair<string, string>> PlayerHeaders(string address)
    {
        if (string.IsNullOrEmpty(DataCache.UserToken) || Config.URL.kAPI.Length == 0
            || !Uri.TryCreate(address, UriKind.Absolute, out var page) || !Uri.TryCreate(Config.URL.kAPI, UriKind.Absolute, out var server)
            || page.GetLeftPart(UriPartial.Authority) != server.GetLeftPart(UriPartial.Authority))
            return [];
        return [new("Authorization", $"{CredentialScheme} {DataCache.UserToken}:{DataCache.SessionToken ?? ""}")];
    }

    /// <summary>The server's page header that names the player's clock, so its times read as the game's own.</summary>
    public const string ClockHeader = "Time-Zone";

    /// <summary>
    /// The device's time zone for a page of the game server, which writes its times in it: the zone's name, or
    /// its present offset ("+09:00") when the system has no name for it; none for another host.
    /// </summary>
    public static IReadOnlyList<KeyValuePair<string, string>> ClockHeaders(string address)
    {
        if (Config.URL.kAPI.Length == 0 || !Uri.TryCreate(address, UriKind.Absolute, out var page)
            || !Uri.TryCreate(Config.URL.kAPI, UriKind.Absolute, out var server)
            || page.GetLeftPart(UriPartial.Authority) != server.GetLeftPart(UriPartial.Authority))
            return [];
        var local = TimeZoneInfo.Local;
        // A name the server finds in the same system list; else the offset of now, right at least for today.
        string name = TimeZoneInfo.GetSystemTimeZones().Any(z => z.Id == local.Id) ? local.Id : Offset(local.GetUtcOffset(DateTimeOffset.UtcNow));
        return [new(ClockHeader, name)];
    }

    private static string Offset(TimeSpan offset) =>
        (offset < TimeSpan.Zero ? "-" : "+") + offset.Duration().ToString(@"hh\:mm", System.Globalization.CultureInfo.InvariantCulture);

    public void Show()
    {
        if (view is null) return;
        UpdateMargine();
        view.SetVisibility(true);
        isEnableView = true;
    }

    public void Hide()
    {
        if (view is null) return;
        view.SetVisibility(false);
        isEnableView = false;
    }

    public void EvaluateJS(string script) => view?.EvaluateJS(script);

    public bool IsActive() => isActiveAndEnabled && view is not null;

    public bool IsDestroyed() => destroyed && view is null;

    /// <summary>Fits the view's margins (screen pixels from each screen edge) to this rectangle.</summary>
    public void UpdateMargine()
    {
        if (view is null || rectTransform is null) return;
        rectTransform.GetCanvasCorners(works);
        fittedCorners = Corners();
        float minX = works.Min(p => p.X), maxX = works.Max(p => p.X), minY = works.Min(p => p.Y), maxY = works.Max(p => p.Y);
        int left = (int)MathF.Ceiling(minX), right = (int)MathF.Ceiling(maxX);
        int bottom = (int)MathF.Ceiling(minY), top = (int)MathF.Ceiling(maxY);
        view.SetMargins(left, Screen.height - top, Screen.width - right, bottom);
    }

    private (Vector2, Vector2) Corners()
    {
        if (rectTransform is null) return default;
        Span<Vector2> c = stackalloc Vector2[4];
        rectTransform.GetCanvasCorners(c);
        return (c[0], c[2]);
    }

    private void OnMessage(string message)
    {
        // A page is shown only from the game's own server; of its messages, only known ones go on.
        if (knownMessages.Contains(message)) onReceiveMessageFromWebView?.Invoke(message);
        else Log.Warning("web view: ignored an unknown page message");
    }
}
