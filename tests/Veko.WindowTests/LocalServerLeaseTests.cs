using System.Diagnostics;
using Veko.Desktop;
using Veko.LocalServer.State;
using Veko.TestSupport;

namespace Veko.WindowTests;

[Collection(HeadlessCollection.Name)]
public sealed class LocalServerLeaseTests
{
    private readonly List<string> said = new();

    [Fact]
    public async Task Programs_share_one_server_which_a_joined_one_hosts_on_the_same_address_once_the_host_ends()
    {
        string folder = TestDataFolder.NewFolder("shared-state");
        using var http = new HttpClient();
        var first = LocalServerLease.Start(folder, develop: false, null, null, shared: true, Say);
        LocalServerLease? second = null;
        try
        {
            Assert.NotNull(first.Hosted);
            second = LocalServerLease.Start(folder, develop: false, null, null, shared: true, Say);
            Assert.Null(second.Hosted);
            Assert.Equal(first.BaseAddress, second.BaseAddress);
            // A showcase needs the store to itself, with its own clock and players.
            var refused = Assert.Throws<StateFileRefusedException>(() => LocalServerLease.Start(folder, develop: false, null, null, shared: false, Say));
            Assert.Contains("in use by the game", refused.Message);

            var player = new WirePlayer(http, second.BaseAddress);
            Assert.Equal(200, await player.RegisterAsync("phone"));
            await first.DisposeAsync();
            var clock = Stopwatch.StartNew();
            while (second.Hosted is null && clock.Elapsed < TimeSpan.FromSeconds(20)) await Task.Delay(50);
            Assert.NotNull(second.Hosted);
            Assert.Equal(first.BaseAddress, second.Hosted!.BaseAddress);
            Assert.Equal(200, await new WirePlayer(http, second.BaseAddress, player.PlayerId, player.Token).LoginAsync());
        }
        finally
        {
            await first.DisposeAsync();
            if (second is not null) await second.DisposeAsync();
        }
        // Both ended: the next program hosts the same store, and the player is there.
        await using var next = LocalServerLease.Start(folder, develop: false, null, null, shared: true, Say);
        Assert.NotNull(next.Hosted);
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
        await using (var lease = GameServer.StartLocalForPlay(firstData, state, null, shared: true, Say, develop: false))
        {
            Assert.False(File.Exists(firstStore));
            Assert.True(File.Exists(Path.Combine(state, LocalServerLease.StoreFileName)));
            Assert.Equal(200, await new WirePlayer(http, lease.BaseAddress, firstId, firstToken).LoginAsync());
        }
        Assert.Contains(said, l => l.Contains("moved to", StringComparison.Ordinal));

        // Another data folder of the earlier version: its ids may be the first's, so it stays on its own store.
        var (secondId, secondToken) = await EarlierPlayer(secondStore);
        await using (var lease = GameServer.StartLocalForPlay(secondData, state, null, shared: true, Say, develop: false))
        {
            Assert.True(File.Exists(secondStore));
            Assert.Equal(200, await new WirePlayer(http, lease.BaseAddress, secondId, secondToken).LoginAsync());
            Assert.Equal(1, lease.Hosted!.Players.Count);
        }
        await using (var lease = LocalServerLease.Start(state, develop: false, null, null, shared: true, Say))
            Assert.Equal(200, await new WirePlayer(http, lease.BaseAddress, firstId, firstToken).LoginAsync());
    }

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
