/*
 * Checks over HTTP that the extra reward for a cleared challenge is paid once, against a video
 * that was started and finished at a challenge place. InitializeAsync gives each test its own
 * server, a logged-in player and daily challenge 1 already cleared. A test then reports a video
 * with PlayAsync, claims the bonus, and compares the stored record before and after. The order
 * matters: the challenge must be cleared and the video finished before the claim.
 */
using System.Text.Json.Nodes;
using Veko.LocalServer;
using Veko.LocalServer.Protocol;

namespace Veko.Tests.ServerState;

/// <summary>The video bonus of challenges: paid once per cleared challenge, only against a watched video.</summary>
// Refused claims are logged process-wide; run alone so no other test reading the log sees them arrive.
[Collection(nameof(Protocol.BusCollection))]
public sealed class ChallengeBonusServerTests : IAsyncLifetime
{
    private readonly HttpClient http = new();
    /// <summary>
    /// The server is started on this clock, so the tests can let a video's length pass without
    /// waiting.
    /// </summary>
    private readonly Engine.Hosting.VirtualClock clock = new();
    private LocalGameServer server = null!;
    private WirePlayer player = null!;

    public async Task InitializeAsync()
    {
        server = await TestServer.StartAsync(clock);
        player = new WirePlayer(http, server.BaseAddress);
        Assert.Equal(200, await player.RegisterAsync("device"));
        Assert.Equal(200, await player.LoginAsync());
        // Daily 1 (100 coins, 5 attraction coins) cleared today.
        server.Players.Update(player.PlayerId, p =>
        {
            LocalServer.Challenges.ChallengeTracker.StartToday(p.Challenges, clock.GetUtcNow());
            p.Challenges.DailyCleared.Add(1);
        });
    }

    public async Task DisposeAsync()
    {
        http.Dispose();
        await server.DisposeAsync();
    }

    private async Task<long> PlayAsync(string result, string place = "habitorry_challenge")
    {
        // The start report is answered with the id that the closing report must carry.
        var (status, answer) = await player.SendAsync("api/ad_movie_report", new JsonObject { ["status"] = "start", ["place_code"] = place });
        Assert.Equal(200, status);
        long id = (long)answer!["events"]!["start"]!.AsArray().Single(e => (string)e!["event"]! == "ad-movie-report")!["id"]!;
        Assert.True(id > 0);
        // The length of the video set by the server's rules has to pass between the two reports.
        clock.Advance(TimeSpan.FromSeconds(server.Context.Rules.AdMovieSeconds));
        var (ended, _) = await player.SendAsync("api/ad_movie_report", new JsonObject { ["id"] = id, ["status"] = result, ["place_code"] = place });
        // The closing report is accepted with 200 whatever its result was. Whether it can pay for
        // a bonus is decided by the claim.
        Assert.Equal(200, ended);
        return id;
    }

    // A refused claim is a game rule told to the player (status 200 with the message), not a bare status.
    private Task<(int Outcome, JsonObject? Datas, string? Message)> ClaimDailyAsync(long id = 1) =>
        player.OutcomeAsync("api/challenge_daily_reward_complete", new JsonObject { ["challenge_daily_id"] = id });

    /// <summary>
    /// Three rows end a challenge video with something other than success. The last one is a
    /// success at the red bun's place, which does not count for a challenge.
    /// </summary>
    [Theory]
    [InlineData("non_reward", "challenge")]
    [InlineData("non_play_error", "challenge")]
    [InlineData("error", "habitorry_challenge")]
    [InlineData("success", "tavoman_red")]
    public async Task A_claim_without_a_watched_challenge_video_is_refused(string result, string place)
    {
        await PlayAsync(result, place);
        long coin = server.Players.Find(player.PlayerId)!.Coin;

        Assert.Equal(WirePlayer.Refused, (await ClaimDailyAsync()).Outcome);
        Assert.Equal(coin, server.Players.Find(player.PlayerId)!.Coin);
    }

    [Fact]
    public async Task A_started_play_without_its_result_pays_nothing()
    {
        // This success carries no id and no start came before it. The report is answered with 200,
        // but there is no watched video for the claim to use.
        var (status, _) = await player.SendAsync("api/ad_movie_report", new JsonObject { ["status"] = "success", ["place_code"] = "challenge" });
        Assert.Equal(200, status);
        Assert.Equal(WirePlayer.Refused, (await ClaimDailyAsync()).Outcome);
    }

    [Fact]
    public async Task A_watched_video_pays_the_reward_once_and_is_used_up()
    {
        // The sums below need this record to keep its values while the server goes on updating the
        // player.
        var before = server.Players.Find(player.PlayerId)!;
        await PlayAsync("success");
        // Both place codes count as challenge videos. The claim uses one of the two, which leaves
        // another for the second claim.
        await PlayAsync("success", "challenge");

        var (status, datas, _) = await ClaimDailyAsync();
        Assert.Equal(200, status);
        var after = server.Players.Find(player.PlayerId)!;
        Assert.Equal(before.Coin + 100, after.Coin);
        Assert.Equal(before.Materials[0], after.Materials[0]);
        Assert.Equal(before.AttractionCoin + 5, after.AttractionCoin);
        Assert.Equal([1L], datas!["user_challenge_daily_reward_ids"]!.AsArray().Select(n => (long)n!));

        // A second watched video is still unused, but the bonus is paid: the player is told so.
        var again = await ClaimDailyAsync();
        Assert.Equal((WirePlayer.Refused, LocalServer.Challenges.ChallengeBonusEndpoints.NoBonusText), (again.Outcome, again.Message));
        // Even a refusal brings the user's balances, and they must match those after the first
        // payment.
        Assert.Equal(after.Coin, (long)again.Datas!["user"]!["coin"]!);
        Assert.Equal(after.Coin, server.Players.Find(player.PlayerId)!.Coin);
    }

    [Fact]
    public async Task A_challenge_not_cleared_or_without_a_bonus_pays_nothing_and_keeps_the_video()
    {
        await PlayAsync("success");
        Assert.Equal(WirePlayer.Refused, (await ClaimDailyAsync(2)).Outcome);
        // An id that no challenge has is a bad request with 400, whereas daily 2 exists but is not
        // cleared and is refused as a game rule.
        Assert.Equal(400, (await ClaimDailyAsync(999)).Outcome);
        Assert.Equal(WirePlayer.Refused, (await player.OutcomeAsync("api/challenge_event_reward_complete", new JsonObject { ["challenge_event_id"] = 1 })).Outcome);

        // No further video is played, so this succeeds only because the refused claims above left
        // the first one unused.
        Assert.Equal(200, (await ClaimDailyAsync()).Outcome);
    }

    /// <summary>
    /// Each row names the endpoint and the expected change of each holding, with 0 meaning that it
    /// must not move.
    /// </summary>
    public static TheoryData<string, string, long, long, long, long, long, long, long> Kinds => new()
    {
        // path, id field, id; then coin, free pkpk, wood, attraction coin, tickets, toy
        // Event 1 pays its coins and take_pkpk_free.
        { "api/challenge_event_reward_complete", "challenge_event_id", 1, 500, 10, 0, 0, 0, 0 },
        { "api/challenge_daily_reward_complete", "challenge_daily_id", 1, 100, 0, 0, 5, 0, 0 },
        // General challenge 3 pays a toy only, and so no history row.
        { "api/challenge_reward_complete", "challenge_id", 3, 0, 0, 0, 0, 0, 7 },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task Each_kind_of_bonus_pays_its_rows_reward_as_the_clear_did_with_a_history_row(string path, string idKey, long id,
        long coin, long pkpk, long wood, long attractionCoin, long tickets, long toy)
    {
        // Daily 1 is already cleared by InitializeAsync, so only the event and the general
        // challenge are added here.
        server.Players.Update(player.PlayerId, p =>
        {
            p.Challenges.EventCleared.Add(1);
            p.Challenges.CommonCleared.Add(3);
        });
        var before = server.Players.Find(player.PlayerId)!;
        await PlayAsync("success");

        var (status, answer) = await player.SendAsync(path, new JsonObject { [idKey] = id });

        Assert.Equal(200, status);
        var after = server.Players.Find(player.PlayerId)!;
        // History grows at its end, so skipping the earlier count leaves the rows written by this
        // claim.
        var rows = after.History.Skip(before.History.Count).ToList();
        Assert.All(rows, r => Assert.Equal(LocalServer.Challenges.ChallengeBonusEndpoints.BonusComment, r.Comment));
        // The sum is taken before the comparison: event 1 gives 500 + 10 and expects one row,
        // while general challenge 3 gives 0 and expects none. Tickets and toys are left out
        // because they write no row.
        Assert.Equal(coin + pkpk + wood + attractionCoin > 0 ? 1 : 0, rows.Count);
        Assert.Equal((coin, pkpk, wood, attractionCoin), (after.Coin - before.Coin, after.PkpkFree - before.PkpkFree,
            after.Materials[0] - before.Materials[0], after.AttractionCoin - before.AttractionCoin));
        // The history must account for the same amounts as the balances. Without rows the sums are
        // 0, which fits the challenge that pays a toy.
        Assert.Equal((coin, pkpk, wood, attractionCoin), (rows.Sum(r => r.Coin), rows.Sum(r => r.PkpkFree), rows.Sum(r => r.Materials[0]), rows.Sum(r => r.AttractionCoin)));
        Assert.Equal(before.PkpkPaid, after.PkpkPaid);
        Assert.Equal(tickets, after.AttractionTicket - before.AttractionTicket);
        if (toy != 0)
        {
            // A toy the player has not owned is missing from the dictionary and counts as 0, so
            // the first piece also gives a difference of 1.
            Assert.Equal(1, after.Toys.GetValueOrDefault(toy) - before.Toys.GetValueOrDefault(toy));
            Assert.Contains(answer!["datas"]!["user_toys"]!.AsArray(), t => (long)t!["toy_id"]! == toy);
        }
        Assert.Equal(WirePlayer.Refused, (await player.OutcomeAsync(path, new JsonObject { [idKey] = id })).Outcome);
    }

    /// <summary>
    /// The id column has two special values: 0 sends no id, and -1 is replaced by the id of a play
    /// started in the test. The value 999 is sent as it stands.
    /// </summary>
    [Theory]
    [InlineData("an unknown report id", 999, "success", "challenge")]
    [InlineData("an unknown status", 0, "watched", "challenge")]
    [InlineData("a moved place", -1, "success", "tavoman_red")]
    public async Task Malformed_reports_are_refused(string what, long id, string result, string place)
    {
        // The play is started at the challenge place, and the report that follows names the red
        // bun's place with the same id.
        if (id < 0)
        {
            var (_, answer) = await player.SendAsync("api/ad_movie_report", new JsonObject { ["status"] = "start", ["place_code"] = "challenge" });
            id = (long)answer!["events"]!["start"]![0]!["id"]!;
        }
        var fields = new JsonObject { ["status"] = result, ["place_code"] = place };
        if (id != 0) fields["id"] = id;
        var (status, _) = await player.SendAsync("api/ad_movie_report", fields);
        // The first column serves as the failure message, so a failing row says which malformed
        // report got through.
        Assert.True(status == 400, what);
    }
}
