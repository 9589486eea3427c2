using Veko.LocalServer;

namespace Veko.Desktop;

/// <summary>Starts the in-process server; <see cref="Config.URL.UseServer"/> points the game at it.</summary>
public static class GameServer
{
    /// <summary>
    /// The local server inside this process, on <paramref name="address"/> or a free loopback port. Its
    /// players live in the SQLite database at <paramref name="statePath"/> (created when missing), in
    /// memory when null. A file that is not such a database raises
    /// <see cref="Veko.LocalServer.State.StateFileRefusedException"/>, a port taken an <see cref="IOException"/>.
    /// Its clock is <paramref name="time"/>, the system's when null. With <paramref name="develop"/> it
    /// serves the development endpoints; <paramref name="lease"/> is what its health check proves.
    /// </summary>
    public static LocalGameServer StartLocal(string? statePath, TimeProvider? time = null, Uri? address = null, bool develop = DevelopTools, string? lease = null) =>
        LocalGameServer.StartAsync(address?.GetLeftPart(UriPartial.Authority) ?? "http://127.0.0.1:0",
            new LocalServerOptions { StatePath = statePath, DevelopTools = develop, Lease = lease, Time = time ?? TimeProvider.System }).GetAwaiter().GetResult();

    /// <summary>
    /// The local server <c>./play</c> plays on: the one all data folders share (<see cref="LocalServerLease"/>),
    /// in <paramref name="stateFolder"/>, the user's state folder; a development build (<paramref name="develop"/>)
    /// plays on a server and a store of its own there. A data folder may hold a store of an earlier
    /// version, with the players of both builds: the release build moves it in, or, when a shared store was
    /// there already (whose player ids it may share), plays on that store, as before, on a server of its own.
    /// </summary>
    public static LocalServerLease StartLocalForPlay(string dataFolder, string stateFolder, TimeProvider? time, Action<string> say, bool develop = DevelopTools)
    {
        string earlier = Path.Combine(dataFolder, LocalServerLease.StoreFileName);
        var lease = LocalServerLease.Start(stateFolder, develop, develop ? null : earlier, time, say);
        if (develop || !File.Exists(earlier)) return lease;
        lease.DisposeAsync().AsTask().GetAwaiter().GetResult();
        say($"local server: this data folder keeps its players in {earlier}, on a server of its own: the store all data folders share (in {stateFolder}) was there before, so a take-over between this data folder and another does not reach");
        return LocalServerLease.Own(StartLocal(earlier, time, develop: false));
    }

    // The development menu's grants need the server's development endpoints; a release build has no menu
    // and never reaches a server that has them.
    public const bool DevelopTools = DesktopOptions.IsDebugBuild;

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
