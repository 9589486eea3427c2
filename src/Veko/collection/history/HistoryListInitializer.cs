using Engine;

namespace Veko.UI;

/// <summary>A history tab's vertical list: each row goes to the cell component of its slot.</summary>
public abstract class HistoryListInitializer<TCell> : ListInitializer where TCell : HistoryCell
{
    public override bool IsHorizontal => false;

    public override void SetupCell(Transform cell, object? item, int index)
    {
        if (item is IDictionary<string, object?> row) cell.GetComponent<TCell>()?.Setup(row);
    }
}
