/*
 * Plays a new player's park against a local server: toys put, moved and taken off, friends
 * arriving, the blue bun, challenges and the guide robot's talk. Tests send requests through the
 * logged-in player, then compare the answer with the player record read straight from the server.
 * Where a state would take long to reach by play, they write it into the record with
 * Players.Update first. Most use the server and player made before each test, and the
 * development-flag test starts its own server. The tutorial counts as open for a new player, so
 * tests of later behaviour first bring the first friend in or raise the player's exp.
 */
using System.Text.Json.Nodes;
using Veko.LocalServer;
using Veko.LocalServer.Endpoints;
using Veko.LocalServer.Protocol;
using Veko.LocalServer.State;

namespace Veko.Tests.ServerState;

/// <summary>
/// The server's side of the park's rests: the new player's park, toys put, moved and taken off, and forced arrivals on a
/// server without its development flag (only the tutorial's first friend, once, while the tutorial is open).
/// </summary>
public sealed class ToyPutServerTests : IAsyncLifetime
{
    private readonly HttpClient http = new();
    private LocalGameServer server = null!;
    /// <summary>
    /// Put, Force and GuidePages read this field when called, so giving it a new player redirects
    /// them all.
    /// </summary>
    private WirePlayer player = null!;

    public async Task InitializeAsync()
    {
        server = await TestServer.StartAsync();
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
    /// Always puts in area 1. A toy id of 0 takes off whatever stands on the rest.
    /// </summary>
    private Task<(int Status, JsonObject? Datas)> Put(long rest, long toy) =>
        player.CallAsync("api/user_toy_put", new JsonObject { ["area_id"] = 1, ["area_rest_no"] = rest, ["toy_id"] = toy });

    /// <summary>
    /// Single makes a missing or doubled area 1 fail the test instead of yielding an empty list.
    /// </summary>
    private static JsonArray Rests(JsonObject datas) => (JsonArray)((JsonArray)datas["user_areas"]!).OfType<JsonObject>().Single(a => (long)a["area_id"]! == 1)["area_rests"]!;

    /// <summary>
    /// Gives 0 for a rest without a toy, and throws if the answer leaves the rest out.
    /// </summary>
    private static long ToyOn(JsonObject datas, long rest) => (long)Rests(datas).OfType<JsonObject>().Single(r => (long)r["rest_no"]! == rest)["toy_id"]!;

    [Fact]
    public async Task A_new_player_has_a_toy_on_a_rest_with_friends_staying_and_a_leave_time()
    {
        var (status, datas) = await player.CallAsync("api/user_area", new JsonObject { ["area_id"] = 1 });
        Assert.Equal(200, status);
        var rest = Rests(datas!).OfType<JsonObject>().Single(r => (long)r["rest_no"]! == StartingPark.RestNo);
        Assert.Equal(StartingPark.ToyId, (long)rest["toy_id"]!);
        // A friend_id of 0 marks a free spot, so only the occupied ones are kept, in spot order as
        // answered.
        var staying = ((JsonArray)rest["toy_spots"]!).OfType<JsonObject>().Where(s => (long)s["friend_id"]! != 0).ToList();
        Assert.Equal([10001001L, 10002001L], staying.Select(s => (long)s["friend_id"]!));
        // The value is the number of seconds left, which shrinks after the park is made; 60
        // seconds are allowed for the test's own running time.
        Assert.All(staying, s => Assert.InRange((long)s["visible_end_last_sec"]!, StartingPark.StaySeconds - 60, StartingPark.StaySeconds));
        Assert.Equal(["right", "left"], staying.Select(s => (string)s["friend_motion_direction"]!));
    }

    [Fact]
    public async Task A_toy_put_on_another_rest_leaves_the_one_it_stood_on_with_its_friends_and_a_removal_empties_the_rest()
    {
        var (status, datas) = await Put(1, StartingPark.ToyId);
        Assert.Equal(200, status);
        Assert.Equal(StartingPark.ToyId, ToyOn(datas!, 1));
        Assert.Equal(0, ToyOn(datas!, StartingPark.RestNo));
        // An emptied rest has no toy_spots at all, rather than a list of free ones.
        Assert.Null(Rests(datas!).OfType<JsonObject>().Single(r => (long)r["rest_no"]! == StartingPark.RestNo)["toy_spots"]);
        // Read from the record: the toy has spots on its new rest, but the friends who played on
        // it did not move along.
        Assert.All(server.Players.Find(player.PlayerId)!.Rests.Single(r => r.RestNo == 1).Spots, s => Assert.Equal(0, s.FriendId));

        (status, datas) = await Put(1, 0);
        Assert.Equal(200, status);
        Assert.Equal(0, ToyOn(datas!, 1));
    }

    [Fact]
    public async Task A_new_player_puts_the_toy_its_park_tutorial_places()
    {
        // SendAsync gives the whole answer, so the test can check that no event, such as a refusal
        // message, came with the 200.
        var (status, answer) = await player.SendAsync("api/user_toy_put", new JsonObject { ["area_id"] = 1, ["area_rest_no"] = 1, ["toy_id"] = StartingPark.TutorialToyId });

        Assert.Equal(200, status);
        Assert.Null(answer!["events"]);
        Assert.Equal(StartingPark.TutorialToyId, server.Players.Find(player.PlayerId)!.Rests.Single(r => r.AreaId == 1 && r.RestNo == 1).ToyId);
    }

    [Theory]
    [InlineData(9, 1)]     // no such rest
    [InlineData(1, 9999)]  // no such toy
    public async Task A_put_on_an_unknown_rest_or_with_an_unknown_toy_is_refused_and_changes_nothing(long rest, long toy)
    {
        // Copied into a list of tuples before the put, so a later change to the record can't alter
        // it and the comparison is by value.
        var before = server.Players.Find(player.PlayerId)!.Rests.Select(r => (r.RestNo, r.ToyId)).ToList();
        var (status, _) = await Put(rest, toy);
        Assert.NotEqual(200, status);
        Assert.Equal(before, server.Players.Find(player.PlayerId)!.Rests.Select(r => (r.RestNo, r.ToyId)).ToList());
    }

    [Theory]
    [InlineData(3, false, true)]    // published, not held: a rule the client is told of
    [InlineData(9, true, false)]    // held, published only next week
    [InlineData(10, true, false)]   // held, never published
    public async Task Only_a_published_toy_the_player_holds_is_put(long toy, bool held, bool told)
    {
        // Gives the player one of the toy directly, so that for ids 9 and 10 being held is not
        // what is missing.
        if (held) server.Players.Update(player.PlayerId, p => p.Toys[toy] = 1);
        var before = server.Players.Find(player.PlayerId)!.Rests.Select(r => (r.RestNo, r.ToyId)).ToList();

        var (status, answer) = await player.SendAsync("api/user_toy_put", new JsonObject { ["area_id"] = 1, ["area_rest_no"] = 1, ["toy_id"] = toy });

        // A rule the client is told of comes as 200 with a message event; the other two cases get
        // a bare 400.
        Assert.Equal(told ? 200 : 400, status);
        if (told) Assert.Equal(AreaEndpoints.ToyNotHeldText, (string)answer!["events"]!["start"]![0]!["message"]!);
        Assert.Equal(before, server.Players.Find(player.PlayerId)!.Rests.Select(r => (r.RestNo, r.ToyId)).ToList());
        // The refused put must not use up or add to the toy the player started with.
        Assert.Equal(1, server.Players.Find(player.PlayerId)!.Toys[StartingPark.ToyId]);
    }

    [Fact]
    public async Task Of_many_tutorial_arrivals_asked_at_once_one_is_given_and_paid()
    {
        // Eight rounds give the race several chances to show. A player gets this arrival once, so
        // each later round needs a new one.
        for (int round = 0; round < 8; round++)
        {
            if (round > 0)
            {
                // Assigned to the field and not to a local, because Force sends through the field.
                player = new WirePlayer(http, server.BaseAddress);
                Assert.Equal(200, await player.RegisterAsync("device-" + round));
                Assert.Equal(200, await player.LoginAsync());
            }
            using var go = new ManualResetEventSlim();
            // All 32 tasks stop at the gate and ask together once it opens; without it the first
            // could finish before the last began.
            var asks = Enumerable.Range(0, 32).Select(_ => Task.Run(() => { go.Wait(); return Force(10001001); })).ToList();
            go.Set();
            var results = await Task.WhenAll(asks);

            // One arrives; every other ask is told that it came already.
            Assert.All(results, r => Assert.Equal(200, r.Status));
            Assert.Single(results, r => Names(r.Events).Contains("friend-appear"));
            Assert.Equal(31, results.Count(r => Names(r.Events).Contains("message")));
            // The record must agree with the answers: one appearance counted, although 32 were
            // asked for.
            Assert.Equal(1, server.Players.Find(player.PlayerId)!.Friends.Single(f => f.FriendId == 10001001).TotalAppeared);
        }
    }

    /// <summary>
    /// Asks for a named friend to arrive at once in area 1. The motion defaults to 1, the one the
    /// tutorial's arrival is accepted with, and a null leaves the field out.
    /// </summary>
    private Task<(int Status, JsonObject? Datas, JsonArray? Events)> Force(long friendId, long? motion = 1)
    {
        var fields = new JsonObject { ["area_id"] = 1, ["quick_appear"] = true, ["friend_id"] = friendId };
        if (motion is { } m) fields["friend_motion_kind"] = m;
        return player.CallWithEventsAsync("api/user_area", fields);
    }

    /// <summary>
    /// Missing events become an empty list, so checks that an event is absent also work on answers
    /// without any.
    /// </summary>
    private static List<string> Names(JsonArray? events) => (events ?? []).OfType<JsonObject>().Select(e => (string)e["event"]!).ToList();

    [Fact]
    public async Task The_tutorials_first_friend_is_its_buns_only_arrival_and_settles_the_buns_timings()
    {
        // The tutorial's free bun left one timing already due and two ahead.
        long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        // The timing 5 seconds in the past would already bring a friend by itself, so the test can
        // tell whether the forced arrival comes alone. Those 30 and 70 seconds ahead show that
        // future timings are cleared too.
        server.Players.Update(player.PlayerId, p => p.ArrivalSchedule = [now - 5, now + 30, now + 70]);

        var (status, datas, events) = await Force(10001001);

        Assert.Equal(200, status);
        // Compares the whole list of arrivals, so a second friend would fail as surely as a wrong
        // one.
        Assert.Equal([10001001L], events!.OfType<JsonObject>().Where(e => (string)e["event"]! == "friend-appear").Select(e => (long)e["friend_id"]!));
        Assert.Empty(datas!["user_friend_appear_schedules"]!.AsArray());
        Assert.Empty(server.Players.Find(player.PlayerId)!.ArrivalSchedule);
    }

    [Fact]
    public async Task The_tutorials_free_bun_calls_only_its_own_friend_however_often_the_tutorial_reruns_and_a_bun_after_its_first_friend_calls_others()
    {
        // Cloned for each request below: a JSON node is mutable and can have only one parent, so
        // one instance should not be shared between sends.
        var bun = new JsonObject { ["food_type"] = FoodUseEndpoints.BlueBun };
        // A timing left behind must not count on past its moment either.
        server.Players.Update(player.PlayerId, p => p.ArrivalSchedule = [DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 5]);
        // The second pass stands for a rerun of the tutorial. It must again leave a single timing,
        // so the new one replaces the earlier one instead of joining it.
        for (int run = 0; run < 2; run++)
        {
            var (status, datas) = await player.CallAsync("api/food_use", bun.DeepClone().AsObject());
            Assert.Equal(200, status);
            Assert.True((long)datas!["user"]!["last_tavoman_blue_used"]! > 0);
            // Only the tutorial's own friend is due, ahead of the bun.
            long due = (long)Assert.Single(datas["user_friend_appear_schedules"]!.AsArray())!;
            // Both moments come from the same answer, so the difference is exact and needs no
            // allowance for running time.
            Assert.Equal(FoodUseEndpoints.TutorialArrivalSeconds, due - (long)datas["user"]!["last_tavoman_blue_used"]!);
        }

        // This arrival ends the bun's restriction to the tutorial's friend; the last food_use
        // below depends on it.
        Assert.Equal(200, (await Force(10001001)).Status);
        // The tutorial's toy on rest 1, as the tutorial puts it: its spots are free for the friends a bun calls.
        Assert.Equal(200, (await Put(1, StartingPark.TutorialToyId)).Status);
        // Sets both last-used times to 0, as if no blue bun had been used, because the loop above
        // used one moments ago.
        server.Players.Update(player.PlayerId, p => p.LastTavomanBlueUsed = p.LastTavomanBlueUsedThisArea = 0);
        var (after, answer) = await player.CallAsync("api/food_use", bun.DeepClone().AsObject());
        Assert.Equal(200, after);
        // Checks only that some arrivals are planned, not how many or when.
        Assert.NotEmpty(answer!["user_friend_appear_schedules"]!.AsArray());
    }

    [Fact]
    public async Task The_tutorials_first_friend_arrives_once_with_its_rewards_and_a_second_ask_is_refused()
    {
        var (status, datas, events) = await Force(10001001);
        Assert.Equal(200, status);
        // The order matters: the arrival comes first, then the first-meeting event. Take(2) leaves
        // room for further events behind them.
        Assert.Equal(["friend-appear", "friend-appear-first"], Names(events).Take(2));
        var appear = events!.OfType<JsonObject>().First();
        Assert.Equal(10001001L, (long)appear["friend_id"]!);
        // The rewards hang inside the arrival as tap-events, and the first of them gives exp.
        Assert.Equal("friend-take-exp", (string)((JsonArray)appear["tap-events"]!).OfType<JsonObject>().First()["event"]!);
        Assert.True((long)datas!["user"]!["exp"]! > 0);
        var record = server.Players.Find(player.PlayerId)!;
        // Taken after the first arrival was paid, so that any coin the second ask added would
        // show.
        long coin = record.Coin;

        // A second ask is a game rule told to the player, not a bare status the client turns into an error screen.
        var (refused, _, again) = await Force(10001001);
        Assert.Equal(200, refused);
        Assert.Equal(LocalServer.Endpoints.QuickAppear.ArrivalGivenText, (string)again!.OfType<JsonObject>().Single(e => (string)e["event"]! == "message")["message"]!);
        // The prefix covers both friend-appear and friend-appear-first.
        Assert.DoesNotContain(Names(again), n => n.StartsWith("friend-appear", StringComparison.Ordinal));
        Assert.Equal(coin, server.Players.Find(player.PlayerId)!.Coin);
        Assert.Equal(1, server.Players.Find(player.PlayerId)!.Friends.Single(f => f.FriendId == 10001001).TotalAppeared);
    }

    /// <summary>
    /// The friend stands on a spot from the start but is not yet in the player's list of friends.
    /// The test asks for the area three times: during the tutorial, after it, and once more to show
    /// that the meeting isn't repeated.
    /// </summary>
    [Fact]
    public async Task A_friend_the_new_players_park_starts_with_is_met_by_the_first_area_answer_after_the_tutorial_once_for_its_whole_stay()
    {
        // During the tutorial only its own friend comes.
        var (_, _, events) = await player.CallWithEventsAsync("api/user_area", new JsonObject { ["area_id"] = 1 });
        Assert.DoesNotContain(Names(events), n => n.StartsWith("friend-appear", StringComparison.Ordinal));
        await Force(10001001);
        // Bringing in the tutorial's friend must not record the other friend by the way; that is
        // left to the next area answer.
        Assert.DoesNotContain(server.Players.Find(player.PlayerId)!.Friends, f => f.FriendId == 10002001);

        var (status, datas, later) = await player.CallWithEventsAsync("api/user_area", new JsonObject { ["area_id"] = 1 });
        Assert.Equal(200, status);
        var appear = Assert.Single(later!.OfType<JsonObject>(), e => (string)e["event"]! == "friend-appear");
        // The tuple ties the meeting to the place where the friend already was: the starting rest,
        // spot 2.
        Assert.Equal((10002001L, StartingPark.RestNo, 2L), ((long)appear["friend_id"]!, (long)appear["area_rest_no"]!, (long)appear["toy_spot_no"]!));
        // The stay began with the park, not with this answer, so up to 120 seconds may have gone
        // on the requests before it.
        Assert.InRange((long)appear["visible_end_last_sec"]!, StartingPark.StaySeconds - 120, StartingPark.StaySeconds);
        Assert.Contains(later!.OfType<JsonObject>(), e => (string)e["event"]! == "friend-appear-first" && (long)e["friend_id"]! == 10002001);
        Assert.Contains(datas!["user_friends"]!.AsArray().OfType<JsonObject>(), f => (long)f["friend_id"]! == 10002001);

        (_, _, later) = await player.CallWithEventsAsync("api/user_area", new JsonObject { ["area_id"] = 1 });
        Assert.DoesNotContain(Names(later), n => n.StartsWith("friend-appear", StringComparison.Ordinal));
        Assert.Equal(1, server.Players.Find(player.PlayerId)!.Friends.Single(f => f.FriendId == 10002001).TotalAppeared);
    }

    /// <summary>
    /// Frees the spots of other friends first, because their first meetings would come with the
    /// next area answer and blur the exact sums compared below.
    /// </summary>
    [Fact]
    public async Task The_challenges_the_tutorials_friend_clears_wait_unpaid_for_the_next_area_answer_which_tells_and_pays_them()
    {
        // Only the tutorial's friend in the park: no other first meeting pays with the next answer.
        server.Players.Update(player.PlayerId, p => p.Rests.SelectMany(r => r.Spots).Where(s => s.FriendId != 10001001).ToList().ForEach(s => s.FriendId = 0));
        var (_, _, events) = await Force(10001001);
        // The tutorial shows no completions: its answer names none, and none is paid yet.
        Assert.DoesNotContain(Names(events), n => n.StartsWith("challenge-", StringComparison.Ordinal));
        var record = server.Players.Find(player.PlayerId)!;
        // Challenge 1 is already noted as cleared here although nothing has been told or paid.
        Assert.Contains(1L, record.Challenges.FriendCleared);
        (long coin, long pkpk) = (record.Coin, record.PkpkFree);

        var (status, _, later) = await player.CallWithEventsAsync("api/user_area", new JsonObject { ["area_id"] = 1 });
        Assert.Equal(200, status);
        Assert.Contains(later!.OfType<JsonObject>(), e => (string)e["event"]! == "challenge-friend-clear" && (long)e["id"]! == 1);
        // Coin and PkpkFree were copied out before the second request, so the new record can be
        // held against them: exactly 300 and 3 more.
        record = server.Players.Find(player.PlayerId)!;
        Assert.Equal((coin + 300, pkpk + 3), (record.Coin, record.PkpkFree));

        // Told once, paid once.
        (_, _, later) = await player.CallWithEventsAsync("api/user_area", new JsonObject { ["area_id"] = 1 });
        Assert.DoesNotContain(Names(later), n => n.StartsWith("challenge-", StringComparison.Ordinal));
        // Still 300 above the first amount and not 600, so asking again pays nothing.
        Assert.Equal(coin + 300, server.Players.Find(player.PlayerId)!.Coin);
    }

    [Theory]
    [InlineData(10002001L, 1L, false)]   // another friend during the tutorial
    [InlineData(10001001L, 2L, false)]   // the first friend in another motion
    [InlineData(10001001L, 1L, true)]    // the first friend after the tutorial
    public async Task Any_other_forced_arrival_is_refused_and_changes_nothing(long friendId, long motion, bool tutorialDone)
    {
        // Raising exp to 10 puts the player past the tutorial, where even the first friend in the
        // right motion is refused.
        if (tutorialDone) server.Players.Update(player.PlayerId, p => p.Exp = 10);
        // VisibleEnd is included so that a refused ask can't lengthen a stay unnoticed while the
        // friends remain the same.
        var spots = server.Players.Find(player.PlayerId)!.Rests.SelectMany(r => r.Spots).Select(s => (s.SpotNo, s.FriendId, s.VisibleEnd)).ToList();

        var (status, _, _) = await Force(friendId, motion);

        Assert.Equal(403, status);
        var after = server.Players.Find(player.PlayerId)!;
        Assert.Equal(spots, after.Rests.SelectMany(r => r.Spots).Select(s => (s.SpotNo, s.FriendId, s.VisibleEnd)).ToList());
        // A new player's list of friends starts empty, so an arrival counted despite the 403 would
        // show here.
        Assert.Empty(after.Friends);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_quick_appear_naming_no_friend_fills_the_free_spots_at_once_on_a_development_server_only(bool develop)
    {
        // The flag is set when a server starts, so each case needs a server of its own beside the
        // shared one.
        await using var other = await TestServer.StartAsync(new LocalServerOptions { DevelopTools = develop });
        var dev = new WirePlayer(http, other.BaseAddress);
        Assert.Equal(200, await dev.RegisterAsync("device"));
        Assert.Equal(200, await dev.LoginAsync());
        Assert.Equal(200, (await dev.CallAsync("api/user_area", new JsonObject { ["area_id"] = 1 })).Status);
        // Past the tutorial, the friends the park started with gone.
        other.Players.Update(dev.PlayerId, p =>
        {
            p.Exp = 10;
            foreach (var spot in p.Rests.SelectMany(r => r.Spots)) (spot.FriendId, spot.VisibleEnd) = (0, 0);
        });
        // Counts free spots only on rests of area 1 that hold a toy. The check that it is above 0
        // keeps the comparisons below from passing with nothing to fill.
        int free = other.Players.Find(dev.PlayerId)!.Rests.Where(r => r.AreaId == 1 && r.ToyId != 0).SelectMany(r => r.Spots).Count(s => s.FriendId == 0);
        Assert.True(free > 0);

        // The fields the park's quick-appear button sends.
        var (status, _, events) = await dev.CallWithEventsAsync("api/user_area",
            new JsonObject { ["area_id"] = 1, ["quick_appear"] = true, ["playerid"] = dev.PlayerId });

        var after = other.Players.Find(dev.PlayerId)!;
        // Without the flag the request is refused and the same number of spots must still be free.
        if (!develop)
        {
            Assert.Equal(403, status);
            Assert.Equal(free, after.Rests.Where(r => r.AreaId == 1 && r.ToyId != 0).SelectMany(r => r.Spots).Count(s => s.FriendId == 0));
            return;
        }
        Assert.Equal(200, status);
        var arrived = events!.OfType<JsonObject>().Where(e => (string)e["event"]! == "friend-appear").ToList();
        // One arrival for each spot that was free: with three free spots, three friend-appear
        // events.
        Assert.Equal(free, arrived.Count);
        Assert.Equal(0, after.Rests.Where(r => r.AreaId == 1 && r.ToyId != 0).SelectMany(r => r.Spots).Count(s => s.FriendId == 0));
        // No friend may take two spots, so the distinct ids must be as many as the arrivals.
        Assert.Equal(arrived.Count, arrived.Select(e => (long)e["friend_id"]!).Distinct().Count());
    }

    /// <summary>
    /// Returns the robot's pages in the order they are told, one string each.
    /// </summary>
    private async Task<string[]> GuidePages()
    {
        var (status, datas) = await player.CallAsync("api/ro_navigation", new JsonObject());
        Assert.Equal(200, status);
        return datas!["ro_navigation_bodys"]!.AsArray().Select(n => (string)n!).ToArray();
    }

    [Fact]
    public async Task The_guide_robots_talk_names_the_toys_of_the_current_area_in_rest_order_with_the_friends_playing_on_them()
    {
        // Rest 3 is added before rest 1, so the expected order can only come from sorting by rest
        // number. The toy in area 2 must stay unmentioned, since area 1 is the current one.
        server.Context.Players.Update(player.PlayerId, p =>
        {
            p.LastAccessedAreaId = 1;
            p.Rests.Clear();
            p.Rests.Add(new PlayerRest { AreaId = 1, RestNo = 3, ToyId = 2, Spots = [new PlayerSpot { SpotNo = 1, FriendId = 10001001 }] });
            p.Rests.Add(new PlayerRest { AreaId = 1, RestNo = 1, ToyId = 1 });
            p.Rests.Add(new PlayerRest { AreaId = 2, RestNo = 1, ToyId = 3 });
        });

        // Rest 1 comes first with nobody on it, then rest 3 with its friend, then the closing
        // page.
        Assert.Equal(["「ボール」には、まだだれも来ていません。", "「" + ToyName(2) + "」で、レッサーパンダがあそんでいますよ。", RoNavigationEndpoints.ClosingPage],
            await GuidePages());

        // The player has no rests in area 3, so a single no-toy page replaces the toy pages.
        server.Context.Players.Update(player.PlayerId, p => p.LastAccessedAreaId = 3);
        Assert.Equal([RoNavigationEndpoints.NoToyPage, RoNavigationEndpoints.ClosingPage], await GuidePages());

        // Naming a player id other than the logged-in player's own is refused.
        var (status, _) = await player.CallAsync("api/ro_navigation", new JsonObject { ["playerid"] = player.PlayerId + 1 });
        Assert.NotEqual(200, status);
    }

    /// <summary>
    /// Looks the name up in the server's own master rows, so the expected page follows the data; an
    /// unknown or doubled id throws.
    /// </summary>
    private string ToyName(long id) =>
        MasterRows.Of(server.Context.Masters, "toys").Single(r => MasterRows.Long(r, "id") == id)["name"]!.GetValue<string>();
}
