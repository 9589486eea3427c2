using Brennow.UI;
using Engine;
using Engine.UI;
using Tellun;

namespace Veko.UI;

/// <summary>
/// The terms of service a new player accepts before registration: the page, a read switch and the
/// agree button it unlocks. The back button or the back key closes it unaccepted, back to the title.
/// </summary>
public sealed class TermsModal : FadeModalBase
{
    public WebView? webviewTerms;
    public Button? button;
    public Toggle? toggle;
    public Button? backButton;

    private bool agreed;

    /// <summary>The page's address with the current second, so that no cache answers it.</summary>
    public string urlTerms { get; private set; } = "";

    /// <summary>Seconds since 1970 (UTC) for the cache-busting query; tests fix it.</summary>
    public static Func<long> UnixNow { get; set; } = () => GameClock.UnixSeconds;

    protected override void Start()
    {
        urlTerms = $"{Config.URL.GetWebViewUrl(Config.UrlType.TermsOfService)}?_date={UnixNow()}";
        webviewTerms?.OpenURL(urlTerms);
        webviewTerms?.Show();
        toggle?.onValueChanged.AddListener(on =>
        {
            if (button) button!.interactable = on;
        });
        button?.onClick.AddListener(Agree);
        backButton?.onClick.AddListener(Back);
    }

    public void Back() => this.Publish(Service.Topic.Modal.Request.Close);

    public override void OnClose()
    {
        if (!agreed) this.Publish(TitleSceneController.TermsBackTopic);
    }

    public void Agree()
    {
        agreed = true;
        this.Publish(TitleSceneController.TermsEndTopic);
        this.Publish(Service.Topic.Modal.Request.Close);
    }
}
