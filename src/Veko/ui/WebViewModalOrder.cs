namespace Veko.UI;

/// <summary>What the web-view modal opens: the page's full address and an optional title (none or empty hides the title bar).</summary>
public sealed class WebViewModalOrder(string startUrl, string? title)
{
    public string startUrl { get; } = startUrl;

    public string? title { get; } = title;
}
