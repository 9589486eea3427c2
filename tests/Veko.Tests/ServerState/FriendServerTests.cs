/*
 * Drives a running local server over HTTP as a registered player and compares each answer with
 * what the server's player store holds afterwards. Every test first calls StartAsync, which starts
 * the server with chosen prices, logs the player in and writes a known set of friends and one
 * occupied rest spot straight into the store. Requests then go through the player client, and the
 * checks read the store again by player id. The stay extension tests depend on the start time kept
 * in a field, since the expected end of the stay is computed from it.
 */
using System.Text.Json.Nodes;
using Veko.LocalServer;
using Veko.LocalServer.Protocol;
using Veko.LocalServer.State;

namespace Veko.Tests.ServerState;

/// <summary>The server's side of the friend screens: the archive, the toy history, seen marks and the paid stay extension.</summary>
public sealed class FriendServerTests : IAsyncDisposable
{
    private const long Panda = 10001001, Lion = 10001002;
    private readonly HttpClient http = new();
    /// <summary>
    /// Server and player stay null until StartAsync has run, so a test must await it before using
    /// either.
    /// </summary>
    private LocalGameServer server = null!;
    private WirePlayer player = null!;
    /// <summary>
    /// Unix seconds taken during setup. Expected stay ends are worked out from this value and not
    /// from the clock at the time of the assertion, so slow requests do not disturb them.
    /// </summary>
    private long now;

    /// <summary>
    /// The order matters: the player must be registered and logged in before its id can be used to
    /// write the friends and rests. Prices and coins are parameters so that a test can make the
    /// extension unaffordable.
    /// </summary>
    private async Task StartAsync(long price = 100, long coin = 1000)
    {
        server = await TestServer.StartAsync(rules: new ServerRules { TensionUpCoin = price, StartCoin = coin, TensionUpMaxMinutes = 60 });
        player = new WirePlayer(http, server.BaseAddress);
        Assert.Equal(200, await player.RegisterAsync("device"));
        Assert.Equal(200, await player.LoginAsync());
        now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        server.Players.Update(player.PlayerId, p =>
        {
            // Two toys are recorded, with 5 and 2 appearances. The overall total of 12 is
            // deliberately not their sum, so an answer that confused the two figures would be
            // noticed.
            var panda = new PlayerFriend { FriendId = Panda, Level = 4, Exp = 70, TotalAppeared = 12 };
            panda.ToyAppearances[1] = 5;
            panda.ToyAppearances[7] = 2;
            panda.MotionExtendIds.Add(2);
            // The lion is a known friend without any toy history, which gives the detail request
            // an empty case and the extension a friend who is not on the spot.
            p.Friends = [panda, new PlayerFriend { FriendId = Lion, TotalAppeared = 0 }];
            // The panda sits on spot 1 of rest 1 in area 1 with 300 seconds left. TensionUp names
            // the same area, rest, toy and spot by default.
            p.Rests = [new PlayerRest { AreaId = 1, RestNo = 1, ToyId = 1, Spots = [new PlayerSpot { SpotNo = 1, FriendId = Panda, VisibleEnd = now + 300 }] }];
        });
    }

    /// <summary>
    /// The null check covers a test that fails before the server has started; without it the
    /// cleanup would throw and hide the first error.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        http.Dispose();
        if (server is not null) await server.DisposeAsync();
    }

    /// <summary>
    /// The coin balance is sent as the client's claim, which the server compares with its own, so a
    /// test has to pass the balance expected at that moment.
    /// </summary>
    private JsonObject TensionUp(long beforeCoin, long friendId = Panda, long spotNo = 1) => new()
    {
        ["area_id"] = 1, ["area_rest_no"] = 1, ["toy_id"] = 1, ["toy_spot_no"] = spotNo, ["friend_id"] = friendId, ["before_coin"] = beforeCoin,
    };

    [Fact]
    public async Task The_archive_and_the_detail_answer_the_players_friends_and_toy_history()
    {
        await StartAsync();
        var (status, datas) = await player.CallAsync("api/user_friend", new JsonObject { ["playerid"] = player.PlayerId });
        Assert.Equal(200, status);
        var panda = datas!["user_friends"]!.AsArray().Single(f => (long)f!["friend_id"]! == Panda)!;
        // The last figure, 2, counts different toys and not appearances: toys 1 and 7 are the two
        // entries seeded in the history.
        Assert.Equal((4, 70, 12, 2), ((long)panda["level"]!, (long)panda["exp"]!, (long)panda["total_appeared"]!, (long)panda["appeared_toy_count"]!));

        (status, datas) = await player.CallAsync("api/user_friend_detail", new JsonObject { ["friend_id"] = Panda, ["playerid"] = player.PlayerId });
        Assert.Equal(200, status);
        // The history is an object keyed by the friend id written as text, hence the ToString on
        // the lookup.
        var toys = datas!["user_friend_toys"]![Panda.ToString()]!.AsArray();
        Assert.Equal([(1L, 5L), (7L, 2L)], toys.Select(t => ((long)t!["toy_id"]!, (long)t["total_appeared"]!)));

        (status, datas) = await player.CallAsync("api/user_friend_detail", new JsonObject { ["friend_id"] = Lion, ["playerid"] = player.PlayerId });
        // A friend without history still gets its key with an empty array, whereas an id the
        // player has no entry for, below, is answered with 400.
        Assert.Empty(datas!["user_friend_toys"]![Lion.ToString()]!.AsArray());
        (status, _) = await player.CallAsync("api/user_friend_detail", new JsonObject { ["friend_id"] = 10004001, ["playerid"] = player.PlayerId });
        Assert.Equal(400, status);
    }

    /// <summary>
    /// The second row mixes a met friend with an unmet one. The whole request is refused, and the
    /// panda keeps its mark.
    /// </summary>
    [Theory]
    [InlineData("[10001001]", 200)]
    [InlineData("[10001001, 10004001]", 400)]
    [InlineData("[]", 400)]
    public async Task Only_met_friends_lose_their_new_mark(string ids, int expected)
    {
        await StartAsync();
        var (status, _) = await player.CallAsync("api/user_friend_newable_disable", new JsonObject { ["friend_ids"] = JsonNode.Parse(ids), ["playerid"] = player.PlayerId });
        Assert.Equal(expected, status);
        // The mark is expected to remain exactly when the request was refused. The seed never sets
        // it, so this also relies on a new PlayerFriend starting out as newable.
        Assert.Equal(expected != 200, server.Players.Find(player.PlayerId)!.Friends.Single(f => f.FriendId == Panda).Newable);
    }

    [Fact]
    public async Task A_stay_extension_takes_the_configured_price_and_keeps_the_friend_the_longest_time()
    {
        await StartAsync(price: 100, coin: 1000);
        var (status, datas) = await player.CallAsync("api/user_area_rest_toy_spot_friend_tension_up", TensionUp(beforeCoin: 1000));
        Assert.Equal(200, status);
        var stored = server.Players.Find(player.PlayerId)!;
        Assert.Equal(900, stored.Coin);
        var spot = stored.Rests.Single().Spots.Single();
        // The 60 configured minutes are 3600 seconds, added to the 300 still left: the stay ends
        // at now + 3900, not one hour from the request.
        Assert.Equal(now + 300 + 3600, spot.VisibleEnd);
        Assert.True(spot.TensionUp);
        Assert.Equal(900, (long)datas!["user"]!["coin"]!);
        var sent = datas["user_areas"]![0]!["area_rests"]![0]!["toy_spots"]![0]!;
        Assert.True((bool)sent["tension_up"]!);
        // The payment must also leave a history entry with a negative amount, besides lowering the
        // balance.
        Assert.Contains(stored.History, h => h.Coin == -100);
    }

    [Fact]
    public async Task A_second_extension_adds_its_whole_time_to_the_stays_end_again()
    {
        await StartAsync(price: 100, coin: 1000);
        Assert.Equal(200, (await player.CallAsync("api/user_area_rest_toy_spot_friend_tension_up", TensionUp(beforeCoin: 1000))).Status);
        // The claim is now 900, the balance after the first payment; repeating 1000 would be a
        // wrong claim.
        var (outcome, _, _) = await player.OutcomeAsync("api/user_area_rest_toy_spot_friend_tension_up", TensionUp(beforeCoin: 900));
        Assert.Equal(200, outcome);
        var stored = server.Players.Find(player.PlayerId)!;
        Assert.Equal(800, stored.Coin);
        // The 60 minutes limit one extension and not the sum: 300 + 2 * 3600 puts the end at now +
        // 7500, and the coins fall from 1000 to 800.
        Assert.Equal(now + 300 + 2 * 3600, stored.Rests.Single().Spots.Single().VisibleEnd);
    }

    /// <summary>
    /// Each row breaks one condition and keeps the others valid, so a refusal can be traced to it.
    /// In the first, the price of 1500 exceeds the 1000 held although the claim is right.
    /// </summary>
    public static TheoryData<string, long, long, long, long> Refused => new()
    {
        // what, price, coin held, claimed before_coin, friend
        { "too little coin", 1500, 1000, 1000, Panda },
        { "a balance claim that is not the server's", 100, 1000, 5000, Panda },
        { "a friend not on that spot", 100, 1000, 1000, Lion },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task A_stay_extension_the_server_cannot_grant_is_refused_and_changes_nothing(string what, long price, long coin, long beforeCoin, long friendId)
    {
        await StartAsync(price, coin);
        var (outcome, datas, message) = await player.OutcomeAsync("api/user_area_rest_toy_spot_friend_tension_up", TensionUp(beforeCoin, friendId));
        Assert.True(outcome == WirePlayer.Refused, what);
        Assert.False(string.IsNullOrEmpty(message));
        var stored = server.Players.Find(player.PlayerId)!;
        Assert.Equal(coin, stored.Coin);
        // A refusal still carries the server's own balance. In the second row the client claimed
        // 5000 and is told 1000.
        Assert.Equal(coin, (long)datas!["user"]!["coin"]!);
        Assert.Equal(now + 300, stored.Rests.Single().Spots.Single().VisibleEnd);
        Assert.False(stored.Rests.Single().Spots.Single().TensionUp);
    }
}
