using Engine;
using Engine.UI;
using Veko.Service.API.Model;

namespace Veko.UI;

/// <summary>Fills the present box's rows; the content ends one empty row after the last present.</summary>
public sealed class PresentListInitializer : ListInitializer
{
    public override bool IsHorizontal => false;

    public override void OnPostSetupItems()
    {
        if (transform.Find("Cell") is RectTransform cell && transform is RectTransform own)
            own.sizeDelta = own.sizeDelta with { Y = cell.size.Y * (counts + 1) };
        var scroll = GetComponent<RecycleScroll>();
        // The list's own build and every reload both end here: one listener, however often.
        scroll?.onUpdateItem.RemoveListener(OnUpdateItem);
        scroll?.onUpdateItem.AddListener(OnUpdateItem);
    }

    public override void SetupCell(Transform cell, object? item, int index)
    {
        if (item is UserPresent present) cell.GetComponent<PresentListCell>()?.Apply(present);
    }
}
