/*
 * SetupDataList stores the items and derives the row count, which must be done before
 * OnPostSetupItems sizes the content and hooks OnUpdateItem to the list. From then on the list
 * asks for rows, and SetupTiles maps each row to its items and hands them to the subclass's
 * SetupTile.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Veko.UI;

/// <summary>
/// Fills a vertical recycling list with three items per row: each row cell has the tiles "0", "1"
/// and "2"; tiles past the last item are hidden. The content ends with the last row.
/// </summary>
public abstract class TileListInitializer : Behaviour, IRecycleScrollSetup
{
    public const int TilesPerRow = 3;

    public IList? dataList;
    public int lines;

    public void SetupDataList(IList list)
    {
        dataList = list;
        // Rounds up so that a part-filled last row counts: 7 items give 3 rows, 0 items give none.
        lines = (int)MathF.Ceiling(list.Count / (float)TilesPerRow);
    }

    /// <summary>
    /// Each call adds a listener, so a repeated call needs the old ones removed first, as
    /// VekoRecycleScroll.Reload does.
    /// </summary>
    public virtual void OnPostSetupItems()
    {
        if (transform.Find("Cell") is RectTransform cell && transform is RectTransform own)
            own.sizeDelta = new Vector2(own.sizeDelta.X, MathF.Max(0, -cell.anchoredPosition.Y) + cell.size.Y * lines + ListInitializer.Gaps(this, lines));
        GetComponent<RecycleScroll>()?.onUpdateItem.AddListener(OnUpdateItem);
    }

    public virtual void OnUpdateItem(int row, GameObject cell)
    {
        if (row < 0 || row >= lines)
        {
            cell.SetActive(false);
            return;
        }
        SetupTiles(row, cell);
        cell.SetActive(true);
    }

    public void SetupTiles(int row, GameObject cell)
    {
        int count = dataList?.Count ?? 0;
        for (int j = 0; j < TilesPerRow; j++)
        {
            if (cell.transform.Find(j.ToString(CultureInfo.InvariantCulture)) is not { } tile) continue;
            // With 7 items, row 2 starts at index 6: tile "0" shows the last item, while "1" and
            // "2" are hidden.
            int index = TilesPerRow * row + j;
            if (index < count)
            {
                SetupTile(tile, dataList![index]);
                tile.gameObject.SetActive(true);
            }
            else
            {
                tile.gameObject.SetActive(false);
            }
        }
    }

    public abstract void SetupTile(Transform tile, object? item);
}
