/*
 * Drives a web page that plays the prologue. Start opens the page and runs PlayRoutine, which
 * sizes the view and calls the page's playMovie(). The page answers with messages that OnMessage
 * matches as exact strings, so the constants and script names must agree with the page.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Brennow.UI;
using Engine;
using Engine.UI;
using Tellun;
using AudioTopic = Veko.Service.Topic.Audio;
using ModalTopic = Veko.Service.Topic.Modal;

namespace Veko.UI;

/// <summary>
/// Plays the prologue movie page of the game server in the web view and follows the page's calls:
/// closes when the page reports the end, asks it to stop after too much buffering.
/// </summary>
public sealed class PrologueModal : FadeModalBase
{
    public const string PlayEnded = "call('call_play_ended');";
    public const string PlayMovie = "call('call_play_movie');";
    public const string Buffering = "call('call_playstate_buffering');";
    private const int BufferingLimit = 10;

    public WebView? webviewOpeningMovie;
    public int playStateBufferingCounter;

    protected override void Start()
    {
        // The end of the movie repeats this check before unmuting, so music the player has muted
        // stays muted.
        if (!Option.BGM.mute) this.Publish(AudioTopic.Request.BGM.Mute, true);
        if (!webviewOpeningMovie) return;
        webviewOpeningMovie!.onReceiveMessageFromWebView?.AddListener(OnMessage);
        long seconds = GameClock.UnixSeconds;
        // The clock value changes the address every second, so a cache keyed by address does not
        // answer with an older page.
        webviewOpeningMovie.OpenURL(string.Format(CultureInfo.InvariantCulture, "{0}?_date={1}", Config.URL.GetWebViewUrl(Config.UrlType.PrologueMovie), seconds));
        webviewOpeningMovie.Show();
        StartRoutine(PlayRoutine());
    }

    private IEnumerator PlayRoutine()
    {
        if (!webviewOpeningMovie) yield break;
        // The view is hidden while it is resized, with a frame between the steps.
        webviewOpeningMovie!.Hide();
        yield return null;
        if (webviewOpeningMovie.transform is RectTransform rect)
        {
            rect.sizeDelta = new Vector2(756, 1350);
            rect.anchoredPosition = Vector2.Zero;
        }
        yield return null;
        webviewOpeningMovie.Show();
        yield return null;
        webviewOpeningMovie.EvaluateJS("playMovie();");
    }

    /// <summary>
    /// Being a coroutine, this has no effect until it is passed to StartRoutine.
    /// </summary>
    private IEnumerator StopRoutine()
    {
        if (!webviewOpeningMovie) yield break;
        yield return null;
        webviewOpeningMovie!.EvaluateJS("stopMovie();");
    }

    /// <summary>One message of the page.</summary>
    public void OnMessage(string message)
    {
        switch (message)
        {
            case PlayEnded:
                webviewOpeningMovie?.Hide();
                if (!Option.BGM.mute) this.Publish(AudioTopic.Request.BGM.Mute, false);
                this.Publish(ModalTopic.Request.Close);
                return;
            case PlayMovie:
                StartRoutine(PlayRoutine());
                return;
            case Buffering:
                playStateBufferingCounter++;
                break;
        }
        // The eleventh buffering message since the last reset triggers the stop. PlayMovie does
        // not reset the count.
        if (playStateBufferingCounter > BufferingLimit)
        {
            StartRoutine(StopRoutine());
            playStateBufferingCounter = 0;
        }
    }
}
