using Veko.LocalServer.Routing;

namespace Veko.LocalServer.State;

/// <summary>Checks what a request claims about its player against the stored record.</summary>
public static class PlayerAuth
{
    /// <summary>
    /// The player of the address's <c>playerid</c>, when the body's <c>token</c> is that player's.
    /// The address id is the one the client forces at send time; the body id may be older.
    /// </summary>
    public static PlayerRecord RequireToken(ApiRequest request, IPlayerStore store)
    {
        var player = store.Find(request.QueryPlayerId);
        if (player != null && Credentials.Matches(request.OptionalText("token"), player.MovedTokenDigest))
            throw new DeviceMovedException();
        if (player == null || !Credentials.Matches(request.OptionalText("token"), player.TokenDigest))
            throw RequestRejectedException.Unauthorized();
        request.CredentialsChecked(player.PlayerId);
        return player;
    }

    /// <summary>As <see cref="RequireToken"/>, and the body's <c>session_token</c> is the current session's.</summary>
    public static PlayerRecord RequireSession(ApiRequest request, IPlayerStore store)
    {
        var player = RequireToken(request, store);
        if (!Credentials.Matches(request.OptionalText("session_token"), player.SessionDigest))
            throw RequestRejectedException.Unauthorized();
        return player;
    }
}
