/*
 * Drives the park's rewarded-video flow through BunRoadWorld and presses Back, or pauses the app,
 * at chosen moments. Each test adds a MovieReward object, waits until it is ready, starts the
 * video from a modal and then runs frames until a condition holds. Results are read from the
 * topics recorded by the road, from the static GameContext and, for the completion modal, from the
 * server's stored player. The order counts: a video started before MovieReward is ready would not
 * reach the moment under test.
 */
using Engine;
using Engine.Input;
using Engine.Platform;
using Tellun;
using Veko.Main;
using Veko.Service;
using Veko.Service.API;
using Veko.UI;
using ModalTopic = Veko.Service.Topic.Modal;
using VekoEvent = Veko.Service.AdjustManager.VekoEvent;

namespace Veko.Tests.Park;

/// <summary>Back pressed along the park's video roads: a road once tapped ends played and paid, or not played and still offered.</summary>
public sealed class VideoRoadBackKeyTests
{
    /// <summary>
    /// The key press is only queued on the host; the two steps after it give the park frames in
    /// which to handle it before the caller goes on.
    /// </summary>
    private static void Back(BunRoadWorld road)
    {
        road.World.Host.PressKey(KeyCode.Escape);
        road.World.Host.Step(2);
    }

    /// <summary>
    /// Both counters are looked up by scene path with null checks waived, so the park must be
    /// loaded before this is called.
    /// </summary>
    private static VideoCounters Counters() => new(
        GameObject.Find("UI Canvas/Panel/Contents/CurrentStatus/Coin")!.GetComponent<VekoItemCounter>()!,
        GameObject.Find("UI Canvas/Panel/Contents/CurrentStatus/Pkpk")!.GetComponent<VekoItemCounter>()!);

    private sealed record VideoCounters(VekoItemCounter Coin, VekoItemCounter Pkpk);

    [Theory]
    [InlineData("at the tap, while the base reward flies in")]
    [InlineData("once the base reward flew in, before the clip")]
    [InlineData("after the clip, while the bonus is claimed")]
    public async Task Back_along_the_completions_video_leaves_it_watched_and_paid_and_the_counters_at_the_servers(string moment)
    {
        // Under arrival seed 6 the first friend is the lion, of the cat group that event 1 counts; two visits are done.
        await using var road = await BunRoadWorld.StartAsync(onServer: p => p.Challenges.EventProgress[1] = 2, arrivalSeed: 6);
        new GameObject("MovieReward").AddComponent<MovieReward>();
        var counters = Counters();
        road.GiveFreeBun();
        ChallengeCompleteModal? modal = null;
        // Three things must hold at once: the completion is in the store, the modal service is no
        // longer mid-transition, and a clip is ready to play.
        road.Run(() => (modal = ModalService.instance!.store.GetValueOrDefault(Modal.ChallengeComplete) as ChallengeCompleteModal) is not null
            && !ModalService.instance.triggered && MovieReward.Instance!.IsReady, 60, "the completion open");
        road.RunFor(0.5);
        Assert.True(modal!.closeButtonPlayMovieRewardObj!.activeSelf);

        modal.PlayMovieReward();
        // The first word of the case picks the wait: "once" waits for the reward animation's
        // topic, "after" waits until the road is closed and no movie is working, and "at" matches
        // neither, so Back follows the tap directly.
        if (moment.StartsWith("once", StringComparison.Ordinal))
            road.Run(() => road.Topics.Count(ChallengeCompleteModal.GainRewardAnimExecuted) > 0, 10, "the base reward flown in");
        else if (moment.StartsWith("after", StringComparison.Ordinal))
            road.Run(() => modal.road!.isCallbackClose && !GameContext.movieWorking, 30, "the clip over");
        // The bonus panel must still be hidden here, which proves that Back lands before the bonus
        // is shown in each of the three cases.
        Assert.False(modal.panelMovieReward!.activeSelf);
        Back(road);

        road.Run(() => modal.panelMovieReward!.activeSelf, 30, "the bonus shown");
        // Back left the completion where it was: the road went on in it.
        Assert.DoesNotContain(road.Topics.Of(ModalTopic.Notice.Close), e => Equals(e.Arg1, Modal.ChallengeComplete));
        // Closed by Back too, as by its button: the bonus flies into the counters.
        road.RunFor(0.5);
        // The same key now has the opposite duty: with the bonus shown, Back must close the
        // completion, which the next wait checks through the modal store.
        Back(road);
        // Comparing finished flights with started ones makes the wait last until no reward
        // animation is still on its way to a counter.
        road.Run(() => !GameContext.tavomanCastResultProcessNow && !ModalService.instance!.store.ContainsKey(Modal.ChallengeComplete)
            && road.Topics.Count(GainRewardAnimParams.FinishedTopic) >= road.Topics.Count(GainRewardAnimParams.Topic), 60, "the result presented");
        road.RunFor(3);

        var stored = road.World.Server.Players.Find(road.PlayerId)!;
        Assert.Contains(1L, stored.Challenges.EventRewarded);
        // Free and paid Pkpk are stored apart on the server but shown as one number, so their sum
        // is what the counter has to match.
        Assert.Equal((stored.Coin, stored.PkpkFree + stored.PkpkPaid), (counters.Coin.currentValue, counters.Pkpk.currentValue));
    }

    /// <summary>The park's sound takes its time to fall silent: the video's road waits for it, up to its limit.</summary>
    internal static void SoundLingers(double seconds) =>
        AudioService.instance!.currentEnvironmentBGM.PlayOneShot(Engine.Audio.AudioClip.Create("linger", new short[(int)(seconds * 8000)], 1, 8000));

    /// <summary>
    /// Keeps the events in the order they were published, so that comparing with a list checks
    /// their sequence as well as their number.
    /// </summary>
    private static List<VekoEvent> Outcomes(BunRoadWorld road) =>
        road.Topics.Of("Adjust.Notice.AdjustEvent").Select(e => (VekoEvent)e.Arg1!).Where(e => e.ToString().StartsWith("RewardAd", StringComparison.Ordinal)).ToList();

    [Fact]
    public async Task Back_while_the_buns_video_gets_ready_leaves_the_selection_to_give_the_red_bun()
    {
        await using var road = await BunRoadWorld.StartAsync();
        new GameObject("MovieReward").AddComponent<MovieReward>();
        road.Run(() => GameContext.CheckGamePhaseScreenTapOk() && MovieReward.Instance!.IsReady, 10, "the park free and a video ready");
        var modal = ParkScreens.TavomanSelectTests.OpenFromButton(road);

        modal.movieBtn!.onClick.Invoke();
        SoundLingers(2.5);
        // The lingering clip has 2.5 × 8000 = 20,000 samples at 8,000 a second, so after 1.7
        // seconds about 0.8 seconds are left and the video has not yet started.
        road.RunFor(1.7);
        Assert.False(GameContext.movieWorking);
        Back(road);
        // Its close button waits with it.
        modal.buttonTimer = 0;
        modal.buttonTapped = false;
        modal.CloseButtonSp();

        road.Run(() => road.Topics.Count("Veko.API.Response.FoodUse") > 0, 30, "the red bun given");
        Assert.Equal([TavomanDistributeType.Movie], road.Topics.Of(MainSceneController.TavomanDistributeTopic).Select(e => e.Arg1));
        // CloseButtonSp was called directly while the video was pending, so a count of zero shows
        // that the modal itself turned the close down.
        Assert.Equal(0, road.Topics.Count(ModalTopic.Notice.CloseButtonPushed));
        Assert.Equal([VekoEvent.RewardAdPlayStart, VekoEvent.RewardAdSuccess], Outcomes(road));
    }

    [Fact]
    public async Task A_video_given_up_on_return_to_the_foreground_ends_as_closed_early_and_pays_nothing()
    {
        await using var road = await BunRoadWorld.StartAsync();
        new GameObject("MovieReward").AddComponent<MovieReward>();
        road.Run(() => GameContext.CheckGamePhaseScreenTapOk() && MovieReward.Instance!.IsReady, 10, "the park free and a video ready");
        var modal = ParkScreens.TavomanSelectTests.OpenFromButton(road);

        modal.movieBtn!.onClick.Invoke();
        road.Run(() => modal.road!.isCallbackPlaying, 10, "the clip playing");
        // One frame runs while paused, so the pause is seen before the return to the foreground;
        // without that step the two calls would cancel out unseen.
        road.World.Host.SetPaused(true);
        road.World.Host.Step();
        road.World.Host.SetPaused(false);
        // The notice of a video not watched; the clip does not play on behind it to a success.
        road.Run(() => GameContext.GetModalStackPeek() == Modal.CommonMessage, 10, "the notice");
        // Runs one second past the default clip length, so a clip still playing behind the notice
        // would have time to report a success and fail the next check.
        road.RunFor(RewardedVideoUtility.DefaultClipSeconds + 1);
        Assert.Equal([VekoEvent.RewardAdPlayStart, VekoEvent.RewardAdNonReward], Outcomes(road));
        Assert.Equal(0, road.Topics.Count(MainSceneController.TavomanDistributeTopic));
    }
}
