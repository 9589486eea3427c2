/*
 * Checks the cells that the challenge list builds from its rows: which template a row gets, which
 * parts are on, and what texts, icons and colours they carry. A test opens a world and its list
 * with OpenAsync, loads or creates rows, has cells made from them, runs frames and reads the
 * resulting transforms by path. The first class calls the modal's own cell setup directly, while
 * the second clones the list prefabs and goes through their initializers and scrolls. Both rely on
 * static state such as DataCache, the master tables and ModalService.instance, so OpenAsync has to
 * run before rows that read the server clock are made.
 */
using Engine;
using Engine.UI;
using Master;
using Veko.Service;
using Veko.Service.API;
using Veko.Service.API.Model;
using Veko.UI;
using ColorF = Engine.Rendering.ColorF;

namespace Veko.Tests.Challenges;

/// <summary>The cells of the challenge list's tabs, built from rows over the logged-in player's list.</summary>
public sealed class ChallengeCellTests
{
    /// <summary>
    /// Built from a local DateTime, so the world starts at noon in whatever time zone the tests
    /// run.
    /// </summary>
    private static readonly DateTimeOffset Noon = new(new DateTime(2026, 12, 10, 12, 0, 0, DateTimeKind.Local));

    /// <summary>
    /// Hands the world to the caller, who must dispose of it; the tests do so with await using
    /// right after the call.
    /// </summary>
    private static async Task<(ChallengeWorld World, ChallengeModal List)> OpenAsync()
    {
        var world = await ChallengeWorld.StartAsync(Noon);
        world.LogIn();
        var list = world.OpenList();
        // The tests read reports from Unsent, so no sender is set. Clearing comes last, after
        // login and opening, so that Reports() holds only what the cells under test caused.
        ClientReportHook.Sender = null;
        ClientReportHook.ClearUnsent();
        return (world, list);
    }

    /// <summary>
    /// With end left at 0 the event ends 3 * 86400 + 600 = 259800 seconds from the server's now;
    /// the extra ten minutes keep three whole days left while frames run. No reward is set here, so
    /// the caller must add one or the row is dropped and reported.
    /// </summary>
    private static ChallengeEventEntity Event(int id, int type = 2, long end = 0, string tag = "ff0000") => new()
    {
        id = id, comment = "event " + id, tag_name = "イベント", tag_bgcolor = tag, challenge_event_type = type, count = 10, friend_group_id = 1,
        publish_start = 0, publish_end = ChallengeModal.NoEnd, challenge_start = 0,
        challenge_end = end != 0 ? end : DataCache.ServerNowTime() + 3 * 86400 + 600,
    };

    /// <summary>
    /// Loads the rows into the event master. It must run before ChallengeEvent.GetById is asked for
    /// them.
    /// </summary>
    private static void Events(params ChallengeEventEntity[] rows) => new ChallengeEvent().Initialize(rows.ToList());

    /// <summary>
    /// Merges the player's event states into the cache. An event without a state counts as progress
    /// 0, which is why event 103 shows "0/10".
    /// </summary>
    private static void EventStates(params UserChallengeEvent[] states) =>
        DataCache.UpdateCache(new Dictionary<string, object?>(), new Dictionary<string, object?> { ["user_challenge_events"] = states }, null);

    /// <summary>
    /// Fills the limited tab's contents with the given rows, runs one frame and returns the direct
    /// children in order. The result includes inactive children and the closing empty cell, so it
    /// is longer than the list of rows.
    /// </summary>
    private static List<Transform> Build(ChallengeWorld world, ChallengeModal list, params ChallengeListViewOrder[] rows)
    {
        var contents = list.scrollViews[ChallengeModal.TabLimited]!.transform.Find("Viewport/Contents")!;
        list.SetupLimitedCell(contents, rows);
        world.Host.Step();
        return Enumerable.Range(0, contents.childCount).Select(contents.GetChild).ToList();
    }

    /// <summary>
    /// Reads activeSelf, so a part under a hidden parent can still count as on. A path that does
    /// not exist gives false, so a negated check cannot tell a hidden part from an absent one.
    /// </summary>
    private static bool On(Transform cell, string path) => cell.Find(path)?.gameObject.activeSelf ?? false;

    /// <summary>
    /// Gives null when the node or its Text is missing, so a comparison with "" also proves that
    /// the text part exists.
    /// </summary>
    private static string? TextOf(Transform cell, string path) => cell.Find(path)?.GetComponent<Text>()?.text;

    private static IEnumerable<string> Reports() => ClientReportHook.Unsent.Select(r => (string)r["message"]!);

    [Fact]
    public async Task Event_cells_take_the_template_of_their_parts_and_show_progress_faces_rest_time_and_reward()
    {
        var (world, list) = await OpenAsync();
        await using var _ = world;
        long now = DataCache.ServerNowTime();
        var progress = Event(101);
        // Both a coin and a toy reward are set, to show which of them the single reward slot
        // takes.
        progress.reward = true; progress.take_coin = 100; progress.take_toy_id = 1; progress.take_toy_count = 2;
        var group = Event(102, type: 3); group.take_toy_id = 1; group.take_toy_count = 2;
        // Wood is 0 and so does not count as a reward; of the two that remain, stone is taken
        // before gum.
        var ended = Event(103, end: now - 3600, tag: ""); ended.take_wood = 0; ended.take_stone = 4; ended.take_gum = 9;
        var endless = Event(104, end: ChallengeModal.NoEnd); endless.take_attraction_ticket = 3;
        Events(progress, group, ended, endless);
        // The state says cleared with progress 12, above the target of 10 that Event sets. The
        // other three events get no state.
        EventStates(new UserChallengeEvent(101, true, 12, false));

        var cells = Build(world, list, Events101To104());
        // Four rows give five children, the last being the empty cell. Only 101 has both a target
        // and the video reward, so it alone gets the first template.
        Assert.Equal(["ChallengeLimitedCell1(Clone)", "ChallengeLimitedCell2(Clone)", "ChallengeLimitedCell2(Clone)", "ChallengeLimitedCell2(Clone)", "ChallengeLimitedCellEmpty(Clone)"],
            cells.Select(c => c.gameObject.name).ToArray());

        // Cleared with progress 12 of 10: capped, the video offer, the coins before the toy, achieved and gray.
        var c0 = cells[0];
        Assert.Equal("10/10", TextOf(c0, "Progress/Bar/Text"));
        Assert.True(On(c0, "Movie/ButtonOn") && !On(c0, "Movie/ButtonOff") && On(c0, "Complete") && !On(c0, "FaceIcon"));
        Assert.Equal("ui/icon_coin", c0.Find("Main/Reward/Item/Image")!.GetComponent<Image>()!.spriteName);
        Assert.Equal("100", TextOf(c0, "Main/Reward/Item/Text"));
        Assert.Equal(ChallengeRewardSprites.Gray, c0.Find("Main/Reward/Item/Image")!.GetComponent<Image>()!.color);
        // The tag colour "ff0000" from Event becomes red 1, green 0, blue 0 with full alpha.
        Assert.Equal(new ColorF(1, 0, 0, 1), c0.Find("Main/Kind/Event")!.GetComponent<Image>()!.color);
        // Of the 259800 seconds left only the whole days are shown: 259800 / 86400 is 3, and the
        // ten minutes are dropped.
        Assert.Equal("あと3日", TextOf(c0, "RestTime/Text"));

        // A friend-group event: faces, no progress; only a toy: its icon and count.
        var c1 = cells[1];
        Assert.True(On(c1, "FaceIcon") && !On(c1, "Progress") && !On(c1, "Movie"));
        // This test sets only friend_group_id 1; the two friend ids come from the world's data.
        Assert.Equal([10001002L, 10003001L], c1.Find("FaceIcon/Image")!.GetComponent<FriendFaceIcon>()!.friendIds);
        // A toy's icon goes to ImageAsync and the plain Image is switched off, the reverse of
        // coins and materials.
        Assert.True(On(c1, "Main/Reward/Item/ImageAsync") && !On(c1, "Main/Reward/Item/Image"));
        Assert.Equal("2", TextOf(c1, "Main/Reward/Item/Text"));

        // Ended an hour ago, no progress, no colour: the end board, "0/10" without its bar, the fallback tag colour, the first material.
        var c2 = cells[2];
        Assert.True(On(c2, "EndBoard") && On(c2, "Progress") && !On(c2, "Progress/Bar/Value"));
        Assert.Equal(ChallengeModal.EventEndedText, TextOf(c2, "RestTime/Text"));
        Assert.Equal("0/10", TextOf(c2, "Progress/Bar/Text"));
        Assert.Equal(ChallengeTagColor.Parse("ff7c48"), c2.Find("Main/Kind/Event")!.GetComponent<Image>()!.color);
        Assert.Equal(("ui/icon_stone", "4"), (c2.Find("Main/Reward/Item/Image")!.GetComponent<Image>()!.spriteName, TextOf(c2, "Main/Reward/Item/Text")));

        // Endless: no rest text, no end board; its only reward is attraction tickets.
        var c3 = cells[3];
        Assert.True(!On(c3, "EndBoard") && TextOf(c3, "RestTime/Text") == "");
        Assert.Equal("ui/icon_attraction_ticket", c3.Find("Main/Reward/Item/Image")!.GetComponent<Image>()!.spriteName);
        // Each of the four rows has an entry, the ended and the endless one too; the empty cell
        // has none.
        Assert.Equal(4, list.limitedRestTimeDict.Count);
    }

    /// <summary>
    /// The lookups need Events to have loaded these ids first; otherwise GetById has no row to
    /// give.
    /// </summary>
    private static ChallengeListViewOrder[] Events101To104() =>
        [.. new[] { 101, 102, 103, 104 }.Select(id => new ChallengeListViewOrder(ChallengeEvent.GetById(id)!))];

    [Fact]
    public async Task Broken_rows_are_left_out_and_reported_and_the_list_goes_on()
    {
        var (world, list) = await OpenAsync();
        await using var _ = world;
        // The coin alone would be a valid reward, so it is the paid amount that makes the whole
        // row illegal.
        var paid = Event(201); paid.take_pkpk_paid = 5; paid.take_coin = 1;
        var none = Event(202);
        var fine = Event(203); fine.take_pkpk_free = 3;
        Events(paid, none, fine);
        var rows = new[] { 201, 202, 203 }.Select(id => new ChallengeListViewOrder(ChallengeEvent.GetById(id)!)).ToList();
        // Id 999 is not among the rows given to Events, so the master lookup for this cell finds
        // nothing.
        rows.Add(new ChallengeListViewOrder(new ChallengeEventEntity { id = 999 }));

        // Only active children are kept, so a cell that was made and then hidden for a broken row
        // does not count.
        var cells = Build(world, list, [.. rows]).Where(c => c.gameObject.activeSelf).ToList();

        // The two are the cell of event 203 and the closing empty cell.
        Assert.Equal(2, cells.Count);
        Assert.Equal("event 203", TextOf(cells[0], "Main/Text/TextBestFit"));
        Assert.Equal(("ui/icon_pkpk", "3"), (cells[0].Find("Main/Reward/Item/Image")!.GetComponent<Image>()!.spriteName, TextOf(cells[0], "Main/Reward/Item/Text")));
        // One report per broken row, in row order, each for a different reason: illegal type, no
        // reward, no master row.
        Assert.Equal(["ChallengeListViewOrder.type is illegal. ID:201", "[Challenge] Reward is Illegal. ID:202", "ChallengeEventEntity is Null. ID:999"], Reports().ToArray());
        Assert.All(ClientReportHook.Unsent, r => Assert.Equal(" " + ChallengeModal.ReportTitle, r["title"]));

        // An event cell's detail button opens the event detail with its row.
        cells[0].Find("Main/Detail/Button")!.GetComponent<Button>()!.onClick.Invoke();
        // The modal does not have to be in the store at the moment of the click, so frames are run
        // until it appears.
        world.Host.RunUntil(() => ModalService.instance!.store.ContainsKey(ChallengeModal.EventDetailModal), 10, "event detail open");
        var detail = (ChallengeEventDetailModal)ModalService.instance!.store[ChallengeModal.EventDetailModal];
        Assert.Equal(203, detail.order!.id);
        Assert.Equal("event 203", detail.eventName!.text);
    }

    [Fact]
    public async Task Daily_cells_offer_the_bonus_once_achieved_and_show_it_taken_after()
    {
        var (world, list) = await OpenAsync();
        await using var _ = world;
        var daily = Master.ChallengeDaily.GetById(1)!;
        // The three rows share one master entry and the same second argument, so the differences
        // between the cells come from complete and movieViewed alone.
        var open = new ChallengeListViewOrder(daily, true, complete: true, movieViewed: false);
        var taken = new ChallengeListViewOrder(daily, true, complete: true, movieViewed: true);
        var notYet = new ChallengeListViewOrder(daily, true, complete: false, movieViewed: false);

        var cells = Build(world, list, open, taken, notYet);

        Assert.Equal("ChallengeLimitedCell1(Clone)", cells[0].gameObject.name);
        // The New mark is off here although the row was created like the unfinished one below,
        // which shows it: being complete hides it.
        Assert.True(On(cells[0], "Movie/ButtonOn") && !On(cells[0], "Movie/ButtonOff") && !On(cells[0], "New"));
        Assert.True(On(cells[1], "Movie/ButtonOff") && !On(cells[1], "Movie/ButtonOn"));
        // Until the daily is achieved it gets the template without the video offer.
        Assert.Equal("ChallengeLimitedCell2(Clone)", cells[2].gameObject.name);
        Assert.True(!On(cells[2], "Movie") && On(cells[2], "New") && On(cells[2], "Main/Kind/Daily") && !On(cells[2], "Main/Kind/Event"));
        // A daily's target is its friend_navigation_count, with no progress made yet.
        Assert.Equal("0/" + daily.friend_navigation_count, TextOf(cells[2], "Progress/Bar/Text"));
        Assert.False(On(cells[2], "Main/Detail"));

        cells[0].Find("Movie/ButtonOn")!.GetComponent<Button>()!.onClick.Invoke();
        world.Host.RunUntil(() => ModalService.instance!.store.ContainsKey(ChallengeModal.MovieRewardModal), 10, "video bonus open");
    }
}

/// <summary>The recycling cells of tabs 2 to 4 and the variable-height cells of tab 1.</summary>
public sealed class ChallengeListCellTests
{
    private static readonly DateTimeOffset Noon = new(new DateTime(2026, 12, 10, 12, 0, 0, DateTimeKind.Local));

    private static async Task<(ChallengeWorld World, ChallengeModal List)> OpenAsync()
    {
        var world = await ChallengeWorld.StartAsync(Noon);
        world.LogIn();
        return (world, world.OpenList());
    }

    /// <summary>
    /// Clones the template beside itself and fills it before activating it, so the rows are in
    /// place when the view starts. Passing true to GetComponentInChildren also finds the
    /// initializer on an inactive object. Two frames then let the scroll lay out its cells.
    /// </summary>
    private static (GameObject View, T Initializer) NewList<T>(ChallengeWorld world, GameObject template, IList<ChallengeListViewOrder> rows) where T : ListInitializer
    {
        var view = GameObject.Instantiate(template, template.transform.parent);
        var initializer = view.GetComponentInChildren<T>(true)!;
        initializer.SetupDataList(rows.ToList());
        view.SetActive(true);
        world.Host.Step(2);
        return (view, initializer);
    }

    /// <summary>
    /// Takes the cells from the scroll itself and skips inactive ones, so that spare cells are not
    /// counted as rows.
    /// </summary>
    private static List<Transform> Cells(ListInitializer initializer) =>
        initializer.GetComponent<VekoRecycleScroll>()!.cells.Where(c => c.gameObject.activeSelf).Select(c => (Transform)c).ToList();

    private static bool On(Transform cell, string path) => cell.Find(path)?.gameObject.activeSelf ?? false;

    private static string? TextOf(Transform cell, string path) => cell.Find(path)?.GetComponent<Text>()?.text;

    [Fact]
    public async Task Conversation_and_friend_rows_show_their_title_lines_and_only_rewards_the_list_shows()
    {
        var (world, list) = await OpenAsync();
        await using var _ = world;
        // A title with a hint fills the TextBestFit pair, whereas the friend row below has only a
        // comment and uses the single Text.
        var talk = new ChallengeListViewOrder(new ChallengeFriendTalkEntity { friend_talk_id = 5, title = "はなそう", hint = "すべりだいで", take_coin = 30 }, true, false);
        var friend = new ChallengeListViewOrder(new ChallengeFriendEntity { id = 6, comment = "なかよし", take_toy_id = 3, take_friend_talk_id = 2 }, false, true);
        var (_, initializer) = NewList<ChallengeListOtherInitializer>(world, list.scrollViewOtherPrefab!, [talk, friend]);

        var cells = Cells(initializer);
        Assert.Equal(2, cells.Count);
        Assert.True(On(cells[0], "TextBestFit") && !On(cells[0], "Text"));
        Assert.Equal(("はなそう", "すべりだいで"), (TextOf(cells[0], "TextBestFit"), TextOf(cells[0], "TextBestFit/SubTitle")));
        // The talk reward shows although the row sets no take_friend_talk_id; for a conversation
        // row the talk itself is enough.
        Assert.True(On(cells[0], "Reward/Item") && On(cells[0], "Reward/Wumotalk") && On(cells[0], "New"));
        Assert.Equal("30", TextOf(cells[0], "Reward/Item/Text"));
        // A toy is not shown in these lists: the item stays as the template has it (hidden).
        Assert.True(On(cells[1], "Text") && !On(cells[1], "TextBestFit") && !On(cells[1], "Reward/Item"));
        Assert.Equal(ChallengeRewardSprites.Gray, cells[1].Find("Reward/Wumotalk/Image")!.GetComponent<Image>()!.color);
        Assert.True(On(cells[1], "Complete") && !On(cells[1], "New"));
    }

    [Fact]
    public async Task Habitory_cells_tag_their_kind_and_restore_rows_open_their_detail_once_per_guard()
    {
        var (world, list) = await OpenAsync();
        await using var _ = world;
        var area = new ChallengeListViewOrder(new ChallengeAreaEntity { id = 1, comment = "エリア", take_coin = 200 }, true, complete: true);
        var restore = new ChallengeListViewOrder(GenerationLocks.PublishedList[0], true, false);
        // Kept out of the list on purpose: it is the row that the second cell is later set up
        // with.
        var other = new ChallengeListViewOrder(new GenerationLocksEntity { id = 77, challenge_comment = "べつ", take_pkpk_free = 1 }, true, false);
        var (_, initializer) = NewList<ChallengeListHabitoryInitializer>(world, list.scrollViewHabitoryPrefab!, [area, restore]);
        var cells = Cells(initializer);

        Assert.True(On(cells[0], "Kind/Area") && !On(cells[0], "Kind/Restore") && !On(cells[0], "Detail"));
        Assert.True(On(cells[0], "Complete") && !On(cells[0], "New"));
        Assert.Equal(("ui/icon_coin", ChallengeRewardSprites.Gray), (cells[0].Find("Reward/Item/Image")!.GetComponent<Image>()!.spriteName,
            cells[0].Find("Reward/Item/Image")!.GetComponent<Image>()!.color));
        Assert.True(On(cells[1], "Kind/Restore") && On(cells[1], "Detail") && !On(cells[1], "Kind/Area"));

        // The cell shown again for another restore row keeps one handler: the new row's.
        initializer.SetupCell(cells[1], other, 1);
        var button = cells[1].Find("Detail/Button")!.GetComponent<Button>()!;
        // If setup only added handlers, there would be two here and one click would also open the
        // detail of the former row.
        Assert.Equal(1, button.onClick.listenerCount);
        button.onClick.Invoke();
        // The second click comes with no time passed, so the guard swallows it and a single
        // request is logged.
        button.onClick.Invoke();
        var opened = world.Log.Of(Veko.Service.Topic.Modal.Request.OpenToOverlap).Where(e => (string?)e.Arg1 == ChallengeListHabitoryInitializer.RestoreDetailModal).ToList();
        Assert.Same(other, Assert.Single(opened).Arg2);
        // After 0.4 seconds the guard has let go, so the third click brings the total to two
        // requests.
        world.Host.Advance(0.4);
        button.onClick.Invoke();
        Assert.Equal(2, world.Log.Of(Veko.Service.Topic.Modal.Request.OpenToOverlap).Count(e => (string?)e.Arg1 == ChallengeListHabitoryInitializer.RestoreDetailModal));
    }

    /// <summary>
    /// The arguments choose the cell: count above 0 gives a progress part, and reward adds the
    /// video part to it. Coins and wood are both set so that the tests can see the coins win. Start
    /// and end are given both as Unix seconds and as local DateTime and must describe the same
    /// moments.
    /// </summary>
    private static ChallengeEntity Common(int id, int count = 0, bool reward = false, int friend = 0, long end = ChallengeEntityExt.EndlessEnd, string rotation = "")
    {
        long now = DataCache.ServerNowTime();
        return new ChallengeEntity
        {
            id = id, challenge_tab_id = 1, comment = "attraction " + id, tag_name = "イベント", tag_bgcolor = "00ff00", challenge_tag_id = 1,
            count = count, reward = reward, friend_id = friend, rotation = rotation, take_coin = 100, take_wood = 3,
            publish_start = 0, publish_end = ChallengeEntityExt.EndlessEnd, challenge_start = now - 86400, challenge_end = end,
            challenge_start_datetime = Brennow.UnixTime.FromUnixTime(now - 86400), challenge_end_datetime = Brennow.UnixTime.FromUnixTime(end),
        };
    }

    /// <summary>
    /// Progress, completion and the viewed flag are set after construction, so no player data has
    /// to be loaded for them.
    /// </summary>
    private static ChallengeListViewOrder Row(ChallengeEntity c, long progress = 0, bool complete = false, bool viewed = false)
    {
        var row = new ChallengeListViewOrder(c);
        (row.progress, row.complete, row.movieViewed) = (progress, complete, viewed);
        return row;
    }

    [Fact]
    public async Task Attraction_cells_stand_end_to_end_at_their_own_heights_with_progress_video_and_rest_time()
    {
        var (world, list) = await OpenAsync();
        await using var _ = world;
        long now = DataCache.ServerNowTime();
        var tall = Common(1, count: 5, reward: true);
        // Has the video reward but no target, and so ends up with the third template, the same as
        // a row with neither.
        var plain = Common(2, reward: true);
        var middle = Common(3, count: 5);
        var finished = Common(4, end: now - 60);
        // Ends a minute ago just like the one before; only the daily rotation differs, so it alone
        // explains the different rest text.
        var daily = Common(5, end: now - 60, rotation: ChallengeRotation.Daily);
        new Challenge().Initialize([tall, plain, middle, finished, daily]);
        var rows = new List<ChallengeListViewOrder> { Row(tall, progress: 7, complete: true), Row(plain), Row(middle), Row(finished), Row(daily) };

        var view = GameObject.Instantiate(list.scrollViewAttractionPrefab!, list.scrollViewAttractionPrefab!.transform.parent);
        var initializer = view.GetComponentInChildren<ChallengeListAttractionInitializer>(true)!;
        initializer.SetupDataList(rows);
        // Refresh makes the slots from the rows, so it has to follow SetupDataList. The master
        // must be loaded by then as well.
        initializer.Refresh();
        view.SetActive(true);
        world.Host.Step(2);

        var scroll = initializer.GetComponent<AttractionRecycleScroll>()!;
        // Slots are named by their index; five rows give six slots because the empty cell takes
        // the last one.
        Assert.Equal(["0", "1", "2", "3", "4", "5"], scroll.slots.Select(s => s.gameObject.name).ToArray());
        // The cell is read as the last child of its slot.
        var cells = scroll.slots.Select(s => s.GetChild(s.childCount - 1)).ToList();
        Assert.Equal(["ChallengeContentsCell1(Clone)", "ChallengeContentsCell3(Clone)", "ChallengeContentsCell2(Clone)", "ChallengeContentsCell3(Clone)",
            "ChallengeContentsCell3(Clone)", "ChallengeContentsCellEmpty(Clone)"], cells.Select(c => c.gameObject.name).ToArray());
        // Adds up the heights of the cells above. Each slot must start exactly where the one
        // before it ends, and downward positions are negative: heights of 100 and 60 would put the
        // third slot at -160.
        float y = 0;
        for (int k = 0; k < scroll.slots.Count; k++)
        {
            Assert.Equal(-y, scroll.slots[k].anchoredPosition.Y);
            y += ((RectTransform)cells[k]).size.Y;
        }
        // The content is as tall as all cells together, the empty one included, so the scroll
        // range ends with it.
        Assert.Equal(y, ((RectTransform)scroll.transform).sizeDelta.Y);

        // Progress 7 of 5: 5/5 and a full bar; the coins, not the wood; the video offer opens the bonus.
        var c0 = cells[0];
        Assert.Equal("5/5", TextOf(c0, "Progress/Bar/Text"));
        var bar = c0.Find("Progress/Bar/Value")!.GetComponent<BarImage>()!;
        Assert.True(bar.gameObject.activeSelf);
        // The full bar is compared with its base width to two decimals, since 7 of 5 must not
        // stretch it beyond that.
        Assert.Equal(bar.baseWidth, ((RectTransform)bar.transform).rect.Width, 2);
        Assert.Equal(("ui/icon_coin", "100"), (c0.Find("Main/Reward/Item/Image")!.GetComponent<Image>()!.spriteName, TextOf(c0, "Main/Reward/Item/Text")));
        Assert.True(On(c0, "Movie/ButtonOn") && !On(c0, "Movie/ButtonOff"));
        c0.Find("Movie/ButtonOn")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.Contains(world.Log.Of(Veko.Service.Topic.Modal.Request.OpenToOverlap), e => (string?)e.Arg1 == AContentsCell.MovieRewardModal && e.Arg2 == rows[0]);
        Assert.Equal("0/5", TextOf(cells[2], "Progress/Bar/Text"));
        // At progress 0 the bar's value is switched off, not drawn at zero width.
        Assert.False(On(cells[2], "Progress/Bar/Value"));

        // A finished event: the end board and its text; a daily rotation keeps its remaining time.
        Assert.True(On(cells[3], "EndBoard"));
        Assert.Equal(ChallengeModal.EventEndedText, TextOf(cells[3], "RestTime/Text"));
        Assert.StartsWith("あと", TextOf(cells[4], "RestTime/Text"));
        // This row keeps the default endless end, so its rest text is present but empty.
        Assert.Equal("", TextOf(cells[1], "RestTime/Text"));
        Assert.True(On(cells[1], "Main/Detail/Button"));
    }

    [Fact]
    public async Task Once_viewed_the_video_part_shows_taken_and_its_button_opens_nothing()
    {
        var (world, list) = await OpenAsync();
        await using var _ = world;
        var c = Common(1, count: 5, reward: true);
        new Challenge().Initialize([c]);
        var row = Row(c, progress: 5, complete: true, viewed: true);
        var view = GameObject.Instantiate(list.scrollViewAttractionPrefab!, list.scrollViewAttractionPrefab!.transform.parent);
        var initializer = view.GetComponentInChildren<ChallengeListAttractionInitializer>(true)!;
        initializer.SetupDataList(new List<ChallengeListViewOrder> { row });
        initializer.Refresh();
        // The slots exist right after Refresh, so this test neither activates the view nor runs a
        // frame.
        var cell = initializer.GetComponent<AttractionRecycleScroll>()!.slots[0].GetChild(0);
        Assert.True(On(cell, "Movie/ButtonOff") && !On(cell, "Movie/ButtonOn"));
        // With no listener attached, even an invoked click could not open the bonus again.
        Assert.Equal(0, cell.Find("Movie/ButtonOn")!.GetComponent<Button>()!.onClick.listenerCount);
    }
}
