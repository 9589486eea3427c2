using Engine;
using Engine.Input;
using Veko.LocalServer.Bundles;
using Veko.LocalServer.State;
using Veko.Main;
using Veko.Service;
using Veko.Service.API;
using Veko.UI;
using Scene = Brennow.Settings.Scene;

namespace Veko.Tests.Park;

/// <summary>A friend that comes while the player leaves the park for the printer, met when the player is back.</summary>
public sealed class ArrivalAwayTests
{
    [Fact]
    public async Task A_friend_whose_answer_comes_as_the_player_leaves_for_the_printer_is_met_back_in_the_park()
    {
        // The printer shows every bundle its master tables name, as in play; its first-visit guide was met before.
        var bundles = BundleContent.FromMasters(MasterFixture.Build(DateTimeOffset.UtcNow));
        await using var road = await BunRoadWorld.StartAsync(bundles: bundles);
        SettingsStore.SetInt("NavigationModal.CallPhase.FirstVisitGacha", 2);
        road.GiveFreeBun();
        int asked = road.Topics.Entries.Count;

        // The player taps the printer just as the park asks the server who came.
        var printer = GameObject.Find("UI Canvas/Panel/Contents/InvisibleGroup/GachaButton")!.GetComponent<GachaButton>()!;
        road.Run(() => road.Topics.Entries.Skip(asked).Any(e => e.Topic == Brennow.Service.Topic.API.Request.Start && e.Arg1 is Area), 30, "the area asked for");
        printer.baseTime = -10;
        printer.OnClick();
        road.Run(() => GameContext.currentScene == Scene.Gacha && GameContext.GetModalStackPeek() == Modal.Gacha, 30, "the printer open");
        var stored = road.World.Server.Players.Find(road.PlayerId)!;
        long friendId = Assert.Single(stored.Friends).FriendId;
        road.RunFor(2);

        // Back in the park the friend is presented as met for the first time.
        int parkStarts = road.Topics.Count(MainSceneController.InitializedTopic);
        road.World.Host.PressKey(KeyCode.Escape);
        road.Run(() => road.Topics.Count(MainSceneController.InitializedTopic) > parkStarts, 30, "the park again");
        road.Run(() => road.Topics.Of("Modal.Notice.Closed").Any(e => Equals(e.Arg1, Modal.FriendsNewAppear)), 60, "the first meeting shown");
        Assert.Contains(road.Topics.Of("Main.Request.AppearAnimationFriendTapBegin"), e => Equals(e.Arg2, friendId));
        road.Run(() => !GameContext.tavomanCastResultProcessNow && road.Topics.Count(GainRewardAnimParams.FinishedTopic) >= road.Topics.Count(GainRewardAnimParams.Topic), 60, "the arrival presented");
        road.RunFor(3);
        // The rewards flown in end at the server's balances: none counted twice.
        var coin = GameObject.Find("UI Canvas/Panel/Contents/CurrentStatus/Coin")!.GetComponent<VekoItemCounter>()!;
        var pkpk = GameObject.Find("UI Canvas/Panel/Contents/CurrentStatus/Pkpk")!.GetComponent<VekoItemCounter>()!;
        stored = road.World.Server.Players.Find(road.PlayerId)!;
        Assert.Equal((stored.Coin, stored.PkpkFree + stored.PkpkPaid), (coin.currentValue, pkpk.currentValue));
    }
}
