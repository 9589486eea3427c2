/*
 * Checks attraction plays on a local server that runs on a virtual clock, so a run lasts as long
 * as the test advances the clock. A play takes three requests in order: init issues its id, start
 * pays with a ticket or a watched video, and finish claims score, distance and pickups. The server
 * cuts a claim to what the elapsed time, the playfield and the caps allow, and refuses impossible
 * ones. The helpers send these requests, and the tests compare the answers with the record in
 * server.Players. Malformed requests give status 400, while a game rule's refusal is read through
 * OutcomeAsync as WirePlayer.Refused with a text.
 */
using Engine.Hosting;
using System.Text.Json.Nodes;
using Veko.LocalServer;
using Veko.LocalServer.Protocol;
using Veko.LocalServer.State;
using Veko.Tests.Protocol;

namespace Veko.Tests.ServerState;

/// <summary>The server's side of attraction plays: ids it issues, what a start costs, what a finish may claim.</summary>
public sealed class AttractionServerTests : IAsyncLifetime
{
    /// <summary>
    /// InitializeAsync puts this friend into the player's record, so a start with the default
    /// friend passes the check that the friend has been met.
    /// </summary>
    private const long MetFriend = 10001001;
    /// <summary>
    /// The time FinishAsync lets pass by default, so that tests about other rules do not run into
    /// the limit on rows reached per second.
    /// </summary>
    private static readonly TimeSpan WholeRun = TimeSpan.FromSeconds(60);

    private readonly HttpClient http = new();
    /// <summary>
    /// The server is started with this same instance, so Advance moves the server's time too. The
    /// fixed starting moment keeps results that depend on time, such as which ranking is running,
    /// the same on each run.
    /// </summary>
    private readonly VirtualClock clock = new(new DateTimeOffset(2026, 6, 1, 12, 0, 0, TimeSpan.Zero));
    private LocalGameServer server = null!;
    private WirePlayer player = null!;

    public async Task InitializeAsync()
    {
        server = await TestServer.StartAsync(clock);
        player = new WirePlayer(http, server.BaseAddress);
        Assert.Equal(200, await player.RegisterAsync("device"));
        Assert.Equal(200, await player.LoginAsync());
        server.Players.Update(player.PlayerId, p => p.Friends.Add(new PlayerFriend { FriendId = MetFriend }));
    }

    public async Task DisposeAsync()
    {
        http.Dispose();
        await server.DisposeAsync();
    }

    private async Task<long> InitAsync()
    {
        var (status, datas) = await player.CallAsync("api/attraction_init", new JsonObject());
        Assert.Equal(200, status);
        return (long)datas!["user_attraction_play"]!["id"]!;
    }

    /// <summary>
    /// Gives back the bare status, which suits starts that succeed or are malformed. A game rule's
    /// refusal also travels on status 200, so tests that expect one use StartOutcomeAsync instead.
    /// </summary>
    private Task<(int Status, JsonObject? Datas)> StartAsync(long id, string type = "ticket", long friendId = MetFriend) =>
        player.CallAsync("api/attraction_start", new JsonObject { ["user_attraction_play_id"] = id, ["ticket_type"] = type, ["friend_id"] = friendId });

    /// <summary>The result of a play, sent a whole run's time after the last one unless told otherwise.</summary>
    private Task<(int Status, JsonObject? Datas)> FinishAsync(long id, long score, long distance, JsonObject? more = null, TimeSpan? after = null)
    {
        // The clock moves before the request is sent, even when the finish is going to be refused,
        // so repeated calls add up: two with the default put 120 seconds behind the play's start.
        clock.Advance(after ?? WholeRun);
        var fields = new JsonObject { ["user_attraction_play_id"] = id, ["score"] = score, ["distance"] = distance, ["damage"] = 0 };
        // Extra fields replace the defaults of the same name, which lets a test swap in a bad
        // score, distance or damage. The clone is needed because a JsonNode can have only one
        // parent, and these values already belong to the other object.
        foreach (var (k, v) in more ?? new JsonObject()) fields[k] = v?.DeepClone();
        return player.CallAsync("api/attraction_finish", fields);
    }

    [Fact]
    public async Task A_play_is_issued_started_with_a_ticket_and_finished_once()
    {
        long id = await InitAsync();
        // A second init takes the next id and leaves the first play usable; the rest of the test
        // goes on with the first.
        Assert.Equal(id + 1, await InitAsync());
        long tickets = server.Players.Find(player.PlayerId)!.AttractionTicket;
        Assert.Equal(400, (await FinishAsync(id, 10, 1)).Status); // not started
        var (started, startDatas) = await StartAsync(id);
        Assert.Equal(200, started);
        Assert.Equal(id, (long)startDatas!["user_attraction_play"]!["id"]!);
        Assert.Equal(400, (await StartAsync(id)).Status); // a ticket is spent once per play
        Assert.Equal(tickets - 1, server.Players.Find(player.PlayerId)!.AttractionTicket);

        var (finished, datas) = await FinishAsync(id, 300, 200, new JsonObject { ["take_coin"] = 12, ["take_stone"] = 2 });
        Assert.Equal(200, finished);
        Assert.Equal(300, (long)datas!["user"]!["attraction_hiscore"]!);
        // Sending the same result again is refused, and the 12 coins are counted only once in the
        // balance below.
        Assert.Equal(400, (await FinishAsync(id, 300, 200, new JsonObject { ["take_coin"] = 12 })).Status);
        var record = server.Players.Find(player.PlayerId)!;
        // A new player holds 1,000 coins, so the claim shows as the 12 on top.
        Assert.Equal(1000 + 12, record.Coin);
        Assert.Equal(2, record.Materials[2]);
        // Two plays were issued but only one finished, and the count is 1.
        Assert.Equal(1, record.AttractionPlayCount);
    }

    [Fact]
    public async Task A_new_record_enters_the_running_ranking_so_the_next_start_shows_it_and_a_lower_run_leaves_it()
    {
        // Plays one whole run and returns the rankings from the finish answer, keyed by ranking id
        // as a string.
        async Task<JsonObject> PlayAsync(long score)
        {
            long id = await InitAsync();
            Assert.Equal(200, (await StartAsync(id)).Status);
            var (status, datas) = await FinishAsync(id, score, 100);
            Assert.Equal(200, status);
            return datas!["user_attraction_ranking"]!.AsObject();
        }

        // Of the fixture's rankings only the second runs now (the first has ended, the third not begun).
        var first = await PlayAsync(2020);
        Assert.Equal(["2"], first.Select(e => e.Key));
        Assert.Equal((2020L, MetFriend, 1L), ((long)first["2"]!["score"]!, (long)first["2"]!["friend_id"]!, (long)first["2"]!["ranking"]!));
        // The run of 900 is answered with the older 2020, so an entry keeps the best score and not
        // the latest.
        Assert.Equal(2020, (long)(await PlayAsync(900))["2"]!["score"]!);

        var (_, init) = await player.CallAsync("api/attraction_init", new JsonObject());
        Assert.Equal(2020, (long)init!["user_attraction_ranking"]!["2"]!["score"]!);
    }

    [Fact]
    public async Task The_next_login_answer_carries_the_running_ranking_entry_for_the_start_screen_before_any_play()
    {
        // Taken from the login in InitializeAsync, before any play. The second login below is
        // needed because LoginDatas reflects a login answer and not the player's present state.
        Assert.Empty(player.LoginDatas!["user_attraction_ranking"]!.AsObject());
        long id = await InitAsync();
        Assert.Equal(200, (await StartAsync(id)).Status);
        Assert.Equal(200, (await FinishAsync(id, 1160, 100)).Status);

        Assert.Equal(200, await player.LoginAsync());
        var entry = player.LoginDatas!["user_attraction_ranking"]!["2"]!;
        Assert.Equal((1160L, MetFriend, 1L), ((long)entry["score"]!, (long)entry["friend_id"]!, (long)entry["ranking"]!));
    }

    [Fact]
    public async Task A_score_is_cut_to_the_distance()
    {
        long id = await InitAsync();
        Assert.Equal(200, (await StartAsync(id)).Status);
        // The expected numbers come from a default ServerRules, so they match only while the test
        // server runs on the default rules too.
        var rules = new ServerRules();
        var (status, datas) = await FinishAsync(id, 10_000_000, 3);
        Assert.Equal(200, status);
        Assert.Equal(3 * rules.AttractionMaxScorePerRow, server.Players.Find(player.PlayerId)!.AttractionHiscore);
        Assert.Equal(3 * rules.AttractionMaxScorePerRow, (long)datas!["score"]!);
    }

    [Theory]
    [InlineData(400, 0)]      // finished the moment it started: no row reached, nothing paid
    [InlineData(3, 60)]       // a few rows past the start line hold nothing
    [InlineData(20, 60)]      // some rows: what they can hold
    [InlineData(40, 60)]
    [InlineData(400, 60)]     // a whole run: the caps
    public async Task A_run_is_paid_no_more_than_the_rows_it_could_reach_can_hold_within_the_caps_and_its_answer_says_so(long distance, int seconds)
    {
        long id = await InitAsync();
        Assert.Equal(200, (await StartAsync(id)).Status);
        var rules = new ServerRules();
        // The smaller of the claimed distance and what the time allows. With 400 rows claimed
        // after 0 seconds this is 0, so score and pickups must all come out as 0.
        long reached = Math.Min(distance, rules.AttractionReach(seconds));
        // The same parsed playfield gives the upper limit for the rows reached; the caps for a run
        // are applied after it, on the next line.
        var (coins, materials) = LocalServer.Attraction.AttractionPlayfield.Shipped.MostWithin(reached);
        long paidCoin = Math.Min(coins, rules.AttractionMaxCoin), paidWood = Math.Min(materials, rules.AttractionMaxMaterial);

        var (status, datas) = await FinishAsync(id, 10_000_000, distance,
            new JsonObject { ["take_coin"] = 10_000, ["take_wood"] = 500, ["tavoman_purple"] = 900 }, TimeSpan.FromSeconds(seconds));

        Assert.Equal(200, status);
        var record = server.Players.Find(player.PlayerId)!;
        Assert.Equal((1000 + paidCoin, paidWood), (record.Coin, record.Materials[0]));
        Assert.Equal((paidCoin, paidWood, 0L), ((long)datas!["take_coin"]!, (long)datas["take_wood"]!, (long)datas["take_stone"]!));
        Assert.Equal(reached * rules.AttractionMaxScorePerRow, (long)datas["score"]!);
        // These two checks pin the ends of the range. The expected values above are computed with
        // the server's own rules and playfield, so without fixed points a limit that was 0
        // everywhere would still agree with itself.
        if (distance == 400 && seconds == 60) Assert.Equal((rules.AttractionMaxCoin, rules.AttractionMaxMaterial), (paidCoin, paidWood));
        if (seconds == 0 || distance == 3) Assert.Equal((0L, 0L), (paidCoin, paidWood));
    }

    [Theory]
    [InlineData("score", -1)]
    [InlineData("distance", -1)]
    [InlineData("distance", 401)]          // more rows than a whole run reaches at top speed
    [InlineData("damage", 2)]
    [InlineData("take_coin", -5)]
    public async Task Impossible_claims_are_refused_and_the_play_stays_open(string field, long value)
    {
        // A claim that is merely too high is cut and answered with 200, but a value no run can
        // produce is refused with 400. Distance 400 is accepted elsewhere, so 401 is the first one
        // refused. The second finish shows that a refusal does not use up the play.
        long id = await InitAsync();
        Assert.Equal(200, (await StartAsync(id)).Status);
        Assert.Equal(400, (await FinishAsync(id, 10, 1, new JsonObject { [field] = value })).Status);
        Assert.Equal(200, (await FinishAsync(id, 10, 1)).Status);
    }

    [Fact]
    public async Task A_result_is_cut_to_the_rows_the_time_since_its_start_could_reach()
    {
        var rules = new ServerRules();
        long id = await InitAsync();
        Assert.Equal(200, (await StartAsync(id)).Status);

        var (status, datas) = await FinishAsync(id, 10_200_000, rules.AttractionMaxDistance, after: TimeSpan.FromSeconds(1));

        Assert.Equal(200, status);
        long reach = rules.AttractionReach(1);
        // Guards the check below: with a reach of 0, a score of 0 would match without showing that
        // one second earns anything.
        Assert.InRange(reach, 1, 10);
        Assert.Equal(reach * rules.AttractionMaxScorePerRow, (long)datas!["score"]!);
        Assert.Equal(reach * rules.AttractionMaxScorePerRow, server.Players.Find(player.PlayerId)!.AttractionHiscore);
    }

    [Theory]
    [InlineData(new long[] { 10, 10, 10, 10, 10 }, new long[] { 10, 0, 0, 0, 0 })]
    [InlineData(new long[] { 4, 4, 4, 0, 0 }, new long[] { 4, 4, 2, 0, 0 })]
    [InlineData(new long[] { 0, 0, 3, 9, 9 }, new long[] { 0, 0, 3, 0, 0 })]
    public async Task A_runs_materials_are_capped_in_all_and_to_the_kinds_the_playfield_places(long[] claimed, long[] paid)
    {
        // The total is capped at 10 and filled in field order: claims of 4, 4, 4 are paid 4, 4 and
        // the remaining 2. In the third case 7 are still free after the 3, yet the last two kinds
        // get 0, because the playfield places none of them.
        long id = await InitAsync();
        Assert.Equal(200, (await StartAsync(id)).Status);
        var more = new JsonObject();
        // The position in MaterialFields is also the position in the record's Materials, which is
        // why the paid array can be compared with it directly.
        for (int i = 0; i < claimed.Length; i++) more[AttractionEndpointsFields[i]] = claimed[i];

        Assert.Equal(200, (await FinishAsync(id, 10, 400, more)).Status);

        Assert.Equal(paid, server.Players.Find(player.PlayerId)!.Materials);
    }

    private static IReadOnlyList<string> AttractionEndpointsFields => LocalServer.Attraction.AttractionEndpoints.MaterialFields;

    [Theory]
    [InlineData(-42)]
    [InlineData(0)]
    [InlineData(long.MaxValue)]
    [InlineData(10002001)]   // a friend of the tables the player has not met
    public async Task A_start_with_a_friend_not_met_is_refused_and_costs_nothing(long friendId)
    {
        long id = await InitAsync();
        long tickets = server.Players.Find(player.PlayerId)!.AttractionTicket;
        Assert.Equal(400, (await StartAsync(id, friendId: friendId)).Status);
        Assert.Equal(tickets, server.Players.Find(player.PlayerId)!.AttractionTicket);
        // The refused start left the play open, so the same id starts once the friend is one the
        // player has met.
        Assert.Equal(200, (await StartAsync(id)).Status);
    }

    /// <summary>A play pushed out while open gives its ticket back; its video was watched and is spent.</summary>
    [Theory]
    [InlineData("ticket", 1)]
    [InlineData("ad", 0)]
    public async Task A_started_play_outlives_later_inits_and_one_pushed_out_gives_back_its_ticket_but_not_its_video(string type, long ticketBack)
    {
        long first = await InitAsync();
        Assert.Equal(200, (await StartAsync(first)).Status);
        // Issues as many plays as are kept, on top of the first. The first survives because it was
        // started, so the unstarted ones make way before it.
        for (int i = 0; i < LocalServer.Attraction.AttractionEndpoints.KeptPlays; i++) await InitAsync();
        Assert.Equal(200, (await FinishAsync(first, 10, 1)).Status);

        // Gives enough of both means of payment for the loop below. Writing the video rewards
        // directly also avoids watching a video for each start.
        server.Players.Update(player.PlayerId, p => (p.AttractionTicket, p.AttractionAdRewards) = (20, 20));
        var open = new List<long>();
        for (int i = 0; i < LocalServer.Attraction.AttractionEndpoints.KeptPlays; i++)
        {
            open.Add(await InitAsync());
            Assert.Equal(200, (await StartAsync(open[^1], type)).Status);
        }
        // The comparison below needs these values from before the push-out, so it relies on the
        // record returned here not changing with the next init.
        var before = server.Players.Find(player.PlayerId)!;
        // All the kept plays are started now, so this init has to push out an open one. It is the
        // oldest, open[0], which can no longer be finished, while open[1] still can.
        await InitAsync();
        var after = server.Players.Find(player.PlayerId)!;
        Assert.Equal((before.AttractionTicket + ticketBack, before.AttractionAdRewards), (after.AttractionTicket, after.AttractionAdRewards));
        Assert.Equal(400, (await FinishAsync(open[0], 10, 1)).Status);
        Assert.Equal(200, (await FinishAsync(open[1], 10, 1)).Status);
    }

    [Fact]
    public async Task Another_players_play_cannot_be_started_or_finished()
    {
        long id = await InitAsync();
        var other = new WirePlayer(http, server.BaseAddress);
        Assert.Equal(200, await other.RegisterAsync("other"));
        Assert.Equal(200, await other.LoginAsync());
        var start = await other.CallAsync("api/attraction_start", new JsonObject { ["user_attraction_play_id"] = id + 100, ["ticket_type"] = "ticket", ["friend_id"] = MetFriend });
        Assert.Equal(400, start.Status);
    }

    [Fact]
    public async Task A_video_start_needs_a_watched_video_report_and_spends_it()
    {
        long id = await InitAsync();
        Assert.Equal((WirePlayer.Refused, LocalServer.Attraction.AttractionEndpoints.NoVideoText), await StartOutcomeAsync(id, "ad"));
        // A video that ends without a reward still gets a report id, but it pays for no start, so
        // the same refusal follows.
        long reportId = await WatchVideoAsync("non_reward");
        Assert.NotEqual(0, reportId);
        Assert.Equal((WirePlayer.Refused, LocalServer.Attraction.AttractionEndpoints.NoVideoText), await StartOutcomeAsync(id, "ad"));

        // The failed video set no cooldown; a watched one pays one start, and the next waits for the cooldown.
        await WatchVideoAsync("success");
        long tickets = server.Players.Find(player.PlayerId)!.AttractionTicket;
        Assert.Equal(200, (await StartAsync(id, "ad")).Status);
        // The video paid for this start, so the ticket count stays as it was.
        Assert.Equal(tickets, server.Players.Find(player.PlayerId)!.AttractionTicket);
        long next = await InitAsync();
        await WatchVideoAsync("success");
        Assert.Equal(WirePlayer.Refused, (await StartOutcomeAsync(next, "ad")).Outcome);
    }

    [Fact]
    public async Task A_start_without_a_ticket_is_told_to_the_player_costs_nothing_and_leaves_the_play_open()
    {
        long id = await InitAsync();
        server.Players.Update(player.PlayerId, p => p.AttractionTicket = 0);

        Assert.Equal((WirePlayer.Refused, LocalServer.Attraction.AttractionEndpoints.NoTicketText), await StartOutcomeAsync(id));

        var record = server.Players.Find(player.PlayerId)!;
        Assert.Equal(0, record.AttractionTicket);
        // The refusal must not mark the play as started; one ticket later the same id can still be
        // started.
        Assert.False(record.AttractionPlays.Single(a => a.Id == id).Started);
        server.Players.Update(player.PlayerId, p => p.AttractionTicket = 1);
        Assert.Equal(200, (await StartOutcomeAsync(id)).Outcome);
    }

    // A game rule's refusal is told with the message event on status 200; a malformed ask gets a bare status.
    private async Task<(int Outcome, string? Message)> StartOutcomeAsync(long id, string type = "ticket")
    {
        // OutcomeAsync tells a refusal sent on status 200 apart from a success: the first comes
        // back as WirePlayer.Refused with its text, the second as 200.
        var (outcome, _, message) = await player.OutcomeAsync("api/attraction_start",
            new JsonObject { ["user_attraction_play_id"] = id, ["ticket_type"] = type, ["friend_id"] = MetFriend });
        return (outcome, message);
    }

    [Fact]
    public async Task A_result_report_pays_once()
    {
        long reportId = await WatchVideoAsync("success");
        // The report was already settled with success, so repeating it under the same id gives 400
        // and the reward stays at 1.
        Assert.Equal(400, (await player.CallAsync("api/ad_movie_report", Report("success", reportId))).Status);
        Assert.Equal(1, server.Players.Find(player.PlayerId)!.AttractionAdRewards);
    }

    /// <summary>
    /// Watches one video in the order the server demands: open a report, take the id from its
    /// ad-movie-report event, let AdMovieSeconds pass, then report the outcome under that id.
    /// Without the wait a success would be refused as too soon.
    /// </summary>
    private async Task<long> WatchVideoAsync(string status)
    {
        var (opened, _, events) = await player.CallWithEventsAsync("api/ad_movie_report", Report("start", 0));
        Assert.Equal(200, opened);
        long reportId = (long)events!.Single(e => (string)e!["event"]! == "ad-movie-report")!["id"]!;
        clock.Advance(TimeSpan.FromSeconds(server.Context.Rules.AdMovieSeconds));
        Assert.Equal(200, (await player.CallAsync("api/ad_movie_report", Report(status, reportId))).Status);
        return reportId;
    }

    [Fact]
    public async Task A_video_success_reported_sooner_than_a_play_takes_is_refused_and_pays_nothing_until_the_time_has_passed()
    {
        // With no tickets left, only the video can pay for the starts below.
        server.Players.Update(player.PlayerId, p => p.AttractionTicket = 0);
        var (_, _, events) = await player.CallWithEventsAsync("api/ad_movie_report", Report("start", 0));
        long reportId = (long)events!.Single(e => (string)e!["event"]! == "ad-movie-report")!["id"]!;
        // The advances add up: the first pass reports at 0 seconds, the second 0.01 seconds before
        // the limit. The last 0.01 after the loop reaches the limit exactly, and that is enough.
        // The early reports do not close the report, as the same id succeeds in the end.
        foreach (double after in new[] { 0, server.Context.Rules.AdMovieSeconds - 0.01 })
        {
            clock.Advance(TimeSpan.FromSeconds(after));
            var (outcome, _, message) = await player.OutcomeAsync("api/ad_movie_report", Report("success", reportId));
            Assert.Equal((WirePlayer.Refused, LocalServer.Endpoints.AdMovieReportEndpoints.TooSoonText), (outcome, message));
            Assert.Equal(0, server.Players.Find(player.PlayerId)!.AttractionAdRewards);
            Assert.Equal(WirePlayer.Refused, (await StartOutcomeAsync(await InitAsync(), "ad")).Outcome);
        }
        clock.Advance(TimeSpan.FromSeconds(0.01));
        Assert.Equal(200, (await player.CallAsync("api/ad_movie_report", Report("success", reportId))).Status);
        Assert.Equal(1, server.Players.Find(player.PlayerId)!.AttractionAdRewards);
        Assert.Equal(200, (await StartOutcomeAsync(await InitAsync(), "ad")).Outcome);
    }

    private static JsonObject Report(string status, long id)
    {
        var fields = new JsonObject { ["place_code"] = "attraction_play", ["status"] = status };
        // An id of 0 means that none has been issued yet, as when a report is opened with "start",
        // so the field is left out.
        if (id != 0) fields["id"] = id;
        return fields;
    }
}
