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

    [Fact]
    public async Task A_conversation_challenge_pays_once_on_the_counters_when_its_completion_closes()
    {
        // The red panda and the lion stay together in area 1: the next arrival there clears conversation
        // challenge 1 (100 coins, 1 pkpk).
        await using var road = await BunRoadWorld.StartAsync(arrivalSeed: 6);
        var coin = GameObject.Find("UI Canvas/Panel/Contents/CurrentStatus/Coin")!.GetComponent<VekoItemCounter>()!;
        var pkpk = GameObject.Find("UI Canvas/Panel/Contents/CurrentStatus/Pkpk")!.GetComponent<VekoItemCounter>()!;
        road.World.Server.Players.Update(road.PlayerId, p => p.Rests.Add(new Veko.LocalServer.State.PlayerRest
        {
            AreaId = 1, RestNo = 2, ToyId = BunRoadWorld.ToyId,
            Spots =
            [
                new Veko.LocalServer.State.PlayerSpot { SpotNo = 1, FriendId = 10001001, VisibleEnd = p.CreatedAt + 86400 },
                new Veko.LocalServer.State.PlayerSpot { SpotNo = 2, FriendId = 10001002, VisibleEnd = p.CreatedAt + 86400 },
            ],
        }));

        // The next area answer tells of the clear; the player closes its completion, and every other notice.
        bool told = false;
        road.GiveFreeBun();
        road.Run(() =>
        {
            if (ModalService.instance!.store.GetValueOrDefault(Modal.ChallengeComplete) is ChallengeCompleteModal open && open.buttonTimer <= 0)
            {
                told |= open.cc!.type == FriendAppearEventType.ChallengeFriendTalkClear;
                open.CloseButtonSp();
            }
            return told && !GameContext.tavomanCastResultProcessNow && !ModalService.instance!.store.ContainsKey(Modal.ChallengeComplete)
            && road.Topics.Count(GainRewardAnimParams.FinishedTopic) >= road.Topics.Count(GainRewardAnimParams.Topic);
        }, 90, "the clear told and presented");
        road.RunFor(3);

        var stored = road.World.Server.Players.Find(road.PlayerId)!;
        Assert.Single(stored.History, h => h.Comment == Veko.LocalServer.Challenges.ChallengeTracker.RewardComment && h.Coin == 100);
        Assert.Equal((stored.Coin, stored.PkpkFree + stored.PkpkPaid), (coin.currentValue, pkpk.currentValue));
    }
}
