/*
 * Checks how several programs on one machine share a local game server through LocalServerLease.
 * One lease hosts the server and has Hosted set; the others join it at the address it keeps in the
 * shared folder, and one of them takes over when the host ends. The tests run the leases side by
 * side in this process, with real files, ports and HTTP requests, and stage the hand-over by
 * disposing the host or by holding the lock file themselves. Takeover happens in the background,
 * so the tests poll for it with a time limit.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Veko.Desktop;
using Veko.LocalServer.State;
using Veko.TestSupport;

namespace Veko.WindowTests;

[Collection(HeadlessCollection.Name)]
public sealed class LocalServerLeaseTests
{
    /// <summary>
    /// Lines the leases report. They can arrive from background work while a test is polling, which
    /// is why Say and Said lock the list.
    /// </summary>
    private readonly List<string> said = new();

    [Fact]
    public async Task Programs_share_one_server_which_a_joined_one_hosts_on_the_same_address_once_the_host_ends()
    {
        string folder = TestDataFolder.NewFolder("shared-state");
        using var http = new HttpClient();
        var first = LocalServerLease.Start(folder, develop: false, null, null, Say);
        LocalServerLease? second = null;
        try
        {
            Assert.NotNull(first.Hosted);
            second = LocalServerLease.Start(folder, develop: false, null, null, Say);
            Assert.Null(second.Hosted);
            Assert.Equal(first.BaseAddress, second.BaseAddress);

            // The player registers through the joined lease, so the account is made on the server
            // that the first one hosts.
            var player = new WirePlayer(http, second.BaseAddress);
            Assert.Equal(200, await player.RegisterAsync("phone"));
            await first.DisposeAsync();
            // Disposing the host returns without waiting for a successor, so the test polls for up
            // to 20 seconds until the second lease hosts.
            var clock = Stopwatch.StartNew();
            while (second.Hosted is null && clock.Elapsed < TimeSpan.FromSeconds(20)) await Task.Delay(50);
            Assert.NotNull(second.Hosted);
            Assert.Equal(first.BaseAddress, second.Hosted!.BaseAddress);
            // The old id and token still log in, which shows that the new host opened the same
            // store and did not start an empty one.
            Assert.Equal(200, await new WirePlayer(http, second.BaseAddress, player.PlayerId, player.Token).LoginAsync());
        }
        finally
        {
            // On the successful path the first lease has been disposed already, so this relies on
            // DisposeAsync bearing a second call. It is here for a test that fails earlier.
            await first.DisposeAsync();
            if (second is not null) await second.DisposeAsync();
        }
        // Both ended: the next program hosts the same store, and the player is there.
        await using var next = LocalServerLease.Start(folder, develop: false, null, null, Say);
        Assert.NotNull(next.Hosted);
        // Exactly one player: the later logins added no other.
        Assert.Equal(1, next.Hosted!.Players.Count);
    }

    [Fact]
    public async Task A_data_folders_own_store_of_an_earlier_version_moves_in_as_the_shared_store_and_a_second_keeps_its_own()
    {
        using var http = new HttpClient();
        string state = TestDataFolder.NewFolder("shared-state");
        string firstData = TestDataFolder.NewFolder("first-data"), secondData = TestDataFolder.NewFolder("second-data");
        string firstStore = Path.Combine(firstData, LocalServerLease.StoreFileName), secondStore = Path.Combine(secondData, LocalServerLease.StoreFileName);
        var (firstId, firstToken) = await EarlierPlayer(firstStore);
        // The shared folder has no store yet, so the data folder's own file is moved there: it is
        // gone from the old place, and its player logs in on the shared one.
        await using (var lease = GameServer.StartLocalForPlay(firstData, state, null, Say, develop: false))
        {
            Assert.False(File.Exists(firstStore));
            Assert.True(File.Exists(Path.Combine(state, LocalServerLease.StoreFileName)));
            Assert.Equal(200, await new WirePlayer(http, lease.BaseAddress, firstId, firstToken).LoginAsync());
        }
        Assert.Contains(said, l => l.Contains("moved to", StringComparison.Ordinal));

        // Another data folder of the earlier version: its ids may be the first's, so it stays on its own store.
        var (secondId, secondToken) = await EarlierPlayer(secondStore);
        await using (var lease = GameServer.StartLocalForPlay(secondData, state, null, Say, develop: false))
        {
            Assert.True(File.Exists(secondStore));
            Assert.Equal(200, await new WirePlayer(http, lease.BaseAddress, secondId, secondToken).LoginAsync());
            // One player only: the second store was neither merged with the shared one nor
            // replaced by it.
            Assert.Equal(1, lease.Hosted!.Players.Count);
        }
        // Opens the shared folder once more to show that the second program's start left the first
        // player's store as it was.
        await using (var lease = LocalServerLease.Start(state, develop: false, null, null, Say))
            Assert.Equal(200, await new WirePlayer(http, lease.BaseAddress, firstId, firstToken).LoginAsync());
    }

    [Fact]
    public async Task A_joined_program_reaches_no_listener_on_its_hosts_old_port_and_follows_the_next_host_to_a_new_one()
    {
        string folder = TestDataFolder.NewFolder("shared-state");
        var first = LocalServerLease.Start(folder, develop: false, null, null, Say);
        await using var second = LocalServerLease.Start(folder, develop: false, null, null, Say);
        // The game's transfers connect as the program has them: through the lease.
        using var game = new HttpClient(new SocketsHttpHandler
        {
            ConnectCallback = async (context, cancel) => await second.ConnectAsync(context.DnsEndPoint, cancel) ?? throw new InvalidOperationException("not the local server"),
        });
        // This player's requests travel over connections from second.ConnectAsync, so where they
        // go is decided by the lease and not by the address alone. The address stays the old
        // host's throughout the test.
        var player = new WirePlayer(game, second.BaseAddress);
        Assert.Equal(200, await player.RegisterAsync("phone"));

        // The host ends, and before anyone hosts again another program listens on its port.
        Uri old = first.BaseAddress;
        await first.DisposeAsync();
        // By holding the lock file itself the test keeps every lease from hosting, which opens a
        // gap in which the old port belongs to someone else.
        var handOver = FileLock.TryTake(Path.Combine(folder, "local-server.lock"));
        Assert.NotNull(handOver);
        LocalServerLease? third = null;
        try
        {
            using var stranger = new StrangerListener(old.Port);
            var again = new WirePlayer(game, second.BaseAddress, player.PlayerId, player.Token);
            var login = again.LoginAsync();
            var starting = Task.Run(() => LocalServerLease.Start(folder, develop: false, null, null, Say));
            // Waits until the listener has been asked four times, so that the two checks below see
            // attempts that really reached the old port and were still held back, not ones that
            // had yet to begin.
            var clock = Stopwatch.StartNew();
            while (stranger.Asked.Count < 4 && clock.Elapsed < TimeSpan.FromSeconds(10)) await Task.Delay(50);
            Assert.False(login.IsCompleted, "the game's request went somewhere while no host proved its lease");
            Assert.False(starting.IsCompleted, "a program joined the listener on the old port");

            // Releasing the lock ends the gap. The variable is set to null so that the finally
            // block does not dispose it again.
            handOver!.Dispose();
            handOver = null;
            Assert.Equal(200, await login);
            third = await starting;
            // The second and the third program now compete for the lock, and either may win, so
            // the test takes whichever hosts.
            var host = second.Hosted ?? third.Hosted;
            Assert.NotNull(host);
            // The stranger still listens on the old port, so the new host has to use another.
            Assert.NotEqual(old.Port, host!.BaseAddress.Port);
            Assert.Equal(host.BaseAddress, third.BaseAddress);
            Assert.Equal(200, await again.ReadUserAsync());
            Assert.NotEmpty(stranger.Asked);
            // The listener saw nothing but the question for proof: no login, and so no token, was
            // sent to it.
            Assert.All(stranger.Asked, line => Assert.StartsWith("GET /health?proof=", line));
        }
        finally
        {
            handOver?.Dispose();
            if (third is not null) await third.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_hand_over_that_fails_in_any_way_says_so_once_and_lets_the_lock_go()
    {
        string folder = TestDataFolder.NewFolder("shared-state");
        var first = LocalServerLease.Start(folder, develop: false, null, null, Say);
        var second = LocalServerLease.Start(folder, develop: false, null, null, Say);
        // The new host's address cannot be written: not an IO error of the usual kind.
        Directory.CreateDirectory(Path.Combine(folder, "local-server.address.tmp"));
        await first.DisposeAsync();
        var clock = Stopwatch.StartNew();
        while (!Said("could not be hosted here") && clock.Elapsed < TimeSpan.FromSeconds(20)) await Task.Delay(50);
        // Ending the lease before the checks stops its background work, so a second report could
        // no longer arrive after the count.
        await second.DisposeAsync();
        Assert.Single(said, l => l.Contains("could not be hosted here", StringComparison.Ordinal));
        Assert.Null(second.Hosted);
        using var free = FileLock.TryTake(Path.Combine(folder, "local-server.lock"));
        // The lock can be taken, so the failed hand-over did not keep it and another program could
        // still host.
        Assert.NotNull(free);
    }

    [Fact]
    public async Task Each_build_hosts_a_server_of_its_own_and_only_the_development_one_has_the_development_endpoints()
    {
        string folder = TestDataFolder.NewFolder("shared-state");
        using var http = new HttpClient();
        // Four leases share one folder, and the develop flag splits them into two pairs. In each
        // pair the first hosts and the second joins.
        await using var release = LocalServerLease.Start(folder, develop: false, null, null, Say);
        await using var develop = LocalServerLease.Start(folder, develop: true, null, null, Say);
        await using var secondRelease = LocalServerLease.Start(folder, develop: false, null, null, Say);
        await using var secondDevelop = LocalServerLease.Start(folder, develop: true, null, null, Say);
        Assert.NotNull(develop.Hosted);
        Assert.NotEqual(release.BaseAddress, develop.BaseAddress);
        Assert.Equal(release.BaseAddress, secondRelease.BaseAddress);
        Assert.Equal(develop.BaseAddress, secondDevelop.BaseAddress);
        // The joined leases answer just as their hosts do: 404 where the development endpoints are
        // absent, 200 where they exist.
        foreach (var (lease, status) in new[] { (release, 404), (secondRelease, 404), (develop, 200), (secondDevelop, 200) })
            Assert.Equal(status, (await new WirePlayer(http, lease.BaseAddress).SendAsync("develop/http-status/200", new JsonObject())).Status);
        Assert.True(File.Exists(Path.Combine(folder, LocalServerLease.StoreFileFor(develop: true))));
        Assert.NotEqual(LocalServerLease.StoreFileFor(develop: true), LocalServerLease.StoreFileFor(develop: false));
    }

    [Fact]
    public async Task The_address_file_with_its_lease_is_the_owners_alone()
    {
        // File.GetUnixFileMode is not supported on Windows, so the test ends there without
        // checking anything.
        if (OperatingSystem.IsWindows()) return;
        string folder = TestDataFolder.NewFolder("shared-state");

        await using var host = LocalServerLease.Start(folder, develop: false, null, null, Say);

        string address = Path.Combine(folder, "local-server.address");
        // The file's third line carries the lease by which a host proves itself. It must be filled
        // in here, or the check of the file's mode would protect nothing.
        Assert.NotEqual("", File.ReadAllLines(address)[2]);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(address));
    }

    [Fact]
    public async Task A_proof_connection_whose_check_is_given_up_is_closed()
    {
        string folder = TestDataFolder.NewFolder("shared-state");
        var first = LocalServerLease.Start(folder, develop: false, null, null, Say);
        await using var second = LocalServerLease.Start(folder, develop: false, null, null, Say);
        await first.DisposeAsync();
        // Nobody hosts meanwhile; the address names a listener that takes the proof's question and never answers.
        using var handOver = FileLock.TryTake(Path.Combine(folder, "local-server.lock"));
        Assert.NotNull(handOver);
        // Port 0 lets the system pick a free port, which is then written into the address file.
        using var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        silent.Start();
        // Written in the form the leases read: the address, the word serving, and a lease of 64
        // characters. The second program therefore takes the listener for a host and asks it for
        // proof.
        File.WriteAllText(Path.Combine(folder, "local-server.address"), $"http://127.0.0.1:{((System.Net.IPEndPoint)silent.LocalEndpoint).Port}/\nserving\n{new string('a', 64)}\n");

        using var cancel = new CancellationTokenSource();
        // Not awaited here, because the listener never answers and the call can end only by being
        // cancelled.
        var connecting = second.ConnectAsync(new System.Net.DnsEndPoint(second.BaseAddress.Host, second.BaseAddress.Port), cancel.Token).AsTask();
        using var asked = await silent.AcceptTcpClientAsync().WaitAsync(TimeSpan.FromSeconds(10));
        var stream = asked.GetStream();
        var line = new byte[64];
        // Reading the first bytes makes sure the question is under way, so the cancellation hits a
        // check that is waiting for its answer.
        Assert.True(await stream.ReadAsync(line) > 0);
        cancel.Cancel();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => connecting);

        // The program's end of the connection closes: the listener reads its end (0 bytes), not a wait.
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        var rest = new byte[4096];
        int read;
        // Up to 64 bytes of the question were read above and more may be waiting, so the loop
        // drains them until a read gives 0. If the connection stayed open, the 10-second limit
        // would end the read with an exception.
        while ((read = await stream.ReadAsync(rest, limit.Token)) > 0) { }
        Assert.Equal(0, read);
    }

    private bool Said(string text)
    {
        // The lock covers the whole search, since a List that grows while it is enumerated throws.
        lock (said) return said.Any(l => l.Contains(text, StringComparison.Ordinal));
    }

    /// <summary>
    /// Makes a store with one registered player by running a test server on the given file. The
    /// server is disposed before the caller gets the id and token, so it no longer runs when a
    /// lease opens or moves the file.
    /// </summary>
    private static async Task<(long Id, string Token)> EarlierPlayer(string store)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(store)!);
        await using var server = await TestServer.StartAsync(statePath: store);
        using var http = new HttpClient();
        var player = new WirePlayer(http, server.BaseAddress);
        Assert.Equal(200, await player.RegisterAsync("earlier-phone"));
        return (player.PlayerId, player.Token);
    }

    private void Say(string line)
    {
        lock (said) said.Add(line);
    }
}
