using Engine.Hosting;
using Engine.Web;
using System.Text.Json.Nodes;
using Veko.LocalServer;
using Veko.LocalServer.State;
using Veko.LocalServer.WebPages;
using Veko.Tests.Protocol;

namespace Veko.Tests.ServerState;

/// <summary>The ranking page lists the runs the server ranked, best first, the asking player's row marked.</summary>
public sealed class RankingPageTests : IAsyncLifetime
{
    private const long Panda = 10001001;
    // Ranking 2 of the fixture is the one running now.
    private const long Running = 2;
    private static readonly DateTimeOffset Start = new(2026, 6, 1, 3, 0, 0, TimeSpan.Zero);
    private readonly HttpClient http = new();
    private readonly VirtualClock clock = new(Start);
    private LocalGameServer server = null!;

    public async Task InitializeAsync() => server = await TestServer.StartAsync(time: clock, masters: MasterFixture.Build(Start));

    public async Task DisposeAsync()
    {
        http.Dispose();
        await server.DisposeAsync();
    }

    private async Task<WirePlayer> PlayerAsync(string device)
    {
        var player = new WirePlayer(http, server.BaseAddress);
        Assert.Equal(200, await player.RegisterAsync(device));
        Assert.Equal(200, await player.LoginAsync());
        server.Players.Update(player.PlayerId, p => p.Friends.Add(new PlayerFriend { FriendId = Panda }));
        return player;
    }

    private async Task<JsonObject> RunAsync(WirePlayer player, long score)
    {
        var (_, init) = await player.CallAsync("api/attraction_init", new JsonObject());
        long id = (long)init!["user_attraction_play"]!["id"]!;
        Assert.Equal(200, (await player.CallAsync("api/attraction_start", new JsonObject
        {
            ["user_attraction_play_id"] = id, ["ticket_type"] = "ticket", ["friend_id"] = Panda,
        })).Status);
        clock.Advance(TimeSpan.FromSeconds(60));
        var (status, datas) = await player.CallAsync("api/attraction_finish", new JsonObject
        {
            ["user_attraction_play_id"] = id, ["score"] = score, ["distance"] = 300, ["damage"] = 0,
        });
        Assert.Equal(200, status);
        return datas!;
    }

    private async Task<WebPageContent> PageAsync(string path, string? authorization = null, string? clock = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(server.BaseAddress, path));
        if (authorization is not null) request.Headers.TryAddWithoutValidation("Authorization", authorization);
        if (clock is not null) request.Headers.TryAddWithoutValidation(PageClock.Header, clock);
        using var answer = await http.SendAsync(request);
        Assert.Equal(System.Net.HttpStatusCode.OK, answer.StatusCode);
        return WebPageContent.Parse(await answer.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task The_page_lists_each_players_best_run_by_place_and_marks_the_asking_players_row()
    {
        var first = await PlayerAsync("device-a");
        var second = await PlayerAsync("device-b");
        await RunAsync(first, 1230);
        await RunAsync(first, 400);
        var answer = await RunAsync(second, 2000);

        string address = $"webview/attraction_ranking.do/{Running}?playerid={first.PlayerId}";
        var page = await PageAsync(address, PageViewer.HeaderValue(first.Token, first.Session));
        static List<string> Rows(WebPageContent page) => page.Blocks.Where(b => char.IsAsciiDigit(b[0])).ToList();
        Assert.Equal(["1位 スコア 2,000 レッサーパンダ", "2位 スコア 1,230 レッサーパンダ" + RankingPage.OwnMark], Rows(page));
        // The address alone, wrong credentials or another player's mark no row.
        foreach (var authorization in new[] { null, PageViewer.HeaderValue(first.Token, "wrong"), PageViewer.HeaderValue(second.Token, second.Session) })
            Assert.Equal(["1位 スコア 2,000 レッサーパンダ", "2位 スコア 1,230 レッサーパンダ"], Rows(await PageAsync(address, authorization)));
        Assert.Contains("今週のランキング", page.Blocks);
        // The start modal's panel reads the same place.
        Assert.Equal(1, (long)answer["user_attraction_ranking"]![Running.ToString()]!["ranking"]!);
        var (_, mine) = await first.CallAsync("api/attraction_init", new JsonObject());
        Assert.Equal(2, (long)mine!["user_attraction_ranking"]![Running.ToString()]!["ranking"]!);
    }

    [Fact]
    public async Task A_ranking_without_runs_says_so_and_an_unknown_ranking_shows_the_explanation_alone()
    {
        var page = await PageAsync($"webview/attraction_ranking.do/{Running}?playerid=1");
        Assert.Contains(RankingPage.NoEntryText, page.Blocks);

        var unknown = await PageAsync("webview/attraction_ranking.do/99?playerid=1");
        Assert.Equal(RankingPage.Explanation, unknown.Blocks);
    }

    /// <summary>The running ranking's period at <see cref="Start"/> (a Monday), as the page writes it in each clock the game names.</summary>
    public static TheoryData<string?, string?> Clocks => new()
    {
        { "Asia/Tokyo", "06/01 09:00 〜 06/08 09:00" },
        { "America/New_York", "05/31 20:00 〜 06/07 20:00" },
        { "+05:30", "06/01 05:30 〜 06/08 05:30" },
        { "-03:00", "05/31 21:00 〜 06/07 21:00" },
        // None, or one the page does not know: the server's own clock.
        { null, null },
        { "../../../../etc/passwd", null },
        { "Mars/Olympus", null },
        { "+99:00", null },
    };

    [Theory]
    [MemberData(nameof(Clocks))]
    public async Task The_period_is_written_in_the_clock_the_asking_game_names(string? clock, string? expected)
    {
        expected ??= string.Join(" 〜 ", new[] { Start.AddHours(-3), Start.AddHours(-3).AddDays(7) }
            .Select(t => t.ToLocalTime().ToString("MM/dd HH:mm", System.Globalization.CultureInfo.InvariantCulture)));
        var page = await PageAsync($"webview/attraction_ranking.do/{Running}?playerid=1", clock: clock);
        Assert.Contains("期間：" + expected, page.Blocks);
    }

    /// <summary>Moments of the week that starts at <see cref="Start"/>'s Monday 00:00 UTC, in seconds from it.</summary>
    public static TheoryData<long> MomentsOfTheWeek => new() { 0, 3 * 3600, 2 * 86400 + 12 * 3600 + 34 * 60 + 56, 7 * 86400 - 1 };

    /// <summary>
    /// The tables are built anew by each program that hosts the server: the rankings' periods are the week's,
    /// not the moment's, so the start screen (tables of one host) and the page (maybe of the next) agree.
    /// </summary>
    [Theory]
    [MemberData(nameof(MomentsOfTheWeek))]
    public void Tables_built_at_any_moment_of_a_week_give_that_week_s_ranking_periods(long intoTheWeek)
    {
        long monday = Start.AddHours(-3).ToUnixTimeSeconds();
        var built = MasterFixture.Build(DateTimeOffset.FromUnixTimeSeconds(monday + intoTheWeek));
        var periods = MasterRows.Of(built, "attraction_rankings")
            .Select(r => (MasterRows.Long(r, "id"), MasterRows.Long(r, "ranking_start"), MasterRows.Long(r, "ranking_end")));
        const long week = 7 * 86400;
        Assert.Equal([(1L, monday - week, monday), (2L, monday, monday + week), (3L, monday + week, monday + 2 * week)], periods);
    }
}
