using Engine;
using Engine.UI;

namespace Veko.UI;

/// <summary>The attraction tab's rows: each slot builds its own cell; the list lays them out at their own heights.</summary>
public sealed class ChallengeListAttractionInitializer : ListInitializer
{
    public override bool IsHorizontal => false;

    public void Refresh() => GetComponent<AttractionRecycleScroll>()?.Refresh(counts);

    /// <summary>No fixed-size content: the list sized itself.</summary>
    public override void OnPostSetupItems() { }

    public override void SetupCell(Transform cell, object? item, int index)
    {
        if (item is ChallengeListViewOrder row) cell.GetComponent<ChallengeScrollViewContents>()?.ViewContents(row);
    }
}
