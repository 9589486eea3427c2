/*
 * A tap runs OnWebClick, which starts the Open routine; that waits for a connection and then
 * publishes the overlap request with path and data. ArmButton replaces the base version without
 * calling it, so the base tap flag and start time play no part, and buttonTimer alone spaces the
 * taps.
 */
using System.Collections;
using Engine;
using Engine.Platform;
using Engine.UI;
using Tellun;

namespace Veko.UI;

/// <summary>Opens a configured server page over the current modals; asks again after the error modal while there is no connection.</summary>
public sealed class WebViewModalButton : OpenButtonBase
{
    public const float TapGuardSeconds = 0.5f;

    public Config.UrlType urlType;
    public string title = "";
    public float buttonTimer;

    public override OpenType openType => OpenType.Overlap;

    public override string path => Modal.WebView;

    /// <summary>
    /// Reading this publishes sounds as well as building the order, so read it once per opening, as
    /// Open does.
    /// </summary>
    public override object? data
    {
        get
        {
            if (urlType == Config.UrlType.News) this.Publish("Audio.Request.Voice.Play", Audio.Voice.News);
            this.Publish("Audio.Request.SE.PlayWebView", urlType);
            return new WebViewModalOrder(Config.URL.GetWebViewUrl(urlType), title);
        }
    }

    public override void ArmButton() => GetComponent<Button>()?.onClick.AddListener(OnWebClick);

    protected override void Update()
    {
        if (buttonTimer > 0) buttonTimer -= Time.deltaTime;
    }

    public void OnWebClick()
    {
        if (buttonTimer > 0) return;
        buttonTimer = TapGuardSeconds;
        StartRoutine(Open());
    }

    private IEnumerator Open()
    {
        // The connection is tested anew after each closed error modal, so the page is requested
        // only once a test succeeds.
        while (!Connected())
        {
            bool closed = false;
            // Subscribed before the error is published, so a close that follows at once is not
            // missed; dropped after each round so that retries don't pile up handlers.
            var wait = this.Subscribe("ErrorModal.Notice.Close", () => closed = true);
            this.Publish("API.Error.Other", "");
            while (!closed) yield return null;
            this.Unsubscribe(wait);
        }
        this.Publish(Service.Topic.Modal.Request.OpenToOverlap, path, data);
    }

    /// <summary>The device reports a connection; pages of a server on this machine need none.</summary>
    private static bool Connected() =>
        NetworkReachability.isReachable || (Uri.TryCreate(Config.URL.kAPI, UriKind.Absolute, out var server) && server.IsLoopback);
}
