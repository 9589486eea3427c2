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

    private async Task<WebPageContent> PageAsync(string path, string? authorization = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(server.BaseAddress, path));
        if (authorization is not null) request.Headers.TryAddWithoutValidation("Authorization", authorization);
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
}
