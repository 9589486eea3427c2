/*
 * Each row of the list shows one friend's visits to a toy, with rank, name, generation icon and
 * visit count. SetupCell writes these into named children of the cell it is given and skips items
 * that are not UserToyFriend.
 */
using System.Globalization;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Master;
using Veko.Service.API.Model;

namespace Veko.UI;

/// <summary>Fills the toy's friend list, one friend a row, the backgrounds alternating by position.</summary>
public sealed class ToyFriendsHistoryInitializer : ListInitializer
{
    public List<ColorF> bgSprites = [new(1f, 0.99f, 0.96f, 1f), new(0.96f, 0.9f, 0.8f, 1f)];

    public override bool IsHorizontal => false;

    /// <summary>
    /// Digits are grouped by thousands, so rank 1234 gives "1,234位:".
    /// </summary>
    public static string Rank(int rank) => string.Format(CultureInfo.InvariantCulture, "{0:#,0}位:", rank);

    public override void SetupCell(Transform cell, object? item, int index)
    {
        if (item is not UserToyFriend row) return;
        // With two colours, rows 0, 2 and 4 take the first; the Count check keeps an empty list
        // from a modulo by zero.
        if (cell.Find("Image")?.GetComponent<Image>() is { } bg && bgSprites.Count > 0) bg.color = bgSprites[index % bgSprites.Count];
        ToySheetParts.SetText(cell, "TextRank", Rank(row.rank));
        ToySheetParts.SetText(cell, "TextName", Friend.GetById(row.friend_id)?.name ?? "");
        cell.Find("GenerationIcon")?.GetComponent<FriendsGenerationImage>()?.View(row.friend_id);
        ToySheetParts.SetText(cell, "Count", row.total_appeared.ToString(CultureInfo.InvariantCulture) + "回");
    }
}
