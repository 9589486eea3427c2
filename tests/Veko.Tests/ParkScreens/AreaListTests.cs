/*
 * Checks what the area list shows and how it reacts: its rows and prices, the restoration tab, the
 * progress ring and the mode with two generations. Each test that needs the screen starts an
 * AreaWorld with a prepared player, opens the list through it and reads the modal's objects
 * directly. The player, the config and the GameContext flags must be set before OpenList, because
 * the list is laid out from them as it opens. RestoreScroll is a plain calculation and is tested
 * without a world.
 */
using Engine;
using Engine.UI;
using Tellun;
using Veko.Service.API;
using Veko.UI;
using Button = Engine.UI.Button;

namespace Veko.Tests.ParkScreens;

[Collection(nameof(Protocol.BusCollection))]
public sealed class AreaListTests
{
    [Theory]
    // owned besides area 1, coins; whether a cost box shows (the next unlock costs 1,000, then 3,000)
    [InlineData(new long[0], 500L, "1,000")]
    [InlineData(new long[] { 2 }, 5000L, "3,000")]
    [InlineData(new long[] { 2, 5 }, 5000L, null)]
    public async Task The_other_areas_are_listed_without_the_current_one_with_the_next_cost_unless_all_are_owned(long[] owned, long coin, string? cost)
    {
        await using var world = await AreaWorld.StartAsync(p =>
        {
            p.Coin = coin;
            p.Areas = [.. owned];
        });
        var list = world.OpenList();

        var rows = list.GetAreaViewOrderList(GameContext.IdGenerationX);
        // Ids are compared in order, so this also fixes the sorting; area 1 is the current one and
        // must be missing from the rows.
        Assert.Equal([2L, 5L], rows.Select(r => (long)r.masterArea.id));
        Assert.Null(list.scrollViewGenerationX!.transform.Find("Viewport/Contents/1"));
        var view = (RectTransform)list.scrollViewGenerationX.transform;
        if (cost is null)
        {
            Assert.False(list.nextCostAreaObj!.activeSelf);
            // With nothing left to buy, the list takes the cost box's room and grows to a height
            // of 715; in the other cases the height must differ from that.
            Assert.Equal((-309f, 715f), (view.anchoredPosition.Y, view.sizeDelta.Y));
        }
        else
        {
            Assert.True(list.nextCostAreaObj!.activeSelf);
            Assert.Equal(cost, list.nextCostAreaText!.text);
            Assert.NotEqual(715f, view.sizeDelta.Y);
        }

        foreach (var id in new long[] { 2, 5 })
        {
            var cell = AreaWorld.Cell(list.scrollViewGenerationX, id);
            bool own = owned.Contains(id);
            Assert.Equal(!own, cell.Find("Button")!.gameObject.activeSelf);
            Assert.Equal(own, cell.Find("Frame")!.GetComponent<Button>()!.enabled);
            // Each locked cell is measured against the one next price. With 500 coins against
            // 1,000 both buttons are dead, while with 5,000 against 3,000 the button of area 5 is
            // live.
            if (!own) Assert.Equal(coin >= rows[0].cost, cell.Find("Button")!.GetComponent<Button>()!.interactable);
        }
    }

    [Fact]
    public async Task A_locked_unaffordable_cell_does_nothing_and_an_owned_cells_picture_opens_the_change_confirmation()
    {
        await using var world = await AreaWorld.StartAsync(p =>
        {
            p.Coin = 10;
            p.Areas = [2];
        });
        var list = world.OpenList();
        world.Host.Advance(0.6);

        AreaWorld.Cell(list.scrollViewGenerationX, 5).Find("Button")!.GetComponent<Button>()!.onClick.Invoke();
        AreaWorld.Cell(list.scrollViewGenerationX, 5).Find("Frame")!.GetComponent<Button>()!.onClick.Invoke();
        // A few frames pass before the checks, so that a modal wrongly requested by either press
        // would have had time to open.
        world.Host.Step(3);
        Assert.False(world.IsOpen(AreaOtherUnlockModal.Path));
        Assert.False(world.IsOpen(AreaChangeModal.Path));

        AreaWorld.Cell(list.scrollViewGenerationX, 2).Find("Frame")!.GetComponent<Button>()!.onClick.Invoke();
        world.Host.RunUntil(() => world.IsOpen(AreaChangeModal.Path), 5, "change confirmation");
        Assert.Equal(2L, ((AreaChangeModal)Veko.Service.ModalService.instance!.store[AreaChangeModal.Path]).areaId);
        Assert.Contains(world.Log.Of("Audio.Request.Voice.AreaName"), e => Equals(e.Arg1, 2));
    }

    /// <summary>
    /// From one removed lock on, n locks light blocks 0 to n, so 3 locks light four blocks. There
    /// are only eight blocks, so 8 locks light 0 to 7 and the ring number stops at 7; with none
    /// removed no block is lit, yet ring 0 is shown.
    /// </summary>
    [Theory]
    [InlineData(0, new int[0], 0)]
    [InlineData(1, new[] { 0, 1 }, 1)]
    [InlineData(3, new[] { 0, 1, 2, 3 }, 3)]
    [InlineData(8, new[] { 0, 1, 2, 3, 4, 5, 6, 7 }, 7)]
    public async Task The_progress_lights_the_blocks_up_to_the_removed_count_and_shows_its_ring(int removed, int[] lit, int ring)
    {
        await using var world = await AreaWorld.StartAsync(p =>
        {
            p.RemovedLocks = Enumerable.Range(1, removed).Select(i => (long)i).ToList();
            p.Generation2nd = false;
        });
        var list = world.OpenList();
        list.SetupRestoreProgress(removed);

        var enabled = Enumerable.Range(0, 8).Where(i => list.restoreFlyingBlocksObj!.transform.Find("Block" + i)!.GetComponent<Image>()!.enabled);
        Assert.Equal(lit, enabled);
        Assert.Equal("ui/restore_ring_inner_" + ring, list.imageRingInner!.spriteName);
        Assert.Equal("ui/restore_ring_outer_" + ring, list.imageRingOuter!.spriteName);
    }

    /// <summary>
    /// The offset is 209 for each row above the last removed lock, up to 1045. First lock 5 gives 3
    /// × 209 = 627; 8 would give 6 × 209 = 1254 and is held at 1045; 1 and 2 need no scroll, and 9
    /// means no lock is left in place, which gives 0.
    /// </summary>
    public static TheoryData<int, float> Scrolls => new()
    {
        { 1, 0 }, { 2, 0 }, { 5, 627 }, { 8, 1045 }, { 9, 0 },
    };

    [Theory]
    [MemberData(nameof(Scrolls))]
    public void The_restoration_list_scrolls_to_the_first_lock_in_place_never_past_the_end(int firstInPlace, float y)
    {
        // The third argument marks a row as removed, so every id below firstInPlace is removed,
        // and with 9 all eight rows are.
        var rows = Enumerable.Range(1, 8).Select(id => new AreaLockOrder(id, "", id < firstInPlace, true, 1, "", true)).ToList();
        Assert.Equal(y, AreaListModal.RestoreScroll(rows));
    }

    [Fact]
    public async Task The_restoration_tab_shows_the_list_scrolled_to_the_first_lock_in_place_and_two_quick_taps_switch_once()
    {
        await using var world = await AreaWorld.StartAsync(p => p.RemovedLocks = [1, 2, 3, 4]);
        var list = world.OpenList();
        world.Host.Advance(0.5);
        // Opening the list may already have played this sound, so the count is taken first and
        // only the difference is judged.
        int sounds = world.Log.Of("Audio.Request.SE.PlayName").Count(e => Equals(e.Arg1, 0));

        list.toggleRestoreArea!.OnPointerClick(null!);
        world.Host.Step();
        // This tap comes one frame after the first, while the switch is still running, and must be
        // ignored; setting isOn directly a quarter of a second later tries the same by another
        // way.
        list.toggleOtherArea!.OnPointerClick(null!);
        world.Host.Advance(0.25);
        list.toggleOtherArea.isOn = true;
        world.Host.RunUntil(() => !list.toggleChanging, 5, "switch ended");
        world.Host.Advance(0.5);

        Assert.Equal(sounds + 1, world.Log.Of("Audio.Request.SE.PlayName").Count(e => Equals(e.Arg1, 0)));
        Assert.False(list.currentFilterIsOtherArea);
        Assert.True(list.toggleRestoreArea.isOn);
        Assert.False(list.toggleOtherArea.isOn);
        // Locks 1 to 4 are removed, so lock 5 is the first in place and the offset is 3 × 209 =
        // 627.
        Assert.Equal(627f, list.scrollViewRestore!.GetComponent<ScrollRect>()!.content!.anchoredPosition.Y);
        Assert.True(list.restoreProgressObj!.activeSelf);
        Assert.False(list.currentAreaNameObj!.activeSelf);
    }

    [Fact]
    public async Task With_the_restoration_closed_the_filter_bar_is_hidden_and_the_caption_shown()
    {
        await using var world = await AreaWorld.StartAsync(_ => { });
        var config = new Veko.Service.API.Model.ServerConfig(new Dictionary<string, object?> { ["generation_lock_publish"] = false });
        // The config goes into the static cache before the list opens, so that the list is built
        // with the restoration already closed.
        DataCache.UpdateCache(new Dictionary<string, object?>(), new Dictionary<string, object?> { ["config"] = config }, null);
        var list = world.OpenList();

        Assert.False(list.areaFilterObj!.activeSelf);
        Assert.True(list.textOtherAreaObj!.activeSelf);
        Assert.True(list.canvasGroupGenerationX!.alpha >= 1);
        Assert.False(list.nextCostRestoreObj!.activeSelf);
    }

    [Fact]
    public async Task With_the_restoration_closed_the_cost_box_rises_by_its_lift_on_the_screen_whatever_the_list_s_scale()
    {
        await using var world = await AreaWorld.StartAsync(p => p.Coin = 500);
        var config = new Veko.Service.API.Model.ServerConfig(new Dictionary<string, object?> { ["generation_lock_publish"] = false });
        DataCache.UpdateCache(new Dictionary<string, object?>(), new Dictionary<string, object?> { ["config"] = config }, null);
        // Shown smaller, as on a screen whose canvas is scaled, from before the lists are laid out:
        // the lift is measured on the screen.
        var scaler = new Subscriber();
        // The handler runs while OpenList is at work and does nothing until the list object
        // exists, so the scale is in place before the layout that depends on it.
        scaler.Subscribe("Main.Notice.UserPkpkUpdateFinished", () =>
        {
            if (GameObject.Find("AreaListModal") is { } made) made.transform.localScale = new System.Numerics.Vector3(0.5f, 0.5f, 1);
        });
        var list = world.OpenList();
        scaler.Unsubscribe();
        // Proves that the handler did reach the list in time; at full scale the lift check below
        // would pass without testing anything about scaling.
        Assert.Equal(0.5f, list.transform.lossyScale.Y);

        Assert.True(list.nextCostAreaObj!.activeSelf);
        // Both cost boxes stand at one place in the description; only the area's is lifted.
        float lift = list.nextCostAreaObj.transform.position.Y - list.nextCostRestoreObj!.transform.position.Y;
        // At half scale a local offset equal to CostBoxRaise would move the box only half as far
        // on the screen, so the list has to allow for its scale to pass.
        Assert.Equal(AreaListModal.CostBoxRaise, lift, 3);
    }

    [Fact]
    public async Task In_the_restored_mode_both_generations_are_listed_and_an_entry_without_the_guide_voice_starts_on_the_second()
    {
        await using var world = await AreaWorld.StartAsync(p => p.Generation2nd = true);
        // The flag is static and may hold a value from elsewhere, so it is set explicitly before
        // the list reads it; the empty voice log below depends on it.
        GameContext.areaListStartRoVoiceOn = false;
        var list = world.OpenList();

        Assert.True(GameContext.generation2ndRecovered);
        Assert.False(list.currentFilterIsGenerationX);
        Assert.True(list.areaFilterGeneration2ndObj!.activeSelf);
        Assert.False(list.areaFilterRestoreAreaObj!.activeSelf);
        Assert.True(list.canvasGroupGeneration2nd!.alpha >= 1);
        Assert.Equal([51L], list.GetAreaViewOrderList(GameContext.IdGeneration2nd).Select(r => (long)r.masterArea.id));
        Assert.Empty(world.Log.Of("Audio.Request.Voice.Play"));
    }
}
