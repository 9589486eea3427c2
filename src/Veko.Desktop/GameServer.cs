using Veko.LocalServer;

namespace Veko.Desktop;

/// <summary>Starts the in-process server; <see cref="Config.URL.UseServer"/> points the game at it.</summary>
public static class GameServer
{
    /// <summary>
    /// The local server inside this process, on a free loopback port. Its players live in the SQLite
    /// database at <paramref name="statePath"/> (created when missing), in memory when null. A file that
    /// is not such a database raises <see cref="Veko.LocalServer.State.StateFileRefusedException"/>.
    /// </summary>
    public static LocalGameServer StartLocal(string? statePath) =>
        LocalGameServer.StartAsync("http://127.0.0.1:0", new LocalServerOptions { StatePath = statePath }).GetAwaiter().GetResult();
}
