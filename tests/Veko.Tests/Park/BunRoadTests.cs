using Engine;
using Tellun;
using Veko.Main;
using Veko.Service.API;

namespace Veko.Tests.Park;

/// <summary>One bun from the tap to the friend's arrival, against the local server.</summary>
public sealed class BunRoadTests
{
    private static readonly string[] RoadTopics =
    [
        "Main.Request.TavomanDistribute", "Veko.API.Response.FoodUse", "FriendAppearCheck.Request.Start", "Main.Request.TavomanEvent",
        "Veko.API.Response.Area", "Main.Request.HideUI", "Main.Notice.TavomanCastResult", "Main.Notice.FriendAppearDecided",
        "Main.Request.AppearAnimationCloseCoverBegin", "Main.Request.DeleteNotExistFriend", "Main.Request.MakeFriend",
        "BackGroundFrame.Request.DepthBack", "Main.Request.AppearAnimationOpenCoverBegin", "Main.Request.AppearAnimationZoomToPosition",
        "Main.Request.AppearAnimationFriendTapBegin", "Main.Request.AppearAnimationFriendTapFinish", "Main.Request.FriendTapScreenClose",
        "Audio.Request.Voice.FriendName", "NavigationModal.Request.Start", "Main.Request.AppearAnimationFriendRewardBegin", "NavigationModal.Notice.Closed",
        "Main.Notice.GainRewardAnim", "Main.Request.AppearAnimationFriendTapDestroy", "Main.Request.AppearAnimationGainExpBegin",
        "Main.Notice.TavomanCastResultEnd", "Main.Request.ShowUI", "Main.Notice.ShowUIFinished", "Main.Notice.GainRewardAnimFinished",
    ];

    [Fact]
    public void The_free_bun_asks_for_exactly_the_bun_and_the_player()
    {
        var fields = MainSceneController.FoodUseFields(TavomanDistributeType.Free, 100000001);
        Assert.Equal(["food_type", "playerid"], fields.Keys);
        Assert.Equal(["tavoman_blue", 100000001L], fields.Values);
        Assert.Equal(["tavoman_red", "ad", 5L], MainSceneController.FoodUseFields(TavomanDistributeType.Movie, 5).Values);
        Assert.Equal(["tavoman_red", "pkpk", 5L], MainSceneController.FoodUseFields(TavomanDistributeType.Pkpk, 5).Values);
    }

    [Fact]
    public async Task One_bun_from_the_tap_to_the_friend_presented_on_its_spot_with_its_rewards_counted_up()
    {
        await using var road = await BunRoadWorld.StartAsync();
        int start = road.Topics.Entries.Count;
        var coin = GameObject.Find("UI Canvas/Panel/Contents/CurrentStatus/Coin")!.GetComponent<VekoItemCounter>()!;
        long coinBefore = coin.currentValue;

        road.GiveFreeBun();
        // Three fly-ins: the first meeting's pkpk, the visit's reward and the level-up's pkpk; each announces its end after its
        // last landing, in its own time while the player closes the notices.
        road.Run(() => road.Topics.Count("Main.Notice.GainRewardAnimFinished") >= 3 && !GameContext.tavomanCastResultProcessNow, 45, "the arrival presented");

        var entries = road.Topics.Entries.Skip(start).ToList();
        Assert.Equal(3, entries.Count(e => e.Topic == GainRewardAnimParams.FinishedTopic));
        var trace = entries.Where(e => (RoadTopics.Contains(e.Topic) && e.Topic != GainRewardAnimParams.FinishedTopic) || e.Topic == "Modal.Notice.Closed")
            .Select(e => e.Topic == "Modal.Notice.Closed" ? $"{e.Topic}({e.Arg1})" : e.Topic).ToList();
        Assert.Equal(
        [
            "Main.Request.TavomanDistribute", "Veko.API.Response.FoodUse", "FriendAppearCheck.Request.Start", "Main.Request.TavomanEvent",
            // The timing falls due: the area request, the buttons hidden, the result handed over.
            "Veko.API.Response.Area", "Main.Request.HideUI", "Main.Notice.TavomanCastResult",
            "Main.Notice.FriendAppearDecided", "Main.Request.AppearAnimationCloseCoverBegin",
            // The spot left empty lets its friend go; the new friend is made on its spot.
            "Main.Request.DeleteNotExistFriend", "Main.Request.MakeFriend",
            "BackGroundFrame.Request.DepthBack", "Main.Request.AppearAnimationOpenCoverBegin", "Main.Request.AppearAnimationZoomToPosition",
            // The tap overlay comes up and the player taps the friend.
            "Main.Request.AppearAnimationFriendTapBegin", "Main.Request.AppearAnimationFriendTapFinish", "Main.Request.FriendTapScreenClose",
            "Audio.Request.Voice.FriendName",
            // The first meeting's notice, closed by the player, flies its pkpk in.
            "Main.Notice.GainRewardAnim", "Modal.Notice.Closed(FriendsNewAppearModal)",
            "NavigationModal.Request.Start", "Main.Request.AppearAnimationFriendRewardBegin", "NavigationModal.Notice.Closed",
            "Main.Notice.GainRewardAnim", "Main.Request.AppearAnimationFriendTapDestroy", "Main.Request.AppearAnimationGainExpBegin",
            "Modal.Notice.Closed(FriendsArchiveLevelupModal)", "Main.Notice.GainRewardAnim",
            "Main.Notice.TavomanCastResultEnd", "Main.Request.ShowUI", "Main.Notice.ShowUIFinished",
        ], trace);

        // The server decided who came and where; the friend was made on that spot.
        var spot = road.World.Server.Players.Find(road.PlayerId)!.Rests.Single(r => r.AreaId == 1 && r.RestNo == 1).Spots.Single(s => s.FriendId != 0);
        // Under the world's seed the first friend of player 100000001 is the flamingo, on spot 1.
        Assert.Equal((10007001L, 1L), (spot.FriendId, spot.SpotNo));
        var made = GameObject.Find("Area/Toys")!.GetComponentsInChildren<FriendController>().Single(f => f.friendId == spot.FriendId);
        Assert.Equal((1, (int)spot.SpotNo), (made.restNo, made.toySpotNo));
        Assert.Equal((1, 3 - (int)spot.SpotNo), ((int)entries.Single(e => e.Topic == "Main.Request.DeleteNotExistFriend").Arg1!, (int)entries.Single(e => e.Topic == "Main.Request.DeleteNotExistFriend").Arg2!));

        // The visit's coins (the second fly-in, after the first meeting's pkpk) flew into the coin counter, one count-up per coin.
        var reward = (GainRewardAnimParams)entries.Where(e => e.Topic == GainRewardAnimParams.Topic).ElementAt(1).Arg1!;
        Assert.True(reward.coin > 0);
        Assert.Equal(coinBefore + reward.coin, coin.currentValue);
        Assert.True(entries.Count(e => e.Topic == "Audio.Request.SE.PlayName" && Equals(e.Arg1, ItemCounter.CountUpSound)) >= reward.coin);

        // Before the arrival the loop passed every 0.4 s of game time.
        var spacing = road.Passes.Zip(road.Passes.Skip(1)).Where(p => p.Second.Pass == p.First.Pass + 1).Select(p => p.Second.Time - p.First.Time).Order().ToList();
        Assert.True(spacing.Count >= 3, string.Join(", ", spacing));
        Assert.InRange(spacing[spacing.Count / 2], 0.39f, 0.47f);
        Assert.False(GameContext.tavomanCastResultProcessNow);
    }
    [Fact]
    public async Task An_arrival_skipped_as_its_picture_never_came_leaves_the_counters_at_the_server_s_balances_once_the_park_is_quiet()
    {
        await using var road = await BunRoadWorld.StartAsync();
        // Under the world's seed the flamingo comes first; its picture stays on its way for ten minutes of game time.
        const long Flamingo = 10007001;
        road.World.Server.Faults.Arm(LocalServer.Faults.ServerFault.DelayBy(TimeSpan.FromMinutes(10),
            LocalServer.Bundles.BundleEndpoints.Folder + "/friend_0" + Flamingo));
        var counters = GameObject.Find("UI Canvas/Panel/Contents/CurrentStatus")!.GetComponentsInChildren<VekoItemCounter>();
        var coin = counters.Single(c => c.itemCounterType == VekoItemCounter.ItemCounterType.Coin);
        var pkpk = counters.Single(c => c.itemCounterType == VekoItemCounter.ItemCounterType.PkPk);
        long coinBefore = coin.currentValue;

        road.GiveFreeBun();
        road.Run(() => road.Topics.Count(TavomanCastResultProcessor.ResultEndTopic) > 0 && !GameContext.tavomanCastResultProcessNow, 60, "the arrival presented");
        // The presentation gave up on the friend after its ten looks: no tap, no fly-in of the visit's reward.
        Assert.DoesNotContain("Main.Request.AppearAnimationFriendTapBegin", road.Topics.Topics());
        road.RunFor(3);
        Assert.Contains(road.World.Server.Context.ClientReports.Snapshot(),
            r => r.Message.StartsWith($"フレンズID: {Flamingo} / リトライ回数: 10 / 読み込み成功: False", StringComparison.Ordinal));

        var stored = road.World.Server.Players.Find(road.PlayerId)!;
        Assert.True(stored.Coin > coinBefore, "the visit paid nothing");
        Assert.Equal((stored.Coin, stored.PkpkFree + stored.PkpkPaid), (DataCache.User!.coin, DataCache.User.pkpk));
        Assert.Equal((stored.Coin, stored.PkpkFree + stored.PkpkPaid), (coin.currentValue, pkpk.currentValue));
        Assert.Equal(stored.Coin.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture), coin.currentValueLabel!.text);
    }
}
