namespace Veko.LocalServer.State;

/// <summary>
/// A new player as the registration makes one: the rules' starting balances and the starting park.
/// The registration answers with it; tests and showcases that start a known player in the park seed
/// one here instead of walking the title.
/// </summary>
public static class PlayerSeed
{
    /// <returns>The stored player and its token (only its digest is kept).</returns>
    public static (PlayerRecord Player, string Token) Register(ServerContext server, long now, string deviceUid = "", Action<PlayerRecord>? shape = null)
    {
        var token = Credentials.NewToken();
        var player = server.Players.Register(deviceUid, Credentials.Digest(token), p =>
        {
            server.Rules.InitNewPlayer(p, now);
            StartingPark.Give(p, server.Masters, now);
            shape?.Invoke(p);
        });
        return (player, token);
    }
}
