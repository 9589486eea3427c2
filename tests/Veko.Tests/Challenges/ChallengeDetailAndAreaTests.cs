/*
 * Checks the challenge detail modals, the area chooser and the park's challenge button in a world
 * with a logged-in player and a fixed clock. Tests replace small master tables such as
 * FriendGroup, ChallengeEvent and Area first, then open a modal through the message bus and read
 * its cells, texts and colours. Open waits until the modal is ready, while Made catches it
 * earlier, for checks on its opening. The button tests build their objects by hand and let game
 * time run between checks. GameContext flags are static and are read by the code under test, so
 * they are set before the modal opens or the button is pressed.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Master;
using Tellun;
using Veko.Service;
using Veko.Service.API;
using Veko.UI;
using ModalTopic = Veko.Service.Topic.Modal;

namespace Veko.Tests.Challenges;

/// <summary>The detail modals, the area chooser and the park's challenge button, over a logged-in player.</summary>
public sealed class ChallengeDetailAndAreaTests
{
    /// <summary>
    /// Built from local time, so it is midday in whatever time zone the tests run in, and challenge
    /// periods do not depend on the day of the run.
    /// </summary>
    private static readonly DateTimeOffset Noon = new(new DateTime(2026, 12, 10, 12, 0, 0, DateTimeKind.Local));

    private static async Task<ChallengeWorld> LoggedInAsync()
    {
        var world = await ChallengeWorld.StartAsync(Noon);
        world.LogIn();
        return world;
    }

    /// <summary>
    /// The path is both the name sent in the request and the key in the store. The cast throws if
    /// another class is registered under it.
    /// </summary>
    private static T Open<T>(ChallengeWorld world, string path, object? data) where T : ModalBase
    {
        Publisher.Publish(ModalTopic.Request.OpenToOverlap, path, data);
        world.Host.RunUntil(() => ModalService.instance!.store.ContainsKey(path), 10, path);
        var modal = (T)ModalService.instance!.store[path];
        // The store entry comes before the list is filled, so three frames pass to let the cells
        // and the layout be built.
        world.Host.Step(3);
        return modal;
    }

    /// <summary>The modal as soon as the service has made it, before its opening has run.</summary>
    private static T Made<T>(ChallengeWorld world, string path) where T : ModalBase
    {
        T? made = null;
        // The lookup is repeated on each check and keeps its result in the local. RunUntil throws
        // when the time is up, so the value is not null after it returns.
        world.Host.RunUntil(() => (made = GameObject.Find(path)?.GetComponent<T>()) is not null, 10, path + " made");
        return made!;
    }

    /// <summary>
    /// Only the id, type, friend group and title differ between the events. They have no end, so
    /// the fixed date falls inside their period. The count of 3 differs on purpose from the five
    /// friends in the group used below.
    /// </summary>
    private static ChallengeEventEntity Event(int id, int type, int group, string comment) => new()
    {
        id = id, comment = comment, hint = "ヒント", tag_name = "イベント", tag_bgcolor = "123456", challenge_event_type = type,
        friend_group_id = group, count = 3, publish_start = 0, publish_end = ChallengeModal.NoEnd, challenge_end = ChallengeModal.NoEnd,
    };

    /// <summary>
    /// The scroll view recycles its cells and can hold spare inactive ones, so only active cells
    /// count as rows.
    /// </summary>
    private static List<Transform> TargetCells(ChallengeDetailModalBase modal) =>
        modal.infiniteScroll!.cells.Where(c => c.gameObject.activeSelf).Select(c => (Transform)c).ToList();

    [Fact]
    public async Task The_event_detail_lists_a_group_by_number_and_a_type_four_event_targets_everyone()
    {
        await using var world = await LoggedInAsync();
        long[] five = [10001001, 10001002, 10002001, 10002002, 10003001];
        // Initialize sets the master table to just these rows. Event 1 and event 2 name the same
        // group, so the difference between the two modals comes from the type and the title.
        new FriendGroup().Initialize([new FriendGroupEntity { id = 9, friend_ids = five.ToList() }]);
        new ChallengeEvent().Initialize([Event(1, 2, 9, "みじかい"), Event(2, 4, 9, string.Concat(Enumerable.Repeat("ながいなまえのチャレンジ", 6)))]);

        var group = Open<ChallengeEventDetailModal>(world, "ChallengeEventDetailModal", new ChallengeListViewOrder(ChallengeEvent.GetById(1)!));
        // The five comes from the ids in group 9, not from the event's count field, which is 3.
        Assert.Equal("対象フレンズ　　　5人", group.targetFriendNumberText!.text);
        Assert.True(group.scrollViewObj!.activeSelf);
        // Compared as arrays, so the friends must appear in the order of the group's ids, not
        // merely be present.
        Assert.Equal(five.Select(id => Friend.GetById(id)!.name).ToArray(), TargetCells(group).Select(c => c.GetComponent<ChallengeEventDetailCell>()!.friendName!.text ?? "").ToArray());
        Assert.Equal(TextAnchor.MiddleCenter, group.eventName!.alignment);
        Assert.Equal(ChallengeTagColor.Parse("123456"), group.eventTagObj!.GetComponent<Image>()!.color);
        Assert.Equal("ヒント", group.textExplainDetail!.text);
        Publisher.Publish(ModalTopic.Request.Close);
        world.Host.RunUntil(() => !ModalService.instance!.store.ContainsKey("ChallengeEventDetailModal"), 10, "closed");

        // Event 2 also names group 9, but type 4 overrides it: the text says everyone and the
        // friend list is hidden.
        var all = Open<ChallengeEventDetailModal>(world, "ChallengeEventDetailModal", new ChallengeListViewOrder(ChallengeEvent.GetById(2)!));
        Assert.Equal("対象フレンズ　　すべて", all.targetFriendNumberText!.text);
        Assert.False(all.scrollViewObj!.activeSelf);
        // A title of several lines keeps the template's alignment.
        Assert.True(all.eventName!.lineCount > 1);
        Assert.Equal(TextAnchor.MiddleLeft, all.eventName.alignment);
    }

    [Fact]
    public async Task The_attraction_detail_lists_its_named_friend_and_the_restore_detail_shows_once_laid_out()
    {
        await using var world = await LoggedInAsync();
        // The challenge names one friend directly, with no group, so the detail must count one and
        // list that friend in a single cell.
        var challenge = new ChallengeEntity { id = 1, challenge_tab_id = 1, comment = "ともだちとあそぼう", hint = "h", friend_id = 10002001, tag_bgcolor = "00ff00",
            publish_end = ChallengeEntityExt.EndlessEnd, challenge_end = ChallengeEntityExt.EndlessEnd };
        new Challenge().Initialize([challenge]);
        var detail = Open<ChallengeDetailModal>(world, "ChallengeDetailModal", new ChallengeListViewOrder(challenge));
        Assert.Equal("対象フレンズ　　　1人", detail.targetFriendNumberText!.text);
        Assert.Equal(Friend.GetById(10002001)!.name, Assert.Single(TargetCells(detail)).GetComponent<ChallengeDetailCell>()!.friendName!.text);
        Publisher.Publish(ModalTopic.Request.Close);
        // The first detail must be gone before the next request, or the checks that follow would
        // run with two modals open.
        world.Host.RunUntil(() => !ModalService.instance!.store.ContainsKey("ChallengeDetailModal"), 10, "closed");

        var lockRow = GenerationLocks.List![0];
        // Published directly and not through Open, which returns only when the modal is ready. The
        // test has to see the panel while it is still transparent.
        Publisher.Publish(ModalTopic.Request.OpenToOverlap, "ChallengeRestoreDetailModal", (object?)new ChallengeListViewOrder(lockRow, true, false));
        var restore = Made<ChallengeRestoreDetailModal>(world, "ChallengeRestoreDetailModal");
        // The panel stays at alpha 0 while it is being laid out and has reached 1 by the time the
        // store holds it, so the player never sees it half arranged.
        Assert.Equal(0, restore.panelCanvasGroup!.alpha);
        world.Host.RunUntil(() => ModalService.instance!.store.ContainsKey("ChallengeRestoreDetailModal"), 10, "restore detail");
        Assert.Equal(1, restore.panelCanvasGroup.alpha);
        Assert.Equal(lockRow.challenge_comment, restore.eventName!.text);
        Assert.Equal(TextAnchor.MiddleCenter, restore.eventName.alignment);
        Assert.Equal(ChallengeTagColor.Parse(ChallengeListViewOrder.RestoreTagColor), restore.restoreTagObj!.color);
    }

    /// <summary>
    /// Areas 1 to 3 belong to generation 3, areas 4 and 5 to generation 2, and area 6 to generation
    /// 1. Area 6 must stay out of the lists compared below.
    /// </summary>
    private static void Areas()
    {
        new Master.Area().Initialize([.. new[] { (1, 3), (2, 3), (3, 3), (4, 2), (5, 2), (6, 1) }
            .Select(a => new AreaEntity { id = a.Item1, generation_id = a.Item2, name = "エリア" + a.Item1, publish = true })]);
    }

    /// <summary>
    /// The scroll view is looked up again on each call because the generation filter replaces it
    /// with a new copy. A reference kept from before a switch would give the old cells.
    /// </summary>
    private static List<Transform> AreaCells(ChallengeAreaSelectModal chooser) =>
        chooser.scrollViewObj!.GetComponentInChildren<VekoRecycleScroll>()!.cells.Where(c => c.gameObject.activeSelf).Select(c => (Transform)c).ToList();

    /// <summary>
    /// Packs what a player sees of one row into a tuple, so whole lists can be compared at once:
    /// the area's name, the button's label and whether it can be pressed.
    /// </summary>
    private static (string Name, string Label, bool Pressable) Row(Transform cell) =>
        (cell.Find("Text")!.GetComponent<Text>()!.text ?? "", cell.Find("Button/Text")!.GetComponent<Text>()!.text ?? "", cell.Find("Button")!.GetComponent<Button>()!.interactable);

    [Fact]
    public async Task Without_generation_two_the_chooser_lists_generation_three_moved_up_and_marks_the_current_area()
    {
        await using var world = await LoggedInAsync();
        Areas();
        GameContext.generation2ndRecovered = false;
        // Area 2 is passed as the current one, as a boxed long. Its row must read 選択中 and refuse a
        // press, while its neighbours stay open to choice.
        var chooser = Open<ChallengeAreaSelectModal>(world, ChallengeModal.AreaSelectModal, (object?)2L);

        Assert.False(chooser.generationFilterObj!.activeSelf);
        Assert.Equal([("エリア1", "選択", true), ("エリア2", "選択中", false), ("エリア3", "選択", true)], AreaCells(chooser).Select(Row).ToArray());
        var template = (RectTransform)chooser.scrollViewPrefab!.transform;
        var copy = (RectTransform)chooser.scrollViewObj!.transform;
        // With the filter hidden, the list takes its room: 40 units higher than the template, and
        // 925 high.
        Assert.Equal(template.anchoredPosition.Y + 40, copy.anchoredPosition.Y);
        Assert.Equal(925, copy.rect.Height);

        // Two quick taps on two rows: the first is taken, the chooser closes once.
        var cells = AreaCells(chooser);
        world.Host.Advance(0.2);
        cells[0].Find("Button")!.GetComponent<Button>()!.onClick.Invoke();
        cells[2].Find("Button")!.GetComponent<Button>()!.onClick.Invoke();
        // The published area id is unboxed as a long and the voice request's id as an int.
        // Unboxing needs the exact type, so a changed argument type fails here even when the
        // number is the same.
        Assert.Equal([1L], world.Log.Of(ChallengeModal.ChallengeAreaSelected).Select(e => (long)e.Arg1!).ToArray());
        Assert.Equal([1], world.Log.Of(Veko.Service.Topic.Audio.Request.Voice.AreaName).Select(e => (int)e.Arg1!).ToArray());
        Assert.Equal(1, world.Log.Count(ModalTopic.Request.Close));
    }

    [Fact]
    public async Task Opened_by_its_own_button_without_an_area_every_row_can_be_picked()
    {
        await using var world = await LoggedInAsync();
        Areas();
        // Image and Button are added before the opener component, so that they are already there
        // when it starts.
        var opener = new GameObject("Opener", typeof(RectTransform));
        opener.AddComponent<Image>();
        opener.AddComponent<Button>();
        opener.AddComponent<ChallengeAreaSelectButton>();
        world.Host.Advance(0.5);
        // Called directly and not through the Button, because with only one area owned the Button
        // cannot be pressed.
        opener.GetComponent<ChallengeAreaSelectButton>()!.OnClick();
        world.Host.RunUntil(() => ModalService.instance!.store.ContainsKey(ChallengeModal.AreaSelectModal), 10, "chooser");
        var chooser = (ChallengeAreaSelectModal)ModalService.instance!.store[ChallengeModal.AreaSelectModal];
        world.Host.Step(3);

        // Zero stands for no current area, so no row is marked and all of them can be pressed.
        Assert.Equal(0, chooser.selectedAreaId);
        Assert.All(AreaCells(chooser).Select(Row), r => Assert.Equal(("選択", true), (r.Label, r.Pressable)));
        // One area owned: the opener cannot be pressed.
        Assert.Equal(DataCache.UserAreaDict.Count > 1, opener.GetComponent<Button>()!.interactable);
    }

    [Fact]
    public async Task The_generation_filter_rebuilds_the_list_from_a_fresh_copy_and_locks_its_toggles_meanwhile()
    {
        await using var world = await LoggedInAsync();
        Areas();
        // Turns the filter on for the chooser. The flag is static, so the finally block sets it
        // back even when a check fails.
        GameContext.generation2ndRecovered = true;
        try
        {
            Publisher.Publish(ModalTopic.Request.OpenToOverlap, ChallengeModal.AreaSelectModal, (object?)1L);
            // Made is used because the first switch must come within 0.1 s of opening, and Open
            // would let more time go by. The wait below ends once the toggles have been assigned.
            var chooser = Made<ChallengeAreaSelectModal>(world, ChallengeModal.AreaSelectModal);
            world.Host.RunUntil(() => chooser.toggleGenerationX is not null, 1, "started");
            Assert.True(chooser.generationFilterObj!.activeSelf);
            var first = chooser.scrollViewObj;

            // Within 0.1 s of opening: no sound.
            chooser.toggleGeneration2nd!.isOn = true;
            // Neither toggle may be pressed right after a switch, so a second switch cannot begin
            // while the list is being rebuilt.
            Assert.False(chooser.toggleGenerationX!.interactable || chooser.toggleGeneration2nd.interactable);
            world.Host.Step(3);
            Assert.NotSame(first, chooser.scrollViewObj);
            Assert.Equal(["エリア4", "エリア5"], AreaCells(chooser).Select(c => Row(c).Name).ToArray());
            Assert.Equal(0, world.Log.Of(Veko.Service.Topic.Audio.Request.SE.PlayName).Count(e => Equals(e.Arg1, Veko.Audio.SE.Decide)));
            // Ends the lock on the toggles and also the quiet time after opening, so the next
            // switch is the first one that makes a sound.
            world.Host.Advance(0.2);
            Assert.True(chooser.toggleGenerationX.interactable && chooser.toggleGeneration2nd.interactable);

            var second = chooser.scrollViewObj;
            chooser.toggleGenerationX.isOn = true;
            world.Host.Step(3);
            Assert.NotSame(second, chooser.scrollViewObj);
            Assert.Equal(3, AreaCells(chooser).Count);
            // Counts over the whole log: the silent first switch and the second one together give
            // one sound.
            Assert.Equal(1, world.Log.Of(Veko.Service.Topic.Audio.Request.SE.PlayName).Count(e => Equals(e.Arg1, Veko.Audio.SE.Decide)));
        }
        finally { GameContext.generation2ndRecovered = false; }
    }

    [Fact]
    public async Task The_challenge_button_carries_New_while_anything_is_unseen_and_the_event_picture_while_an_event_runs()
    {
        await using var world = await LoggedInAsync();
        // A player who has just logged in has unseen challenges. Without that, the mark below
        // would have no reason to appear.
        Assert.True(UserChallengeChecker.ExistsUncheckedData());
        var go = new GameObject("ChallengeButton", typeof(RectTransform));
        go.AddComponent<Image>();
        go.AddComponent<Button>();
        var mark = new GameObject("New", typeof(RectTransform));
        mark.transform.SetParent(go.transform);
        mark.SetActive(false);
        var button = go.AddComponent<ChallengeButton>();
        button.newObj = mark;
        button.spriteNormal = "normal";
        button.spriteEvent = "event";

        // The mark is not there at 0.1 s and is there by 0.3 s, before any picture is chosen. The
        // picture follows within the next second, so the two are updated separately.
        world.Host.Advance(0.1);
        Assert.False(mark.activeSelf);
        world.Host.Advance(0.2);
        Assert.True(mark.activeSelf);
        Assert.Null(go.GetComponent<Image>()!.spriteName);
        world.Host.Advance(1);
        Assert.Equal(ChallengeEvent.ChallengeEventPeriodList.Count > 0 ? "event" : "normal", go.GetComponent<Image>()!.spriteName);
        // With no events left, the picture depends on the challenges that call for attention. The
        // expected name is worked out from the same lists the fixture fills.
        new ChallengeEvent().Initialize(new List<ChallengeEventEntity>());
        world.Host.Advance(1.1);
        Assert.Equal(Challenge.ChallengePeriodAttentionVisibleList.Count > 0 ? "event" : "normal", go.GetComponent<Image>()!.spriteName);

        // The list marks everything seen and says so: the mark goes.
        var list = world.OpenList();
        for (int tab = 0; tab < ChallengeRows.TabCount; tab++) list.DisableNewable(tab);
        UserChallengeChecker.MarkChallengeDaily();
        // The button hears this notice and updates its mark at once, as no game time passes before
        // the check. Daily challenges are marked separately, after the tabs.
        Publisher.Publish(ChallengeModal.ChallengeUpdate);
        // The mark is compared with the checker first, then required to be off. Together the two
        // lines prove that nothing is left unseen.
        Assert.Equal(UserChallengeChecker.ExistsUncheckedData(), mark.activeSelf);
        Assert.False(mark.activeSelf);
    }

    [Fact]
    public async Task A_tap_on_the_challenge_button_changes_to_the_challenge_scene_only_while_the_park_is_idle()
    {
        await using var world = await LoggedInAsync();
        var go = new GameObject("ChallengeButton", typeof(RectTransform));
        go.AddComponent<Image>();
        go.AddComponent<Button>();
        var button = go.AddComponent<ChallengeButton>();
        world.Host.Advance(0.5);
        int Changes() => world.Log.Count("Scene.Request.Change");

        // A tutorial phase counts as busy, so the tap must not ask for a scene change.
        GameContext.gamePhase = GameContext.GP.AttractionTutorial1;
        go.GetComponent<Button>()!.onClick.Invoke();
        world.Host.Step(2);
        Assert.Equal(0, Changes());

        GameContext.gamePhase = GameContext.GP.NotSet;
        world.Host.Advance(0.4);
        go.GetComponent<Button>()!.onClick.Invoke();
        go.GetComponent<Button>()!.onClick.Invoke();
        world.Host.Step(2);
        // The first tap moves the phase to ChallengeTapped, so the second finds the park no longer
        // idle and is ignored.
        Assert.Equal(1, Changes());
        Assert.Equal(GameContext.GP.ChallengeTapped, GameContext.gamePhase);
        Assert.Contains(world.Log.Of(Veko.Service.Topic.Audio.Request.SE.PlayName), e => Equals(e.Arg1, Veko.Audio.SE.SE11));
        // The phase goes back to NotSet about a second after the tap, so the button does not stay
        // blocked.
        world.Host.Advance(1.1);
        Assert.Equal(GameContext.GP.NotSet, GameContext.gamePhase);
    }
}
