/*
 * Exercises the friend detail sheets, the toy history and the generation mark by driving real
 * modals and reading their object trees. The world is started before a test and disposed after it.
 * A test first puts friends into the world with Meet, then OpenSheet finds the friend's archive
 * row and opens the sheet with it, and the helpers read texts and children by path. The modal
 * store is keyed by modal, so a test that needs a second sheet closes the first and waits for the
 * service to settle. Checks made after a delay depend on advancing the host first.
 */
using Engine;
using Engine.UI;
using Master;
using Veko.Service;
using Veko.Service.API;
using Veko.UI;
using static Veko.Tests.ParkScreens.FriendScreensWorld;

namespace Veko.Tests.ParkScreens;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other. That matters here
/// because the tests write static state such as GameContext.generation2ndRecovered and read the one
/// ModalService.instance.
/// </summary>
[Collection(Veko.Tests.Bus.BusCollection.Name)]
public sealed class FriendsDetailSheetTests : IAsyncLifetime
{
    /// <summary>
    /// Null until InitializeAsync has run, which xUnit awaits before the test body. The test class
    /// is created anew for each test, so no world is carried over.
    /// </summary>
    private FriendScreensWorld world = null!;

    public async Task InitializeAsync() => world = await FriendScreensWorld.StartAsync();

    public async Task DisposeAsync() => await world.DisposeAsync();

    /// <summary>
    /// Searches the rows of both archive lists, generation X first, so a caller need not know which
    /// list holds the friend. First throws when the friend is in neither, so Meet has to come
    /// before this call.
    /// </summary>
    private FriendsDetailModalCategory1 OpenSheet(long friendId)
    {
        var row = FriendsArchiveModal.Rows(generationX: true).Concat(FriendsArchiveModal.Rows(generationX: false)).First(r => r.masterFriend.id == friendId);
        var sheet = world.Open<FriendsDetailModalCategory1>(Modal.FriendsDetail1, row, overlap: true);
        // Runs the host on for 0.6 seconds so that callers read and tap a sheet that has had time
        // to open.
        world.Host.Advance(0.6);
        return sheet;
    }

    /// <summary>
    /// A wrong path or a missing Text component ends the test with a null reference, while a Text
    /// whose value is null reads as an empty string.
    /// </summary>
    private static string Text(GameObject root, string path) => root.transform.Find(path)!.GetComponent<Text>()!.text ?? "";

    /// <summary>
    /// Gives direct children, not deeper ones, and does not filter inactive ones, so callers check
    /// activeSelf themselves where it matters. The children are fetched while the result is
    /// enumerated.
    /// </summary>
    private static IEnumerable<Transform> Children(Transform t) => Enumerable.Range(0, t.childCount).Select(t.GetChild);

    private static string Name(FriendsDetailModalCategory1 sheet) => Text(sheet.baseObj!, "Name");

    [Fact]
    public void Without_another_owned_generation_there_is_no_change_button()
    {
        // The flag is on, so the missing button has to come from what the player owns: the
        // capybara is a friend too, but does not join the panda's generation list.
        GameContext.generation2ndRecovered = true;
        world.Meet(cached: true, Friend(Panda), Friend(Capybara));
        var sheet = OpenSheet(Panda);
        Assert.Equal([Panda], sheet.friendIdAllGenerationList);
        Assert.False(sheet.changeGenerationButtonObj!.activeSelf);
    }

    [Fact]
    public void The_change_button_cycles_the_owned_generations_back_to_the_opened_friend_while_page_2_keeps_it()
    {
        world.Meet(cached: true, Friend(Panda, level: 3, exp: 40), Friend(Lion, level: 2, exp: 15));
        // Both generations are owned here and the button is still hidden, which isolates the flag
        // as the cause. The sheet is then closed and opened again with the flag on, for the other
        // half of the comparison.
        GameContext.generation2ndRecovered = false;
        var hidden = OpenSheet(Panda);
        Assert.False(hidden.changeGenerationButtonObj!.activeSelf);
        // The timer is cleared first so that a tap guard still running from the opening cannot
        // swallow the close.
        hidden.buttonTimer = 0;
        hidden.CloseButtonSp();
        // Waits for the store entry to go and for the service to come to rest. Opening the same
        // modal earlier could meet the old sheet under the same key.
        world.Api.RunUntil(() => !ModalService.instance!.store.ContainsKey(Modal.FriendsDetail1) && !ModalService.instance.triggered, "sheet closed");

        GameContext.generation2ndRecovered = true;
        var sheet = OpenSheet(Panda);
        Assert.Equal([Panda, Lion], sheet.friendIdAllGenerationList);
        Assert.True(sheet.changeGenerationButtonObj!.activeSelf);
        // Starts with the name shown on opening, so two changes give three entries: panda, lion,
        // panda. With a list of two, the second change has to wrap round to the start.
        var seen = new List<string> { Name(sheet) };
        for (int i = 0; i < 2; i++)
        {
            sheet.ChangeFriendGeneration();
            // The change runs over several frames and changeWorking stays true meanwhile. Reading
            // the name or changing again before it falls would look at a half-finished swap.
            world.Host.RunUntil(() => !sheet.changeWorking, 5, "generation changed");
            world.Host.Advance(0.6);
            seen.Add(Name(sheet));
        }
        Assert.Equal(["レッサーパンダ", "ライオン", "レッサーパンダ"], seen);
        // The panda is out in the daytime, the lion at night.
        Assert.True(sheet.baseObj!.transform.Find("ActivityTimeNoon")!.gameObject.activeSelf);
        Assert.False(sheet.baseObj.transform.Find("ActivityTimeNight")!.gameObject.activeSelf);
        // A change that left the former page behind would show up here as a second child named
        // View1.
        Assert.Single(Children(sheet.panelObj!.transform), t => t.name == "View1");

        // A third change brings the lion back. Its level 2 against the panda's 3 tells whose
        // figures page 1 shows, and page 2 must then return to the panda, the friend the sheet was
        // opened with, and hide the generation icon.
        sheet.ChangeFriendGeneration();
        world.Host.RunUntil(() => !sheet.changeWorking, 5, "generation changed");
        world.Host.Advance(0.6);
        Assert.Equal("2", Text(sheet.view1Obj!, "Status/Level/Value"));
        sheet.ButtonWorkSwitchPage2();
        Assert.Equal("レッサーパンダ", Name(sheet));
        Assert.Equal(Master.Friend.GetById(Panda)!.name_scientific, Text(sheet.view2Obj!, "Name/Value"));
        Assert.False(sheet.generationIconObj!.activeSelf);
    }

    [Fact]
    public void A_friend_at_the_last_level_reads_MAX_with_a_full_bar_and_below_it_the_experience_of_its_level()
    {
        // Takes the last level from the number of rows in the level table, so the test follows the
        // master data when levels are added. This holds as long as the table has one row per
        // level.
        int last = (int)(DataCache.masters["friend_levelups"] as System.Collections.IList)!.Count;
        world.Meet(cached: true, Friend(Panda, level: last, exp: 999_999), Friend(Lion, level: 2, exp: 15));
        var top = OpenSheet(Panda);
        Assert.Equal("MAX", Text(top.view1Obj!, "Status/Exp/Value"));
        var bar = (RectTransform)top.view1Obj!.transform.Find("Status/Exp/Bar/Value")!;
        // Compares the bar with its parent's width instead of a fixed figure, so a change of
        // layout does not break the check. The two may differ only beyond the second decimal.
        Assert.Equal(((RectTransform)bar.parent!).rect.Width, bar.rect.Width, 2);

        top.buttonTimer = 0;
        top.CloseButtonSp();
        world.Api.RunUntil(() => !ModalService.instance!.store.ContainsKey(Modal.FriendsDetail1) && !ModalService.instance.triggered, "sheet closed");
        var lion = OpenSheet(Lion);
        // The lion's total of 15 at level 2 reads as 5, so 10 of it belongs to the level already
        // reached. The right-hand figure is what the master asks for level 3, the next one.
        long need = Master.FriendLevelup.NeedExpToLevel(3);
        Assert.Equal($"5/{need}", Text(lion.view1Obj!, "Status/Exp/Value"));
    }

    [Fact]
    public void Motions_not_shown_yet_read_question_marks_and_a_friend_without_motions_lists_none()
    {
        var panda = Friend(Panda);
        // One motion id and two toys are set. The toy line then reads 2, the number of different
        // toys, and not 4, the sum of the visits 3 and 1.
        panda.MotionExtendIds.Add(2);
        panda.ToyAppearances[1] = 3;
        panda.ToyAppearances[2] = 1;
        world.Meet(cached: true, panda, Friend(Lion));
        var sheet = OpenSheet(Panda);
        // Instantiated rows carry the "(Clone)" suffix, so filtering on the name leaves out
        // whatever else sits under Motion, and a friend without motions yields an empty list.
        var items = Children(sheet.view1Obj!.transform.Find("Motion")!).Where(t => t.name == "Item(Clone)").Select(t => t.GetComponentInChildren<Text>()!.text).ToList();
        Assert.Equal(["？？？", "おどり"], items);
        Assert.Equal("2こ", Text(sheet.view1Obj!, "Toy/Count"));

        sheet.buttonTimer = 0;
        sheet.CloseButtonSp();
        world.Api.RunUntil(() => !ModalService.instance!.store.ContainsKey(Modal.FriendsDetail1) && !ModalService.instance.triggered, "sheet closed");
        var lion = OpenSheet(Lion);
        Assert.DoesNotContain(Children(lion.view1Obj!.transform.Find("Motion")!), t => t.name == "Item(Clone)");
    }

    /// <summary>
    /// The same steps run for a new and an old friend, and both the request to the server and the
    /// local notice must match the expected number. Checking the two together catches a mark that
    /// is cleared on one side alone.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Opening_a_new_friend_confirms_it_once_and_an_old_one_not_at_all(bool newable, int confirmations)
    {
        world.Meet(cached: true, Friend(Panda, newable: newable));
        // Both counters are running totals that may already hold something from the set-up, so the
        // test keeps their values and compares differences.
        int before = world.Responses("UserFriendConfrim");
        int notices = world.Api.Published(FriendNewMark.NewDisableNotice);
        OpenSheet(Panda);
        world.Host.Advance(1);
        // Waits until no request is pending. Without it the case that expects 0 would pass even if
        // a confirmation were still on its way.
        world.Api.RunUntil(() => world.Api.Facade.pendingCount == 0, "requests done", 5);
        Assert.Equal(confirmations, world.Responses("UserFriendConfrim") - before);
        Assert.Equal(confirmations, world.Api.Published(FriendNewMark.NewDisableNotice) - notices);
    }

    [Fact]
    public void Swipes_turn_the_page_unless_already_there_or_the_toy_history_is_open()
    {
        world.Meet(cached: true, Friend(Panda));
        var sheet = OpenSheet(Panda);
        // The argument is the page to go to, not a direction: asking for page 1 while on page 1
        // changes nothing.
        sheet.Swipe(1);
        Assert.Equal(1, sheet.currentPage);
        sheet.buttonTimer = 0;
        sheet.Swipe(2);
        Assert.Equal(2, sheet.currentPage);
        Assert.True(sheet.view2Obj!.activeSelf);
        Assert.False(sheet.view1Obj!.activeSelf);

        // A bare object with this name is enough to block the swipe, so the history modal need not
        // be opened. The timer is cleared before the next swipe, which leaves the object as the
        // reason for the refusal.
        var history = new GameObject(FriendsDetailModalCategory1.ToyHistoryObjectName);
        sheet.buttonTimer = 0;
        sheet.Swipe(1);
        Assert.Equal(2, sheet.currentPage);
        // Removed by hand because the test made it outside any modal, and a leftover with this
        // name would go on blocking swipes.
        Engine.Object.Destroy(history);
    }

    [Fact]
    public void The_toy_history_opens_over_the_sheet_ranked_and_an_empty_history_lists_nothing()
    {
        var panda = Friend(Panda);
        panda.ToyAppearances[1] = 5;
        panda.ToyAppearances[2] = 2;
        panda.ToyAppearances[3] = 5;
        world.Meet(cached: true, panda, Friend(Lion));
        var sheet = OpenSheet(Panda);
        sheet.ShowToyHistory();
        world.Api.RunUntil(() => ModalService.instance!.store.ContainsKey(Modal.FriendsToyHistory) && !ModalService.instance.triggered, "history open");
        world.Host.Advance(0.3);
        var history = (FriendsToyHistoryModal)ModalService.instance!.store[Modal.FriendsToyHistory];
        // Visits of 5, 2 and 5 sort to 5, 5, 2. Equal counts share a rank and the next rank skips
        // ahead, hence 1, 1, 3 and not 1, 1, 2.
        Assert.Equal([1, 1, 3], history.list.Select(t => t.rank));
        // The scroll view recycles its cells, so spare ones can exist without standing for a toy.
        // Only active cells are compared.
        var rows = history.scrollView!.GetComponentInChildren<Engine.UI.RecycleScroll>()!.cells.Where(c => c.gameObject.activeSelf).ToList();
        Assert.Equal(["1位:" + Toy.GetById(1)!.name, "1位:" + Toy.GetById(3)!.name, "3位:" + Toy.GetById(2)!.name], rows.Select(r => r.Find("Text")!.GetComponent<Text>()!.text));
        Assert.Equal(["5回", "5回", "2回"], rows.Select(r => r.Find("Count")!.GetComponent<Text>()!.text));
        // The background alternates by row position and ignores the rank: the first two rows are
        // tied and still differ.
        Assert.Equal(["history_row_a", "history_row_b", "history_row_a"], rows.Select(r => r.Find("Image")!.GetComponent<Image>()!.spriteName));
        // The count is of toys, 3, and not of the 12 visits. StartsWith leaves room for text after
        // the number.
        Assert.StartsWith("3", history.transform.Find("Panel/Count")!.GetComponent<Text>()!.text);
        Assert.NotNull(GameObject.Find(FriendsDetailModalCategory1.ToyHistoryObjectName));

        // A tap on a row opens that toy's sheet above the history.
        world.Host.Advance(1);
        // The click needs an event system to deliver it. One step is run after adding it so that
        // the component has had a frame before the click comes.
        new GameObject("EventSystem").AddComponent<Engine.UI.EventSystem>();
        world.Host.Step();
        // The third row is toy 2, the one with the fewest visits, so the id 2 expected below also
        // proves that the tap follows the sorted order. The tap lands on the count label, so it
        // must reach the row through a child.
        var at = Flow.TitleTakeOverTests.Centre((RectTransform)rows[2].Find("Count")!);
        world.Host.Click(at.X, at.Y);
        world.Api.RunUntil(() => ModalService.instance!.store.ContainsKey(Modal.ToyDetail) && !ModalService.instance.triggered, "toy sheet open");
        Assert.Equal(2, ((ToyDetailModal)ModalService.instance!.store[Modal.ToyDetail]).master!.id);
        // Position 0 is the top of the stack, the toy sheet. Finding the history at position 1
        // shows that it stays open underneath.
        Assert.Equal(Modal.FriendsToyHistory, GameContext.modalStack!.ElementAt(1));
    }

    [Fact]
    public void A_friend_never_at_a_toy_shows_an_empty_history_with_a_count_of_0()
    {
        // No ToyAppearances are set, so this covers the empty case: no rows in the list, no active
        // cell, and a count that still reads 0 instead of staying blank.
        world.Meet(cached: true, Friend(Panda));
        var sheet = OpenSheet(Panda);
        sheet.ShowToyHistory();
        world.Api.RunUntil(() => ModalService.instance!.store.ContainsKey(Modal.FriendsToyHistory) && !ModalService.instance.triggered, "history open");
        world.Host.Advance(0.3);
        var history = (FriendsToyHistoryModal)ModalService.instance!.store[Modal.FriendsToyHistory];
        Assert.Empty(history.list);
        Assert.DoesNotContain(history.scrollView!.GetComponentInChildren<Engine.UI.RecycleScroll>()!.cells, c => c.gameObject.activeSelf);
        Assert.StartsWith("0", history.transform.Find("Panel/Count")!.GetComponent<Text>()!.text);
    }

    /// <summary>
    /// The cases show that generation 3 with "EX" lights the extra mark, while generation 0 with
    /// the same variation shows the x icon without it. Category 2 hides the mark altogether, so its
    /// sprite is null and not compared.
    /// </summary>
    [Theory]
    [InlineData(1, 2, "", "2nd", false, true)]
    [InlineData(1, 3, "EX", "x", true, true)]
    [InlineData(1, 0, "EX", "x", false, true)]
    [InlineData(2, 2, "", null, false, false)]
    public void The_generation_mark_follows_category_generation_and_variation(int category, int generation, string variation, string? sprite, bool ex, bool shown)
    {
        var go = Engine.Object.Instantiate(Engine.Resources.Load<GameObject>(Modal.FriendsDetail1)!);
        // The argument true includes inactive children, so the mark is found even if the prefab
        // has it switched off.
        var mark = go.GetComponentInChildren<FriendsGenerationImage>(true)!;
        mark.View(new FriendEntity { id = 1, categoryid = category, generation_id = generation, variation = variation });
        Assert.Equal(shown, mark.gameObject.activeSelf);
        if (sprite is not null) Assert.Equal(sprite == "2nd" ? "generation_2nd_icon" : "generation_x_icon", mark.GetComponent<Image>()!.spriteName);
        Assert.Equal(ex, mark.exMarkObj!.activeSelf);
        Engine.Object.Destroy(go);
    }

    [Fact]
    public void The_special_sheet_says_the_name_as_a_discovery_on_opening_and_plainly_from_its_button()
    {
        world.Meet(cached: true, Friend(WhiteTiger));
        var row = FriendsArchiveModal.Rows(generationX: false).Single(r => r.masterFriend.id == WhiteTiger);
        // Emptied just before the opening, so the list holds nothing from the set-up and the order
        // of its entries can be checked exactly.
        world.NameVoices.Clear();
        var sheet = world.Open<FriendsDetailModalCategory2>(Modal.FriendsDetail2, row, overlap: true);
        Assert.Equal("しろいトラ", Text(sheet.gameObject, "Panel/Base/Name"));
        Assert.Equal(row.masterFriend.intro, Text(sheet.gameObject, "Panel/Explain/Text"));
        sheet.PlayVoice();
        sheet.PlayVoice();
        // The opening and two button calls leave two entries, not three: one flagged true, then
        // one flagged false. Two calls with no frame between them do not both speak.
        Assert.Equal([((int)WhiteTiger, true), ((int)WhiteTiger, false)], world.NameVoices);
    }

    [Fact]
    public void Page_2_shows_the_red_list_status_and_the_icon_set_of_its_code()
    {
        world.Meet(cached: true, Friend(Panda));
        var sheet = OpenSheet(Panda);
        sheet.ButtonWorkSwitchPage2();
        world.Host.Advance(0.3);
        var panda = Master.Friend.GetById(Panda)!;
        Assert.Equal(Redlist.GetByCode(panda.redlist_code)!.name, Text(sheet.view2Obj!, "RedList/Text1"));
        // The category is looked up by the pair of code and subcode, so both columns of the
        // friend's master row have to agree with the category table.
        var category = RedlistCategory.GetByPK(panda.redlist_code, panda.redlist_category_subcode)!;
        Assert.Equal(category.name, Text(sheet.view2Obj!, "RedList/Text2"));
        var icons = Children(sheet.view2Obj!.transform.Find("RedList/Icons")!).Where(t => t.gameObject.activeSelf).Select(t => t.GetComponent<Image>()!.spriteName).ToList();
        // The fixture's codes are none of IUCN, IUCN2, NONE or RDB: one set serves lit and unlit.
        Assert.Equal(sheet.redlistUmaIcons, icons);
        // These two codes are put to the sheet directly, because the panda's own code does not
        // lead to their icon sets. The result is a pair, lit icons first and unlit ones second.
        Assert.Equal((sheet.redlistIucnOnIcons, sheet.redlistIucnOffIcons), sheet.RedlistIcons("IUCN2"));
        Assert.Equal((sheet.redlistRdmOnIcons, sheet.redlistRdmOffIcons), sheet.RedlistIcons("RDB"));
        Assert.True(sheet.view2Obj!.GetComponent<FriendsDetailView2>()!.isInitialize);
        Assert.Equal(panda.intro, sheet.textExplain!.text);
    }
}
