/*
 * Asks api/ro_navigation for the guide's pages and compares them, text and order, with what the
 * player's record should produce. InitializeAsync starts a server on a free port and logs one
 * player in, which each test needs before its first call. The tests shape the record directly
 * through server.Context.Players and then read the outcome over the wire with Pages, so they cover
 * the endpoint and not the way toys get placed.
 */
using System.Text.Json.Nodes;
using Veko.LocalServer;
using Veko.LocalServer.Endpoints;
using Veko.LocalServer.Protocol;
using Veko.LocalServer.State;

namespace Veko.Tests.ServerState;

/// <summary>The guide robot's talk: one page per toy of the current area, naming who plays there.</summary>
public sealed class RoNavigationServerTests : IAsyncLifetime
{
    private readonly HttpClient http = new();
    private LocalGameServer server = null!;
    private WirePlayer player = null!;

    public async Task InitializeAsync()
    {
        server = await LocalGameServer.StartAsync("http://127.0.0.1:0", new LocalServerOptions { KeyMaterial = BodyKeyMaterial.Default });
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
    /// Fails on a status other than 200 before touching the body, so an error answer shows up as a
    /// wrong status and not as a null reference.
    /// </summary>
    private async Task<string[]> Pages()
    {
        var (status, datas) = await player.CallAsync("api/ro_navigation", new JsonObject());
        Assert.Equal(200, status);
        return datas!["ro_navigation_bodys"]!.AsArray().Select(n => (string)n!).ToArray();
    }

    [Fact]
    public async Task The_talk_names_the_toys_of_the_current_area_in_rest_order_with_the_friends_playing_on_them()
    {
        // Rest 3 goes in before rest 1, so the expected order can only come from sorting by
        // RestNo. The toy in area 2 has to stay out, because the current area is 1.
        server.Context.Players.Update(player.PlayerId, p =>
        {
            p.LastAccessedAreaId = 1;
            p.Rests.Clear();
            p.Rests.Add(new PlayerRest { AreaId = 1, RestNo = 3, ToyId = 2, Spots = [new PlayerSpot { SpotNo = 1, FriendId = 10001001 }] });
            p.Rests.Add(new PlayerRest { AreaId = 1, RestNo = 1, ToyId = 1 });
            p.Rests.Add(new PlayerRest { AreaId = 2, RestNo = 1, ToyId = 3 });
        });

        Assert.Equal(["「ボール」には、まだだれも来ていません。", "「" + ToyName(2) + "」で、レッサーパンダがあそんでいますよ。", RoNavigationEndpoints.ClosingPage],
            await Pages());

        // No rest was added for area 3, so the talk falls back to the page for no toys, still
        // followed by the closing page.
        server.Context.Players.Update(player.PlayerId, p => p.LastAccessedAreaId = 3);
        Assert.Equal([RoNavigationEndpoints.NoToyPage, RoNavigationEndpoints.ClosingPage], await Pages());
    }

    [Fact]
    public async Task Another_players_id_is_refused()
    {
        var (status, _) = await player.CallAsync("api/ro_navigation", new JsonObject { ["playerid"] = player.PlayerId + 1 });
        Assert.NotEqual(200, status);
    }

    /// <summary>
    /// Single throws if the id is missing from the toys table or stands there twice, so a change in
    /// the master data fails here by name lookup.
    /// </summary>
    private string ToyName(long id) =>
        MasterRows.Of(server.Context.Masters, "toys").Single(r => MasterRows.Long(r, "id") == id)["name"]!.GetValue<string>();
}
