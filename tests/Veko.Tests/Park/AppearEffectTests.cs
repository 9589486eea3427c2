/*
 * Plays the steps of a friend's arrival one at a time: cover, camera flight, tap overlay, reward
 * icons and experience bar. A step starts with a published Begin request, and most report back
 * with a Finish topic, so the tests publish the first, run the simulated host, and read the
 * world's topic log for the second. Times are host time, not wall-clock time. Several steps also
 * read static state such as GameContext and DataCache, which a test must fill in before it
 * publishes.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Tellun;
using Veko.Main;
using Veko.Service.API;
using Veko.Service.API.Model;

namespace Veko.Tests.Park;

/// <summary>The steps of a friend's arrival as the presentation asks for them.</summary>
[Collection(nameof(Protocol.BusCollection))]
public sealed class AppearEffectTests : IDisposable
{
    private readonly AppearEffectWorld world = new();

    public void Dispose() => world.Dispose();

    private float Now => (float)world.Host.Now;

    /// <summary>
    /// Zoom requests in the order they were published, so that a test can check the whole sequence
    /// or just the last one.
    /// </summary>
    private List<(float Size, Ease Ease, float Seconds)> Zooms() =>
        world.Log.Of("Main.Request.OrthographicSizeAnim").Select(e => ((float)e.Arg1!, (Ease)e.Arg2!, (float)e.Arg3!)).ToList();

    /// <summary>
    /// Builds the reward from JSON text, so a test can leave fields out as well as set them to
    /// zero.
    /// </summary>
    private static FriendTakeReward Reward(long friendId, string fields) =>
        new(friendId, (IDictionary<string, object?>)Brennow.Conversion.Json.Decode(fields)!);

    [Fact]
    public void Opening_without_a_cover_sends_both_finish_notices_one_frame_later()
    {
        // Taken before publishing: the notices must carry the next frame's number, not this one,
        // so a listener never gets them inside its own request.
        int frame = Time.frameCount;
        Publisher.Publish("Main.Request.AppearAnimationOpenCoverBegin");
        world.Host.Step(2);
        var finished = world.Log.Entries.Where(e => e.Topic is "Main.Notice.FriendAppearAnimationFinished" or "Main.Request.AppearAnimationOpenCoverFinish").ToList();
        Assert.Equal(["Main.Notice.FriendAppearAnimationFinished", "Main.Request.AppearAnimationOpenCoverFinish"], finished.Select(e => e.Topic));
        Assert.All(finished, e => Assert.Equal(frame + 1, e.Frame));
    }

    [Theory]
    // mode, the intro shown, the dimming after the intro, whether the open waits for the background frame
    [InlineData(0, "Intro", 0.0f, false)]
    [InlineData(1, "Intro2", 0.125f, true)]
    [InlineData(2, "Intro2", 0.0f, false)]
    public void The_cover_closes_with_the_zoom_out_and_opens_after_its_intro_by_mode(int mode, string intro, float dimAfterIntro, bool waitsForFrame)
    {
        // The mode is read from static state, so it has to be set before the close request that
        // makes the cover.
        GameContext.friendAppearHideBackgroundImmediately = mode;
        float start = Now;
        Publisher.Publish("Main.Request.AppearAnimationCloseCoverBegin");
        world.Host.RunUntil(() => world.Effects.friendAppearAnimation, 1, "cover made");
        var cover = world.Effects.friendAppearAnimation!.GetComponent<FriendAppearAnimation>()!;
        Assert.Equal([(760f, Ease.OutQuad, 1.8f)], Zooms());
        Assert.True(cover.transform.Find(intro)!.gameObject.activeSelf);
        Assert.False(cover.transform.Find(intro == "Intro" ? "Intro2" : "Intro")!.gameObject.activeSelf);
        world.Host.Advance(1.5);
        // Normal dimming starts after 1 s and is on its way; mode 1 has reached its light dimming.
        if (dimAfterIntro > 0) Assert.Equal(dimAfterIntro, cover.fadeImage!.color.A, 0.01f);
        else Assert.InRange(cover.fadeImage!.color.A, 0.05f, 0.8f);
        // A second close while the cover is up makes no second cover.
        Publisher.Publish("Main.Request.AppearAnimationCloseCoverBegin");
        world.Host.RunUntil(() => world.Log.Count("Main.Request.AppearAnimationCloseCoverFinish") > 0, 3, "cover closed");
        // Closing lasts about 2.7 s in the three modes; the upper bound leaves room for the frames
        // in which the waits are checked.
        Assert.InRange(Now - start, 2.7f, 2.85f);
        Assert.Equal(1f, cover.coverImage!.fillAmount, 3);
        Assert.True(cover.anim!.enabled);
        // Still one cover, although the close request was published twice.
        Assert.Single(world.Effects.gameObject.GetComponentsInChildren<FriendAppearAnimation>());
        Assert.Contains(world.Log.Of("Audio.Request.SE.PlayName"), e => Equals(e.Arg1, FriendAppearAnimation.CloseSound));

        using var frame = new Subscriber();
        frame.Subscribe("BackGroundFrame.Request.DepthBack", () => { });
        // The clock is restarted, so the opening is timed apart from the closing.
        start = Now;
        Publisher.Publish("Main.Request.AppearAnimationOpenCoverBegin");
        if (waitsForFrame)
        {
            world.Host.RunUntil(() => world.Log.Count("BackGroundFrame.Request.DepthBack") > 0, 1, "frame asked back");
            // Three seconds without an answer must not open the cover: in mode 1 it waits for the
            // notice that the background frame is back.
            world.Host.Advance(3);
            Assert.Equal(0, world.Log.Count("Main.Request.AppearAnimationOpenCoverFinish"));
            // Timed again from the notice, so the wait for the frame does not count towards the
            // opening.
            start = Now;
            Publisher.Publish("BackGroundFrame.Notice.DepthBackFinished");
        }
        world.Host.RunUntil(() => world.Log.Count("Main.Request.AppearAnimationOpenCoverFinish") > 0, 6, "cover opened");
        // Mode 1 opens in about 2.65 s after the notice, the other modes in about 3.45 s after the
        // request.
        Assert.InRange(Now - start, waitsForFrame ? 2.65f : 3.45f, waitsForFrame ? 2.8f : 3.6f);
        // Mode 1 leaves 2 behind once the frame has been put back; modes 0 and 2 stay as they
        // were.
        Assert.Equal(waitsForFrame ? 2 : mode, GameContext.friendAppearHideBackgroundImmediately);
        Assert.Equal(waitsForFrame ? 1 : 0, world.Log.Count("BackGroundFrame.Request.DepthBack"));
        var topics = world.Log.Topics();
        // The notice must come before the finish topic, so a listener to the latter can rely on
        // the former having gone out.
        Assert.True(topics.LastIndexOf("Main.Notice.FriendAppearAnimationFinished") < topics.LastIndexOf("Main.Request.AppearAnimationOpenCoverFinish"));
        // The cover is removed by the following step, after which the controller counts as idle
        // again.
        world.Host.Step();
        Assert.False(world.Effects.friendAppearAnimation);
        Assert.False(world.Effects.isWorking);
    }

    [Fact]
    public void The_camera_flies_to_the_friend_follows_it_from_below_and_zooms_in()
    {
        var friend = new GameObject("Center").transform;
        Publisher.Publish("Main.Request.AppearAnimationZoomToPosition", new Vector3(120, -340, 5), friend);
        var move = (CameraMoveProperties)world.Log.Of("Main.Request.ChangeCameraPositionAnimAndFollow").Single().Arg1!;
        // The camera gets the x and y of the position and drops the z of 5. The offset of 120
        // applies to the following, not to the target position.
        Assert.Equal((new Vector2(120, -340), friend, new Vector2(0, 120), 1.2f), (move.pos, move.followTransform, move.followOffset, move.duration));
        Assert.Equal([(380f, Ease.InBack, 1f)], Zooms());
    }

    [Theory]
    // first appearance, safe area, the caption shown, the settling zoom
    [InlineData(true, false, "CaptionFirst", 320f)]
    [InlineData(false, true, "Caption", 400f)]
    public void The_tap_overlay_ignores_the_first_second_then_a_press_and_a_release_report_the_tap(bool first, bool safeArea, string caption, float settle)
    {
        // Set before the overlay is requested, since the settling zoom expected below differs
        // between the two rows.
        GameContext.safeAreaExists = safeArea;
        Publisher.Publish("Main.Request.AppearAnimationFriendTapBegin", first, 10001001L);
        world.Host.RunUntil(() => world.Log.Count("Main.Request.AppearAnimationFriendTapFinish") > 0, 1, "overlay up");
        // A second request while the overlay is up must not add another one; the count of one
        // below checks that.
        Publisher.Publish("Main.Request.AppearAnimationFriendTapBegin", first, 10001001L);
        world.Host.Step(2);
        var overlay = world.Overlay!;
        Assert.Single(world.Effects.gameObject.GetComponentsInChildren<FriendTapScreen>());
        var mark = overlay.tapMark!.transform;

        // The mark asks for a tap from the start, though within the first second neither a press nor a release counts.
        Assert.True(overlay.tapMark!.activeInHierarchy);
        // One tap at once and one 0.7 s later, both inside the dead first second. They must leave
        // no trace: no flags, no zoom, no report.
        world.Tap();
        world.Host.Advance(0.7);
        world.Tap();
        Assert.False(overlay.onPointerDownBegan || overlay.onPointerUpBegan);
        Assert.Empty(Zooms());
        Assert.Equal(0, world.Log.Count(FriendController.TapScreenCloseTopic));

        world.Host.RunUntil(() => overlay.isTappable, 1, "tappable");
        Assert.True(overlay.tapMark.activeInHierarchy);
        // Pressed without a release, to see the press on its own: step 1, a zoom to 280, the mark
        // shrunk to 0.9 and no caption yet.
        world.Host.PointerDown(OverlayTapper.CentreX, OverlayTapper.CentreY);
        world.Host.Advance(0.6);
        Assert.True(overlay.onPointerDownBegan);
        Assert.Equal(1, overlay.anim!.GetInteger(FriendTapScreen.ANIMATOR_PARAM_STEP));
        Assert.Equal([(280f, Ease.OutQuad, 0.25f)], Zooms());
        Assert.Equal(0.9f, mark.localScale.X, 3);
        Assert.False(overlay.transform.Find(caption)!.gameObject.activeSelf);

        world.Host.PointerUp(OverlayTapper.CentreX, OverlayTapper.CentreY);
        // Long enough for the settling zoom of 0.8 s and the mark's growth to run out before they
        // are checked.
        world.Host.Advance(0.9);
        // The report carries the friend's id from the request and goes out with the release, not
        // with the press.
        Assert.Equal(10001001L, world.Log.Of(FriendController.TapScreenCloseTopic).Single().Arg1);
        Assert.Equal(2, overlay.anim.GetInteger(FriendTapScreen.ANIMATOR_PARAM_STEP));
        Assert.Equal((settle, Ease.OutBack, 0.8f), Zooms().Last());
        // The growth builds on the pressed size: 0.9 times 1.4 gives 1.26.
        Assert.Equal(0.9f * 1.4f, mark.localScale.X, 3);
        Assert.True(overlay.transform.Find(caption)!.gameObject.activeSelf);
        Assert.False(overlay.transform.Find(caption == "Caption" ? "CaptionFirst" : "Caption")!.gameObject.activeSelf);

        // Further taps report nothing; the overlay stays until the requester removes it.
        world.Tap();
        Assert.Equal(1, world.Log.Count(FriendController.TapScreenCloseTopic));
        // One zoom from the press and one from the release; the extra tap adds none.
        Assert.Equal(2, Zooms().Count);
        Assert.True(world.Effects.isWorking);
        // The overlay keeps the controller busy until this request, even though the tap has long
        // been reported.
        Publisher.Publish("Main.Request.AppearAnimationFriendTapDestroy");
        world.Host.Step();
        Assert.False(world.Effects.isWorking);
    }

    [Theory]
    [InlineData("""{"take_exp":1,"take_coin":12}""", new[] { "icon_coin:12" }, new float[] { 0 })]
    [InlineData("""{"take_exp":1,"take_coin":1,"take_wood":2,"take_cloth":3,"take_stone":4,"take_gum":5,"take_iron":6}""",
        new[] { "icon_coin:1", "icon_wood:2", "icon_cloth:3", "icon_stone:4", "icon_gum:5", "icon_iron:6" }, new float[] { -625, -375, -125, 125, 375, 625 })]
    [InlineData("""{"take_exp":1,"take_coin":0,"take_stone":7,"take_iron":1}""", new[] { "icon_stone:7", "icon_iron:1" }, new float[] { -125, 125 })]
    [InlineData("""{"take_exp":1,"take_coin":0}""", new string[0], new float[0])]
    public void Reward_icons_fan_out_in_a_row_below_the_canvas_centre_one_after_another(string reward, string[] shown, float[] xs)
    {
        // Icons stand 250 apart and are centred on x = 0, so six run from -625 to 625 and two sit
        // at -125 and 125. Amounts that are zero or missing take no place in the row, and
        // experience gets no icon.
        float start = Now;
        Publisher.Publish("Main.Request.AppearAnimationFriendRewardBegin", new Vector3(300, 300, 0), Reward(1, reward));
        var icons = world.Canvas.GetComponentsInChildren<FriendsRewardView>();
        Assert.Equal(shown, icons.Select(v => v.rewardImage!.spriteName + ":" + v.rewardCount!.text));
        Assert.All(icons, v => Assert.Same(world.Canvas.transform, v.transform.parent));
        // Holds the time at which an icon first left the origin; null means it has not moved yet.
        var firstMoved = new float?[icons.Length];
        // Two seconds cover the whole row: the sixth icon starts at 0.8 s and still has time to
        // arrive.
        while (Now - start < 2)
        {
            world.Host.Step();
            for (int i = 0; i < icons.Length; i++)
                if (firstMoved[i] is null && icons[i].transform.localPosition != Vector3.Zero) firstMoved[i] = Now - start;
        }
        for (int i = 0; i < icons.Length; i++)
        {
            Assert.Equal(new Vector3(xs[i], -380, 0), icons[i].transform.localPosition);
            // Starts are 0.16 s apart, so the third icon must move between 0.32 s and 0.39 s.
            Assert.InRange(firstMoved[i]!.Value, i * 0.16f, i * 0.16f + 0.07f);
        }
        // With no icon to show, no finish topic is sent, so a requester must not wait for one
        // after an empty reward.
        Assert.Equal(icons.Length > 0 ? 1 : 0, world.Log.Count("Main.Request.AppearAnimationFriendRewardFinish"));
        // The icons are the presenter's to remove.
        Assert.Equal(icons.Length, world.RewardIcons());
    }

    [Theory]
    // friend level, level-ups, the bar's start level
    [InlineData(7, 2, 5)]
    [InlineData(7, 0, 7)]
    public void The_experience_bar_starts_from_the_level_before_the_gain(long level, int levelups, long from)
    {
        const long id = 10001001;
        // The friend is stored with the level reached after the gain; the bar has to work its
        // start level out from that.
        DataCache.UserFriendDict[id] = new UserFriend(new Dictionary<string, object?>
        {
            ["friend_id"] = id, ["level"] = level, ["exp"] = 5000L, ["newable"] = false, ["total_appeared"] = 1L, ["appeared_toy_count"] = 1L,
        });
        var bar = new GameObject("Bar").AddComponent<ExpBar>();
        AppearFriendsEffectController.Fill(bar, Reward(id, """{"take_exp":30,"take_coin":0}"""), levelups);
        // With level 7 after two level-ups the bar starts at 5, so the amount needed is the one
        // for level 6.
        long need = Master.FriendLevelup.NeedExpToLevel((int)from + 1);
        Assert.True(need > 0);
        Assert.Equal((from, level, need, 30L, levelups), (bar.level, bar.finishedLevel, bar.nextExp, bar.takeExp, bar.levelupCount));
        // After a level-up the bar starts full, with the current value equal to the need. Without
        // one it starts from the friend's own progress within the level.
        Assert.Equal(levelups > 0 ? need : DataCache.UserFriendDict[id].expInCurrentLevel, bar.currentExp);
        Assert.Equal(Master.FriendEntityExt.GetIconAssetInfo(Master.Friend.GetById(id)!), bar.assetInfo);
    }

    /// <summary>
    /// The expected fills fit 0.086 + 0.828 * value / next, so an empty gauge still shows 0.086 and
    /// a full one stops at 0.914. For 30 of 120 that is 0.086 + 0.207 = 0.293.
    /// </summary>
    [Theory]
    [InlineData(0f, 100, 0.086f)]
    [InlineData(50f, 100, 0.5f)]
    [InlineData(100f, 100, 0.914f)]
    [InlineData(30f, 120, 0.293f)]
    public void The_gauge_shows_its_value_between_the_bar_ends(float value, long next, float fill) =>
        Assert.Equal(fill, ExpBar.Fill(value, next), 3);

    [Theory]
    // seconds after the bar came up when the player taps (none: no tap), gain, whether the tap skips, seconds to the end (from the skip)
    [InlineData(null, 30L, false, 5.0f)]
    [InlineData(0.25f, 30L, false, 5.0f)]
    [InlineData(1.0f, 30L, true, 1.6f)]
    [InlineData(2.5f, 30L, false, 5.0f)]
    [InlineData(null, 0L, false, 5.0f)]
    public void The_bar_fills_by_the_gain_to_the_new_level_and_one_tap_in_its_icon_phase_skips_to_the_end(float? tapAt, long gain, bool skips, float lasts)
    {
        const long id = 10001001;
        // Level 7 is the level after the gain; together with the two level-ups passed in the
        // request it makes the bar start at 5.
        DataCache.UserFriendDict[id] = new UserFriend(new Dictionary<string, object?>
        {
            ["friend_id"] = id, ["level"] = 7L, ["exp"] = 5000L, ["newable"] = false, ["total_appeared"] = 1L, ["appeared_toy_count"] = 1L,
        });
        (string? Level, string? Gain, float Fill) end = default;
        using var finish = new Subscriber();
        // The texts and the fill are copied inside the finish handler, while the bar can still be
        // read; the controller clears it away soon after.
        finish.Subscribe("Main.Request.AppearAnimationGainExpFinish", () => end = (world.Bar!.lvText!.text, world.Bar.gainValueText!.text, world.Bar.gaugeValueAfter!.fillAmount));
        // Two levels gained: the bar starts full at level 5 and ends at 7.
        Publisher.Publish("Main.Request.AppearAnimationGainExpBegin", Reward(id, $$"""{"take_exp":{{gain}},"take_coin":0}"""), 2);
        world.Host.RunUntil(() => world.Bar, 1, "bar up");
        float start = Now;
        var bar = world.Bar!;
        // Matches only when the row gives a tap time; with null the bar runs its full course.
        if (tapAt is { } at)
        {
            // A tap at 0.25 s comes too early and one at 2.5 s too late, so neither skips; the one
            // at 1.0 s falls in the icon phase.
            world.Host.RunUntil(() => Now - start >= at, 3, "tap time");
            world.Tap();
            Assert.Equal(skips, bar.isSkipped);
            // The skip ends the bar 1.6 s after the release; a second tap changes nothing.
            if (skips)
            {
                (start, lasts) = (Now - 1 / 30f, 1.6f);
                // Were this second tap to count, the end would move away from the 1.6 s measured
                // from the first.
                world.Tap();
            }
        }
        world.Host.RunUntil(() => world.Log.Count("Main.Request.AppearAnimationGainExpFinish") > 0, 6, "bar over");
        // The start is either the moment the bar came up (5 s to the end) or, after a skip, one
        // frame of 1/30 s before the tap returned (1.6 s).
        Assert.InRange(Now - start, lasts - 0.05f, lasts + 0.1f);
        // With no gain the bar stays at its start level 5, although the request names two
        // level-ups.
        Assert.Equal(gain > 0 ? "<size=48>Lv.</size>7" : "<size=48>Lv.</size>5", end.Level);
        Assert.Equal($"+{gain}<size=36>EXP</size>", end.Gain);
        // With a gain the gauge ends at its upper limit; without one it must still show the value
        // it started from.
        Assert.Equal(gain > 0 ? 0.914f : ExpBar.Fill(bar.currentExp, bar.nextExp), end.Fill, 3);
        // The finish topic goes out before the clean-up, so one more step is needed until the
        // controller is idle.
        world.Host.Step();
        Assert.False(world.Effects.isWorking);
    }
}
