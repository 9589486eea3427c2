/*
 * Checks the name and record panels that the navigation box adds when the player taps a friend in
 * the park. Each test fills the data cache with a user, prices, friend records and an area, starts
 * a talk through NavigationWorld, and reads the texts, buttons and rectangles of the screen that
 * opens. The cache has to be filled before the talk starts, because the panels are checked as they
 * stand once the box has opened. Button tests invoke the click directly and then look in the topic
 * log for the modal request and the page turn.
 */
using Engine.UI;
using Master;
using Tellun;
using Veko.Service;
using Veko.Service.API.Model;
using Veko.Tests.Models;
using static Veko.Tests.Services.NavigationWorld;
using Phase = Veko.Service.Topic.NavigationModal.CallPhase;

namespace Veko.Tests.Services;

[Collection(Veko.Tests.Bus.BusCollection.Name)]
public sealed class NavigationFriendPanelTests : IDisposable
{
    private const int Serval = 10001001;
    private const string Status = "Panel/FriendRecordPanel/View/Status/";
    private readonly NavigationWorld w = new();

    public NavigationFriendPanelTests()
    {
        w.LoadFriends(
            new FriendEntity { id = Serval, name = "サーバル", categoryid = 1, taxonomy = "哺乳綱ネコ目ネコ科サーバル属", generation_id = 0 },
            new FriendEntity { id = 10002001, name = "ジャイアントパンダ", categoryid = 2, generation_id = 2 },
            new FriendEntity { id = 10003001, name = "アメリカビーバーさん", categoryid = 3 },
            new FriendEntity { id = 10004001, name = "ミナミアフリカオットセイ", categoryid = 1 });
        // Level 3 is the last row, so a friend at level 3 has no next level. A level 2 friend
        // counts from a total of 100 and needs 200 more.
        w.Models.Load<Master.FriendLevelup, FriendLevelupEntity>(
            new() { level = 2, exp = 100, total_exp = 100 }, new() { level = 3, exp = 200, total_exp = 300 });
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The booleans are spelled out because C# would print "True", which is not valid JSON.
    /// </summary>
    private static UserFriend Record(long id, long level, long exp, long appeared, bool newable = false) =>
        new(ModelWorld.Json($$"""{"friend_id":{{id}},"level":{{level}},"exp":{{exp}},"newable":{{(newable ? "true" : "false")}},"total_appeared":{{appeared}},"appeared_toy_count":1}"""));

    /// <summary>
    /// Puts the friend on the one spot of the one toy in area 1; secondsLeft is how long it still
    /// stays, and tensionUp marks the stay as extended.
    /// </summary>
    private static UserArea AreaWith(long friendId, bool tensionUp, long secondsLeft) =>
        new(ModelWorld.Json($$"""
            {"area_id":1,"area_rests":[{"rest_no":1,"toy_id":7,"toy_spots":[
              {"toy_id":7,"toy_spot_no":1,"friend_id":{{friendId}},"friend_motion_kind_id":1,"friend_motion_extend_id":0,
               "friend_motion_direction":"left","visible_end_last_sec":{{secondsLeft}},"tension_up":{{(tensionUp ? "true" : "false")}}}]}]}
            """));

    /// <summary>
    /// Serval gets level 2 with 150 experience, so it is 50 into a level of 200; the panda gets
    /// level 3, the last in the table. The defaults describe a stay that is not extended.
    /// </summary>
    private void Cache(long price, long coin, bool tensionUp = false, long secondsLeft = 600, long maxMinutes = 20)
    {
        w.SetCache(
            user: UserNamed("みどり", coin),
            config: ModelWorld.ConfigWith(("user_area_rest_toy_spot_friend_tension_up_coin", price), ("user_area_rest_toy_spot_friend_tension_up_max_min", maxMinutes)),
            friends: new() { [Serval] = Record(Serval, 2, 150, 7, newable: true), [10002001] = Record(10002001, 3, 400, 1) },
            areas: new() { [1] = AreaWith(Serval, tensionUp, secondsLeft) });
    }

    private string? TextAt(string path) => w.Find(path)?.GetComponent<Text>()?.text;

    /// <summary>
    /// Returns only after the opened notice, so the screen exists and its opening animation is over
    /// when a test starts to read it.
    /// </summary>
    private void Talk(int face, string phase = Phase.Habitory)
    {
        StartTalk(phase, face, "やあ");
        w.WaitOpened();
    }

    [Fact]
    public void A_tapped_friend_shows_name_taxonomy_level_experience_appearances_and_price()
    {
        Cache(price: 1500, coin: 2000);
        Talk(Serval);

        Assert.True(w.Shown("Panel/FriendName") && w.Shown("Panel/FriendRecordPanel"));
        Assert.Equal("サーバル", TextAt("Panel/FriendName/Name"));
        // The leading class, 哺乳綱, is cut from the stored taxonomy, and the text starts at the
        // order.
        Assert.Equal("ネコ目ネコ科サーバル属", TextAt("Panel/FriendName/Taxonomy"));
        Assert.Equal("2", TextAt(Status + "Level/Value"));
        Assert.Equal("50/200", TextAt(Status + "Exp/Value"));
        Assert.Equal("7", TextAt(Status + "Appear/Value"));
        Assert.Equal("1,500", TextAt("Panel/FriendRecordPanel/LeaveExtra/CostView/Cost/Layout/Text"));
        Assert.True(NavigationWorld.Service.buttonFriendsLeaveExtra!.interactable);
        Assert.True(w.Shown("Panel/FriendRecordPanel/LeaveExtra") && w.Shown("Panel/FriendRecordPanel/Border"));
        Assert.False(w.Shown("Panel/FriendRecordPanel/LeaveExtra/TensionView"));
        Assert.Equal(Serval, NavigationModalServiceInstance.friendId);
        var bar = (RectTransform)w.Find(Status + "Exp/Bar/Value")!;
        var track = (RectTransform)w.Find(Status + "Exp/Bar")!;
        // 150 experience less the 100 that level 2 starts from gives 50, and 50 of 200 fills a
        // quarter of the track.
        Assert.Equal(track.rect.Width * 0.25f, bar.rect.Width, 2);
    }

    /// <summary>
    /// Each row changes one condition of the case that does show the panels (Serval, Habitory,
    /// tutorial finished, no bun result), so each condition is proved to hide them by itself.
    /// </summary>
    [Theory]
    [InlineData(20001001, Phase.Habitory, true, false)]
    [InlineData(Serval, Phase.FriendsAppear, true, false)]
    [InlineData(Serval, Phase.Habitory, false, false)]
    [InlineData(Serval, Phase.Habitory, true, true)]
    public void Robots_other_phases_the_tutorial_and_a_bun_result_show_no_panels(int face, string phase, bool tutorialEnded, bool bunResult)
    {
        Cache(price: 100, coin: 100);
        // These statics are set after the world's constructor, which resets them, and before the
        // talk that reads them.
        GameContext.tutorialProgress = tutorialEnded ? GameContext.TP.Finished : GameContext.TP.TextExplain22;
        GameContext.tavomanCastResultProcessNow = bunResult;
        Talk(face, phase);
        Assert.False(w.Shown("Panel/FriendName") || w.Shown("Panel/FriendRecordPanel"));
    }

    [Fact]
    public void A_friend_at_the_last_level_shows_max_and_a_full_bar()
    {
        Cache(price: 100, coin: 100);
        Talk(10002001);
        Assert.Equal("MAX", TextAt(Status + "Exp/Value"));
        var bar = (RectTransform)w.Find(Status + "Exp/Bar/Value")!;
        Assert.Equal(((RectTransform)w.Find(Status + "Exp/Bar")!).rect.Width, bar.rect.Width, 2);
    }

    /// <summary>
    /// A price of 0 hides the block however many coins there are. With a price of 1500, 1499 coins
    /// leave the button off and exactly 1500 turn it on.
    /// </summary>
    [Theory]
    [InlineData(0, 5000, false, false)]
    [InlineData(1500, 1499, true, false)]
    [InlineData(1500, 1500, true, true)]
    public void The_stay_extension_block_needs_a_price_and_its_button_enough_coins(long price, long coin, bool shown, bool usable)
    {
        Cache(price, coin);
        Talk(Serval);
        Assert.Equal(shown, w.Shown("Panel/FriendRecordPanel/LeaveExtra"));
        Assert.Equal(shown, w.Shown("Panel/FriendRecordPanel/Border"));
        if (shown) Assert.Equal(usable, w.Find("Panel/FriendRecordPanel/LeaveExtra/CostView/Cost")!.GetComponent<Button>()!.interactable);
    }

    [Fact]
    public void An_extended_stay_shows_the_gauge_falling_each_second_to_zero()
    {
        // One minute at most makes a full gauge of 60 seconds, so 3 seconds left start it at 3/60
        // = 0.05.
        Cache(price: 100, coin: 100, tensionUp: true, secondsLeft: 3, maxMinutes: 1);
        Talk(Serval);
        Assert.True(w.Shown("Panel/FriendRecordPanel/LeaveExtra/TensionView"));
        var gauge = w.Find("Panel/FriendRecordPanel/LeaveExtra/TensionView/Last")!.GetComponent<SliderGaugeController>()!;
        Assert.Equal(60f, gauge.friendsLeaveExtraMaxSeconds);
        Assert.Equal(3f / 60f, gauge.FriendsLeaveExtraGaugeValue(), 4);

        var values = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            // The models' time and the host's frames are moved separately, so both advance by a
            // second in each round. The fourth round goes past the end of the stay and shows that
            // the gauge holds at 0 instead of going negative.
            w.Models.Advance(1);
            w.Advance(1);
            values.Add(gauge.FriendsLeaveExtraGaugeValue());
        }
        Assert.Equal([2f / 60f, 1f / 60f, 0f, 0f], values.Select(v => MathF.Round(v, 4)).ToArray(), new FloatTolerance());
        var bar = (RectTransform)w.Find("Panel/FriendRecordPanel/LeaveExtra/TensionView/Last/Bar/Value")!;
        Assert.Equal(0f, bar.rect.Width, 2);
    }

    [Fact]
    public void A_stay_longer_than_the_longest_extension_fills_the_gauge_and_stops_at_its_end_clear_of_the_coin_button()
    {
        // 28760 seconds are left against a full gauge of 60 × 60 = 3600, about eight times its
        // length, so an unlimited bar would run far out of its track.
        Cache(price: 100, coin: 100, tensionUp: true, secondsLeft: 28760, maxMinutes: 60);
        Talk(Serval);
        w.Advance(1);
        w.Step();
        // Compares what is really drawn, not the transforms, since the question is whether the bar
        // overlaps its neighbour on the screen.
        var drawn = Veko.Tests.UI.DrawnRects.Of(w.Host.DrawList);
        var track = drawn.Single(d => d.Command.Owner == "Last").Shown;
        // Several nodes are called "Value", among them the status texts and the experience bar, so
        // the kind and the colour pick out the gauge's bar. Single fails if that colour changes or
        // is used twice.
        var bar = drawn.Single(d => d.Command.Owner == "Value" && d.Command.Kind != Engine.Rendering.DrawKind.Text && d.Command.Color == new Engine.Rendering.Color32(0xf5, 0x3f, 0x00)).Shown;
        var cost = drawn.Single(d => d.Command.Owner == "Cost").Shown;
        Assert.Equal(track.Width, bar.Width, 1);
        Assert.True(bar.Right <= track.Right + 0.5f && bar.Right < cost.X, $"gauge {bar}, track {track}, coin button {cost}");
    }

    private sealed class FloatTolerance : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => Math.Abs(a - b) < 1e-3;
        /// <summary>
        /// Values that are equal within the tolerance must also share a hash code, and a constant
        /// is the simple way to ensure that.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }

    /// <summary>
    /// The rows fit 20 × (3 − length): 2 gives 20, 3 gives 0 and 10 gives −140. From 11 on the
    /// shift stays at −160, so long names do not push the panel further.
    /// </summary>
    [Theory]
    [InlineData(2, 20f)]
    [InlineData(3, 0f)]
    [InlineData(10, -140f)]
    [InlineData(11, -160f)]
    [InlineData(25, -160f)]
    public void The_name_panel_moves_by_the_name_length(int length, float shift) =>
        Assert.Equal(shift, NavigationModalServiceInstance.NamePanelShift(length));

    [Fact]
    public void The_name_panel_moves_for_the_friend_and_both_panels_drop_with_a_safe_area()
    {
        Cache(price: 100, coin: 100);
        GameContext.safeAreaExists = true;
        // The untouched template gives the base positions, so the checks measure only the shift
        // and do not depend on the layout's own numbers.
        var template = Engine.Resources.Load<Engine.GameObject>("NavigationModal")!.transform;
        Talk(10004001);
        float dx = w.Find("Panel/FriendName")!.localPosition.X - template.Find("Panel/FriendName")!.localPosition.X;
        // The name has 12 characters, which would give 20 × (3 − 12) = −180, so the limit of −160
        // applies.
        Assert.Equal(-160f, dx, 3);
        Assert.Equal(-50f, w.Find("Panel/FriendName")!.localPosition.Y - template.Find("Panel/FriendName")!.localPosition.Y, 3);
        Assert.Equal(-50f, w.Find("Panel/FriendRecordPanel")!.localPosition.Y - template.Find("Panel/FriendRecordPanel")!.localPosition.Y, 3);
    }

    [Fact]
    public void The_detail_button_works_only_after_half_a_second_and_opens_the_sheet_of_the_friend_category()
    {
        Cache(price: 100, coin: 100);
        Talk(Serval);
        var detail = w.Find(Status + "FriendRecordButton")!.GetComponent<Button>()!;
        // The half second counts from the panel's filling; the screen's 0.2 s opening animation is part of it.
        Assert.False(detail.interactable);
        // With the 0.2 s opening this makes about 0.4 s, still short of the half second; the next
        // advance reaches about 0.6 s.
        w.Advance(0.2);
        Assert.False(detail.interactable);
        w.Advance(0.2);
        Assert.True(detail.interactable);

        detail.onClick.Invoke();
        var open = w.Log.Of("Modal.Request.OpenToOverlap").Single();
        Assert.Equal("FriendsDetailModalCategory1", open.Arg1);
        var order = Assert.IsType<Veko.UI.FriendViewOrder>(open.Arg2);
        Assert.Equal((Serval, true, true, true), (order.masterFriend.id, order.visibleNew, order.visibleLevel, order.visibleCheck()));
        // The talk's own start sound is in the log too, so this looks for the button's sound among
        // the entries instead of expecting a single one.
        Assert.Contains(w.Log.Of(SE), e => (int)e.Arg1! == 3);
        // The talk has only one page, so the page turn made by the button closes the box.
        w.Step(2);
        Assert.Equal(1, w.Log.Count(Closed));
    }

    [Fact]
    public void The_stay_extension_button_opens_the_confirmation_for_the_friend_and_turns_the_page()
    {
        Cache(price: 100, coin: 100);
        Talk(Serval);
        w.Find("Panel/FriendRecordPanel/LeaveExtra/CostView/Cost")!.GetComponent<Button>()!.onClick.Invoke();
        var open = w.Log.Of("Modal.Request.Open").Single();
        // The id travels as a boxed long. A boxed int of the same value would not be equal to it,
        // hence the cast.
        Assert.Equal(("FriendsLeaveExtraConfirmModal", (object)(long)Serval), ((string)open.Arg1!, open.Arg2!));
        w.Advance(0.2);
        Assert.Equal(1, w.Log.Count(Closed));
    }

    [Fact]
    public void A_friend_of_another_category_opens_no_sheet_but_still_turns_the_page()
    {
        Cache(price: 100, coin: 100);
        w.SetCache(friends: new() { [10003001] = Record(10003001, 1, 0, 0) });
        Talk(10003001);
        // Gets past the half second during which the detail button is off.
        w.Advance(0.6);
        w.Find(Status + "FriendRecordButton")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(0, w.Log.Count("Modal.Request.OpenToOverlap"));
        // The test itself publishes no page turn, so the one in the log comes from the button,
        // although category 3 has no sheet to open.
        Assert.Equal(1, w.Log.Count(NextPage));
    }
}
