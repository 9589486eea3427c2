using System.Diagnostics;
using Engine;
using Veko.LocalServer;
using Veko.LocalServer.State;

namespace Veko.Desktop;

/// <summary>
/// The local server a program plays on. All data folders of the user are phones of one player, so
/// they share one server, whose store lives in the user's state folder: the first program to start
/// hosts it in its process, programs started meanwhile join it at the address it leaves beside the
/// store, and when the host ends one of them hosts it anew on the same address. Only the holder of the
/// lock file beside the store opens it.
/// </summary>
public sealed class LocalServerLease : IAsyncDisposable
{
    public const string StoreFileName = "local-server.db";
    private const string LockFileName = "local-server.lock";
    private const string AddressFileName = "local-server.address";
    private const string Serving = "serving", Starting = "starting", Private = "private";
    // A host still opening the store and binding its port is waited for this long.
    private static readonly TimeSpan JoinLimit = TimeSpan.FromSeconds(20);
    private static readonly TimeSpan HandOverPoll = TimeSpan.FromMilliseconds(300);

    private readonly string folder;
    private readonly TimeProvider? clock;
    private readonly Action<string> say;
    private readonly CancellationTokenSource stop = new();
    private readonly object gate = new();
    private Task? watch;
    private int disposed;
    private FileStream? held;
    private LocalGameServer? hosted;

    private LocalServerLease(string folder, Uri address, TimeProvider? clock, Action<string> say, FileStream? held, LocalGameServer? hosted)
    {
        this.folder = folder;
        BaseAddress = address;
        this.clock = clock;
        this.say = say;
        this.held = held;
        this.hosted = hosted;
    }

    public Uri BaseAddress { get; }

    /// <summary>The server in this process, while this program hosts it.</summary>
    public LocalGameServer? Hosted
    {
        get { lock (gate) return hosted; }
    }

    /// <summary>
    /// Hosts or joins the server of the store in <paramref name="folder"/>. A showcase's server
    /// (<paramref name="shared"/> false: its own clock and players set up) holds the store to itself
    /// and is joined by nobody. When the store is new, a store of an earlier version at
    /// <paramref name="earlierStore"/> (one data folder's own) is moved in first. Refusals raise
    /// <see cref="StateFileRefusedException"/>.
    /// </summary>
    public static LocalServerLease Start(string folder, string? earlierStore, TimeProvider? clock, bool shared, Action<string> say)
    {
        DataFolder.Secure(folder);
        string store = Path.Combine(folder, StoreFileName);
        var waited = Stopwatch.StartNew();
        while (true)
        {
            if (FileLock.TryTake(Path.Combine(folder, LockFileName)) is { } lockFile)
            {
                try { return Host(folder, earlierStore, clock, shared, say, lockFile); }
                catch
                {
                    lockFile.Dispose();
                    throw;
                }
            }
            var (url, state) = ReadAddress(folder);
            if (state == Private)
                throw new StateFileRefusedException($"the local server's store {store} is in use by a showcase; close it first");
            if (state == Serving && url is not null && Answers(url))
            {
                if (!shared)
                    throw new StateFileRefusedException($"the local server's store {store} is in use by the game; a showcase needs it to itself");
                var lease = new LocalServerLease(folder, url, clock, say, null, null);
                lease.watch = Task.Run(lease.HandOverAsync);
                return lease;
            }
            if (waited.Elapsed > JoinLimit)
                throw new StateFileRefusedException($"the local server's store {store} is held by another program that does not serve it");
            Thread.Sleep(200);
        }
    }

    /// <summary>A server of this program's own, which nobody joins.</summary>
    public static LocalServerLease Own(LocalGameServer server) => new("", server.BaseAddress, null, _ => { }, null, server);

    private static LocalServerLease Host(string folder, string? earlierStore, TimeProvider? clock, bool shared, Action<string> say, FileStream lockFile)
    {
        string store = Path.Combine(folder, StoreFileName);
        var (last, _) = ReadAddress(folder);
        WriteAddress(folder, last, shared ? Starting : Private);
        MoveIn(earlierStore, store, say);
        LocalGameServer server;
        if (!shared) server = GameServer.StartLocal(store, clock);
        else
        {
            // The address of the last host is kept where it can be, so a program that joined it finds its server again.
            try { server = GameServer.StartLocal(store, clock, last); }
            catch (IOException) when (last is not null) { server = GameServer.StartLocal(store, clock); }
            WriteAddress(folder, server.BaseAddress, Serving);
        }
        return new LocalServerLease(folder, server.BaseAddress, clock, say, lockFile, server);
    }

    // A program that joined hosts the server when the host has ended, on the address its game talks to.
    private async Task HandOverAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            try { await Task.Delay(HandOverPoll, stop.Token); }
            catch (OperationCanceledException) { return; }
            if (FileLock.TryTake(Path.Combine(folder, LockFileName)) is not { } lockFile) continue;
            try
            {
                var server = GameServer.StartLocal(Path.Combine(folder, StoreFileName), clock, BaseAddress);
                WriteAddress(folder, server.BaseAddress, Serving);
                lock (gate)
                {
                    held = lockFile;
                    hosted = server;
                }
                say($"local server: now hosted here, at {BaseAddress}");
            }
            catch (Exception e) when (e is IOException or StateFileRefusedException)
            {
                lockFile.Dispose();
                say($"warning: the local server at {BaseAddress} has ended and could not be hosted here ({e.Message}); start the game again");
            }
            return;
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

    private static bool Answers(Uri url)
    {
        try
        {
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
            return http.GetStringAsync(new Uri(url, "health")).GetAwaiter().GetResult() == "ok";
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return false;
        }
    }

    // Two lines: the shared server's last address, and what the lock's holder does with the store.
    private static (Uri? Url, string State) ReadAddress(string folder)
    {
        try
        {
            var lines = File.ReadAllLines(Path.Combine(folder, AddressFileName));
            Uri? url = lines.Length > 0 && Uri.TryCreate(lines[0], UriKind.Absolute, out var u) && u.IsLoopback ? u : null;
            return (url, lines.Length > 1 ? lines[1] : "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, "");
        }
    }

    private static void WriteAddress(string folder, Uri? url, string state)
    {
        string path = Path.Combine(folder, AddressFileName);
        string temp = path + ".tmp";
        File.WriteAllText(temp, $"{url}\n{state}\n");
        File.Move(temp, path, overwrite: true);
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
}
