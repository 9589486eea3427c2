using System.Globalization;
using Microsoft.AspNetCore.Http;
using Veko.LocalServer.State;

namespace Veko.LocalServer.WebPages;

/// <summary>
/// The player a game page is shown to: the address's <c>playerid</c>, when the request's
/// "Authorization: Veko {token}:{session_token}" header holds that player's token and current session.
/// The credentials go in a header so that they never stand in an address or a log.
/// </summary>
public static class PageViewer
{
    public const string Scheme = "Veko";

    /// <summary>The header value the game's web view sends.</summary>
    public static string HeaderValue(string token, string session) => $"{Scheme} {token}:{session}";

    /// <summary>The player who asks, or null when the credentials are missing or not that player's.</summary>
    public static PlayerRecord? Of(HttpContext http, IPlayerStore players)
    {
        if (!long.TryParse(http.Request.Query["playerid"].ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out long id))
            return null;
        var value = http.Request.Headers.Authorization.ToString();
        if (!value.StartsWith(Scheme + " ", StringComparison.Ordinal)) return null;
        var pair = value[(Scheme.Length + 1)..].Split(':');
        if (pair.Length != 2) return null;
        var player = players.Find(id);
        return player is not null && Credentials.Matches(pair[0], player.TokenDigest) && Credentials.Matches(pair[1], player.SessionDigest)
            ? player
            : null;
    }
}
