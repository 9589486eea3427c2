using Veko.LocalServer;

namespace Veko.Desktop;

/// <summary>Starts the in-process server; <see cref="Config.URL.UseServer"/> points the game at it.</summary>
public static class GameServer
{
    public const string LocalStateFileName = "local-server.db";

    /// <summary>Where <c>./play</c>'s local server keeps its players: beside the settings, so the stored player logs in again next time.</summary>
    public static string LocalStatePath => Path.Combine(Engine.PersistentData.Path, LocalStateFileName);

    /// <summary>
    /// The local server inside this process, on a free loopback port. Its players live in the SQLite
    /// database at <paramref name="statePath"/> (created when missing), in memory when null. A file that
    /// is not such a database raises <see cref="Veko.LocalServer.State.StateFileRefusedException"/>. Its clock is
    /// <paramref name="time"/>, the system's when null.
    /// </summary>
    public static LocalGameServer StartLocal(string? statePath, TimeProvider? time = null) =>
        LocalGameServer.StartAsync("http://127.0.0.1:0",
            new LocalServerOptions { StatePath = statePath, DevelopTools = DevelopTools, Time = time ?? TimeProvider.System }).GetAwaiter().GetResult();

    // The development menu's grants need the server's development endpoints; a release build has no menu.
#if VEKO_DEBUG
    private const bool DevelopTools = true;
#else
    private const bool DevelopTools = false;
#endif

    /// <summary>
    /// A start past the initial loading that selects the server: its screens' pages and downloads go
    /// to <paramref name="server"/> directly.
    /// </summary>
    public static void PointPastInitialLoading(Uri server)
    {
        ArgumentNullException.ThrowIfNull(server);
        string url = server.GetLeftPart(UriPartial.Path);
        Config.URL.kAPI = url.EndsWith('/') ? url : url + "/";
    }
}
