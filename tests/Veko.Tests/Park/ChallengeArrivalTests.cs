using Engine;
using Tellun;
using Veko.Main;
using Veko.Service.API;
using Veko.Service.API.Model;
using Veko.Service;
using Veko.UI;

namespace Veko.Tests.Park;

/// <summary>A friend's arrival that clears a challenge, from the bun to the status bar, against the local server.</summary>
public sealed class ChallengeArrivalTests
{
    [Fact]
    public async Task An_arrival_that_clears_a_challenge_opens_its_completion_and_counts_the_servers_reward_into_the_status_bar()
    {
        // Under arrival seed 6 the first friend is the lion, of the cat group that event 1 counts; two visits are done.
        await using var road = await BunRoadWorld.StartAsync(onServer: p => p.Challenges.EventProgress[1] = 2, arrivalSeed: 6);
        var coin = GameObject.Find("UI Canvas/Panel/Contents/CurrentStatus/Coin")!.GetComponent<VekoItemCounter>()!;
        var pkpk = GameObject.Find("UI Canvas/Panel/Contents/CurrentStatus/Pkpk")!.GetComponent<VekoItemCounter>()!;

        road.GiveFreeBun();
        ChallengeCompleteModal? modal = null;
        road.Run(() => (modal = ModalService.instance!.store.GetValueOrDefault(Modal.ChallengeComplete) as ChallengeCompleteModal) is not null,
            60, "the completion open");
        Assert.Equal((FriendAppearEventType.ChallengeEventClear, 1L), (modal!.cc!.type, modal.cc.id));
        Assert.Equal((500L, 10L), (modal.takeCoin, modal.takePkpk));
        var stored = road.World.Server.Players.Find(road.PlayerId)!;
        Assert.Contains(1L, stored.Challenges.EventCleared);

        // The player closes it; its reward flies into the counters, which end at the server's balances.
        modal.buttonTimer = 0;
        modal.CloseButtonSp();
        road.Run(() => !GameContext.tavomanCastResultProcessNow && !ModalService.instance!.store.ContainsKey(Modal.ChallengeComplete)
            && road.Topics.Count(GainRewardAnimParams.FinishedTopic) >= road.Topics.Count(GainRewardAnimParams.Topic), 60, "the result presented");
        road.RunFor(3);
        Assert.Contains(road.Topics.Of(GainRewardAnimParams.Topic), e => e.Arg1 is GainRewardAnimParams { coin: 500, pkpk: 10 });
        stored = road.World.Server.Players.Find(road.PlayerId)!;
        Assert.Equal((stored.Coin, stored.PkpkFree + stored.PkpkPaid), (coin.currentValue, pkpk.currentValue));
        Assert.Equal(stored.Coin, DataCache.User!.coin);
    }
}
