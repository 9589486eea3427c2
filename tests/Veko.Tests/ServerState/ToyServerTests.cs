/*
 * Runs toy crafting, trading, marking and detail requests against a real local server over HTTP
 * and compares the answers with the player record in the server's store. xUnit builds a new
 * instance per case, so each case has its own server and client from InitializeAsync. PlayerAsync
 * registers and logs in, then writes the wanted state straight into the store; the test sends its
 * request through WirePlayer and reads the record back with server.Players.Find.
 */
using System.Text.Json.Nodes;
using Veko.LocalServer;
using Veko.LocalServer.Protocol;
using Veko.LocalServer.State;

namespace Veko.Tests.ServerState;

/// <summary>
/// The server's side of the toys: crafting and trading check the stored player and the toy table,
/// and a refused request leaves the player as it was. Toy 1 costs 2 wood and 1 cloth and trades for
/// 1 wood; toy 8 costs 1 attraction coin; toy 7 has no cost; toy 10 is not published.
/// </summary>
public sealed class ToyServerTests : IAsyncLifetime
{
    /// <summary>
    /// Passed to the server as UserToyMaxCount, so rows just below, at and past the cap need only a
    /// handful of toys.
    /// </summary>
    private const long MaxHeld = 5;
    private readonly HttpClient http = new();
    /// <summary>
    /// Set in InitializeAsync, which xUnit awaits before the test body runs, so tests can use it
    /// without a null check.
    /// </summary>
    private LocalGameServer server = null!;

    public async Task InitializeAsync() =>
        server = await TestServer.StartAsync(rules: new ServerRules { UserToyMaxCount = MaxHeld });

    public async Task DisposeAsync()
    {
        // The client goes first, so its kept-alive connections are closed before the server stops.
        http.Dispose();
        await server.DisposeAsync();
    }

    /// <summary>
    /// Registration fills in the id and token that login sends, and login fills in the session that
    /// later calls carry, so the two can't be swapped. The state is written last and bypasses the
    /// protocol; whatever the action leaves alone keeps the value the server gave a new player.
    /// </summary>
    private async Task<WirePlayer> PlayerAsync(Action<PlayerRecord> state)
    {
        var player = new WirePlayer(http, server.BaseAddress);
        Assert.Equal(200, await player.RegisterAsync("device"));
        Assert.Equal(200, await player.LoginAsync());
        server.Players.Update(player.PlayerId, state);
        return player;
    }

    /// <summary>
    /// Two kinds of refusal are kept apart: WirePlayer.Refused when the toy can be crafted but the
    /// costs or the cap stand in the way, and 400 when it can't be crafted at all, however much the
    /// player owns. With a cap of 5, holding 4 succeeds and ends at 5, while holding 5 is refused.
    /// </summary>
    public static TheoryData<string, long, long[], long, long, int> Crafts => new()
    {
        // what, toy, materials, attraction coins, held before, status
        { "enough materials", 1, [2, 1, 0, 0, 0], 0, 0, 200 },
        { "one wood short", 1, [1, 1, 0, 0, 0], 0, 0, WirePlayer.Refused },
        { "held at the most", 1, [9, 9, 0, 0, 0], 0, MaxHeld, WirePlayer.Refused },
        { "one below the most", 1, [9, 9, 0, 0, 0], 0, MaxHeld - 1, 200 },
        { "attraction coins enough", 8, [0, 0, 0, 0, 0], 1, 0, 200 },
        { "attraction coins short", 8, [0, 0, 0, 0, 0], 0, 0, WirePlayer.Refused },
        { "a toy without costs", 7, [0, 0, 0, 0, 0], 0, 0, 400 },
        { "a toy not published", 10, [99, 99, 99, 99, 99], 0, 0, 400 },
        { "a toy not in the table", 4242, [99, 99, 99, 99, 99], 0, 0, 400 },
    };

    [Theory]
    [MemberData(nameof(Crafts))]
    public async Task A_craft_spends_the_tables_costs_or_is_refused_and_changes_nothing(string what, long toyId, long[] materials, long coins, long held, int status)
    {
        var player = await PlayerAsync(p =>
        {
            p.Materials = materials;
            p.AttractionCoin = coins;
            // With nothing held the toy gets no entry at all, rather than an entry of 0, so the
            // first craft has to create it.
            if (held > 0) p.Toys[toyId] = held;
        });
        var before = server.Players.Find(player.PlayerId)!;

        var (answered, datas, _) = await player.OutcomeAsync("api/user_toy_build", new JsonObject { ["toy_id"] = toyId });

        // Assert.True with a message is used instead of Assert.Equal so that a failure names the
        // row.
        Assert.True(status == answered, $"{what}: {answered}");
        var after = server.Players.Find(player.PlayerId)!;
        if (status != 200)
        {
            Assert.Equal(before.Materials, after.Materials);
            Assert.Equal(before.AttractionCoin, after.AttractionCoin);
            Assert.Equal(before.Toys, after.Toys);
            Assert.Equal(before.NewToys, after.NewToys);
            return;
        }
        Assert.Equal(held + 1, after.Toys[toyId]);
        // Only the first copy earns the new mark: from 0 held it must appear, while from 4 held it
        // must not, as the setup added none. The answer's newable flag has to agree.
        Assert.Equal(held == 0, after.NewToys.Contains(toyId));
        var toy = Assert.Single(datas!["user_toys"]!.AsArray())!;
        Assert.Equal(held + 1, (long)toy["count"]!);
        Assert.Equal(held == 0, (bool)toy["newable"]!);
        // Toy 1 takes its costs from the first two slots, so [9, 9, 0, 0, 0] must become [7, 8, 0,
        // 0, 0]. Toy 8, the only other toy that reaches this point, leaves the materials alone and
        // takes one coin.
        long[] spent = toyId == 1 ? [2, 1, 0, 0, 0] : [0, 0, 0, 0, 0];
        Assert.Equal(materials.Zip(spent, (m, s) => m - s), after.Materials);
        Assert.Equal(toyId == 8 ? coins - 1 : coins, after.AttractionCoin);
        Assert.Equal(after.Materials[0], (long)datas["user"]!["wood"]!);
    }

    /// <summary>
    /// The last copy can't be traded away: 2 held goes to 1, but 1 held is refused. The claimed
    /// count must equal the held count cut to the cap, so with 7 held and a cap of 5 a claim of 5
    /// passes and leaves 6, while a claim of 7 is refused. Wood may reach 999 but not pass it.
    /// </summary>
    public static TheoryData<string, long, long, long, int, long, long> Barters => new()
    {
        // what, held, claimed count, wood before, status, held after, wood after
        { "two held", 2, 2, 0, 200, 1, 1 },
        { "one held", 1, 1, 0, WirePlayer.Refused, 1, 0 },
        { "a stale count", 3, 2, 0, WirePlayer.Refused, 3, 0 },
        { "wood at its cap", 3, 3, 999, WirePlayer.Refused, 3, 999 },
        { "wood one below its cap", 3, 3, 998, 200, 2, 999 },
        { "held past the cap, claimed as shown", MaxHeld + 2, MaxHeld, 0, 200, MaxHeld + 1, 1 },
        { "held past the cap, claimed as stored", MaxHeld + 2, MaxHeld + 2, 0, WirePlayer.Refused, MaxHeld + 2, 0 },
        { "held at the cap", MaxHeld, MaxHeld, 0, 200, MaxHeld - 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Barters))]
    public async Task A_trade_gives_the_toys_barter_materials_and_one_past_a_cap_is_refused_and_changes_nothing(string what, long held, long claimed, long wood, int status, long heldAfter, long woodAfter)
    {
        var player = await PlayerAsync(p =>
        {
            p.Toys[1] = held;
            p.Materials[0] = wood;
        });

        var (answered, datas, _) = await player.OutcomeAsync("api/user_toy_barter", new JsonObject { ["toy_id"] = 1, ["client_toy_count"] = claimed });

        Assert.True(status == answered, $"{what}: {answered}");
        var after = server.Players.Find(player.PlayerId)!;
        Assert.Equal(heldAfter, after.Toys[1]);
        Assert.Equal(woodAfter, after.Materials[0]);
        // The setup touches wood only, so the other four materials must still be at zero whether
        // or not the trade went through.
        Assert.Equal([0, 0, 0, 0], after.Materials.Skip(1));
        // The answer carries the stored count, not one cut to the cap: 6 in the row that starts
        // with 7.
        if (status == 200) Assert.Equal(heldAfter, (long)datas!["user_toys"]![0]!["count"]!);
    }

    [Fact]
    public async Task The_login_lists_the_toys_with_their_new_marks_and_only_held_toys_lose_them()
    {
        var player = await PlayerAsync(p =>
        {
            p.Toys = new() { [1] = 1, [2] = 3 };
            p.NewToys = [1, 2];
        });
        // Toy 1 is held and toy 3 is not. One unheld id refuses the whole request, so toy 1 must
        // keep its mark too; the ids have to be checked before any mark is removed.
        Assert.Equal(400, (await player.CallAsync("api/user_toy_newable_disable", new JsonObject { ["toy_ids"] = new JsonArray(1, 3) })).Status);
        Assert.Equal([1L, 2L], server.Players.Find(player.PlayerId)!.NewToys);

        var (status, datas) = await player.CallAsync("api/user_toy_newable_disable", new JsonObject { ["toy_ids"] = new JsonArray(1) });

        Assert.Equal(200, status);
        Assert.Equal([2L], server.Players.Find(player.PlayerId)!.NewToys);
        Assert.False((bool)datas!["user_toys"]![0]!["newable"]!);
        // CallAsync adds the other login fields; device_uid is not among the credentials, so it is
        // given here.
        var (_, login) = await player.CallAsync("api/user_login", new JsonObject { ["device_uid"] = "wire" });
        var toys = login!["user_toys"]!.AsArray().Select(t => ((long)t!["toy_id"]!, (long)t["count"]!, (bool)t["newable"]!));
        Assert.Equal([(1L, 1L, false), (2L, 3L, true)], toys);
    }

    [Fact]
    public async Task The_detail_lists_the_friends_met_at_the_toy_and_an_empty_list_before_any()
    {
        // Both friends have met the player at toy 2 and neither at toy 1, which gives one filled
        // and one empty list from the same record.
        var player = await PlayerAsync(p => p.Friends = [new PlayerFriend { FriendId = 10001001, ToyAppearances = new() { [2] = 4 } }, new PlayerFriend { FriendId = 10001002, ToyAppearances = new() { [2] = 9 } }]);

        var (_, met) = await player.CallAsync("api/user_toy_detail", new JsonObject { ["toy_id"] = 2 });
        var (_, none) = await player.CallAsync("api/user_toy_detail", new JsonObject { ["toy_id"] = 1 });

        var rows = met!["user_toy_friends"]!["2"]!.AsArray().Select(r => ((long)r!["friend_id"]!, (long)r["total_appeared"]!));
        Assert.Equal([(10001001L, 4L), (10001002L, 9L)], rows);
        // A held-back key would fail here: the answer must contain toy "1" with an empty array.
        Assert.Empty(none!["user_toy_friends"]!["1"]!.AsArray());
        Assert.Equal(400, (await player.CallAsync("api/user_toy_detail", new JsonObject { ["toy_id"] = 4242 })).Status);
    }
}
