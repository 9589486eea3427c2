/*
 * Asks api/user_area for a forced arrival on a server started with plain options, as a newly
 * registered player. The accepted request is followed through its events, rewards and the stored
 * record, then sent again to see it refused with 403. The other test sends requests that differ
 * from the accepted one in a single point and compares the record's spots and friends before and
 * after.
 */
using System.Text.Json.Nodes;
using Veko.LocalServer;
using Veko.LocalServer.Protocol;

namespace Veko.Tests.ServerState;

/// <summary>Forced arrivals on a server without its development flag: only the tutorial's first friend, once, while the tutorial is open.</summary>
public sealed class QuickAppearServerTests : IAsyncLifetime
{
    private readonly HttpClient http = new();
    private LocalGameServer server = null!;
    private WirePlayer player = null!;

    public async Task InitializeAsync()
    {
        // Started directly with only the key material set, not through TestServer with
        // developTools, since that option would change what is under test. Port 0 lets the system
        // pick a free port, read back from BaseAddress.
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
    /// The defaults form the request the tutorial allows, in area 1 with motion 1. A null motion
    /// leaves the field out of the request.
    /// </summary>
    private Task<(int Status, JsonObject? Datas, JsonArray? Events)> Force(long friendId, long? motion = 1)
    {
        var fields = new JsonObject { ["area_id"] = 1, ["quick_appear"] = true, ["friend_id"] = friendId };
        if (motion is { } m) fields["friend_motion_kind"] = m;
        return player.CallWithEventsAsync("api/user_area", fields);
    }

    private static List<string> Names(JsonArray? events) => (events ?? []).OfType<JsonObject>().Select(e => (string)e["event"]!).ToList();

    [Fact]
    public async Task The_tutorials_first_friend_arrives_once_with_its_rewards_and_a_second_ask_is_refused()
    {
        var (status, datas, events) = await Force(10001001);
        Assert.Equal(200, status);
        // Order matters: the arrival comes first and the first-meeting event right after it. Later
        // events are not checked here.
        Assert.Equal(["friend-appear", "friend-appear-first"], Names(events).Take(2));
        var appear = events!.OfType<JsonObject>().First();
        Assert.Equal(10001001L, (long)appear["friend_id"]!);
        // The experience is told inside the arrival's own tap-events, not as a separate event at
        // the top level.
        Assert.Equal("friend-take-exp", (string)((JsonArray)appear["tap-events"]!).OfType<JsonObject>().First()["event"]!);
        Assert.True((long)datas!["user"]!["exp"]! > 0);
        var record = server.Players.Find(player.PlayerId)!;
        // Read after the first arrival has paid, so the comparison below shows that the refused
        // second ask added nothing.
        long coin = record.Coin;

        (status, _, _) = await Force(10001001);
        Assert.Equal(403, status);
        Assert.Equal(coin, server.Players.Find(player.PlayerId)!.Coin);
        Assert.Equal(1, server.Players.Find(player.PlayerId)!.Friends.Single(f => f.FriendId == 10001001).TotalAppeared);
    }

    [Theory]
    [InlineData(10002001L, 1L, false)]   // another friend during the tutorial
    [InlineData(10001001L, 2L, false)]   // the first friend in another motion
    [InlineData(10001001L, 1L, true)]    // the first friend after the tutorial
    public async Task Any_other_forced_arrival_is_refused_and_changes_nothing(long friendId, long motion, bool tutorialDone)
    {
        // Experience of 10 puts the player past the tutorial, so the otherwise valid request of
        // the third case must fail for that reason alone.
        if (tutorialDone) server.Players.Update(player.PlayerId, p => p.Exp = 10);
        // Copied into tuples of plain values, so the later comparison is by content and does not
        // hang on the spot objects staying unchanged.
        var spots = server.Players.Find(player.PlayerId)!.Rests.SelectMany(r => r.Spots).Select(s => (s.SpotNo, s.FriendId, s.VisibleEnd)).ToList();

        var (status, _, _) = await Force(friendId, motion);

        Assert.Equal(403, status);
        var after = server.Players.Find(player.PlayerId)!;
        Assert.Equal(spots, after.Rests.SelectMany(r => r.Spots).Select(s => (s.SpotNo, s.FriendId, s.VisibleEnd)).ToList());
        // A new player has met nobody, so even one entry would mean that the refused friend was
        // recorded.
        Assert.Empty(after.Friends);
    }
}
