using Engine;

namespace Veko.UI;

/// <summary>Fills the vertical history list, one pull per row.</summary>
public sealed class GachaHistoryListInitializer : ListInitializer
{
    public override bool IsHorizontal => false;

    public override void SetupCell(Transform cell, object? item, int index)
    {
        if (item is IDictionary<string, object?> row) cell.GetComponent<GachaHistoryCell>()?.Setup(row);
    }
}
