/*
 * Reads the present history web page over real HTTP from a local server started for each test.
 * Players register and log in through the game's wire calls, take presents with
 * api/user_present_receive, and the page is then asked with a header built from their token and
 * session. Server and test share one virtual clock, so the times expected in the rows can be
 * worked out from Start. The tests compare the page's text blocks, both for the owner and for
 * askers who must be refused.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Engine.Hosting;
using Engine.Web;
using Veko.LocalServer;
using Veko.LocalServer.State;
using Veko.LocalServer.WebPages;
using Veko.Tests.Protocol;

namespace Veko.Tests.ServerState;

/// <summary>The present history lists what the player took from the box, newest first, only to that player.</summary>
public sealed class PresentHistoryPageTests : IAsyncLifetime
{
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

    /// <summary>
    /// Login has to follow registration here, because the token and session that Own reads come
    /// from these calls.
    /// </summary>
    private async Task<WirePlayer> PlayerAsync(string device)
    {
        var player = new WirePlayer(http, server.BaseAddress);
        Assert.Equal(200, await player.RegisterAsync(device));
        Assert.Equal(200, await player.LoginAsync());
        return player;
    }

    /// <summary>The page for <paramref name="playerId"/>, asked with this "Authorization" header (none when null).</summary>
    private async Task<(System.Net.HttpStatusCode Status, WebPageContent Page)> AskAsync(long playerId, string? authorization)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(server.BaseAddress, $"webview/user_inventory_history_list.do?playerid={playerId}"));
        // Added without validation so that an empty or malformed value reaches the server as
        // written instead of being rejected by HttpClient.
        if (authorization is not null) request.Headers.TryAddWithoutValidation("Authorization", authorization);
        using var answer = await http.SendAsync(request);
        return (answer.StatusCode, WebPageContent.Parse(await answer.Content.ReadAsStringAsync()));
    }

    private static string Own(WirePlayer player) => PageViewer.HeaderValue(player.Token, player.Session);

    /// <summary>
    /// Rows are told from the page's other text by the year that opens them, so this holds for
    /// dates from 2000 to 2099. The lead text is checked first, so an empty list means a history
    /// without rows and not some other page.
    /// </summary>
    private async Task<IReadOnlyList<string>> RowsAsync(WirePlayer player)
    {
        var (status, page) = await AskAsync(player.PlayerId, Own(player));
        Assert.Equal(System.Net.HttpStatusCode.OK, status);
        Assert.Contains(PresentHistoryPage.Lead, page.Blocks);
        return page.Blocks.Where(b => b.StartsWith("20", StringComparison.Ordinal)).ToList();
    }

    /// <summary>
    /// Local time, to the minute. The server runs in this same process, so both sides use the same
    /// time zone whatever the machine is set to.
    /// </summary>
    private static string At(DateTimeOffset t) => t.ToLocalTime().ToString("yyyy/MM/dd HH:mm", CultureInfo.InvariantCulture);

    [Fact]
    public async Task Each_present_taken_is_listed_with_what_how_many_and_when_newest_first()
    {
        var player = await PlayerAsync("device-a");
        var other = await PlayerAsync("device-b");
        // The welcome presents are already in the box, yet nothing is listed until they are taken.
        Assert.Empty(await RowsAsync(player));

        // The welcome box: coin 500 (id 1), wood 20 (id 2), toy 2 (id 3). One alone, then the rest later.
        Assert.Equal(200, (await player.CallAsync("api/user_present_receive", new JsonObject
        {
            ["user_present_ids"] = new JsonArray(1), ["playerid"] = player.PlayerId,
        })).Status);
        // Moves the second taking to another minute, 90 after the first, so the order by time
        // shows in the rows.
        clock.Advance(TimeSpan.FromMinutes(90));
        Assert.Equal(200, (await player.CallAsync("api/user_present_receive", new JsonObject { ["playerid"] = player.PlayerId })).Status);

        string welcome = ServerRules.WelcomeComment;
        // The last two presents were taken by one call and share a time; among them the higher id
        // comes first, toy (id 3) before wood (id 2).
        Assert.Equal(
        [
            $"{At(Start.AddMinutes(90))} すべりだい 1こ {welcome}",
            $"{At(Start.AddMinutes(90))} しっかりした木 20こ {welcome}",
            $"{At(Start)} ハビトコイン 500こ {welcome}",
        ], await RowsAsync(player));
        Assert.Empty(await RowsAsync(other));
    }

    [Fact]
    public async Task Without_the_players_own_token_and_session_the_history_is_refused_and_shows_nothing_of_it()
    {
        var player = await PlayerAsync("device-a");
        var other = await PlayerAsync("device-b");
        Assert.Equal(200, (await player.CallAsync("api/user_present_receive", new JsonObject { ["playerid"] = player.PlayerId })).Status);
        // No header, an empty one, one wrong or empty half at a time, another scheme, and last a
        // valid pair that belongs to a different player than the playerid asked for.
        string?[] refused =
        [
            null,
            "",
            PageViewer.HeaderValue("wrong-token", player.Session),
            PageViewer.HeaderValue(player.Token, "wrong-session"),
            PageViewer.HeaderValue(player.Token, ""),
            "Bearer " + player.Token,
            Own(other),
        ];
        foreach (var authorization in refused)
        {
            var (status, page) = await AskAsync(player.PlayerId, authorization);
            Assert.Equal(System.Net.HttpStatusCode.Unauthorized, status);
            // The whole block list is compared, so a lead or a row slipping in beside the refusal
            // would fail.
            Assert.Equal([PresentHistoryPage.RefusedText], page.Blocks);
        }
        // The history did hold three rows while the requests above were refused, so their silence
        // was not just an empty list.
        Assert.Equal(3, (await RowsAsync(player)).Count);
    }
}
