using System.Globalization;
using Engine;
using Engine.UI;
using Veko.Service.API;
using Veko.Service.API.Model;

namespace Veko.UI;

/// <summary>A materials row: one item per material that changed; a row without any is reported and shown bare.</summary>
public sealed class MaterialHistoryCell : HistoryCell
{
    public const string ReportTitle = "材料履歴表示エラー（MaterialHistroyCell）";
    public const string ReportMessage = "材料が１つももらえない材料履歴があります。";

    /// <summary>Wood, cloth, stone, gum, iron; each with a child text "Add".</summary>
    public GameObject?[] materialItem = new GameObject?[5];

    protected override void Fill(UserInventoryHistory row)
    {
        long[] amounts = [row.wood, row.cloth, row.stone, row.gum, row.iron];
        for (int i = 0; i < amounts.Length && i < materialItem.Length; i++)
        {
            var item = materialItem[i];
            item?.SetActive(amounts[i] != 0);
            if (amounts[i] != 0 && item?.transform.Find("Add")?.GetComponent<Text>() is { } add)
                add.text = HistoryText.MaterialAdd(amounts[i]);
        }
        if (amounts.All(a => a == 0))
            GameContext.SendClientReport(DataCache.User?.playerid ?? 0, ReportTitle,
                ReportMessage + row.created.ToString(CultureInfo.InvariantCulture) + " : " + row.comment);
    }
}
