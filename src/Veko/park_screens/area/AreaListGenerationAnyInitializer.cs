/*
 * Builds area cells and redraws them when fresh rows are published. SetupCell names each cell
 * after its area id, and the DrawAreaListUpdate subscription made in Awake uses those names to
 * find the cells to set up again. An unlocked area is tapped on its frame, a locked one on its
 * unlock button.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Master;
using Tellun;
using Button = Engine.UI.Button;
using ColorF = Engine.Rendering.ColorF;

namespace Veko.UI;

/// <summary>Fills an area list, one cell per area: picture, name, and the change or unlock tap.</summary>
public sealed class AreaListGenerationAnyInitializer : ListInitializer
{
    public const string DrawAreaListUpdate = "DrawAreaListUpdate";
    private static readonly ColorF ClearWhite = new(1, 1, 1, 0);
    private static readonly ColorF LockedGrey = new(0.5f, 0.5f, 0.5f, 1);

    public override bool IsHorizontal => false;

    /// <summary>
    /// Matching goes by id, so a cell whose area is not among the published rows keeps its look and
    /// its click.
    /// </summary>
    protected override void Awake() =>
        this.Subscribe<List<AreaViewOrder>>(DrawAreaListUpdate, rows =>
            AreaListCells.Refresh(transform, rows, r => r.masterArea.id, (cell, row, index) => SetupCell(cell, row, index)));

    public override void SetupCell(Transform cell, object? item, int index)
    {
        if (item is not AreaViewOrder row) return;
        // Refresh parses this name back to an id: area 12 must be named exactly "12", digits only,
        // or updates miss the cell.
        cell.gameObject.name = row.masterArea.id.ToString(CultureInfo.InvariantCulture);
        var info = row.masterArea.GetViewAssetInfo();
        cell.Find("Frame/Mask/Image")?.GetComponent<ImageAsync>()?.LoadAsync(info[0], info[1], ClearWhite, row.unlocked ? ColorF.White : LockedGrey);
        if (cell.Find("Frame/Text")?.GetComponent<Text>() is { } name) name.text = row.masterArea.name;
        var frame = cell.Find("Frame")?.GetComponent<Button>();
        var unlock = cell.Find("Button")?.GetComponent<Button>();
        unlock?.gameObject.SetActive(!row.unlocked);
        if (row.unlocked)
        {
            if (frame) frame!.enabled = true;
            AreaListCells.Bind(frame, row.buttonAction);
            // A reused cell may still carry the unlock action of an earlier row, so the unused
            // button is cleared in both branches.
            AreaListCells.Bind(unlock, null);
        }
        else
        {
            if (frame) frame!.enabled = false;
            AreaListCells.Bind(frame, null);
            if (unlock) unlock!.interactable = row.unlockable;
            // A locked area that cannot be unlocked yet still shows its button, but greyed to
            // touch and with no action bound.
            AreaListCells.Bind(unlock, row.unlockable ? row.buttonAction : null);
        }
    }
}
