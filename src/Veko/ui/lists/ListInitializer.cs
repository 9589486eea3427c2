using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Veko.UI;

/// <summary>
/// Fills a recycling list with one item per cell. The list screen derives from it, puts it beside
/// the <see cref="RecycleScroll"/> and calls <see cref="SetupDataList"/> before the view starts.
/// The content is sized to end with its last item (after the first cell's lead and the list's spacing
/// between items), so the list neither stops short of it nor scrolls on past it.
/// </summary>
public abstract class ListInitializer : Behaviour, IRecycleScrollSetup
{
    public IList? dataList;
    public int counts;

    public void SetupDataList(IList list)
    {
        dataList = list;
        counts = list.Count;
    }

    public virtual void OnPostSetupItems()
    {
        if (transform.Find("Cell") is RectTransform cell && transform is RectTransform own)
        {
            Vector2 size = own.sizeDelta;
            float gaps = Gaps(this, counts);
            if (IsHorizontal) size.X = MathF.Max(0, cell.anchoredPosition.X) + cell.size.X * counts + gaps;
            else size.Y = MathF.Max(0, -cell.anchoredPosition.Y) + cell.size.Y * counts + gaps;
            own.sizeDelta = size;
        }
        GetComponent<RecycleScroll>()?.onUpdateItem.AddListener(OnUpdateItem);
    }

    public virtual void OnUpdateItem(int index, GameObject cell)
    {
        if (index < 0 || index >= counts || dataList is null)
        {
            cell.SetActive(false);
            return;
        }
        SetupCell(cell.transform, dataList[index], index);
        cell.SetActive(true);
    }

    /// <summary>The recycling list's spacing between <paramref name="lines"/> lines: the cells stand that much further apart.</summary>
    internal static float Gaps(Behaviour filler, int lines) =>
        lines > 1 && filler.GetComponent<RecycleScroll>() is { } list ? list.spacing * (lines - 1) : 0;

    public virtual bool IsHorizontal => true;

    public abstract void SetupCell(Transform cell, object? item, int index);
}
