using Engine;
using Engine.UI;
using Master;

namespace Veko.UI;

/// <summary>One slot of the attraction list: builds the cell pattern its row needs, or the closing empty cell.</summary>
public sealed class ChallengeScrollViewContents : Behaviour
{
    private RectTransform? _targetCellRect;
    public GameObject? cellEmpty;
    public GameObject? objectCell1, objectCell2, objectCell3;

    /// <summary>The cell built last; its size is the slot's.</summary>
    public RectTransform? targetCellRect => _targetCellRect;

    public void ViewContents(ChallengeListViewOrder? row)
    {
        if (row is null)
        {
            if (!cellEmpty) return;
            Instantiate(cellEmpty!, transform).SetActive(true);
            _targetCellRect = (RectTransform)cellEmpty!.transform;
            return;
        }
        // A row off tab 1 or without its challenge builds nothing; the slot keeps its last size.
        if (Challenge.GetById((int)row.id) is not { challenge_tab_id: 1 } challenge) return;
        var pattern = new ContentsTypeAttraction(row, challenge);
        var template = pattern.IsCellPattern1() ? objectCell1 : pattern.IsCellPattern2() ? objectCell2 : objectCell3;
        if (!template) return;
        var cell = Instantiate(template!, transform);
        cell.GetComponent<AContentsCell>()?.Initialize(row, pattern);
        cell.SetActive(true);
        _targetCellRect = (RectTransform)cell.transform;
    }
}
