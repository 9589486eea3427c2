/*
 * Checks over HTTP that a resent body is answered from the kept answer instead of being applied
 * again, and that other callers cannot push that answer out. A server and a logged-in player with
 * plenty of pkpk are set up before each test. The tests count pulls in the server's own record and
 * compare the two answers, so a second pull would show in either.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Veko.LocalServer;

namespace Veko.Tests.ServerState;

/// <summary>A body sent again, byte for byte, as the game resends a request whose answer it never got.</summary>
public sealed class KeptAnswerTests : IAsyncLifetime
{
    private readonly Engine.Hosting.VirtualClock clock = new(new DateTimeOffset(2026, 6, 1, 12, 0, 0, TimeSpan.Zero));
    private readonly HttpClient http = new();
    /// <summary>
    /// Set in InitializeAsync, which the test framework runs before the test, because starting the
    /// server is asynchronous.
    /// </summary>
    private LocalGameServer server = null!;
    private WirePlayer player = null!;

    public async Task InitializeAsync()
    {
        server = await TestServer.StartAsync(clock);
        player = new WirePlayer(http, server.BaseAddress);
        Assert.Equal(200, await player.RegisterAsync("device"));
        Assert.Equal(200, await player.LoginAsync());
        // Leaves far more than one pull costs, so a pull wrongly made twice would succeed and be
        // counted, not be refused for lack of pkpk.
        server.Players.Update(player.PlayerId, p => (p.PkpkFree, p.PkpkPaid) = (100_000, 0));
    }

    public async Task DisposeAsync()
    {
        http.Dispose();
        await server.DisposeAsync();
    }

    /// <summary>
    /// Read from the store each time, so it shows the state after the latest request.
    /// </summary>
    private long Pulls => server.Players.Find(player.PlayerId)!.GachaHistory.Count;

    private static long Pkpk(JsonObject answer) => (long)answer["datas"]!["user"]!["pkpk"]!;

    [Fact]
    public async Task A_resent_pull_is_answered_its_first_answer_told_at_the_servers_now()
    {
        // Encoded once and sent twice; encoding the fields again might not give the same bytes.
        var pull = player.Encode(new JsonObject { ["gacha_id"] = 1 });
        var (_, first) = await player.SendEncodedAsync("api/gacha_pull", pull);
        clock.Advance(TimeSpan.FromSeconds(90));

        var (status, again) = await player.SendEncodedAsync("api/gacha_pull", pull);
        Assert.Equal(200, status);
        Assert.Equal(1, Pulls);
        Assert.Equal(Pkpk(first!), Pkpk(again!));
        Assert.Equal(first!["events"]!.ToJsonString(), again!["events"]!.ToJsonString());
        // The clock was moved on 90 seconds, so a plain replay of the stored text would fail here:
        // the time is renewed on sending.
        Assert.Equal(clock.GetUtcNow().ToUnixTimeSeconds(), (long)again["datas"]!["server_unixtime"]!);
    }

    [Fact]
    public async Task A_strangers_bodies_naming_the_player_in_the_address_push_none_of_its_answers_out()
    {
        var pull = player.Encode(new JsonObject { ["gacha_id"] = 1 });
        var (_, first) = await player.SendEncodedAsync("api/gacha_pull", pull);

        // Bodies that need no credentials, or whose credentials fail, all answered 200, the address naming the player.
        var stranger = new WirePlayer(http, server.BaseAddress, player.PlayerId, "");
        (string Path, JsonObject Fields)[] bodies =
        [
            ("api/server_unixtime", new JsonObject()),
            ("api/client_report", new JsonObject { ["title"] = "t", ["message"] = "m" }),
            ("api/device_change_end", new JsonObject
            {
                ["playerid"] = player.PlayerId.ToString(CultureInfo.InvariantCulture),
                ["device_change_pw"] = "987654321000",
            }),
        ];
        // Each of the three bodies is sent PerPlayer times. If even one kind counted towards the
        // player, it alone would fill the player's places and push the pull's answer out.
        for (int i = 0; i < 3 * Veko.LocalServer.State.KeptAnswer.PerPlayer; i++)
        {
            var (path, fields) = bodies[i % bodies.Length];
            // The status must be 200 even where the credentials fail, so it cannot tell the server
            // which answers deserve keeping.
            Assert.Equal(200, (await stranger.SendAsync(path, fields)).Status);
        }

        var (_, again) = await player.SendEncodedAsync("api/gacha_pull", pull);
        // Had the kept answer been lost, the resend would have made a second pull.
        Assert.Equal(1, Pulls);
        Assert.Equal(Pkpk(first!), Pkpk(again!));
    }
}
