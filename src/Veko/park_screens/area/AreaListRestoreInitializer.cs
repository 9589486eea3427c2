using System.Globalization;
using Engine;
using Engine.UI;
using Tellun;
using Veko.Service.API;
using Button = Engine.UI.Button;

namespace Veko.UI;

/// <summary>
/// Fills the restoration list, one cell per generation lock: removed, removable by time, or not yet;
/// only the lock right after the last removed one, with enough coins, has a live button.
/// </summary>
public sealed class AreaListRestoreInitializer : ListInitializer
{
    public const string DrawLockListUpdate = "DrawLockListUpdate";
    public const string ShortOfCoin = "ハビトコインが足りません";
    public const string Removable = "解除できます";
    public const string RemovePreviousFirst = "{0}\nを解除してください";

    public override bool IsHorizontal => false;

    // Cells are found by the lock id they are named with, so a recycled list refreshes the right ones.
    protected override void Awake() =>
        this.Subscribe<List<AreaLockOrder>>(DrawLockListUpdate, rows =>
            AreaListCells.Refresh(transform, rows, r => r.id, (cell, row, index) => SetupCell(cell, row, index)));

    public override void SetupCell(Transform cell, object? item, int index)
    {
        if (item is not AreaLockOrder row) return;
        cell.gameObject.name = row.id.ToString(CultureInfo.InvariantCulture);
        bool open = !row.unlocked && row.unlockable;
        cell.Find("Type1")?.gameObject.SetActive(row.unlocked);
        cell.Find("Type2")?.gameObject.SetActive(open);
        cell.Find("Type3")?.gameObject.SetActive(!row.unlocked && !row.unlockable);
        if (cell.Find("Name")?.GetComponent<Text>() is { } name) name.text = row.name;
        var button = cell.Find("Type2/Button")?.GetComponent<Button>();
        AreaListCells.Bind(button, null);
        if (!open) return;
        var status = cell.Find("Type2/Status")?.GetComponent<Text>();
        (bool live, string text) = Status(row, DataCache.User?.coin ?? 0L);
        if (button) button!.interactable = live;
        if (live) AreaListCells.Bind(button, row.buttonAction);
        if (status) status!.text = text;
    }

    /// <summary>Whether the row's button is live, and the status line under it.</summary>
    public static (bool live, string text) Status(AreaLockOrder row, long coin) =>
        !row.previousUnlocked ? (false, string.Format(CultureInfo.InvariantCulture, RemovePreviousFirst, row.previousName))
        : coin < row.needCoin ? (false, ShortOfCoin)
        : (true, Removable);
}
