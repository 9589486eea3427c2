using System.Diagnostics;
using System.Net;
using System.Security.Cryptography;
using Engine;
using Veko.LocalServer;
using Veko.LocalServer.State;

namespace Veko.Desktop;

/// <summary>
/// The local server a program plays on. All data folders of the user are phones of one player, so
/// they share one server, whose store lives in the user's state folder: the first program to start
/// hosts it in its process, programs started meanwhile join it at the address it leaves beside the
/// store, and when the host ends one of them hosts it anew. Only the holder of the lock file beside
/// the store opens it. Each host writes a lease of its own beside its address and proves it on every
/// connection a joined program opens (<see cref="HostProof"/>), so a joined program reaches its host
/// wherever it moves, and never another listener. A development build's server (with the development
/// endpoints) is another server on a store of its own, so the two builds never meet.
/// </summary>
public sealed class LocalServerLease : IAsyncDisposable
{
    /// <summary>The shared store of the release build; also a data folder's own store of an earlier version.</summary>
    public const string StoreFileName = "local-server.db";
    private const string ReleaseName = "local-server", DevelopName = "local-server-develop";
    private const string Serving = "serving", Starting = "starting";
    // A host still opening the store and binding its port is waited for this long.
    private static readonly TimeSpan JoinLimit = TimeSpan.FromSeconds(20);
    private static readonly TimeSpan HandOverPoll = TimeSpan.FromMilliseconds(300);
    private static readonly TimeSpan FollowPoll = TimeSpan.FromMilliseconds(100);

    private readonly SharedFiles? files;
    private readonly TimeProvider? clock;
    private readonly Action<string> say;
    private readonly CancellationTokenSource stop = new();
    private readonly object gate = new();
    private Task? watch;
    private int disposed;
    private FileStream? held;
    private LocalGameServer? hosted;

    private LocalServerLease(SharedFiles? files, Uri address, TimeProvider? clock, Action<string> say, FileStream? held, LocalGameServer? hosted)
    {
        this.files = files;
        BaseAddress = address;
        this.clock = clock;
        this.say = say;
        this.held = held;
        this.hosted = hosted;
    }

    /// <summary>The address the game talks to: the server's when this program started; <see cref="ConnectAsync"/> reaches it wherever it moved.</summary>
    public Uri BaseAddress { get; }

    /// <summary>The server in this process, while this program hosts it.</summary>
    public LocalGameServer? Hosted
    {
        get { lock (gate) return hosted; }
    }

    /// <summary>The shared store's file name in the state folder for a release (<paramref name="develop"/> false) or a development build.</summary>
    public static string StoreFileFor(bool develop) => new SharedFiles("", develop).Store;

    /// <summary>
    /// Hosts or joins the server of the store in <paramref name="folder"/> for a release build, or with
    /// <paramref name="develop"/> for a development build (its own store, its server with the
    /// development endpoints). When the store is new, a store
    /// of an earlier version at <paramref name="earlierStore"/> (one data folder's own) is moved in
    /// first. Refusals raise <see cref="StateFileRefusedException"/>.
    /// </summary>
    public static LocalServerLease Start(string folder, bool develop, string? earlierStore, TimeProvider? clock, Action<string> say)
    {
        DataFolder.Secure(folder);
        var files = new SharedFiles(folder, develop);
        var waited = Stopwatch.StartNew();
        while (true)
        {
            if (FileLock.TryTake(files.Lock) is { } lockFile)
            {
                try { return Host(files, earlierStore, clock, say, lockFile); }
                catch
                {
                    lockFile.Dispose();
                    throw;
                }
            }
            var host = ReadAddress(files);
            if (host.Joinable && Proves(host))
            {
                var lease = new LocalServerLease(files, host.Url!, clock, say, null, null);
                say($"local server: joined the one hosted at {host.Url}");
                lease.watch = Task.Run(lease.HandOverAsync);
                return lease;
            }
            if (waited.Elapsed > JoinLimit)
                throw new StateFileRefusedException($"the local server's store {files.Store} is held by another program that does not serve it");
            Thread.Sleep(200);
        }
    }

    /// <summary>A server of this program's own, which nobody joins.</summary>
    public static LocalServerLease Own(LocalGameServer server) => new(null, server.BaseAddress, null, _ => { }, null, server);

    private static LocalServerLease Host(SharedFiles files, string? earlierStore, TimeProvider? clock, Action<string> say, FileStream lockFile)
    {
        var last = ReadAddress(files).Url;
        WriteAddress(files, new HostAddress(last, Starting, null));
        MoveIn(earlierStore, files.Store, say);
        var server = Serve(files, clock, last);
        say($"local server: hosted here, at {server.BaseAddress}");
        return new LocalServerLease(files, server.BaseAddress, clock, say, lockFile, server);
    }

    // Serves the store under a new lease, on the last host's address where it can (the programs that
    // joined it come back there), else on a free port, where they follow it through the address file.
    private static LocalGameServer Serve(SharedFiles files, TimeProvider? clock, Uri? last)
    {
        string lease = Convert.ToHexString(RandomNumberGenerator.GetBytes(32));
        LocalGameServer server;
        try { server = GameServer.StartLocal(files.Store, clock, last, files.Develop, lease); }
        catch (IOException) when (last is not null) { server = GameServer.StartLocal(files.Store, clock, null, files.Develop, lease); }
        try { WriteAddress(files, new HostAddress(server.BaseAddress, Serving, lease)); }
        catch
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            throw;
        }
        return server;
    }

    // A program that joined hosts the server when the host has ended.
    private async Task HandOverAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            try { await Task.Delay(HandOverPoll, stop.Token); }
            catch (OperationCanceledException) { return; }
            FileStream? lockFile = null;
            try
            {
                lockFile = FileLock.TryTake(files!.Lock);
                if (lockFile is null) continue;
                var server = Serve(files, clock, ReadAddress(files).Url ?? BaseAddress);
                lock (gate)
                {
                    held = lockFile;
                    hosted = server;
                }
                say($"local server: now hosted here, at {server.BaseAddress} (its host has ended)");
            }
            catch (Exception e)
            {
                // Whatever went wrong, the lock goes, so another program can host it; the game reaches a host that proves its lease, or none.
                lockFile?.Dispose();
                say($"warning: the local server's host has ended and it could not be hosted here ({e.GetType().Name}: {e.Message}); the game reaches it again only once another program hosts it");
            }
            return;
        }
    }

    /// <summary>
    /// Opens a connection of the game's transfers (<see cref="Engine.Net.HttpRequest.Connector"/>): one to
    /// <see cref="BaseAddress"/> goes to this program's own server while it hosts, else to the host the
    /// address file names once it proved its lease on that very connection; while there is none (the
    /// host ended, another one starting) it waits. Null for any other endpoint.
    /// </summary>
    public async ValueTask<Stream?> ConnectAsync(DnsEndPoint endpoint, CancellationToken cancel)
    {
        if (endpoint.Port != BaseAddress.Port || !string.Equals(endpoint.Host, BaseAddress.Host, StringComparison.OrdinalIgnoreCase))
            return null;
        var waited = Stopwatch.StartNew();
        while (true)
        {
            if (Hosted is { } own)
                return await HostProof.OpenAsync(own.BaseAddress, cancel).ConfigureAwait(false)
                    ?? throw new HttpRequestException($"the local server at {own.BaseAddress} does not answer");
            var host = files is null ? default : ReadAddress(files);
            if (host.Joinable && await HostProof.OpenAsync(host.Url!, cancel).ConfigureAwait(false) is { } stream)
            {
                bool proved = false;
                try
                {
                    proved = await HostProof.CheckAsync(stream, host.Url!, host.Lease!, cancel).ConfigureAwait(false);
                    if (proved) return stream;
                }
                finally
                {
                    // Also when the check throws (the game gave the transfer up): the connection is closed, not left to the collector.
                    if (!proved) await stream.DisposeAsync().ConfigureAwait(false);
                }
            }
            if (waited.Elapsed > JoinLimit)
                throw new HttpRequestException("the local server has ended and no program hosts it");
            await Task.Delay(FollowPoll, cancel).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// Moves a data folder's own store of an earlier version in as the shared store, once it has read
    /// as sound (a damaged one, or one an earlier program still has open, is refused and stays where it is).
    /// </summary>
    private static void MoveIn(string? earlierStore, string store, Action<string> say)
    {
        if (earlierStore is null || File.Exists(store) || !File.Exists(earlierStore)) return;
        SqlitePlayerStore.Open(earlierStore).Dispose();
        // Closed cleanly, its log is in the file; a log left over would hold changes the move would lose.
        if (new FileInfo(earlierStore + "-wal") is { Exists: true, Length: > 0 }) return;
        File.Delete(earlierStore + "-shm");
        File.Delete(earlierStore + "-wal");
        string moving = store + ".moving";
        File.Copy(earlierStore, moving, overwrite: true);
        File.Move(moving, store);
        File.Delete(earlierStore);
        say($"local server: the players of {earlierStore} moved to {store}, which all data folders share");
    }

    private static bool Proves(HostAddress host)
    {
        using var stream = HostProof.OpenAsync(host.Url!, CancellationToken.None).GetAwaiter().GetResult();
        return stream is not null && HostProof.CheckAsync(stream, host.Url!, host.Lease!, CancellationToken.None).GetAwaiter().GetResult();
    }

    // Three lines: the shared server's last address, what the lock's holder does with the store, and its lease.
    private static HostAddress ReadAddress(SharedFiles files)
    {
        try
        {
            var lines = File.ReadAllLines(files.Address);
            Uri? url = lines.Length > 0 && Uri.TryCreate(lines[0], UriKind.Absolute, out var u) && u.IsLoopback ? u : null;
            return new HostAddress(url, lines.Length > 1 ? lines[1] : "", lines.Length > 2 && lines[2].Length > 0 ? lines[2] : null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new HostAddress(null, "", null);
        }
    }

    private static void WriteAddress(SharedFiles files, HostAddress host)
    {
        string temp = files.Address + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        // The lease is the user's own: only the user's programs may prove it.
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var writer = new StreamWriter(temp, options))
            writer.Write($"{host.Url}\n{host.State}\n{host.Lease}\n");
        File.Move(temp, files.Address, overwrite: true);
    }

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        stop.Cancel();
        if (watch is not null) await watch;
        LocalGameServer? server;
        FileStream? lockFile;
        lock (gate)
        {
            server = hosted;
            lockFile = held;
            hosted = null;
            held = null;
        }
        // The store is closed before the lock is let go, so the next host finds it free.
        if (server is not null) await server.DisposeAsync();
        lockFile?.Dispose();
        stop.Dispose();
    }

    private readonly record struct HostAddress(Uri? Url, string State, string? Lease)
    {
        public bool Joinable => State == Serving && Url is not null && Lease is not null;
    }

    // The files of one build's shared server in the state folder.
    private sealed record SharedFiles(string Folder, bool Develop)
    {
        private string Name => Develop ? DevelopName : ReleaseName;
        public string Store => Path.Combine(Folder, Name + ".db");
        public string Lock => Path.Combine(Folder, Name + ".lock");
        public string Address => Path.Combine(Folder, Name + ".address");
    }
}
