using System.Globalization;
using Tellun;
using Veko.Service.API;

namespace Veko.UI;

/// <summary>Opens the present history (or another page that takes the player id) over the current modals.</summary>
public sealed class WebViewPresentHistoryModalButton : OpenButtonBase
{
    public Config.UrlType urlType = Config.UrlType.PresentHistory;
    public string title = "";

    public override OpenType openType => OpenType.Overlap;

    public override string path => Modal.WebView;

    public override object? data
    {
        get
        {
            this.Publish("Audio.Request.SE.PlayWebView", urlType);
            string id = (DataCache.User?.playerid ?? 0).ToString(CultureInfo.InvariantCulture);
            return new WebViewModalOrder(Config.URL.GetWebViewUrl(urlType) + id, title);
        }
    }
}
