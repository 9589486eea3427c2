using System.Text.Json.Nodes;
using Veko.LocalServer;
using Veko.LocalServer.Faults;
using Veko.LocalServer.State;

namespace Veko.Tests.ServerState;

/// <summary>
/// A host that applied an ask and ended before its answer reached the game: the next server of the same
/// store answers the game's resend of the very bytes with the first answer, the ask applied once.
/// </summary>
public sealed class HandOverResendTests : IAsyncLifetime
{
    private readonly Engine.Hosting.VirtualClock clock = new(new DateTimeOffset(2026, 6, 1, 12, 0, 0, TimeSpan.Zero));
    private readonly HttpClient http = new();
    private readonly string folder = Directory.CreateTempSubdirectory("veko-handover-").FullName;

    public Task InitializeAsync() => Task.CompletedTask;

    public Task DisposeAsync()
    {
        http.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
        return Task.CompletedTask;
    }

    private static PresentRecord Present(long id) => new() { Id = id, Field = "take_coin", Value = 10, Comment = "c" };

    // What each ask needs, what happens between the lost answer and the resend, and what one application leaves.
    private static readonly Dictionary<string, (string Path, JsonObject Fields, Action<PlayerRecord> Before, Action<PlayerRecord> Meanwhile, Func<PlayerRecord, long> Measure, long Once)> Asks = new()
    {
        ["a gacha pull"] = ("api/gacha_pull", new JsonObject { ["gacha_id"] = 1 },
            p => (p.PkpkFree, p.PkpkPaid) = (100_000, 0), _ => { }, p => p.GachaHistory.Count, 1),
        ["a craft"] = ("api/user_toy_build", new JsonObject { ["toy_id"] = 1 },
            p => p.Materials = [4, 2, 0, 0, 0], _ => { }, p => p.Toys.GetValueOrDefault(1), 1),
        // Sent again, the stale count would be refused: the game would be told its trade failed.
        ["a trade"] = ("api/user_toy_barter", new JsonObject { ["toy_id"] = 1, ["client_toy_count"] = 3 },
            p => p.Toys[1] = 3, _ => { }, p => p.Toys[1], 2),
        // Receiving the whole box again would take the present that came meanwhile too.
        ["a present received"] = ("api/user_present_receive", new JsonObject(),
            p => p.Presents = [Present(1)], p => p.Presents.Add(Present(2)), p => p.Presents.Count, 1),
    };

    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        foreach (var store in new[] { "sqlite", "memory" })
            foreach (var ask in Asks.Keys)
                cases.Add(store, ask);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_resend_to_the_next_host_of_the_store_is_answered_once(string store, string ask)
    {
        var (path, fields, before, meanwhile, measure, once) = Asks[ask];
        var memory = store == "memory" ? new InMemoryPlayerStore() : null;
        var statePath = memory is null ? Path.Combine(folder, "players.db") : null;

        var first = await TestServer.StartAsync(clock, statePath: statePath, players: memory);
        var player = new WirePlayer(http, first.BaseAddress);
        Assert.Equal(200, await player.RegisterAsync("device"));
        Assert.Equal(200, await player.LoginAsync());
        first.Players.Update(player.PlayerId, before);
        var body = player.Encode(fields.DeepClone().AsObject());
        first.Faults.Arm(ServerFault.LoseAnswer(path));
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => player.SendEncodedAsync(path, body));
        await first.DisposeAsync();

        await using var next = await TestServer.StartAsync(clock, statePath: statePath, players: memory);
        next.Players.Update(player.PlayerId, meanwhile);
        clock.Advance(TimeSpan.FromSeconds(30));
        var (status, answer) = await new WirePlayer(http, next.BaseAddress, player.PlayerId, player.Token).SendEncodedAsync(path, body);

        Assert.Equal(200, status);
        Assert.Equal(once, measure(next.Players.Find(player.PlayerId)!));
        var events = answer!["events"]?.ToJsonString() ?? "";
        Assert.DoesNotContain("\"message\"", events);
    }
}
