using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A recycling list on the content of a scroll view: a few copies of the prototype cell (the
/// content's child "Cell" unless <see cref="cellPrototype"/> is set) are laid out line by line
/// and moved from one end to the other as the content scrolls; each move raises
/// <see cref="onUpdateItem"/> with the item index the cell now shows. With
/// <see cref="columns"/> above 1 a line holds that many cells side by side (a grid of tiles),
/// and item indices count cells. Components on the same object that implement
/// <see cref="IRecycleScrollSetup"/> get each new cell and a call once the cells exist.
/// </summary>
public class RecycleScroll : Behaviour
{
    public RectTransform? cellPrototype;
    public RecycleDirection direction = RecycleDirection.Vertical;
    /// <summary>Cells made; 0 = enough lines to cover the view plus one.</summary>
    public int instantiateCount;
    public int columns = 1;
    /// <summary>Space between lines.</summary>
    public float spacing;

    [NonSerialized] public readonly ItemUpdateEvent onUpdateItem = new();
    [NonSerialized] private readonly List<RectTransform> cellList = new();
    [NonSerialized] private int firstLine;
    [NonSerialized] private Vector2 basePosition;
    [NonSerialized] private bool built;

    /// <summary>The live cells in screen order (top to bottom, or left to right).</summary>
    public IReadOnlyList<RectTransform> cells => cellList;

    /// <summary>Item index of the first live cell.</summary>
    public int firstIndex => firstLine * Columns;

    private int Columns => Math.Max(1, columns);
    private bool Vertical => direction == RecycleDirection.Vertical;
    private RectTransform Content => (RectTransform)transform;

    /// <summary>Size of one line along the list's axis.</summary>
    public float lineSize
    {
        get
        {
            var proto = Prototype();
            if (proto is null) return 0;
            Vector2 s = proto.size;
            return (Vertical ? s.Y : s.X) + spacing;
        }
    }

    protected override void Start() => Build();

    private RectTransform? Prototype() => cellPrototype ?? transform.Find("Cell") as RectTransform;

    private RectTransform View()
    {
        var sr = GetComponentInParent<ScrollRect>();
        if (sr != null && sr!.content == Content) return sr.viewport ?? (RectTransform)sr.transform;
        return Content.parentRect ?? Content;
    }

    private void Build()
    {
        if (built) return;
        var proto = Prototype();
        if (proto is null) { Log.Error($"recycling list '{name}' has no cell prototype (child \"Cell\")"); return; }
        built = true;
        proto.gameObject.SetActive(false);
        basePosition = proto.anchoredPosition;
        float line = lineSize;
        Vector2 viewSize = View().size;
        int lines = instantiateCount > 0
            ? (instantiateCount + Columns - 1) / Columns
            : line > 0 ? (int)MathF.Ceiling((Vertical ? viewSize.Y : viewSize.X) / line) + 1 : 1;
        firstLine = 0;
        var setups = Setups();
        for (int i = 0; i < lines * Columns; i++)
        {
            var cell = Instantiate(proto, Content);
            cell.gameObject.name = proto.gameObject.name + " " + i;
            cellList.Add(cell);
            Place(cell, i);
            cell.gameObject.SetActive(true);
            foreach (var s in setups) Guard(() => s.OnUpdateItem(i, cell.gameObject));
        }
        foreach (var s in setups) Guard(s.OnPostSetupItems);
    }

    private List<IRecycleScrollSetup> Setups()
    {
        var list = new List<IRecycleScrollSetup>();
        foreach (var c in gameObject.components)
            if (c is IRecycleScrollSetup s) list.Add(s);
        return list;
    }

    private static void Guard(Action a) => UIEvent.Guard(a);

    /// <summary>Puts a cell where item <paramref name="index"/> goes.</summary>
    private void Place(RectTransform cell, int index)
    {
        int lineIndex = FloorDiv(index, Columns), column = index - lineIndex * Columns;
        var proto = Prototype()!;
        Vector2 s = proto.size;
        float line = lineSize;
        cell.anchoredPosition = Vertical
            ? basePosition + new Vector2(column * s.X, -lineIndex * line)
            : basePosition + new Vector2(lineIndex * line, -column * s.Y);
    }

    private static int FloorDiv(int a, int b) => (int)MathF.Floor((float)a / b);

    /// <summary>The line at the view's leading edge (top, or left) for the content's current position.</summary>
    private int LeadingLine()
    {
        float line = lineSize;
        var proto = Prototype();
        if (line <= 0 || proto is null) return firstLine;
        RectTransform view = View(), content = Content;
        content.Apply();
        proto.Apply();
        Vector3 lp = content.localPosition;
        if (content.parentRect is { } parent && parent != view) lp += parent.localPosition;
        var vr = view.rect;
        var cr = content.rect;
        var pr = proto.rect;
        float scrolled, offset;
        if (Vertical)
        {
            scrolled = (lp.Y + cr.Bottom) - vr.Bottom;        // content top above the view top
            offset = cr.Bottom - (proto.localPosition.Y + pr.Bottom); // first line's top below the content top
        }
        else
        {
            scrolled = vr.X - (lp.X + cr.X);                  // content left edge moved past the view's
            offset = (proto.localPosition.X + pr.X) - cr.X;
        }
        return (int)MathF.Floor((scrolled - offset) / line);
    }

    protected override void LateUpdate()
    {
        if (!built) return;
        int wanted = LeadingLine();
        if (wanted == firstLine) return;
        int lines = cellList.Count / Columns;
        if (Math.Abs(wanted - firstLine) >= lines)
        {
            // Jumped further than the cells reach: re-place all of them.
            firstLine = wanted;
            for (int i = 0; i < cellList.Count; i++) Reuse(cellList[i], firstIndex + i);
            return;
        }
        while (firstLine < wanted)
        {
            // Leading line leaves: its cells go to the end.
            var moved = cellList.GetRange(0, Columns);
            cellList.RemoveRange(0, Columns);
            cellList.AddRange(moved);
            firstLine++;
            int start = (firstLine + lines - 1) * Columns;
            for (int c = 0; c < Columns; c++) Reuse(moved[c], start + c);
        }
        while (firstLine > wanted)
        {
            var moved = cellList.GetRange(cellList.Count - Columns, Columns);
            cellList.RemoveRange(cellList.Count - Columns, Columns);
            cellList.InsertRange(0, moved);
            firstLine--;
            int start = firstLine * Columns;
            for (int c = 0; c < Columns; c++) Reuse(moved[c], start + c);
        }
    }

    private void Reuse(RectTransform cell, int index)
    {
        Place(cell, index);
        onUpdateItem.Invoke(index, cell.gameObject);
    }

    /// <summary>Shows every live cell's item again (after the data changed), in screen order.</summary>
    public void Refresh()
    {
        for (int i = 0; i < cellList.Count; i++) onUpdateItem.Invoke(firstIndex + i, cellList[i].gameObject);
    }
}
