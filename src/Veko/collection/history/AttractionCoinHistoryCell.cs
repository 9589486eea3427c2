/*
 * Writes a row's attraction coin change with its sign, 1200 as "+1,200", once HistoryCell.Setup
 * has filled date and comment.
 */
using Engine.UI;
using Veko.Service.API.Model;

namespace Veko.UI;

public sealed class AttractionCoinHistoryCell : HistoryCell
{
    public Text? attractionCoinText;

    protected override void Fill(UserInventoryHistory row)
    {
        if (attractionCoinText) attractionCoinText!.text = HistoryText.Signed(row.attraction_coin);
    }
}
