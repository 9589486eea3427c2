/*
 * Checks a scrolling list that shows many rows with a few cells, which it moves and refills as the
 * content scrolls. Make builds a 1000 px high view whose content holds a prototype cell, a
 * RecycleScroll and a RowFiller. The list calls the filler once for set-up, where the filler sizes
 * the content and subscribes to cell updates; from then on it writes the row number into each cell
 * it is handed. The tests scroll, step the host and read the numbers back through Shown.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.UI;

public class RecycleScrollTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>Fills cells with their row number and sizes the content to the rows.</summary>
    private sealed class RowFiller : Behaviour, IRecycleScrollSetup
    {
        public int count;
        public int setupCalls;

        public void OnPostSetupItems()
        {
            setupCalls++;
            var rt = (RectTransform)transform;
            // Axis 1 is the vertical one. The content gets the height of all rows, although only a
            // few have cells, so that the scroll range is right.
            rt.SetSizeWithCurrentAnchors(1, 100 * count);
            GetComponent<RecycleScroll>()!.onUpdateItem.AddListener(OnUpdateItem);
        }

        public void OnUpdateItem(int index, GameObject cell)
        {
            // The list may hand out rows past the end, and those cells are hidden.
            cell.SetActive(index >= 0 && index < count);
            // The cell may have been switched off on the line above, so the search has to include
            // inactive objects.
            cell.GetComponentInChildren<Text>(includeInactive: true)!.text = index.ToString();
        }
    }

    private (ScrollRect Scroll, RecycleScroll List, RowFiller Filler) Make(int count, int columns = 1)
    {
        var canvas = Ui.Canvas();
        var view = Ui.At(canvas, "View", 375, 667, 600, 1000);
        view.gameObject.AddComponent<Mask>();
        Ui.Image(view);
        var content = Ui.Node(view, "Content", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 100));
        var cell = Ui.Node(content, "Cell", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(600 / columns, 100));
        Ui.Image(cell);
        Ui.Stretch(cell, "Label").gameObject.AddComponent<Text>();
        var filler = content.gameObject.AddComponent<RowFiller>();
        // Set before the list is added, so the count is there when set-up reads it.
        filler.count = count;
        var list = content.gameObject.AddComponent<RecycleScroll>();
        list.columns = columns;
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;
        return (scroll, list, filler);
    }

    /// <summary>
    /// Keeps the order of list.cells, so comparing with a range also checks that the cells are in
    /// row order.
    /// </summary>
    private static List<int> Shown(RecycleScroll list) =>
        list.cells.Where(c => c.gameObject.activeSelf).Select(c => int.Parse(c.GetComponentInChildren<Text>()!.text!)).ToList();

    [Fact]
    public void Ten_thousand_rows_keep_only_the_visible_cells_and_show_the_right_rows_at_both_ends()
    {
        var (scroll, list, filler) = Make(10_000);
        host.Step(2);
        Assert.Equal(1, filler.setupCalls);
        Assert.Equal(11, list.cells.Count); // 1000 view / 100 rows + 1
        Assert.Equal(Enumerable.Range(0, 11), Shown(list));
        int liveCells = list.transform.childCount;
        Assert.Equal(12, liveCells); // the hidden prototype and its copies only

        scroll.verticalNormalizedPosition = 0; // the end
        host.Step(2);
        // The content is 1,000,000 px high and the view 1000, so the end is at 999,000, which is
        // row 9,990.
        Assert.Equal(10_000 - 10, list.firstIndex);
        Assert.Equal(Enumerable.Range(9_990, 10), Shown(list)); // the 11th cell holds row 10000 and is hidden
        Assert.Equal(liveCells, list.transform.childCount);

        // Cells sit in screen order at their rows.
        var first = list.cells[0];
        Assert.Equal(-100 * 9_990, first.anchoredPosition.Y, 1);

        scroll.verticalNormalizedPosition = 1; // and back
        host.Step(2);
        Assert.Equal(0, list.firstIndex);
        Assert.Equal(Enumerable.Range(0, 11), Shown(list));
    }

    [Fact]
    public void Scrolling_a_little_moves_one_cell_from_the_top_to_the_bottom()
    {
        var (scroll, list, _) = Make(50);
        host.Step(2);
        var top = list.cells[0];
        scroll.content!.anchoredPosition = new Vector2(0, 150); // one and a half rows
        host.Step();
        Assert.Equal(1, list.firstIndex);
        // The very same cell has moved to the end of the list and been refilled, not replaced by a
        // new one.
        Assert.Same(top, list.cells[^1]);
        Assert.Equal("11", top.GetComponentInChildren<Text>()!.text);
        Assert.Equal(Enumerable.Range(1, 11), Shown(list));
    }

    [Fact]
    public void A_grid_counts_items_per_cell_and_refresh_shows_every_live_cell_again()
    {
        var (scroll, list, filler) = Make(25, columns: 3);
        host.Step(2);
        // 11 rows of 3 cells; the 8 beyond item 24 are hidden.
        Assert.Equal(33, list.cells.Count);
        // Cells are 600 / 3 = 200 wide, so the third starts at 400 and the fourth opens the next
        // row.
        Assert.Equal(400, list.cells[2].anchoredPosition.X, 1);
        Assert.Equal(-100, list.cells[3].anchoredPosition.Y, 1);
        Assert.Equal(Enumerable.Range(0, 25), Shown(list));

        filler.count = 4;
        list.Refresh();
        // No frame has run since the count changed, so Refresh itself must have updated the cells.
        Assert.Equal(Enumerable.Range(0, 4), Shown(list));
        _ = scroll;
    }
}
