/*
 * Drives the present box through the wire calls of one logged-in player and checks balances in the
 * server's own record. Setup grants three presents with the development call, and the tests then
 * receive them by id or all at once, ask again, and compare coin, materials and paid pkpk with the
 * values before. The ids 1, 2 and 3 used throughout follow from the order of those grants in a box
 * that starts empty.
 */
using System.Text.Json.Nodes;
using Veko.LocalServer;
using Veko.LocalServer.Endpoints;
using Veko.LocalServer.Protocol;

namespace Veko.Tests.ServerState;

/// <summary>The present box on the server: each present is paid once, as it leaves the box.</summary>
// Refused requests are logged process-wide; run alone so no other test reading the log sees them arrive.
[Collection(nameof(Protocol.BusCollection))]
public sealed class PresentServerTests : IAsyncLifetime
{
    private readonly HttpClient http = new();
    private LocalGameServer server = null!;
    private WirePlayer player = null!;
    /// <summary>
    /// Coin held after login and before any grant. Expected balances are written as this plus what
    /// was received, so they do not depend on what a new player starts with.
    /// </summary>
    private long startCoin;

    public async Task InitializeAsync()
    {
        // The box holds what each test grants, without the welcome presents.
        server = await TestServer.StartAsync(developTools: true, rules: new ServerRules { WelcomePresents = [] });
        player = new WirePlayer(http, server.BaseAddress);
        Assert.Equal(200, await player.RegisterAsync("device"));
        Assert.Equal(200, await player.LoginAsync());
        startCoin = server.Players.Find(player.PlayerId)!.Coin;
        // Keep this order: coin becomes id 1, wood id 2 and paid pkpk id 3, and the tests rely on
        // both the ids and the positions in the box.
        await SendAsync("take_coin", 100);
        await SendAsync("take_wood", 3);
        await SendAsync("take_pkpk_paid", 7);
    }

    public async Task DisposeAsync()
    {
        http.Dispose();
        await server.DisposeAsync();
    }

    /// <summary>
    /// One call grants one present. The field names what it holds, and the answer must already
    /// carry the box.
    /// </summary>
    private async Task SendAsync(string field, long value)
    {
        var (status, datas) = await player.CallAsync("api/develop_user_present_send", new JsonObject { [field] = value, ["comment"] = "おわび" });
        Assert.Equal(200, status);
        Assert.NotNull(datas!["user_presents"]);
    }

    /// <summary>
    /// Without ids the field is left out altogether, which asks for the whole box; with ids only
    /// those presents are asked for.
    /// </summary>
    private Task<(int Status, JsonObject? Datas)> ReceiveAsync(params long[] ids) =>
        player.CallAsync("api/user_present_receive", ids.Length == 0 ? new JsonObject() : new JsonObject { ["user_present_ids"] = new JsonArray(ids.Select(i => (JsonNode)i).ToArray()) });

    private static long[] BoxIds(JsonObject datas) => datas["user_presents"]!.AsArray().Select(p => (long)p!["id"]!).ToArray();

    [Fact]
    public async Task A_present_received_twice_pays_once_and_leaves_the_rest_in_the_box()
    {
        var (status, datas) = await ReceiveAsync(1);
        Assert.Equal(200, status);
        Assert.Equal(startCoin + 100, (long)datas!["user"]!["coin"]!);
        Assert.Equal([2L, 3L], BoxIds(datas));

        (status, datas) = await ReceiveAsync(1);
        // Asking for an id that has left the box is answered with 200 and the unchanged state, not
        // refused. The single history row confirms that nothing was paid again.
        Assert.Equal(200, status);
        Assert.Equal(startCoin + 100, (long)datas!["user"]!["coin"]!);
        Assert.Equal([2L, 3L], BoxIds(datas));
        Assert.Single(server.Players.Find(player.PlayerId)!.History, h => h.Comment == PresentEndpoints.HistoryComment);
    }

    [Fact]
    public async Task Receive_all_pays_every_present_once_and_empties_the_box()
    {
        var (status, datas) = await ReceiveAsync();
        Assert.Equal(200, status);
        Assert.Empty(BoxIds(datas!));
        var p = server.Players.Find(player.PlayerId)!;
        Assert.Equal((startCoin + 100, 3L, 7L), (p.Coin, p.Materials[0], p.PkpkPaid));

        // Receiving all from an empty box must leave the three balances as they were.
        await ReceiveAsync();
        p = server.Players.Find(player.PlayerId)!;
        Assert.Equal((startCoin + 100, 3L, 7L), (p.Coin, p.Materials[0], p.PkpkPaid));
    }

    [Fact]
    public async Task A_new_present_never_takes_the_id_of_one_already_received()
    {
        await ReceiveAsync();
        await SendAsync("take_coin", 5);
        var (_, datas) = await ReceiveAsync(1);
        // The box was empty before this grant, so ids counted from its contents would start at 1
        // again and the call above would pay 5 coins. The new present is id 4 instead, stays in
        // the box, and the coin remains at the first 100.
        Assert.Equal([4L], BoxIds(datas!));
        Assert.Equal(startCoin + 100, server.Players.Find(player.PlayerId)!.Coin);
    }

    [Fact]
    public async Task The_box_reaches_the_client_as_it_reads_it_at_login_and_after_a_grant()
    {
        var (_, datas) = await player.CallAsync("api/user_login", new JsonObject());
        var box = datas!["user_presents"]!.AsArray();
        Assert.Equal(3, box.Count);
        Assert.Equal(100, (long)box[0]!["take_coin"]!);
        // Granted as take_pkpk_paid, but the client reads the amount under take_pkpk.
        Assert.Equal(7, (long)box[2]!["take_pkpk"]!);
        Assert.Equal("おわび", (string)box[0]!["comment"]!);
    }

    /// <summary>
    /// A string in place of the list, a list holding a string, and a number that is not whole.
    /// </summary>
    [Theory]
    [InlineData("\"1\"")]
    [InlineData("[\"x\"]")]
    [InlineData("[1.5]")]
    public async Task Ids_that_are_not_a_list_of_numbers_are_refused_and_change_nothing(string ids)
    {
        var (status, _) = await player.CallAsync("api/user_present_receive", new JsonObject { ["user_present_ids"] = JsonNode.Parse(ids) });
        Assert.Equal(400, status);
        Assert.Equal(3, server.Players.Find(player.PlayerId)!.Presents.Count);
    }
}
