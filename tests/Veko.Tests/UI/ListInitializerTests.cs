/*
 * Checks how list fillers and the recycling scroll list work together: content size, cell reuse,
 * hidden cells, reloading and springing back at the end. Make builds a small scroll view whose
 * content is still inactive. A test then hands items to the filler, sets spacing if it needs any,
 * activates the content and steps the host so the list creates and fills its cells. RowList puts
 * one item in a cell, while Tiles spreads three over a row.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;
using Veko.UI;

namespace Veko.Tests.UI;

/// <summary>
/// xUnit creates an instance for each test case, so each gets its own host, released by Dispose.
/// </summary>
public sealed class ListInitializerTests : IDisposable
{
    /// <summary>
    /// Used for building the cells and for the expected sizes, so the two stay in step.
    /// </summary>
    private const float CellHeight = 100;
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>Writes the item into the cell's label and counts the calls.</summary>
    private sealed class RowList : ListInitializer
    {
        /// <summary>
        /// Indices in the order of the calls, repeats included, so a test can tell a filled cell
        /// from one that was merely hidden.
        /// </summary>
        public readonly List<int> setupIndices = new();

        public override bool IsHorizontal => false;

        /// <summary>
        /// Relies on the Label child that Make adds when tiles is false, and on items being
        /// strings.
        /// </summary>
        public override void SetupCell(Transform cell, object? item, int index)
        {
            setupIndices.Add(index);
            cell.Find("Label")!.GetComponent<Text>()!.text = (string)item!;
        }
    }

    /// <summary>
    /// Writes to the tile's own Text, since Make puts that component on the tile nodes rather than
    /// on a child.
    /// </summary>
    private sealed class Tiles : TileListInitializer
    {
        public override void SetupTile(Transform tile, object? item) => tile.GetComponent<Text>()!.text = (string)item!;
    }

    /// <summary>
    /// The size goes into sizeDelta, which counts from the anchors: Content passes 0 as its width
    /// because its anchors already span the view from left to right.
    /// </summary>
    private static RectTransform Node(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent, worldPositionStays: false);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = anchorMin; rt.anchorMax = anchorMax; rt.pivot = pivot; rt.sizeDelta = size;
        return rt;
    }

    /// <summary>A 600 x 500 scroll view whose content holds the recycling list and the filler <typeparamref name="T"/>.</summary>
    private static (ScrollRect Scroll, VekoRecycleScroll List, T Filler) Make<T>(bool tiles = false) where T : Behaviour, new()
    {
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        var view = Node(canvas.transform, "View", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(600, 500));
        var content = Node(view, "Content", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, CellHeight));
        var cell = Node(content, "Cell", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(600, CellHeight));
        // Three tiles of 200 fill the 600 wide cell. Their names 0, 1 and 2 are what the tile test
        // looks them up by.
        if (tiles)
            for (int j = 0; j < 3; j++)
                Node(cell, j.ToString(), Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(200, CellHeight)).gameObject.AddComponent<Text>();
        else
            Node(cell, "Label", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero).gameObject.AddComponent<Text>();
        content.gameObject.SetActive(false);   // lists are set up before their view starts
        // Filler and list share the content object, so activating list.gameObject starts both.
        // Items and spacing have to be set before that.
        var filler = content.gameObject.AddComponent<T>();
        var list = content.gameObject.AddComponent<VekoRecycleScroll>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;
        return (scroll, list, filler);
    }

    /// <summary>
    /// Takes the active cells in the order of list.cells; hidden ones are left out, so an empty
    /// list gives no labels.
    /// </summary>
    private static List<string> Labels(VekoRecycleScroll list) =>
        list.cells.Where(c => c.gameObject.activeSelf).Select(c => c.Find("Label")!.GetComponent<Text>()!.text!).ToList();

    /// <summary>
    /// The prefix tells a second set of items from the first after a reload.
    /// </summary>
    private static List<string> Items(int count, string prefix = "item") => Enumerable.Range(0, count).Select(i => prefix + i).ToList();

    /// <summary>
    /// The counts cover no items, fewer items than cells and more items than cells. With 0 items
    /// the allowed index range is 0 to -1, so a single set-up call would fail the test.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(40)]
    public void A_list_fills_its_cells_from_its_items_and_ends_with_the_last(int count)
    {
        var (_, list, filler) = Make<RowList>();
        filler.SetupDataList(Items(count));
        list.gameObject.SetActive(true);
        host.Step(2);

        Assert.Equal(CellHeight * count, ((RectTransform)list.transform).size.Y);
        // Cells are recycled, so a long list shows just the first cells.Count items, and a short
        // one shows them all.
        Assert.Equal(Items(Math.Min(count, list.cells.Count)), Labels(list));
        Assert.All(filler.setupIndices, i => Assert.InRange(i, 0, count - 1));   // never for an index outside the items
        Assert.Equal(1, list.onUpdateItem.listenerCount);
    }

    /// <summary>
    /// Counts are items, not lines: 22 tiles at three per row need 8 rows, the last holding one.
    /// With a spacing of 6 the 12 plain rows measure 12 * 100 + 11 * 6 = 1266, and the 8 tile rows
    /// 842.
    /// </summary>
    [Theory]
    [InlineData(false, 12, 0)]
    [InlineData(true, 22, 0)]   // 8 rows of tiles
    [InlineData(false, 12, 6)]  // cells spaced apart: the content holds the gaps too
    [InlineData(true, 22, 6)]
    public void Scrolled_past_its_end_a_list_springs_back_to_show_its_last_item_whole_at_the_bottom(bool tiles, int count, float spacing)
    {
        ScrollRect scroll;
        VekoRecycleScroll list;
        if (tiles)
        {
            (scroll, list, var filler) = Make<Tiles>(tiles: true);
            filler.SetupDataList(Items(count));
        }
        else
        {
            (scroll, list, var filler) = Make<RowList>();
            filler.SetupDataList(Items(count));
        }
        list.spacing = spacing;
        list.gameObject.SetActive(true);
        host.Step(2);
        var content = (RectTransform)list.transform;
        // Far past the end of the tallest content, so the position has to be pulled back during
        // the time that follows.
        content.anchoredPosition = new Vector2(0, 5000);
        // Compared to one decimal, since the spring may stop a fraction short. For a height of
        // 1266 the resting position is 766.
        host.Advance(3);
        // The view is 500 high: the content's end meets the view's bottom, and so does the last line's.
        Assert.Equal(content.size.Y - 500, content.anchoredPosition.Y, 1);
        int lines = tiles ? 8 : 12;
        Assert.Equal(CellHeight * lines + spacing * (lines - 1), content.size.Y);
        // Cells lie at negative Y below the content's top, so the greatest -Y is the lowest one.
        // Its top plus CellHeight must reach the content's end, which also shows that no gap
        // follows the last line.
        var last = list.cells.Where(c => c.gameObject.activeSelf).MaxBy(c => -c.anchoredPosition.Y)!;
        Assert.Equal(content.size.Y, -last.anchoredPosition.Y + CellHeight, 1);
        Assert.False(scroll.isDragging);
    }

    /// <summary>
    /// Calls OnUpdateItem directly with the indices just outside the three items, -1 and 3, then
    /// with the last valid one, 2. The same cell is used throughout, so it must also become visible
    /// again.
    /// </summary>
    [Fact]
    public void Cells_beyond_the_items_are_hidden_without_a_set_up()
    {
        var (_, list, filler) = Make<RowList>();
        filler.SetupDataList(Items(3));
        list.gameObject.SetActive(true);
        host.Step();
        // Drops the calls of the first fill, so the final check sees just those made directly.
        filler.setupIndices.Clear();
        var cell = list.cells[0].gameObject;
        filler.OnUpdateItem(-1, cell);
        Assert.False(cell.activeSelf);
        filler.OnUpdateItem(3, cell);
        Assert.False(cell.activeSelf);
        filler.OnUpdateItem(2, cell);
        Assert.True(cell.activeSelf);
        Assert.Equal([2], filler.setupIndices);
    }

    [Fact]
    public void Reload_keeps_the_scroll_position_and_shows_the_new_items_in_the_same_cells()
    {
        var (scroll, list, filler) = Make<RowList>();
        filler.SetupDataList(Items(50));
        list.gameObject.SetActive(true);
        host.Step(2);
        var content = (RectTransform)list.transform;
        // Ten rows of 100 above the view's top make row 10 the first one.
        content.anchoredPosition = new Vector2(0, 10 * CellHeight);   // row 10 at the top
        host.Step(2);
        Assert.Equal(10, list.firstIndex);
        Vector2 position = content.anchoredPosition;

        // The new items must be in place before Reload, which refills the cells from them.
        filler.SetupDataList(Items(60, "new"));
        list.Reload();
        host.Step();

        Assert.Equal(position, content.anchoredPosition);
        Assert.Equal(10, list.firstIndex);
        // The first cell must show new10, not new0: a reload refills from the current first index.
        // With 60 items there are enough to fill each cell from there on.
        Assert.Equal(Enumerable.Range(10, list.cells.Count).Select(i => "new" + i), Labels(list));
        Assert.Equal(CellHeight * 60, content.size.Y);
        Assert.Equal(1, list.onUpdateItem.listenerCount);   // the listeners are not doubled
        Assert.True(scroll.vertical);
    }

    /// <summary>
    /// Seven items need three rows, with item6 alone in the last, so tiles 1 and 2 of that row are
    /// hidden.
    /// </summary>
    [Fact]
    public void A_tile_list_holds_three_items_per_row_and_hides_the_tiles_past_the_last()
    {
        var (_, list, filler) = Make<Tiles>(tiles: true);
        filler.SetupDataList(Items(7));
        list.gameObject.SetActive(true);
        host.Step(2);

        Assert.Equal(3, filler.lines);
        Assert.Equal(CellHeight * 3, ((RectTransform)list.transform).size.Y);
        var rows = list.cells.Where(c => c.gameObject.activeSelf).ToList();
        Assert.Equal(3, rows.Count);
        var last = rows[2];
        Assert.Equal("item6", last.Find("0")!.GetComponent<Text>()!.text);
        Assert.False(last.Find("1")!.gameObject.activeSelf);
        Assert.False(last.Find("2")!.gameObject.activeSelf);
        Assert.Equal(["item3", "item4", "item5"], Enumerable.Range(0, 3).Select(j => rows[1].Find(j.ToString())!.GetComponent<Text>()!.text));

        // Nine items fill the third row. Its last tile has index 2 * 3 + 2 = 8, and having been
        // hidden before, it must be switched on again. No step follows Reload, so the refill has
        // to happen within the call.
        filler.SetupDataList(Items(9, "t"));
        list.Reload();
        Assert.True(list.cells[2].Find("2")!.gameObject.activeSelf);
        Assert.Equal("t8", list.cells[2].Find("2")!.GetComponent<Text>()!.text);
    }
}
