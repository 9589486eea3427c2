using System.Collections;
using Brennow.UI;
using Engine;
using Engine.UI;

namespace Veko.UI;

/// <summary>A server page in the web view, with an optional title bar; opened with a <see cref="WebViewModalOrder"/>.</summary>
public sealed class WebViewModal : FadeModalBase
{
    public GameObject? title;
    public WebView? webView;

    public override void Setup(object? data)
    {
        if (data is not WebViewModalOrder order) return;
        webView?.OpenURL(order.startUrl);
        if (!title) return;
        bool shown = !string.IsNullOrEmpty(order.title);
        title!.SetActive(shown);
        if (shown && title.GetComponentInChildren<Text>(true) is { } label) label.text = order.title;
    }

    public override IEnumerator CloseAnimation()
    {
        webView?.Hide();
        return base.CloseAnimation();
    }
}
