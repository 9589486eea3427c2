using Engine;
using Engine.UI;
using Tellun;
using Veko.Service;
using Veko.Service.API.Model;
using static Veko.Tests.Services.NavigationWorld;
using Phase = Veko.Service.Topic.NavigationModal.CallPhase;
using Scene = Brennow.Settings.Scene;

namespace Veko.Tests.Services;

[Collection(Veko.Tests.Bus.BusCollection.Name)]
public sealed class NavigationModalServiceTests : IDisposable
{
    private readonly NavigationWorld w = new();

    public void Dispose() => w.Dispose();

    private static float BaseY(string screen) =>
        (Engine.Resources.Load<GameObject>(screen)!.transform.Find("Panel/PanelContainer") ?? Engine.Resources.Load<GameObject>(screen)!.transform).localPosition.Y;

    // phase, sound at start, park buttons hidden (in the park), tinted, shift, next mark hidden
    public static TheoryData<string, bool, bool, bool, float, bool> TappedPhases => new()
    {
        { Phase.Habitory, true, true, false, 180, false },
        { Phase.Preview, false, false, false, 180, false },
        { Phase.FriendsAppear, true, false, false, 180, false },
        { Phase.TutorialTapOk, true, false, false, 150, true },
        { Phase.AttractionTutorial1, true, true, false, 150, true },
        { Phase.AttractionTutorial2, true, true, true, -150, true },
        { Phase.AttractionTutorial3, true, true, true, 150, true },
        { Phase.FirstVisitTavomanModal, false, false, true, 100, false },
        { Phase.FirstVisitMenu, false, false, true, 0, false },
        { Phase.FirstVisitChallenge, false, false, true, -27, false },
        { Phase.FirstVisitWumoTalk, false, false, true, -100, false },
        { Phase.FirstVisitAreaChange, false, false, true, 100, false },
        { Phase.FirstVisitToyArchive, false, false, true, -100, false },
        { Phase.FirstVisitGacha, false, false, true, -350, false },
        { Phase.FirstVisitGacha2, false, false, true, -350, false },
        { Phase.FirstVisitFriendArchive, false, false, true, -100, false },
    };

    // The phase's shift moves the box, but never past the screen's edge, where it could not be read.
    private void AssertShiftedInsideTheScreen(float shift)
    {
        w.Step();
        var box = w.Host.DrawList.Commands.Single(c => c.Owner == "Panel" && c.Rect.Width == 710).Rect;
        float gap = Math.Min(box.Y, Canvas.ReferenceHeight - box.Bottom);
        Assert.True(gap >= NavigationModalServiceInstance.EdgeMargin - 0.01f, $"box at {box.Y}..{box.Bottom}");
        float moved = w.Container.localPosition.Y - BaseY("NavigationModal");
        if (Math.Abs(moved - shift) > 1e-3)
        {
            Assert.Equal(NavigationModalServiceInstance.EdgeMargin, gap, 3);
            Assert.Equal(Math.Sign(shift), Math.Sign(moved));
        }
    }

    [Theory]
    [MemberData(nameof(TappedPhases))]
    public void Every_tapped_phase_opens_with_its_texts_pages_on_tap_and_closes_with_its_notice(
        string phase, bool sound, bool hidesPark, bool tinted, float shift, bool markHidden)
    {
        GameContext.currentScene = Scene.Main;
        StartTalk(phase, GuideTexts.Ro3FaceId, "一ページ目", "二ページ目");
        Assert.True(NavigationModalService.isNavigationModalOpened);
        Assert.Equal(1, GameContext.openModalCounter);
        w.WaitOpened();

        Assert.Equal("NavigationModal", w.Screen!.name);
        Assert.Equal("一ページ目", w.PageText);
        Assert.Equal(sound ? 1 : 0, w.Log.Count(SE));
        Assert.Equal(hidesPark, w.Log.Count("Main.Request.HideUI") == 1);
        AssertShiftedInsideTheScreen(shift);
        var panel = w.Container.Find("Panel")!.GetComponent<Image>()!;
        Assert.Equal(tinted, Math.Abs(panel.color.A - 240f / 255f) < 1e-4);
        Assert.Equal(!markHidden, w.Container.Find("Panel/ParentNextMark/NextMark")!.gameObject.activeSelf);
        Assert.False(w.Shown("Panel/FriendName") || w.Shown("Panel/FriendRecordPanel"));

        w.Tap();
        Assert.Equal("二ページ目", w.PageText);
        Assert.Equal(0, w.Log.Count(Closed));
        w.Tap();
        w.WaitClosed();

        Assert.Equal(phase, w.Log.Of(Closed).Single().Arg1);
        Assert.Null(w.Screen);
        Assert.Equal(hidesPark, w.Log.Count("Main.Request.ShowUI") == 1);
        Assert.Equal((sound ? 1 : 0) + 1, w.Log.Count(SE));
        Assert.Equal(2, w.Log.Count("NavigationModal.Request.BlinkReset"));
        Assert.False(NavigationModalService.isNavigationModalOpened);
        Assert.Equal(0, GameContext.openModalCounter);
    }

    [Theory]
    [InlineData(true, 0.2)]
    [InlineData(false, 0.0)]   // a disabled animator never finishes: the box opens without it
    public void The_box_counts_as_opened_once_its_screen_has_played_its_opening_animation(bool animatorOn, double opening)
    {
        StartTalk(Phase.FirstVisitMenu, GuideTexts.Ro3FaceId, "a");
        w.RunUntil(() => w.Screen is not null, 5, "screen made");
        var animator = w.Screen!.GetComponent<Engine.Animation.Animator>()!;
        animator.enabled = animatorOn;
        double start = w.Host.Now;
        w.WaitOpened();
        Assert.InRange(w.Host.Now - start, opening - 0.05, opening + 0.1);
        if (animatorOn) Assert.True(animator.GetCurrentAnimatorStateInfo(0).normalizedTime >= 1);
    }

    [Fact]
    public void Three_pages_sound_after_the_first_two_taps_and_a_blink_reset_follows_every_tap()
    {
        StartTalk(Phase.FirstVisitMenu, GuideTexts.Ro3FaceId, "a", "b", "c");
        w.WaitOpened();
        var after = new List<(int se, int blink)>();
        for (int i = 0; i < 3; i++)
        {
            w.Tap();
            after.Add((w.Log.Count(SE), w.Log.Count("NavigationModal.Request.BlinkReset")));
        }
        w.WaitClosed();
        Assert.Equal([(1, 1), (2, 2), (2, 3)], after);
    }

    [Fact]
    public void A_tap_during_the_first_tenth_of_a_second_already_counts_and_a_click_on_the_screen_turns_the_page()
    {
        StartTalk(Phase.FriendsAppear, GuideTexts.Ro3FaceId, "a", "b");
        w.WaitOpened();
        Publisher.Publish(NextPage);
        w.Host.Advance(0.15);
        Assert.Equal("b", w.PageText);

        w.Host.Click(375, 100);
        w.Advance(0.12);
        Assert.Equal(1, w.Log.Count(Closed));
    }

    [Fact]
    public void A_start_request_while_a_box_shows_is_dropped_without_a_notice_and_never_shows_later()
    {
        StartTalk(Phase.Habitory, 20001001, "first");
        StartTalk(Phase.FriendsAppear, GuideTexts.Ro3FaceId, "second");
        Assert.Equal(1, GameContext.openModalCounter);
        w.WaitOpened();
        Assert.Equal("first", w.PageText);
        // Also a request made while the box is closing (the closed notice comes before the box counts as gone).
        var closing = new Subscriber();
        closing.Subscribe<string>(Closed, _ => StartTalk(Phase.FirstVisitMenu, GuideTexts.Ro3FaceId, "third"));

        w.Tap();
        w.WaitClosed();
        closing.Unsubscribe();
        w.Step(20);
        Assert.Equal([Phase.Habitory], w.Log.Of(Closed).Select(e => (string)e.Arg1!).ToArray());
        Assert.Equal(1, w.Log.Count(Opened));
        Assert.Null(w.Screen);
        Assert.Equal(0, GameContext.openModalCounter);

        // The next request after the close is taken.
        StartTalk(Phase.FirstVisitMenu, GuideTexts.Ro3FaceId, "fourth");
        w.WaitOpened(2);
        Assert.Equal("fourth", w.PageText);
    }

    [Fact]
    public void While_friends_are_about_to_arrive_a_park_talk_is_dropped_and_a_friends_appear_talk_shows()
    {
        GameContext.friendAppearSoonTimer = 2;
        StartTalk(Phase.Habitory, 20001001, "robot");
        Assert.False(NavigationModalService.isNavigationModalOpened);

        StartTalk(Phase.FriendsAppear, 10001001, "friend");
        w.WaitOpened();
        Assert.Equal("friend", w.PageText);
        w.Tap();
        w.WaitClosed();

        GameContext.friendAppearSoonTimer = 0;
        w.Step(20);
        Assert.Equal(1, w.Log.Count(Opened));
        Assert.Equal([Phase.FriendsAppear], w.Log.Of(Closed).Select(e => (string)e.Arg1!).ToArray());
        Assert.Equal(0, w.Log.Count("Main.Request.HideUI"));
    }

    [Fact]
    public void An_empty_page_list_closes_right_after_opening()
    {
        Publisher.Publish(Start, Phase.FirstVisitMenu, GuideTexts.Ro3FaceId, new List<string>());
        w.WaitClosed();
        Assert.Equal(1, w.Log.Count(Opened));
        Assert.True(w.Log.Of(Opened).Single().Frame <= w.Log.Of(Closed).Single().Frame);
    }

    [Fact]
    public void A_park_talk_outside_the_park_leaves_the_park_buttons_alone()
    {
        GameContext.currentScene = Scene.FriendList;
        StartTalk(Phase.Habitory, 20001001, "x");
        w.WaitOpened();
        w.Tap();
        w.WaitClosed();
        Assert.Equal(0, w.Log.Count("Main.Request.HideUI") + w.Log.Count("Main.Request.ShowUI"));
    }

    [Fact]
    public void The_tutorial_bun_step_lets_taps_through_and_closes_when_the_bun_button_was_pressed()
    {
        GameContext.tutorialProgress = GameContext.TP.TavomanSelectButtonRequest;
        Publisher.Publish("NavigationModal.Request.Tutorial");
        w.WaitOpened();
        Assert.Equal(GuideTexts.TutorialPage(GameContext.TP.TavomanSelectButtonRequest, ""), w.PageText);
        Assert.False(w.Shown("Panel/ModalScreen"));
        Assert.False(w.Container.Find("Panel/ParentNextMark/NextMark")!.gameObject.activeSelf);
        AssertShiftedInsideTheScreen(-130);

        w.Tap();
        w.Step(10);
        Assert.Equal(0, w.Log.Count(Closed));
        GameContext.tutorialProgress = GameContext.TP.TavomanSelectButtonSelected;
        w.WaitClosed();
        Assert.Equal(Phase.TutorialTapNg, w.Log.Of(Closed).Single().Arg1);
    }

    [Theory]
    [InlineData("Main.Notice.RestSelectCanceled")]
    [InlineData("Main.Notice.RestSelectFinished")]
    [InlineData("NavigationModal.Request.RestSelect")]
    public void The_rest_selection_hint_closes_when_the_selection_ends_and_never_waits_for_taps(string end)
    {
        GameContext.currentScene = Scene.Main;
        Publisher.Publish("Main.Notice.RestSelectStart");
        w.WaitOpened();
        Assert.Equal("NavigationModal2", w.Screen!.name);
        Assert.Equal(1, w.Log.Count("Main.Request.HideUI"));
        Assert.Equal(1, w.Log.Count(SE));
        for (int i = 0; i < 3; i++) w.Tap();
        Assert.Equal(0, w.Log.Count(Closed));

        if (end == "NavigationModal.Request.RestSelect") Publisher.Publish(end, false);
        else Publisher.Publish(end);
        w.WaitClosed();
        Assert.Equal(Phase.SelectRest, w.Log.Of(Closed).Single().Arg1);
        Assert.Equal(1, w.Log.Count("Main.Request.ShowUI"));

        // A second hint while a talk shows is dropped.
        StartTalk(Phase.FriendsAppear, GuideTexts.Ro3FaceId, "x");
        w.WaitOpened(2);
        Publisher.Publish("NavigationModal.Request.RestSelect", true);
        w.Tap();
        w.WaitClosed(2);
        w.Step(10);
        Assert.Equal(2, w.Log.Count(Opened));
    }

    [Fact]
    public void Closing_while_a_bun_timing_is_due_sets_the_tap_guard()
    {
        w.SetCache(config: Veko.Tests.Models.ModelWorld.ConfigWith(("friend_appear_schedule_allow_early_minute", 2L)),
            timings: [new TavomanTiming(1_000 + 100)], serverTime: 1_000);
        StartTalk(Phase.FriendsAppear, GuideTexts.Ro3FaceId, "x");
        w.WaitOpened();
        w.Tap();
        w.WaitClosed();
        Assert.Equal(0.5f, GameContext.invalidTapTimerToFriendRoSparkle);
    }

    [Theory]
    [InlineData(20002001, "020002001-navi")]
    [InlineData(20001001, "020001001-navi")]
    [InlineData(10001001, "010001001-navi")]
    [InlineData(10009999, null)]
    public void The_face_icon_is_the_navi_picture_of_the_face_and_an_unknown_friend_shows_none(int face, string? asset)
    {
        w.LoadFriends(new Master.FriendEntity { id = 10001001, name = "サーバル", categoryid = 1 });
        StartTalk(Phase.FriendsAppear, face, "x");
        w.WaitOpened();
        var icon = w.Container.Find("Panel/ParentFaceIcon/FaceIcon")!.GetComponent<Image>()!;
        Assert.Equal(asset is not null, icon.enabled);
        if (asset is not null)
        {
            Assert.Equal(asset, icon.GetComponent<Veko.UI.ImageAsync>()!.assetName);
            Assert.True(icon.color.A < 1f);
            w.Advance(0.5);
            Assert.Equal(1f, icon.color.A);
            Assert.NotNull(icon.sprite);
        }
        w.Tap();
        w.WaitClosed();
    }

    [Fact]
    public void A_start_request_takes_pages_as_an_array_and_a_64_bit_face()
    {
        Publisher.Publish(Start, Phase.FriendsAppear, 20002001L, new[] { "配列" });
        w.WaitOpened();
        Assert.Equal("配列", w.PageText);
    }

    [Fact]
    public void Shutting_down_destroys_a_shown_screen_and_start_up_clears_the_flags()
    {
        StartTalk(Phase.FriendsAppear, GuideTexts.Ro3FaceId, "x");
        w.WaitOpened();
        GameObject screen = w.Screen!;
        NavigationModalService.ShutDown();
        w.Step();
        Assert.False(screen);
        Assert.False(NavigationModalService.isAlive);
        Assert.False(NavigationModalService.isNavigationModalOpened);

        NavigationModalService.StartUp();
        Assert.NotNull(GameObject.Find("NavigationModalService__"));
        Assert.False(NavigationWorld.Service.isNavigationModalOpened);
    }

    [Trait("Build", "Differs")]
    [Fact]
    public void A_screen_taken_away_by_a_scene_change_ends_its_showing_so_the_next_one_can_start()
    {
        StartTalk(Phase.Habitory, 20001001, "a", "b");
        w.WaitOpened();
        Engine.Object.Destroy(w.Screen);
        w.WaitClosed();
        StartTalk(Phase.FriendsAppear, GuideTexts.Ro3FaceId, "next");
        w.WaitOpened(2);
        Assert.Equal("next", w.PageText);
    }

#if VEKO_DEBUG
    [Trait("Build", "Differs")]
    [Fact]
    public void A_debug_preview_shows_the_navigation_number_and_its_pages()
    {
        var navi = new NavigationFriend(10001001, Veko.Tests.Models.ModelWorld.Json("""{"id":42,"pages":["プレビュー"]}"""));
        w.LoadFriends(new Master.FriendEntity { id = 10001001, name = "サーバル", categoryid = 1 });
        Publisher.Publish("NavigationModal.Request.Preview", navi);
        w.WaitOpened();
        Assert.Equal("プレビュー", w.PageText);
        Assert.True(w.Container.Find("Panel/Preview")!.gameObject.activeSelf);
        Assert.Equal("No.42", w.Container.Find("Panel/Preview/Id")!.GetComponent<Text>()!.text);
        Assert.Equal(0, w.Log.Count(SE));
    }
#endif
}
