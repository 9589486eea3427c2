using Veko.LocalServer;

namespace Veko.Desktop;

/// <summary>Starts the in-process server and points the game at the server the program talks to.</summary>
public static class GameServer
{
    /// <summary>
    /// The local server inside this process, on a free loopback port. Its players live in the SQLite
    /// database at <paramref name="statePath"/> (created when missing), in memory when null. A file that
    /// is not such a database raises <see cref="Veko.LocalServer.State.StateFileRefusedException"/>.
    /// </summary>
    public static LocalGameServer StartLocal(string? statePath) =>
        LocalGameServer.StartAsync("http://127.0.0.1:0", new LocalServerOptions { StatePath = statePath }).GetAwaiter().GetResult();

    /// <summary>
    /// A loopback address becomes the local row of the server table; any other address must be a
    /// row of the table. Debug builds select that row (the initial loading honours a stored choice
    /// there). Release builds connect to the row of their build profile, which this deployment
    /// points at the same server. Returns why it cannot, or null.
    /// </summary>
    public static string? Choose(Uri server)
    {
        ArgumentNullException.ThrowIfNull(server);
        int row;
        if (server.IsLoopback)
        {
            Config.URL.SetLocalServer(server);
            row = Config.URL.kLocalServerIndex;
        }
        else
        {
            string url = server.GetLeftPart(UriPartial.Path);
            if (!url.EndsWith('/')) url += "/";
            row = Array.FindIndex(Config.URL.apiServers, r => r.url == url);
            if (row < 0) return $"{server} is neither a loopback address nor a row of the server table";
        }
#if VEKO_DEBUG
        Config.URL.SelectApiServer(row);
#else
        Config.URL.SetServerAddress(Config.URL.ServerIndexForProduct(Engine.Application.productName), new Uri(Config.URL.apiServers[row].url));
#endif
        return null;
    }
}
