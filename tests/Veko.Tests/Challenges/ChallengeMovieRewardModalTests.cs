/*
 * Drives the video bonus modal inside a running test world. Tests that go through a claim first
 * prepare a player whose daily 1 is cleared, then open the modal by message, start the video and
 * step the host until the wanted state is reached. Results are read from three places: the modal's
 * own objects, the world's log of published messages and the server's player record. DataCache,
 * ModalService.instance and GameContext are static, so the world must be started and logged in
 * before a modal opens, and the shared collection keeps these tests from running in parallel with
 * others of that collection.
 */
using Engine;
using Engine.Platform;
using Master;
using Tellun;
using Veko.Service;
using Veko.Service.API;
using Veko.UI;
using ModalTopic = Veko.Service.Topic.Modal;

namespace Veko.Tests.Challenges;

/// <summary>The later video bonus from a list row: owned and total amounts, the material cap, and the claim.</summary>
[Collection(nameof(Protocol.BusCollection))]
public sealed class ChallengeMovieRewardModalTests
{
    /// <summary>
    /// Makes a new row on each call, so a test may overwrite its reward amounts without touching
    /// another test's row. The id must exist in the master table.
    /// </summary>
    private static ChallengeListViewOrder Daily(long id) => new(Master.ChallengeDaily.GetById((int)id)!, false, true, false);

    /// <summary>
    /// The order travels as the message's payload. The modal is taken from the service's store only
    /// after its key has appeared, because the indexer throws on a missing key; the extra half
    /// second lets the opening move on before a test looks at it.
    /// </summary>
    private static ChallengeMovieRewardModal Open(ChallengeWorld world, ChallengeListViewOrder order)
    {
        Publisher.Publish(ModalTopic.Request.OpenToOverlap, Modal.ChallengeMovieReward, (object?)order);
        world.Host.RunUntil(() => ModalService.instance!.store.ContainsKey(Modal.ChallengeMovieReward), 10, "bonus open");
        world.Host.Advance(0.5);
        return (ChallengeMovieRewardModal)ModalService.instance!.store[Modal.ChallengeMovieReward];
    }

    /// <summary>
    /// Worked cases: 999,999,990 + 50 would be 1,000,000,040 and is shown as 999,999,999, with the
    /// button still on. Wood at cap - 5 plus 10 passes the cap by 5, so the cap is shown with the
    /// notice and the button is off. Wood at cap - 10 plus 10 lands exactly on the cap, which is
    /// still allowed.
    /// </summary>
    public static TheoryData<string, string, long, long, string, bool, bool> Totals => new()
    {
        // what, kind, reward, owned (cap-relative for wood when negative), total shown, cap notice, button on
        { "pkpk near the display cap", "pkpk", 50, 999_999_990, "999,999,999", false, true },
        { "wood over the cap", "wood", 10, -5, "cap", true, false },
        { "wood reaching the cap", "wood", 10, -10, "cap", false, true },
    };

    [Theory]
    [MemberData(nameof(Totals))]
    public async Task Owned_and_total_follow_the_caps(string what, string kind, long reward, long owned, string total, bool notice, bool playable)
    {
        await using var world = await ChallengeWorld.StartAsync(DateTimeOffset.UtcNow);
        world.LogIn();
        int cap = GameContext.GetMaterialMaxCount(InventoryID.Wood);
        // All four rewards are zeroed first, so that the total checked below comes from the one
        // kind under test and not from what daily 1 gives in the master data.
        var order = Daily(1);
        (order.pkpk, order.coin, order.wood, order.attraction_coin) = (0, 0, 0, 0);
        // The owned amount is put in the cache before the modal opens, since its text is checked
        // right after opening. Wood is materials[0] and is given relative to the cap, so the cases
        // hold whatever the cap is.
        if (kind == "pkpk") { order.pkpk = reward; DataCache.User!.pkpk = owned; }
        else { order.wood = reward; DataCache.User!.materials[0] = cap + owned; }

        var modal = Open(world, order);

        string expected = total == "cap" ? cap.ToString("#,0") : total;
        Assert.Contains("→ " + CommonString.Yellow + expected + "</color>", modal.p2totalText!.text);
        Assert.True(notice == modal.p1alertObj!.activeSelf, what);
        Assert.True(playable == modal.movieButton!.interactable, what);
        // The flag is expected only when the reward lands exactly on the cap; it stays false for
        // wood already going over it and for pkpk.
        Assert.Equal(kind == "wood" && owned == -10, modal.materialBecameMax);
    }

    /// <summary>A player whose daily 1 is cleared today, with the video stand-in and the premium counter answering as the status bar would.</summary>
    private static async Task<ChallengeWorld> DailyClearedAsync(bool paidAlready)
    {
        var world = await ChallengeWorld.StartAsync(DateTimeOffset.UtcNow);
        world.LogIn();
        // The player is looked up by the id in DataCache.User, so this has to follow LogIn.
        // StartToday runs before the ids are added, with the world's clock, so that the clear
        // belongs to the current day.
        world.Server.Players.Update(DataCache.User!.playerid, p =>
        {
            LocalServer.Challenges.ChallengeTracker.StartToday(p.Challenges, world.Clock.GetUtcNow());
            p.Challenges.DailyCleared.Add(1);
            if (paidAlready) p.Challenges.DailyRewarded.Add(1);
        });
        new GameObject("MovieReward").AddComponent<MovieReward>();
        var counter = new GameObject("counter").AddComponent<Api.ApiWorld.RoutineRunner>();
        // Answers each update request at once with the finished message, whatever value came with
        // it.
        counter.Subscribe<bool>(CounterTopics.PkpkUpdate, _ => counter.Publish(CounterTopics.PkpkUpdateFinished));
        world.Host.Advance(0.5);
        return world;
    }

    [Fact]
    public async Task A_watched_video_claims_the_row_and_asks_the_list_to_rebuild()
    {
        await using var world = await DailyClearedAsync(paidAlready: false);
        // Taken before the claim, because the check at the end compares the server's coins with
        // this amount plus the reward.
        long coin = DataCache.User!.coin;

        var modal = Open(world, Daily(1));
        // Distinct drops repeats, so a count of four means no two reward kinds share a sprite; two
        // unset fields would count as one and fail as well.
        Assert.Equal(4, new[] { modal.spritePkpk, modal.spriteCoin, modal.spriteAttractionCoin, modal.spriteAttractionTicket }.Distinct().Count());
        modal.buttonTimer = 0;
        modal.PlayMovieReward();
        // The second panel's alpha reaching 1 is the sign that the claim was answered and the
        // bonus is fully shown; the checks below rely on that.
        world.Host.RunUntil(() => modal.p2canvasGroup!.alpha == 1, 30, "bonus shown");

        Assert.True(modal.closeButtonObj!.activeSelf);
        // Exactly one message: none would leave the list unchanged, and two would ask for it
        // twice.
        Assert.Equal(1, world.Log.Count(ChallengeModal.ChallengeLimitedUpdate));
        // Read from the server's record and not from the client's cache, so it proves the payment
        // itself: daily 1 pays 100 coins here.
        Assert.Equal(coin + 100, world.Server.Players.Find(DataCache.User!.playerid)!.Coin);
        // Single also fails when there is no report or more than one, so one video must leave one
        // report.
        Assert.Equal("success", world.Server.Players.Find(DataCache.User!.playerid)!.Challenges.AdReports.Single().Status);
        Assert.Equal("challenge", world.Server.Players.Find(DataCache.User!.playerid)!.Challenges.AdReports.Single().PlaceCode);
    }

    /// <summary>Back pressed along the road leaves the bonus screen to its end: watched, paid and shown, the list told.</summary>
    [Theory]
    [InlineData("at the tap")]
    [InlineData("after the clip, while the bonus is claimed")]
    public async Task Back_along_the_road_leaves_the_bonus_to_be_paid_and_shown(string moment)
    {
        await using var world = await DailyClearedAsync(paidAlready: false);
        var modal = Open(world, Daily(1));
        modal.buttonTimer = 0;
        modal.PlayMovieReward();
        // For the first case Back is published straight after the tap, with no host step between.
        // For the second, the wait ends once the road's callback flag is set and no movie is
        // working, which places the press between the clip's end and the bonus being shown.
        if (moment != "at the tap")
            world.Host.RunUntil(() => modal.road!.isCallbackClose && !GameContext.movieWorking, 30, "the clip over");
        Publisher.Publish(Veko.Service.AndroidBackButtonServiceInstance.PushedTopic);

        world.Host.RunUntil(() => modal.p2canvasGroup!.alpha == 1, 30, "bonus shown");
        // The log keeps past messages, so this also catches a modal that was closed along the way
        // and would otherwise go unnoticed.
        Assert.DoesNotContain(world.Log.Of(ModalTopic.Notice.Close), e => Equals(e.Arg1, Modal.ChallengeMovieReward));
        Assert.True(modal.closeButtonObj!.activeSelf);
        Assert.Equal(1, world.Log.Count(ChallengeModal.ChallengeLimitedUpdate));
        Assert.Contains(1L, world.Server.Players.Find(DataCache.User!.playerid)!.Challenges.DailyRewarded);

        // Its road over, Back closes it as its close button does.
        world.Host.Advance(0.5);
        Publisher.Publish(Veko.Service.AndroidBackButtonServiceInstance.PushedTopic);
        world.Host.RunUntil(() => !ModalService.instance!.store.ContainsKey(Modal.ChallengeMovieReward), 5, "closed by Back");
    }

    [Fact]
    public async Task A_bonus_the_server_refuses_shows_its_message_and_no_reward()
    {
        // Paid already (on another install, say): the list this row came from was older.
        await using var world = await DailyClearedAsync(paidAlready: true);
        // Kept to show at the end that a refused claim pays nothing.
        long coin = DataCache.User!.coin;

        var modal = Open(world, Daily(1));
        modal.buttonTimer = 0;
        modal.PlayMovieReward();
        world.Host.RunUntil(() => ModalService.instance!.store.ContainsKey(Modal.CommonMessage), 30, "message shown");
        world.Host.Advance(1);

        // The message text is the second argument of the latest open request, so this checks that
        // the server's own refusal text reaches the player.
        Assert.Equal(LocalServer.Challenges.ChallengeBonusEndpoints.NoBonusText, world.Log.Of(ModalTopic.Request.Open).Last().Arg2);
        // With no challenge list open, the bonus is already gone while the message stands; in the
        // challenge scene it waits beneath the message instead.
        Assert.False(ModalService.instance!.store.ContainsKey(Modal.ChallengeMovieReward));
        // None of the signs of a paid bonus may appear: no rebuild of the list, no counter update,
        // no jingle and no change in the server's coins.
        Assert.Equal(0, world.Log.Count(ChallengeModal.ChallengeLimitedUpdate));
        Assert.Equal(0, world.Log.Count(CounterTopics.PkpkUpdate));
        Assert.DoesNotContain(world.Log.Of("Audio.Request.SE.PlayJingleName"), e => Equals(e.Arg1, 4));
        Assert.Equal(coin, world.Server.Players.Find(DataCache.User!.playerid)!.Coin);

        // Closing the message must leave the store empty, so no modal is left behind it.
        Publisher.Publish(ModalTopic.Request.Close);
        world.Host.RunUntil(() => ModalService.instance!.store.Count == 0, 10, "message closed");
    }

    [Fact]
    public async Task A_bonus_refused_in_the_challenge_scene_closes_after_its_message_and_gives_back_the_list()
    {
        await using var world = await DailyClearedAsync(paidAlready: true);
        // Adding the controller is enough to bring up the list. The wait asks for triggered to be
        // false as well as for the key, so the bonus is requested only once the service has
        // finished with the list.
        new GameObject("Controller").AddComponent<ChallengeSceneController>();
        world.Host.RunUntil(() => ModalService.instance!.store.ContainsKey("ChallengeModal") && !ModalService.instance.triggered, 15, "list open");

        var modal = Open(world, Daily(1));
        modal.buttonTimer = 0;
        modal.PlayMovieReward();
        world.Host.RunUntil(() => ModalService.instance!.store.ContainsKey(Modal.CommonMessage) && !ModalService.instance.triggered, 30, "message shown");
        // In a scene of one modal the message stands above the bonus, which waits beneath it.
        Assert.Equal([Modal.CommonMessage, Modal.ChallengeMovieReward, "ChallengeModal"], GameContext.modalStack!);

        // One close request is sent, for the message on top. The bonus beneath must then leave
        // without a second request, and the list must remain as the only entry of the stack.
        Publisher.Publish(ModalTopic.Request.Close);
        world.Host.RunUntil(() => !ModalService.instance!.store.ContainsKey(Modal.ChallengeMovieReward) && !ModalService.instance.triggered, 10, "the bonus closes itself");
        Assert.Equal(["ChallengeModal"], GameContext.modalStack!);
        // Closing the bonus must not be taken as leaving the scene, so no scene change may have
        // been asked for.
        Assert.DoesNotContain(world.Log.Entries, e => e.Topic == "Scene.Request.Change");
        Assert.Equal(0, world.Log.Count(ChallengeModal.ChallengeLimitedUpdate));
    }
}
