namespace Veko.UI;

/// <summary>
/// Which printer news addresses the web view may open: pages of the configured game server only,
/// over https, or over plain http when that server is on this machine. A relative address is a page of that server.
/// </summary>
public static class GachaNewsUrl
{
    /// <summary>The absolute address to open, or null when the value is not a page of the server.</summary>
    public static string? Resolve(string newsUrl, string serverBase)
    {
        if (!Uri.TryCreate(serverBase, UriKind.Absolute, out var server)) return null;
        if (!Uri.TryCreate(server, newsUrl, out var page)) return null;
        bool sameServer = string.Equals(page.Scheme, server.Scheme, StringComparison.OrdinalIgnoreCase)
            && string.Equals(page.Host, server.Host, StringComparison.OrdinalIgnoreCase) && page.Port == server.Port;
        bool secure = page.Scheme == Uri.UriSchemeHttps || (page.Scheme == Uri.UriSchemeHttp && page.IsLoopback);
        return sameServer && secure && string.IsNullOrEmpty(page.UserInfo) ? page.AbsoluteUri : null;
    }

    public static bool IsLoopback(string address) => Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.IsLoopback;
}
