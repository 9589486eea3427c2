/*
 * Checks the notice modals that tell a player about friends arriving, moving on or levelling up.
 * Most tests build a modal with Made, which loads its prefab and calls Setup directly instead of
 * going through the modal service, then read texts and active flags by hierarchy path. Calling
 * OnClose afterwards shows whether a reward animation was announced, which Announced reads from
 * the world's topic log. That log is shared by all the steps of a test, so a test that closes two
 * modals clears it in between.
 */
using Engine;
using Engine.UI;
using Tellun;
using Veko.Main;
using Veko.Service.API.Model;
using Veko.Tests.Park;
using Veko.UI;

namespace Veko.Tests.ParkScreens;

/// <summary>The arrival notices filled from their data and the server's config, and what they announce on close.</summary>
[Collection(nameof(Protocol.BusCollection))]
public sealed class FriendNoticeModalTests : IDisposable
{
    /// <summary>
    /// Each amount is different, so a number on a panel can be traced to one config key; 1234 is
    /// also large enough to need a thousands separator.
    /// </summary>
    private readonly ParkUnitWorld world = new(config: c =>
    {
        c["friend_appear_first_take_pkpk"] = 1234;
        c["friend_motion_appear_first_take_pkpk"] = 25;
        c["habitory_levelup_take_coin"] = 300;
        c["habitory_levelup_take_pkpk"] = 12;
    });

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The data is handed to Setup untyped, so each caller must pass the type its modal expects. No
    /// open request is published here, which keeps the log free of topics the tests did not cause.
    /// </summary>
    private static T Made<T>(string path, object? data) where T : ModalBase
    {
        var modal = Engine.Object.Instantiate(Engine.Resources.Load<GameObject>(path)!).GetComponent<T>()!;
        modal.Setup(data);
        return modal;
    }

    private static string TextAt(Component modal, string path) => modal.transform.Find(path)!.GetComponent<Text>()!.text ?? "";

    /// <summary>
    /// Reads the object's own flag, so a row can count as shown while a parent panel is hidden.
    /// </summary>
    private static bool Shown(Component modal, string path) => modal.transform.Find(path)!.gameObject.activeSelf;

    /// <summary>
    /// Single makes this an assertion too: it throws when nothing was announced and when two
    /// rewards were.
    /// </summary>
    private GainRewardAnimParams Announced() => (GainRewardAnimParams)world.Log.Of(GainRewardAnimParams.Topic).Single().Arg1!;

    [Fact]
    public void The_first_meeting_shows_the_friend_and_its_pkpk_with_thousands_separated_and_flies_them_in_on_close()
    {
        var modal = Made<FriendsNewAppearModal>(Modal.FriendsNewAppear, 10001001L);

        Assert.Equal("1,234", TextAt(modal, "Panel/Reward1/1/Number"));
        Assert.Equal("レッサーパンダ", TextAt(modal, "Panel/Base/Name"));
        Assert.Equal("食肉目レッサーパンダ科レッサーパンダ属", TextAt(modal, "Panel/Base/Taxonomy"));
        Assert.Equal([true, false, false], new[] { "Reward1", "Reward2", "Reward3" }.Select(r => Shown(modal, "Panel/" + r)));
        Assert.Equal("レッサーパンダ", world.Log.Of("Twitter.Request.FriendsName").Single().Arg1);
        // Nothing may be announced while the notice is still open; the reward belongs to OnClose.
        Assert.Empty(world.Log.Of(GainRewardAnimParams.Topic));
        // Its share button shares a capture of the screen.
        var share = modal.twitterButton!;
        Assert.True(share.captureScreenShot && share.screenShotName == Veko.Service.TwitterButton.ScreenShotPath);
        modal.transform.Find("Panel/ShareButton")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(share.isTweet);

        modal.OnClose();
        var reward = Announced();
        Assert.Equal((GainRewardAnimPattern.BOUND, 1234L, 0L), (reward.pattern, reward.pkpk, reward.coin));
    }

    [Fact]
    public void The_new_motion_names_the_friend_and_its_motion_and_the_habitory_level_up_announces_coins_it_does_not_write_out()
    {
        // The dictionary has the shape of a decoded server answer, with numbers boxed as long.
        var motion = Made<FriendsNewMotionAppearModal>(Modal.FriendsNewMotionAppear,
            new FriendMotionExtendAppearFirst(new Dictionary<string, object?> { ["friend_id"] = 10001001L, ["friend_motion_extend_id"] = 2L }));
        Assert.Equal(("レッサーパンダ", "おどり", "25"),
            (TextAt(motion, "Panel/Base/Name/Name"), TextAt(motion, "Panel/Motion/Item/Text"), TextAt(motion, "Panel/Reward1/1/Number")));
        motion.OnClose();
        Assert.Equal(25, Announced().pkpk);
        // Without this, Announced would find the motion's reward and the level-up's together, and
        // Single would throw.
        world.Log.Entries.Clear();

        var levelup = Made<HabitoryLevelupModal>(Modal.HabitoryLevelup,
            new HabitoryLevelup(new Dictionary<string, object?> { ["before_level"] = 9L, ["after_level"] = 10L }));
        // The panel shows the level reached, 10 and not 9, and the 12 pkpk; the 300 coins appear
        // only in the announcement checked after closing.
        Assert.Equal(("10", "12"), (TextAt(levelup, "Panel/Habitory/Level"), TextAt(levelup, "Panel/Reward1/1/Number")));
        Assert.Equal("<color=#f53f00>はびとりーLv.</color>がアップしました！", TextAt(levelup, "Panel/Text"));
        levelup.OnClose();
        Assert.Equal((300L, 12L), (Announced().coin, Announced().pkpk));
    }

    [Fact]
    public void The_habitory_level_up_s_panel_picture_gives_way_to_the_shared_habitory_background()
    {
        // TextureLookup is static, so the previous one is put back in the finally block even when
        // an assertion fails.
        var previous = Engine.Rendering.SpriteRenderer.TextureLookup;
        PlaceholderArt.Install();
        try
        {
            var levelup = Made<HabitoryLevelupModal>(Modal.HabitoryLevelup,
                new HabitoryLevelup(new Dictionary<string, object?> { ["before_level"] = 1L, ["after_level"] = 2L }));
            world.Host.Step(3);
            // As child 0 the background comes before the panel among its siblings, and the panel's
            // own Image is disabled so that it does not cover it.
            Assert.Equal(HabitorySystemBGChanger.PartPath, levelup.transform.GetChild(0).gameObject.name);
            Assert.False(levelup.transform.Find("Panel")!.GetComponent<Image>()!.enabled);
        }
        finally { Engine.Rendering.SpriteRenderer.TextureLookup = previous; }
    }

    [Fact]
    public void The_restoration_notice_s_star_gets_the_shared_flying_blocks_and_they_move()
    {
        var notice = Engine.Object.Instantiate(Engine.Resources.Load<GameObject>("AreaRestoreCompleteModal")!);
        world.Host.Step(3);
        var blocks = notice.transform.Find("Panel/Star/" + AddFlyingBlocks.PartPath);
        Assert.NotNull(blocks);
        Assert.Equal(0, blocks!.GetSiblingIndex());
        var block = blocks.Find("Block0")!;
        // Both values are taken before time advances, to be compared with the block's state one
        // second later.
        var (at, turned) = (block.position, block.eulerAngles.Z);
        world.Host.Advance(1);
        Assert.NotEqual(at.Y, block.position.Y);
        Assert.NotEqual(turned, block.eulerAngles.Z);
        // Equal to three decimals: the block drifts vertically and turns, without moving sideways.
        Assert.Equal(at.X, block.position.X, 3);
    }

    /// <summary>
    /// The columns are the server's JSON, the visibility of the five material rows, the text of the
    /// iron row, then whether the PkpkCoin panel, its pkpk row and its coin row show, and the coin
    /// text. Where the panel is hidden, the last three are not compared.
    /// </summary>
    public static TheoryData<string, bool[], string, bool, bool, bool, string> GoingAway => new()
    {
        // Only iron: one material row, the pkpk and coin panel hidden.
        { """{"friend_ids":[10001001,10002001],"take_iron":3}""", [false, false, false, false, true], "3こ", false, false, false, "" },
        // No pkpk, some coins: the coin row only, no materials.
        { """{"friend_ids":[10001001],"take_pkpk":0,"take_coin":50}""", [false, false, false, false, false], "0こ", true, false, true, "50こ" },
        { """{"friend_ids":[10001001],"take_pkpk":7,"take_coin":1200,"take_wood":1}""", [true, false, false, false, false], "0こ", true, true, true, "1200こ" },
    };

    [Theory]
    [MemberData(nameof(GoingAway))]
    public void Going_away_shows_only_what_was_left_behind(string json, bool[] items, string iron, bool pkpkCoin, bool pkpk, bool coin, string coinCount)
    {
        var data = new GoingAwayFriend((IDictionary<string, object?>)Brennow.Conversion.Json.Decode(json)!);
        var modal = Made<GoingAwayFriendModal>(Modal.GoingAwayFriend, data);

        Assert.Equal(items, Enumerable.Range(0, 5).Select(i => Shown(modal, $"Panel/Materials/Item{i}")));
        Assert.Equal(items.Any(x => x), Shown(modal, "Panel/Materials"));
        // Checked even when the row is hidden: without take_iron in the JSON the count still reads
        // 0こ.
        Assert.Equal(iron, TextAt(modal, "Panel/Materials/Item4/Count"));
        Assert.Equal(pkpkCoin, Shown(modal, "Panel/PkpkCoin"));
        if (pkpkCoin)
        {
            Assert.Equal((pkpk, coin), (Shown(modal, "Panel/PkpkCoin/Pkpk"), Shown(modal, "Panel/PkpkCoin/Coin")));
            Assert.Equal(coinCount, TextAt(modal, "Panel/PkpkCoin/Coin/Count"));
        }
        // Names stand one to a line, so the first data row, with two friends, expects a line break
        // between them.
        string names = data.friends.Length == 2 ? "レッサーパンダ\nカピバラ" : "レッサーパンダ";
        Assert.Equal(names, TextAt(modal, "Panel/Names/Text"));
        // No picture-sized plate round a name or two, and no empty band where a hidden row was.
        var plate = (RectTransform)modal.transform.Find("Panel/Names")!;
        // The plate may exceed the height its text needs by at most 60, which ties it to the
        // number of lines.
        Assert.True(plate.size.Y <= modal.textFriendsName!.preferredHeight + 60, $"the names' plate is {plate.size.Y} high for {data.friends.Length} name(s)");
        var rows = new[] { "Title", "Names", "Message", "Materials", "PkpkCoin", "CloseButton" }
            .Select(r => (RectTransform)modal.transform.Find("Panel/" + r)!).Where(r => r.gameObject.activeSelf).ToList();
        // The gap runs from the bottom edge of one visible row to the top edge of the next, taking
        // anchoredPosition as the row's centre. A row at 100 with height 40 ends at 80; one at 50
        // with height 40 starts at 70, so the gap is 10. A negative value means overlap, and
        // hidden rows were filtered out above, so an unclosed hole shows up as more than 24.
        for (int i = 1; i < rows.Count; i++)
        {
            float gap = rows[i - 1].anchoredPosition.Y - rows[i - 1].size.Y / 2 - (rows[i].anchoredPosition.Y + rows[i].size.Y / 2);
            Assert.True(gap is >= 0 and <= 24, $"{rows[i - 1].name} and {rows[i].name} stand {gap} apart");
        }
        // The presentation grants these amounts itself.
        modal.OnClose();
        Assert.Empty(world.Log.Of(GainRewardAnimParams.Topic));
    }

    [Fact]
    public void The_stay_message_is_one_of_its_phrases_and_closes_when_the_guide_talk_closes()
    {
        var modal = Made<FriendsStayMessageModal>(Modal.FriendsStayMessage, null);
        // The phrase may differ between runs, so the test accepts any member of msgs.
        Assert.Contains(TextAt(modal, "Panel/Message"), modal.msgs);
        Assert.Empty(world.Log.Of(Veko.Service.Topic.Modal.Request.Close));

        // The modal listens for the guide talk's closing and reacts by requesting its own close;
        // the request is what is checked, as no modal service opened this modal.
        Publisher.Publish(Veko.Service.Topic.NavigationModal.Notice.Closed, "NavigationModal.CallPhase.FriendsAppear");
        Assert.Single(world.Log.Of(Veko.Service.Topic.Modal.Request.Close));
    }
}
