/*
 * Runs a local game server over HTTP on a virtual clock and checks what a bun costs, when it may
 * be given again, which arrival times it schedules and which friends those times bring. A test
 * starts with StartAsync, arranges the player's stored record through server.Players, then acts
 * with wire calls and compares the answers with the record. The server shares its clock with the
 * test, so a wait is an explicit Advance, and arrivals show up in the next api/user_area answer
 * after their time. FoodUse, PlaceToyAsync, WatchAsync and FirstArrivalAsync hold the steps that
 * tests share.
 */
using Engine.Hosting;
using System.Text.Json.Nodes;
using Veko.LocalServer;
using Veko.LocalServer.Protocol;
using Veko.LocalServer.State;
using Veko.Tests.Protocol;

namespace Veko.Tests.ServerState;

/// <summary>Buns and the friends they call: what a bun costs, when friends are due, and who comes.</summary>
public sealed class BunServerTests : IAsyncLifetime
{
    /// <summary>
    /// A fixed start lets the tests compute expected unix seconds exactly instead of allowing for a
    /// running clock.
    /// </summary>
    private static readonly DateTimeOffset Start = new(2026, 6, 1, 3, 0, 0, TimeSpan.Zero);
    private readonly HttpClient http = new();
    /// <summary>
    /// One test may start two servers, so each is recorded here as soon as it runs and is disposed
    /// at the end, even when a later assertion fails.
    /// </summary>
    private readonly List<LocalGameServer> servers = new();

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        http.Dispose();
        foreach (var s in servers) await s.DisposeAsync();
    }

    private async Task<(LocalGameServer Server, WirePlayer Player, VirtualClock Clock)> StartAsync(long seed = 7, TimeSpan later = default, long? motionPercent = null)
    {
        // The offset moves the whole run to another time of day while the seed stays the same,
        // which the seed test relies on.
        var clock = new VirtualClock(Start + later);
        // The property has to be given some value here, so a null percent reads the default from a
        // fresh ServerRules. Passing 0 is therefore different from passing nothing: it turns
        // extended motions off.
        var rules = new ServerRules { ArrivalSeed = seed, FriendMotionExtendPercent = motionPercent ?? new ServerRules().FriendMotionExtendPercent };
        var server = await TestServer.StartAsync(time: clock, rules: rules);
        servers.Add(server);
        var player = new WirePlayer(http, server.BaseAddress);
        Assert.Equal(200, await player.RegisterAsync("device"));
        Assert.Equal(200, await player.LoginAsync());
        // Past the tutorial's first friend: its buns call friends of their own.
        server.Players.Update(player.PlayerId, p => p.TutorialArrivalGiven = true);
        return (server, player, clock);
    }

    /// <summary>The bun asked for: its status (<see cref="WirePlayer.Refused"/> when a rule refused it) and the answer's datas.</summary>
    private static async Task<(int Status, JsonObject? Datas)> FoodUse(WirePlayer player, string food, string? settlement = null)
    {
        var fields = new JsonObject { ["food_type"] = food };
        // The field is left out when there is no payment, not sent as null. The free bun is asked
        // for this way, and so is a red bun that names no payment.
        if (settlement is not null) fields["settlement_type"] = settlement;
        // The outcome keeps two failures apart: WirePlayer.Refused for a game rule that said no,
        // and 400 for a request the server does not accept at all.
        var (outcome, datas, _) = await player.OutcomeAsync("api/food_use", fields);
        return (outcome, datas);
    }

    /// <summary>
    /// The times are absolute unix seconds. An empty array means no friend is due, while an answer
    /// without the field makes this throw, so a test cannot mistake one for the other.
    /// </summary>
    private static long[] Schedule(JsonObject datas) => datas["user_friend_appear_schedules"]!.AsArray().Select(n => (long)n!).ToArray();

    [Fact]
    public async Task A_free_bun_opens_its_window_and_schedules_friends_inside_it_and_rests_before_the_next()
    {
        var (server, player, clock) = await StartAsync();
        // The toy goes first because times are scheduled only when some spot can take a friend.
        await PlaceToyAsync(server, player);
        long now = Start.ToUnixTimeSeconds();

        var (status, datas) = await FoodUse(player, "tavoman_blue");

        Assert.Equal(200, status);
        // The answer stamps the bun with the server's clock, which nothing has advanced since the
        // start, so the two seconds are equal.
        Assert.Equal(now, (long)datas!["user"]!["last_tavoman_blue_used_this_area"]!);
        var rules = server.Context.Rules;
        long[] times = Schedule(datas);
        // The first entry is exact while the later ones are only bounded, so this also requires
        // the first arrival to lead the list.
        Assert.Equal(now + rules.FirstArrivalSeconds, times[0]);
        // Both ends are exclusive of the window's edges: a window of 10 minutes would allow now +
        // 1 up to now + 599.
        Assert.All(times, t => Assert.InRange(t, now + 1, now + rules.TavomanBlueActiveMinute * 60 - 1));
        // The first friend is due within about a minute of the bun.
        Assert.InRange(times[0] - now, 1, 60);

        // Before any friend came the tutorial is unfinished: a rerun after a restart is handed its free bun again.
        clock.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal(200, (await FoodUse(player, "tavoman_blue")).Status);
        // Once a friend has come (experience gained), the bun rests.
        server.Players.Update(player.PlayerId, p => p.Exp = 1);
        clock.Advance(TimeSpan.FromMinutes(1));
        // One minute has passed since the last accepted bun, which is still within its rest.
        Assert.Equal(WirePlayer.Refused, (await FoodUse(player, "tavoman_blue")).Status);
        // Added to the minute already passed, this puts the clock one minute beyond a full rest
        // counted from the last accepted bun.
        clock.Advance(TimeSpan.FromMinutes(rules.TavomanBlueSleepMinute));
        Assert.Equal(200, (await FoodUse(player, "tavoman_blue")).Status);
    }

    /// <summary>
    /// The rows show a price of 10: 100 leaves 90, and 4 free with 8 paid leaves 2, which neither
    /// balance could have covered alone. With 5 and 4 the total of 9 is one short, so the bun is
    /// refused and all 9 remain.
    /// </summary>
    [Theory]
    [InlineData(100, 0, 200, 90)]
    [InlineData(4, 8, 200, 2)]
    [InlineData(5, 4, WirePlayer.Refused, 9)]
    public async Task A_red_bun_paid_in_pkpk_spends_the_server_balance_free_first_and_is_refused_when_short(long free, long paid, int expected, long after)
    {
        var (server, player, _) = await StartAsync();
        await PlaceToyAsync(server, player);
        // Both balances are overwritten, so whatever a new player starts with does not enter the
        // sums.
        server.Players.Update(player.PlayerId, p => (p.PkpkFree, p.PkpkPaid) = (free, paid));

        var (status, datas) = await FoodUse(player, "tavoman_red", "pkpk");

        Assert.Equal(expected, status);
        var stored = server.Players.Find(player.PlayerId)!;
        Assert.Equal(after, stored.PkpkFree + stored.PkpkPaid);
        // A refused bun must leave no trace: besides the balance, the arrival schedule has to stay
        // empty.
        Assert.Equal(expected == 200, stored.ArrivalSchedule.Count > 0);
        // The user's pkpk in the answer is the free and paid balances together, so it is compared
        // with the same total as the record.
        if (expected == 200) Assert.Equal(after, (long)datas!["user"]!["pkpk"]!);
    }

    [Fact]
    public async Task A_video_bun_needs_a_watched_video_of_this_player_at_the_red_bun_place_and_uses_it_up()
    {
        var (server, player, clock) = await StartAsync();
        // No video has been reported yet, so the first refusal shows that asking for the ad
        // payment is not enough in itself.
        Assert.Equal(WirePlayer.Refused, (await FoodUse(player, "tavoman_red", "ad")).Status);

        // A video watched for a challenge does not pay for a bun.
        await WatchAsync(player, "challenge", clock);
        Assert.Equal(WirePlayer.Refused, (await FoodUse(player, "tavoman_red", "ad")).Status);

        await WatchAsync(player, "tavoman_red", clock);
        Assert.Equal(200, (await FoodUse(player, "tavoman_red", "ad")).Status);
        // Exactly one report may be marked as used. The challenge video is in the same list and
        // must not have been spent along with it.
        Assert.Single(server.Players.Find(player.PlayerId)!.Challenges.AdReports, r => r.Used);

        // The clock goes a minute past the rest between video buns, so the refusal below comes
        // from the missing video and not from the rest.
        clock.Advance(TimeSpan.FromMinutes(server.Context.Rules.TavomanRedAdSleepMinute + 1));
        Assert.Equal(WirePlayer.Refused, (await FoodUse(player, "tavoman_red", "ad")).Status);
    }

    /// <summary>
    /// These expect a bare 400, not WirePlayer.Refused: an unknown bun, a payment named for the
    /// free bun, a red bun with no payment, and a payment that red buns do not accept.
    /// </summary>
    [Theory]
    [InlineData("tavoman_green", null)]
    [InlineData("tavoman_blue", "pkpk")]
    [InlineData("tavoman_red", null)]
    [InlineData("tavoman_red", "coin")]
    public async Task An_unknown_bun_or_payment_is_refused(string food, string? settlement)
    {
        var (_, player, _) = await StartAsync();
        Assert.Equal(400, (await FoodUse(player, food, settlement)).Status);
    }

    private static async Task WatchAsync(WirePlayer player, string place, VirtualClock clock)
    {
        // A play takes two reports. The start is answered with an event holding the report id, and
        // the closing report has to name that id and the same place.
        var (_, answer) = await player.SendAsync("api/ad_movie_report", new JsonObject { ["status"] = "start", ["place_code"] = place });
        long id = (long)answer!["events"]!["start"]!.AsArray().Single(e => (string)e!["event"]! == "ad-movie-report")!["id"]!;
        // The length of the video passes on the server's clock before success is reported. Reading
        // it from a fresh ServerRules matches the server because StartAsync leaves this rule at
        // its default. Callers must expect their clock to have moved.
        clock.Advance(TimeSpan.FromSeconds(new ServerRules().AdMovieSeconds));
        await player.SendAsync("api/ad_movie_report", new JsonObject { ["id"] = id, ["status"] = "success", ["place_code"] = place });
    }

    /// <summary>Toy 2 on rest 1 of area 1, with free spots beside the starting park's rest its friends fill.</summary>
    private static async Task PlaceToyAsync(LocalGameServer server, WirePlayer player)
    {
        // The toy is written into the record as owned, one piece, so that the put request below
        // has something to place.
        server.Players.Update(player.PlayerId, p => p.Toys[2] = 1);
        Assert.Equal(200, (await player.CallAsync("api/user_toy_put", new JsonObject { ["area_id"] = 1, ["area_rest_no"] = 1, ["toy_id"] = 2 })).Status);
    }

    /// <summary>A toy on rest 1 of area 1, a free bun, and the area asked for once the first friend is due.</summary>
    private static async Task<JsonArray> FirstArrivalAsync(LocalGameServer server, WirePlayer player, VirtualClock clock)
    {
        await PlaceToyAsync(server, player);
        await FoodUse(player, "tavoman_blue");
        // Asking once before the time is due proves that nothing arrives early, so the events
        // returned at the end come from the scheduled time.
        var (_, _, before) = await player.CallWithEventsAsync("api/user_area", new JsonObject { ["area_id"] = 1 });
        Assert.Null(before);
        // Nothing has moved the clock since the bun, so this lands exactly on the first due
        // second, which already counts as due.
        clock.Advance(TimeSpan.FromSeconds(server.Context.Rules.FirstArrivalSeconds));
        var (status, datas, events) = await player.CallWithEventsAsync("api/user_area", new JsonObject { ["area_id"] = 1 });
        Assert.Equal(200, status);
        // The answer has to list the same remaining times, in the same order, as the server keeps.
        // Otherwise the client would count down to a time the server does not know.
        Assert.Equal(server.Players.Find(player.PlayerId)!.ArrivalSchedule, Schedule(datas!));
        return events!;
    }

    [Fact]
    public async Task Each_time_the_answers_give_brings_a_friend_and_none_is_given_that_no_spot_can_take()
    {
        // A red bun calls often; its toy has two spots, each friend stays ten minutes.
        var (server, player, clock) = await StartAsync();
        await PlaceToyAsync(server, player);
        // The balance covers the price of the red bun, which would otherwise be refused and leave
        // no schedule to follow.
        server.Players.Update(player.PlayerId, p => p.PkpkFree = 100);
        var (_, datas) = await FoodUse(player, "tavoman_red", "pkpk");
        var schedule = Schedule(datas!);
        // The count is taken from the stored rest after the toy was put, so the expected number of
        // arrivals follows the toy's own spots.
        int spots = server.Players.Find(player.PlayerId)!.Rests.Single(r => r.AreaId == 1 && r.RestNo == 1).Spots.Count;

        int arrival = 0;
        // Each answer replaces the schedule, and the loop ends when the server gives no further
        // time.
        while (schedule.Length > 0)
        {
            arrival++;
            // The player asks at the moment the radar reaches zero.
            long due = schedule.Min();
            // The step is the difference between the due time and the current second, so the
            // request is made on that second and not after it.
            clock.Advance(TimeSpan.FromSeconds(due - clock.GetUtcNow().ToUnixTimeSeconds()));
            var (status, area, events) = await player.CallWithEventsAsync("api/user_area", new JsonObject { ["area_id"] = 1 });
            Assert.Equal(200, status);
            // The message names the arrival and its offset from the start, which identifies the
            // scheduled time that brought nobody.
            Assert.True(events is not null && events.Any(e => (string)e!["event"]! == "friend-appear"), $"arrival {arrival} at {due - Start.ToUnixTimeSeconds()} s brought nobody");
            schedule = Schedule(area!);
            // Times must lie strictly after the one just served. If that one stayed in the list,
            // the next step would be zero seconds and the loop would ask again at the same moment.
            Assert.All(schedule, t => Assert.True(t > due));
        }
        // The free spots took a friend each; the times no spot could take within the bun's call were not given.
        Assert.Equal(spots, arrival);
    }

    [Fact]
    public async Task The_area_past_a_due_time_answers_the_arrival_with_its_rewards_and_the_server_pays_them()
    {
        var (server, player, clock) = await StartAsync();
        // Balances are read before the bun. The free bun costs nothing, so any later difference
        // comes from the visit.
        long coinBefore = server.Players.Find(player.PlayerId)!.Coin, pkpkBefore = server.Players.Find(player.PlayerId)!.PkpkFree;

        var events = await FirstArrivalAsync(server, player, clock);

        var appear = events.Single(e => (string)e!["event"]! == "friend-appear")!;
        long friendId = (long)appear["friend_id"]!;
        Assert.Equal(1, (long)appear["area_rest_no"]!);
        // The arrival and the request fall on the same second, so the whole stay is still left.
        Assert.Equal(server.Context.Rules.FriendStaySeconds, (long)appear["visible_end_last_sec"]!);
        var reward = appear["tap-events"]!.AsArray().Single(t => (string)t!["event"]! == "friend-take-exp")!;
        Assert.Contains(events, e => (string)e!["event"]! == "friend-appear-first" && (long)e["friend_id"]! == friendId);

        var stored = server.Players.Find(player.PlayerId)!;
        // No tap request is sent, yet the coins are in the record: the server pays the tap rewards
        // together with the answer that lists them.
        Assert.Equal(coinBefore + (long)reward["take_coin"]!, stored.Coin);
        // A first meeting pays pkpk; the first visit's experience also lifts the friend to level 2.
        var levelup = appear["tap-events"]!.AsArray().Single(t => (string)t!["event"]! == "friend-levelup")!;
        Assert.Equal((1L, 2L), ((long)levelup["before_level"]!, (long)levelup["after_level"]!));
        // Two separate payments add up here, one for meeting the friend for the first time and one
        // for the level gained on that visit.
        Assert.Equal(pkpkBefore + server.Context.Rules.FriendAppearFirstTakePkpk + (long)levelup["take_pkpk"]!, stored.PkpkFree);
        Assert.Contains(stored.Rests.Single(r => r.AreaId == 1 && r.RestNo == 1).Spots, s => s.FriendId == friendId);
        // A time that brought a friend is removed, so the same time cannot bring a second one.
        Assert.DoesNotContain(stored.ArrivalSchedule, t => t <= clock.GetUtcNow().ToUnixTimeSeconds());

        // The friend's stay ends: the next area answer tells it went away and pays what it left.
        clock.Advance(TimeSpan.FromSeconds(server.Context.Rules.FriendStaySeconds));
        var (_, _, later) = await player.CallWithEventsAsync("api/user_area", new JsonObject { ["area_id"] = 1 });
        var gone = later!.Single(e => (string)e!["event"]! == "going-away-friend")!;
        Assert.Contains(friendId, gone["friend_ids"]!.AsArray().Select(n => (long)n!));

        // Paid once per stay: a later entry reports and pays only the friends that arrived since, never the ones gone before.
        long paid = server.Players.Find(player.PlayerId)!.Coin;
        // The answer that reports the departure may also bring new friends. They are the ones
        // expected to leave next, so their ids are kept for the comparison below.
        var arrivedSince = later!.Where(e => (string)e!["event"]! == "friend-appear").Select(e => (long)e!["friend_id"]!).ToList();
        // Twelve minutes outlast a ten minute stay, so friends who came with the previous answer
        // have gone by then.
        clock.Advance(TimeSpan.FromMinutes(12));
        var (_, _, again) = await player.CallWithEventsAsync("api/user_area", new JsonObject { ["area_id"] = 1 });
        // An answer without events is null and counts as an empty list. Several departure events
        // are flattened into one list of ids.
        var goneAgain = (again ?? []).Where(e => (string)e!["event"]! == "going-away-friend").SelectMany(e => e!["friend_ids"]!.AsArray()).Select(n => (long)n!).ToList();
        Assert.Equal(arrivedSince.Order(), goneAgain.Order());
        Assert.DoesNotContain(friendId, goneAgain);
        // New arrivals in the same answer pay their coins at once, so these have to be counted or
        // the total below would not add up.
        long arrivalCoins = (again ?? []).Where(e => (string)e!["event"]! == "friend-appear")
            .SelectMany(e => e!["tap-events"]!.AsArray()).Where(t => (string)t!["event"]! == "friend-take-exp").Sum(t => (long)t!["take_coin"]!);
        // Coins grow by a fixed amount per departed friend plus the new arrivals' coins. With two
        // friends gone and nobody new, that is twice GoingAwayCoin.
        Assert.Equal(paid + server.Context.Rules.GoingAwayCoin * goneAgain.Count + arrivalCoins, server.Players.Find(player.PlayerId)!.Coin);
    }

    [Fact]
    public async Task A_time_only_the_friend_going_home_could_take_stays_due_and_brings_that_friend_with_the_next_answer()
    {
        // Every friend of the first generation stays on a spot of area 1 but one, whose stay ends as the time falls due.
        const long leaver = 10001001;
        // Together with the leaver these make eight friends, one for each of the eight spots laid
        // out below.
        long[] others = [10001002, 10002001, 10002002, 10005001, 10006001, 10007001, 10008001];
        var (server, player, clock) = await StartAsync();
        long now = clock.GetUtcNow().ToUnixTimeSeconds();
        server.Players.Update(player.PlayerId, p =>
        {
            (long RestNo, long Toy, long Spot)[] spots = [(1, 7, 1), (1, 7, 2), (1, 7, 3), (2, 7, 1), (2, 7, 2), (2, 7, 3), (3, 2, 1), (3, 2, 2)];
            // The leaver comes first so that Zip pairs it with the first spot, on rest 1.
            var friends = new[] { leaver }.Concat(others).ToArray();
            p.Rests.RemoveAll(r => r.AreaId == 1);
            // The eight tuples are grouped into three rests: three spots each on rests 1 and 2
            // with toy 7, and two on rest 3 with toy 2.
            p.Rests.AddRange(spots.GroupBy(s => (s.RestNo, s.Toy)).Select(g => new PlayerRest
            {
                AreaId = 1, RestNo = g.Key.RestNo, ToyId = g.Key.Toy,
                Spots = g.Select(s => new PlayerSpot { SpotNo = s.Spot }).ToList(),
            }));
            // The leaver's stay ends at this very second, while the others remain for another hour
            // and cannot be chosen for a new visit.
            foreach (var (spot, friend) in p.Rests.SelectMany(r => r.Spots).Zip(friends))
                (spot.FriendId, spot.VisibleEnd) = (friend, friend == leaver ? now : now + 3600);
            foreach (long id in friends) p.Friends.Add(new PlayerFriend { FriendId = id, TotalAppeared = 1 });
            // A single time is due now, so any arrival seen later has to come from this one.
            p.ArrivalSchedule = [now];
        });

        var (_, _, first) = await player.CallWithEventsAsync("api/user_area", new JsonObject { ["area_id"] = 1 });
        Assert.Contains(first!, e => (string)e!["event"]! == "going-away-friend" && e["friend_ids"]!.AsArray().Select(n => (long)n!).Contains(leaver));
        Assert.DoesNotContain(first!, e => (string)e!["event"]! == "friend-appear");
        // The time is kept although it has passed, because the only friend it could bring was
        // still leaving in this answer.
        Assert.Contains(server.Players.Find(player.PlayerId)!.ArrivalSchedule, t => t <= now);

        clock.Advance(TimeSpan.FromSeconds(1));
        var (_, _, next) = await player.CallWithEventsAsync("api/user_area", new JsonObject { ["area_id"] = 1 });
        // Exactly one arrival is allowed, and it is the friend who left one second earlier.
        Assert.Equal(leaver, (long)Assert.Single(next!, e => (string)e!["event"]! == "friend-appear")!["friend_id"]!);
    }

    [Fact]
    public async Task The_same_seed_gives_the_same_arrivals_whenever_the_bun_is_given()
    {
        var first = await StartAsync(seed: 11);
        // The second run has the same seed but starts five and a half hours later, so a schedule
        // that depended on the time of day would differ.
        var second = await StartAsync(seed: 11, later: TimeSpan.FromHours(5.5));

        string a = (await FirstArrivalAsync(first.Server, first.Player, first.Clock)).ToJsonString();
        string b = (await FirstArrivalAsync(second.Server, second.Player, second.Clock)).ToJsonString();

        // The events are compared as whole text. This can hold only if they carry durations and
        // ids, since an absolute time would differ between the two runs.
        Assert.Equal(a, b);
        // Two answers without an arrival would also be equal, so one has to be present.
        Assert.Contains("friend-appear", a);
    }

    [Fact]
    public async Task Friends_stay_minutes_and_the_next_free_bun_during_their_stay_still_brings_one()
    {
        // The fixture's own park: the starting friends on rest 2 and the first-run toy on rest 1.
        var (server, player, clock) = await StartAsync();
        var rules = server.Context.Rules;
        // The rest of the test needs stays long enough to reach into the next bun, so a rule of
        // less than 300 seconds should fail here and not further down.
        Assert.True(rules.FriendStaySeconds >= 5 * 60);
        server.Players.Update(player.PlayerId, p => p.Toys[7] = 1);
        Assert.Equal(200, (await player.CallAsync("api/user_toy_put", new JsonObject { ["area_id"] = 1, ["area_rest_no"] = 1, ["toy_id"] = 7 })).Status);

        // Gives one free bun and asks for the area every ten seconds through its window, returning
        // the number of arrivals. It leaves the clock at the end of the window.
        async Task<int> ArrivalsWhileBunAsync()
        {
            Assert.Equal(200, (await FoodUse(player, "tavoman_blue")).Status);
            int arrived = 0;
            for (long s = 0; s < rules.TavomanBlueActiveMinute * 60; s += 10)
            {
                clock.Advance(TimeSpan.FromSeconds(10));
                var (_, _, events) = await player.CallWithEventsAsync("api/user_area", new JsonObject { ["area_id"] = 1 });
                arrived += events?.Count(e => (string)e!["event"]! == "friend-appear") ?? 0;
            }
            return arrived;
        }

        Assert.True(await ArrivalsWhileBunAsync() > 0);
        // The window has already run by now, so with the full rest added the next bun is certainly
        // allowed.
        clock.Advance(TimeSpan.FromMinutes(rules.TavomanBlueSleepMinute));
        long now = clock.GetUtcNow().ToUnixTimeSeconds();
        // A friend id of 0 marks an empty spot, so this keeps the occupied ones.
        var staying = server.Players.Find(player.PlayerId)!.Rests.Single(r => r.AreaId == 1 && r.RestNo == 1).Spots.Where(s => s.FriendId != 0).ToList();
        // Assert.All passes on an empty list, so the check on the stays needs at least one friend
        // here.
        Assert.NotEmpty(staying);
        // More than a minute of each stay is left, which makes the next bun start among friends
        // who are still present.
        Assert.All(staying, s => Assert.True(s.VisibleEnd > now + 60));

        Assert.True(await ArrivalsWhileBunAsync() > 0);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(23)]
    public async Task Visitors_come_only_from_the_generation_of_the_area_they_visit(long seed)
    {
        // The archive and the attraction list friends by generation tab: a friend from another generation would be met but listed nowhere.
        var (server, player, clock) = await StartAsync(seed);
        var rules = server.Context.Rules;
        // The second generation is opened together with area 51, so one bun can call friends to
        // areas of two generations.
        server.Players.Update(player.PlayerId, p => { p.Generation2nd = true; p.Areas = [1, 51]; p.Toys[7] = 1; });
        Assert.Equal(200, (await player.CallAsync("api/user_toy_put", new JsonObject { ["area_id"] = 1, ["area_rest_no"] = 1, ["toy_id"] = 7 })).Status);
        Assert.Equal(200, (await player.CallAsync("api/user_toy_put", new JsonObject { ["area_id"] = 51, ["area_rest_no"] = 1, ["toy_id"] = 2 })).Status);
        // Areas and friends both carry a generation_id in the master tables. Single makes an id
        // that is missing or listed twice fail the test instead of giving a wrong generation.
        long Generation(string table, long id) =>
            MasterRows.Long(MasterRows.Of(server.Context.Masters, table).Single(r => MasterRows.Long(r, "id") == id), "generation_id");

        var visits = new List<(long Area, long Friend)>();
        for (int bun = 0; bun < 3; bun++)
        {
            Assert.Equal(200, (await FoodUse(player, "tavoman_blue")).Status);
            // The counter n alternates the area: step 0 asks for area 1, step 1 for area 51, and
            // so on, which gives each area a request every 20 seconds.
            for (long s = 0, n = 0; s < rules.TavomanBlueActiveMinute * 60; s += 10, n++)
            {
                clock.Advance(TimeSpan.FromSeconds(10));
                long area = n % 2 == 0 ? 1 : 51;
                var (_, _, events) = await player.CallWithEventsAsync("api/user_area", new JsonObject { ["area_id"] = area });
                // Each visit is stored with the area that was asked for, so friend and area can be
                // compared after all three buns.
                visits.AddRange((events ?? []).Where(e => (string)e!["event"]! == "friend-appear").Select(e => (area, (long)e!["friend_id"]!)));
            }
            clock.Advance(TimeSpan.FromMinutes(rules.TavomanBlueSleepMinute));
        }

        // Each area needs at least one visit, or the generation check below would say nothing
        // about it.
        Assert.Contains(visits, v => v.Area == 1);
        Assert.Contains(visits, v => v.Area == 51);
        Assert.All(visits, v => Assert.Equal(Generation("areas", v.Area), Generation("friends", v.Friend)));
    }

    [Fact]
    public async Task A_bun_where_no_spot_can_take_a_friend_gives_no_time_to_count_down_to()
    {
        var (server, player, clock) = await StartAsync();
        // Not even the starting park's toy.
        server.Players.Update(player.PlayerId, p => p.Rests.ForEach(r => (r.ToyId, r.Spots) = (0, new())));
        var (_, datas) = await FoodUse(player, "tavoman_blue");
        Assert.Empty(Schedule(datas!));
        // This is the second at which a first friend would have been due, had a spot been free.
        clock.Advance(TimeSpan.FromSeconds(server.Context.Rules.FirstArrivalSeconds));

        var (status, area, events) = await player.CallWithEventsAsync("api/user_area", new JsonObject { ["area_id"] = 1 });

        Assert.Equal(200, status);
        // No events may be told either by a missing list or by an empty one.
        Assert.True(events is null or { Count: 0 });
        Assert.Empty(Schedule(area!));

        // A toy put gives spots, and the next bun's times again.
        await PlaceToyAsync(server, player);
        clock.Advance(TimeSpan.FromMinutes(server.Context.Rules.TavomanBlueSleepMinute + 1));
        Assert.NotEmpty(Schedule((await FoodUse(player, "tavoman_blue")).Datas!));
    }

    [Theory]
    [InlineData(100)]
    [InlineData(0)]
    public async Task A_visit_shows_an_extended_motion_as_often_as_the_rules_say_and_its_first_sight_is_told_once(long percent)
    {
        var (server, player, clock) = await StartAsync(motionPercent: percent);
        var rules = server.Context.Rules;
        server.Players.Update(player.PlayerId, p => p.Toys[7] = 1);
        Assert.Equal(200, (await player.CallAsync("api/user_toy_put", new JsonObject { ["area_id"] = 1, ["area_rest_no"] = 1, ["toy_id"] = 7 })).Status);
        // Maps a friend to the ids of its extended motions. A lookup gives an empty sequence for a
        // friend without any, so no separate check is needed.
        var motions = MasterRows.Of(server.Context.Masters, "friend_motion_extends").ToLookup(m => MasterRows.Long(m, "friend_id"), m => MasterRows.Long(m, "id"));

        // Events of all three buns are gathered in one list, because a first sight must stay
        // unique across buns and not just within one answer.
        var events = new List<JsonObject>();
        for (int bun = 0; bun < 3; bun++)
        {
            Assert.Equal(200, (await FoodUse(player, "tavoman_blue")).Status);
            for (long s = 0; s < rules.TavomanBlueActiveMinute * 60; s += 10)
            {
                clock.Advance(TimeSpan.FromSeconds(10));
                var (_, _, answer) = await player.CallWithEventsAsync("api/user_area", new JsonObject { ["area_id"] = 1 });
                events.AddRange((answer ?? []).OfType<JsonObject>());
            }
            clock.Advance(TimeSpan.FromMinutes(rules.TavomanBlueSleepMinute));
        }

        var visits = events.Where(e => (string)e["event"]! == "friend-appear")
            .Select(e => (Friend: (long)e["friend_id"]!, RestNo: (long)e["area_rest_no"]!, Kind: (long)e["friend_motion_kind_id"]!, Motion: (long)e["friend_motion_extend_id"]!)).ToList();
        // Without a visit on rest 1 the loop below would not reach the case in which an extended
        // motion is expected.
        Assert.Contains(visits, v => v.RestNo == 1);
        // At 100 percent a friend that has extended motions shows kind 100 with one of its own ids
        // on rest 1. Otherwise, and for everyone at 0 percent, the pair is kind 1 with motion 0.
        foreach (var v in visits)
        {
            // The starting park's friends on rest 2 are met where they already stay, in the motion they stay in.
            if (percent == 100 && motions.Contains(v.Friend) && v.RestNo == 1) Assert.True(v.Kind == 100 && motions[v.Friend].Contains(v.Motion), $"friend {v.Friend} showed motion {v.Kind}/{v.Motion}");
            else Assert.Equal((1L, 0L), (v.Kind, v.Motion));
        }
        // Each motion's first sight is told once, with the visit that shows it, and the server keeps it as seen.
        var firsts = events.Where(e => (string)e["event"]! == "friend-motion-extend-appear-first")
            .Select(e => ((long)e["friend_id"]!, (long)e["friend_motion_extend_id"]!)).ToList();
        // Only the visits are made distinct. If a friend shows one motion twice and another once,
        // two first sights are expected, and a repeated announcement makes the lists differ.
        Assert.Equal(visits.Where(v => v.Kind == 100).Select(v => (v.Friend, v.Motion)).Distinct().Order(), firsts.Order());
        // At 0 percent both lists are empty and equal, so the 100 percent case must prove that
        // something was announced.
        if (percent == 100) Assert.NotEmpty(firsts);
        var stored = server.Players.Find(player.PlayerId)!.Friends.SelectMany(f => f.MotionExtendIds.Select(m => (f.FriendId, m)));
        // The motions stored under each friend are flattened to the same pairs, so the record
        // holds exactly what was announced.
        Assert.Equal(firsts.Order(), stored.Order());
    }
}
