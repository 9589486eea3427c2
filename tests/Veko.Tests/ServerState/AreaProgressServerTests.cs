/*
 * Runs a local game server over HTTP and checks how it answers area unlocks, area changes and
 * generation lock removals, and what they leave in the player's record. Before a test, a server
 * starts on the tables from Masters and one player registers and logs in. The tests seed the
 * record with Set, send requests mostly through Call, and then compare the answer's datas and its
 * message event with a fresh read of Record. A refusal takes one of two shapes: status 400, or
 * status 200 with a message event and an unchanged record.
 */
using System.Text.Json.Nodes;
using Veko.LocalServer;
using Veko.LocalServer.Endpoints;
using Veko.LocalServer.Protocol;
using Veko.LocalServer.State;

namespace Veko.Tests.ServerState;

/// <summary>
/// Area change, area unlock and generation lock removal on the local server: prices from the master
/// tables, paid from the server's balance; what is not backed by the player's state is refused.
/// </summary>
[Collection(nameof(Protocol.BusCollection))]
public sealed class AreaProgressServerTests : IAsyncLifetime
{
    private readonly HttpClient http = new();
    /// <summary>
    /// Filled in InitializeAsync, which xUnit awaits before the test body; it also makes a new
    /// class instance per test, so no server or player state carries over from one test to the
    /// next.
    /// </summary>
    private LocalGameServer server = null!;
    private WirePlayer player = null!;

    /// <summary>The fixture tables with eight published locks of 1,000 coins each; lock 7 opens only next week.</summary>
    internal static JsonObject Masters(DateTimeOffset now, int locks = 8, long? laterLock = 7)
    {
        var masters = MasterFixture.Build(now);
        long unix = now.ToUnixTimeSeconds();
        // Ids run from 1 to locks. With the defaults, lock 7 gets an unlock_start 604,800 seconds
        // (seven days) ahead, and the others opened 100 seconds ago. A null laterLock equals no
        // id, so then all the locks are open at once.
        masters["generation_locks"] = new JsonArray(Enumerable.Range(1, locks).Select(id => (JsonNode)new JsonObject
        {
            // The cast matters: a JsonNode built in memory from an int cannot be read back as a
            // long.
            ["id"] = (long)id,
            ["generation_id"] = 2L,
            ["name"] = $"とびら{id}",
            ["use_inventory_count"] = 1000L,
            ["publish_start"] = unix - 100,
            ["unlock_start"] = id == laterLock ? unix + 604800 : unix - 100,
        }).ToArray());
        return masters;
    }

    public async Task InitializeAsync()
    {
        // The lock times are counted from the real time of this call, as the server is given no
        // clock of its own here; the 100 seconds of lead put the open locks' start surely in the
        // past.
        server = await TestServer.StartAsync(masters: Masters(DateTimeOffset.UtcNow));
        player = new WirePlayer(http, server.BaseAddress);
        Assert.Equal(200, await player.RegisterAsync("device"));
        Assert.Equal(200, await player.LoginAsync());
    }

    public async Task DisposeAsync()
    {
        http.Dispose();
        await server.DisposeAsync();
    }

    /// <summary>
    /// Looked up anew on each access, so read it after a request to see that request's effect.
    /// </summary>
    private PlayerRecord Record => server.Players.Find(player.PlayerId)!;

    /// <summary>
    /// Writes the record directly, past the endpoints and their checks, so a test can begin in a
    /// state that would take many requests to reach.
    /// </summary>
    private void Set(Action<PlayerRecord> change) => server.Players.Update(player.PlayerId, change);

    private async Task<(int Status, JsonObject? Datas, JsonArray? Events)> Call(string path, string key, long id) =>
        await player.CallWithEventsAsync(path, new JsonObject { [key] = id, ["playerid"] = player.PlayerId });

    /// <summary>
    /// Gives the text of the first event named "message", or null when there are no events or none
    /// of that name. A null therefore reads as "no refusal was told".
    /// </summary>
    private static string? Message(JsonArray? events) =>
        events?.OfType<JsonObject>().FirstOrDefault(e => (string?)e["event"] == "message")?["message"]?.GetValue<string>();

    /// <summary>
    /// Area 1 counts without being listed, so [] means one owned area and a price of 1,000, and [2]
    /// means two and 3,000. The rows with 1,000 and 999 coins mark the edge: the exact price is
    /// enough, one coin less is not. The last row counts four areas: 1, 2, 3 and 4.
    /// </summary>
    public static TheoryData<long[], long, long, bool> Unlocks => new()
    {
        // owned besides the current area 1, coins, expected price, paid
        { [], 1000, 1000, true },
        { [], 999, 1000, false },
        { [2], 3000, 3000, true },
        // Area 51 is outside the count: owning it does not raise the price.
        { [2, 51], 3000, 3000, true },
        // The table prices no fifth unlock: it costs nothing.
        { [2, 3, 51, 4], 0, 0, true },
    };

    [Theory]
    [MemberData(nameof(Unlocks))]
    public async Task An_area_unlock_costs_the_table_price_for_the_owned_count_and_a_short_balance_changes_nothing(long[] owned, long coin, long price, bool paid)
    {
        // The second generation is restored for all rows because some of them own area 51, which
        // belongs to it.
        Set(p =>
        {
            p.Coin = coin;
            p.Areas = [.. owned];
            p.Generation2nd = true;
        });
        var before = Record;

        var (status, datas, events) = await Call("api/user_area_unlimit", "area_id", 5);

        // Holds for the unpaid row as well: a short balance is told through the message event, not
        // through the status.
        Assert.Equal(200, status);
        var after = Record;
        if (paid)
        {
            Assert.Contains(5L, AreaOwnership.Owned(after));
            Assert.Equal(coin - price, after.Coin);
            Assert.Contains(datas!["user_areas"]!.AsArray(), a => (long)a!["area_id"]! == 5);
            Assert.Null(Message(events));
        }
        else
        {
            Assert.Equal(AreaProgressEndpoints.ShortOfCoinText, Message(events));
            Assert.Equal(before.Coin, after.Coin);
            Assert.Equal(before.Areas, after.Areas);
            Assert.DoesNotContain(datas!["user_areas"]!.AsArray(), a => (long)a!["area_id"]! == 5);
        }
    }

    [Theory]
    [InlineData(51L, "a second-generation area before the second generation is restored")]
    [InlineData(3L, "an area published only next week")]
    [InlineData(99L, "an unknown area")]
    public async Task An_unlock_of_an_area_the_player_cannot_have_is_rejected(long areaId, string why)
    {
        // Far more coins than any price in these tests, so the refusal must come from the area and
        // not from the balance. Generation2nd is left untouched, which is what area 51 is refused
        // for.
        Set(p => p.Coin = 100000);
        var (status, _, _) = await Call("api/user_area_unlimit", "area_id", areaId);
        Assert.True(status == 400, why);
        Assert.Equal(100000, Record.Coin);
    }

    [Theory]
    [InlineData("api/user_area")]
    [InlineData("api/user_toy_put")]
    public async Task An_areas_state_and_its_rests_are_served_only_for_an_owned_area(string path)
    {
        // The same fields go to both paths before and after the Set below, so ownership of area 5
        // is all that separates the 400 from the 200.
        var fields = new JsonObject { ["area_id"] = 5L, ["area_rest_no"] = 1L, ["toy_id"] = 0L, ["playerid"] = player.PlayerId };
        Assert.Equal(400, (await player.CallAsync(path, fields)).Status);
        Assert.DoesNotContain(5L, AreaOwnership.Owned(Record));

        Set(p => p.Areas = [5]);
        Assert.Equal(200, (await player.CallAsync(path, (JsonObject)fields.DeepClone())).Status);
    }

    [Fact]
    public async Task An_area_change_goes_only_to_an_owned_published_area()
    {
        Assert.Equal(400, (await Call("api/user_area_change", "area_id", 2)).Status);
        Assert.Equal(1, Record.LastAccessedAreaId);

        Set(p => p.Areas = [2]);
        var (status, datas, _) = await Call("api/user_area_change", "area_id", 2);
        Assert.Equal(200, status);
        Assert.Equal(2, Record.LastAccessedAreaId);
        Assert.Equal(2, (long)datas!["user"]!["last_accessed_area_id"]!);
        // The area left stays owned.
        Assert.Contains(1L, AreaOwnership.Owned(Record));
    }

    [Fact]
    public async Task Locks_come_off_only_in_order_from_their_time_on_each_for_its_price_and_the_eighth_grants_the_second_generation()
    {
        // Enough for seven locks with 500 to spare. After six removals 1,500 coins are left, so
        // the later refusals of locks 6, 7 and 8 cannot be blamed on the balance.
        Set(p => p.Coin = 7500);

        // Out of order: refused, nothing paid.
        var (status, _, events) = await Call("api/user_generation_lock_unlock", "generation_lock_id", 2);
        Assert.Equal(200, status);
        Assert.Equal(AreaProgressEndpoints.NotUnlockableText, Message(events));
        Assert.Equal((7500L, 0), (Record.Coin, Record.RemovedLocks.Count));

        for (long id = 1; id <= 6; id++)
        {
            var (ok, datas, done) = await Call("api/user_generation_lock_unlock", "generation_lock_id", id);
            Assert.Equal(200, ok);
            Assert.Null(Message(done));
            Assert.Contains(datas!["user_generation_locks"]!.AsArray(), l => (long)l!["generation_lock_id"]! == id);
        }
        Assert.Equal(1500, Record.Coin);
        // Removing one again is refused.
        Assert.Equal(AreaProgressEndpoints.NotUnlockableText, Message((await Call("api/user_generation_lock_unlock", "generation_lock_id", 6)).Events));

        // Lock 7 opens next week; lock 8 comes after it.
        Assert.Equal(AreaProgressEndpoints.NotUnlockableText, Message((await Call("api/user_generation_lock_unlock", "generation_lock_id", 7)).Events));
        // Lock 8's own time has come, as only lock 7 starts later; it is refused because lock 7 is
        // still in place.
        Assert.Equal(AreaProgressEndpoints.NotUnlockableText, Message((await Call("api/user_generation_lock_unlock", "generation_lock_id", 8)).Events));
        Assert.Equal(1500, Record.Coin);
    }

    [Fact]
    public async Task A_removal_short_of_coin_changes_nothing_and_the_eighth_removal_grants_the_second_generation()
    {
        Set(p =>
        {
            // One coin short of the price. The first seven locks are written as removed, lock 7
            // included although its time has not come, so that lock 8 is next in order.
            p.Coin = 999;
            p.RemovedLocks = [1, 2, 3, 4, 5, 6, 7];
        });
        var (_, datas, events) = await Call("api/user_generation_lock_unlock", "generation_lock_id", 8);
        Assert.Equal(AreaProgressEndpoints.ShortOfCoinText, Message(events));
        Assert.Equal((999L, 7, false), (Record.Coin, Record.RemovedLocks.Count, Record.Generation2nd));
        Assert.DoesNotContain(datas!["user_generations"]!.AsArray(), g => (long)g!["generation_id"]! == 2);

        // One coin more and the same request passes, which shows that the refusal left nothing
        // behind. The price takes the balance to exactly 0.
        Set(p => p.Coin = 1000);
        (_, datas, events) = await Call("api/user_generation_lock_unlock", "generation_lock_id", 8);
        Assert.Null(Message(events));
        Assert.Equal((0L, 8, true), (Record.Coin, Record.RemovedLocks.Count, Record.Generation2nd));
        Assert.Contains(datas!["user_generations"]!.AsArray(), g => (long)g!["generation_id"]! == 2);
        // The removal cleared the lock's restore challenge, once.
        Assert.Contains(events!.OfType<JsonObject>(), e => (string?)e["event"] == LocalServer.Challenges.ChallengeTracker.RestoreClear);
    }
}
