/*
 * Checks the life of a sparkle through the wire: api/user_area places and lists them,
 * api/user_kirakira_catch pays for one and removes it. Area and Catch send the requests, Listed
 * reads the sparkles out of either answer, and Record looks at the stored player where the answer
 * alone would not prove enough. Tests that need a known sparkle or a clean start write the record
 * directly through server.Players.
 */
using System.Text.Json.Nodes;
using Veko.LocalServer;
using Veko.LocalServer.Protocol;
using Veko.LocalServer.State;

namespace Veko.Tests.ServerState;

/// <summary>The server's sparkles: placed when an area is asked for, listed, and paid once when caught.</summary>
public sealed class SparkleServerTests : IAsyncLifetime
{
    private readonly HttpClient http = new();
    private LocalGameServer server = null!;
    private WirePlayer player = null!;

    public async Task InitializeAsync()
    {
        // A fixed seed makes the placing repeatable, which the last test depends on.
        server = await TestServer.StartAsync(rules: new ServerRules { SparkleSeed = 7 });
        player = new WirePlayer(http, server.BaseAddress);
        Assert.Equal(200, await player.RegisterAsync("device"));
        Assert.Equal(200, await player.LoginAsync());
    }

    public async Task DisposeAsync()
    {
        http.Dispose();
        await server.DisposeAsync();
    }

    private Task<(int Status, JsonObject? Datas)> Area() => player.CallAsync("api/user_area", new JsonObject { ["area_id"] = 1 });

    private Task<(int Status, JsonObject? Datas)> Catch(params long[] ids) =>
        player.CallAsync("api/user_kirakira_catch", new JsonObject { ["ids"] = new JsonArray(ids.Select(i => (JsonNode)i).ToArray()), ["playerid"] = player.PlayerId });

    private PlayerRecord Record => server.Players.Find(player.PlayerId)!;

    /// <summary>
    /// Serves both kinds of answer, since the catch answer also carries the user_kirakira list with
    /// what is left.
    /// </summary>
    private static List<JsonObject> Listed(JsonObject datas) => ((JsonArray)datas["user_kirakira"]!).OfType<JsonObject>().ToList();

    [Fact]
    public async Task The_area_answer_lays_sparkles_on_different_spots_showing_within_a_minute_and_asking_again_adds_none()
    {
        // Taken ahead of the request, so the starts checked below are measured from a moment no
        // later than the placing.
        long before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        var (status, datas) = await Area();
        Assert.Equal(200, status);
        var listed = Listed(datas!);
        // The server runs with these same defaults apart from the seed, so counts, spots and
        // reward ranges can be read from a new instance.
        var rules = new ServerRules();
        Assert.Equal(rules.SparklesPerArea, listed.Count);
        Assert.Equal(listed.Count, listed.Select(s => (long)s["spot_no"]!).Distinct().Count());
        Assert.All(listed, s =>
        {
            Assert.Equal(1, (long)s["area_id"]!);
            Assert.InRange((long)s["spot_no"]!, 1, rules.SparkleSpots);
            Assert.InRange((long)s["active_start"]! - before, 1, 60);
            Assert.Contains(rules.SparkleRewards, r => r.InventoryId == (long)s["inventory_id"]! && (long)s["inventory_count"]! >= r.Min && (long)s["inventory_count"]! <= r.Max);
        });

        (_, datas) = await Area();
        // Same ids in the same order: the second request neither adds sparkles nor replaces the
        // ones lying there.
        Assert.Equal(listed.Select(s => (long)s["id"]!), Listed(datas!).Select(s => (long)s["id"]!));
    }

    [Fact]
    public async Task A_sparkle_caught_twice_pays_once_and_one_not_showing_yet_pays_nothing()
    {
        long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        // Replaces the whole list with one sparkle that has shown for 5 seconds and one that
        // starts in 10 minutes, so the outcome does not hang on random placing or on waiting.
        server.Players.Update(player.PlayerId, p => p.Sparkles =
        [
            new PlayerSparkle { Id = 41, AreaId = 1, SpotNo = 1, ActiveStart = now - 5, InventoryId = 5, Count = 150 },
            new PlayerSparkle { Id = 42, AreaId = 1, SpotNo = 2, ActiveStart = now + 600, InventoryId = 4, Count = 9 },
        ]);
        long coin = Record.Coin;

        var (status, datas) = await Catch(41);
        Assert.Equal(200, status);
        Assert.Equal(150, (long)datas!["user"]!["wood"]!);
        Assert.Equal([42L], Listed(datas).Select(s => (long)s["id"]!));

        (status, datas) = await Catch(41);
        Assert.Equal(200, status);
        // Still 150 and not 300: the first catch took sparkle 41 off the record, and asking for it
        // again is answered with 200 but adds nothing.
        Assert.Equal(150, (long)datas!["user"]!["wood"]!);

        (status, _) = await Catch(42);
        Assert.Equal(200, status);
        // The early catch also answers 200, so the status proves nothing; the unchanged Coin and
        // sparkle 42 still on the record do.
        Assert.Equal(coin, Record.Coin);
        Assert.Equal([42L], Record.Sparkles.Select(s => s.Id));
        // Exactly one history entry may match, so a second payment for the repeated catch would
        // fail here too.
        Assert.Single(Record.History, h => h.Comment == Veko.LocalServer.Endpoints.SparkleEndpoints.HistoryComment && h.Materials[0] == 150);
    }

    [Fact]
    public async Task Under_one_seed_a_player_s_sparkles_lie_on_the_same_spots_with_the_same_rewards()
    {
        // Writes each sparkle as spot:inventory x count:effect, for instance 3:5x150:1. The id and
        // active_start are left out, because the start follows the clock and would differ between
        // two placings.
        static object Shape(JsonObject datas) => string.Join(";", Listed(datas).Select(s => $"{s["spot_no"]}:{s["inventory_id"]}x{s["inventory_count"]}:{s["kirakira_effect_id"]}"));
        var (_, first) = await Area();
        // The empty list makes the next request place sparkles afresh, and the id counter goes
        // back to zero with it, so the second placing starts from the same state as the first.
        server.Players.Update(player.PlayerId, p => (p.Sparkles, p.LastSparkleId) = (new(), 0));
        var (_, again) = await Area();
        Assert.Equal(Shape(first!), Shape(again!));
    }
}
