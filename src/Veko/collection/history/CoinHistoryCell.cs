/*
 * Writes a row's coin change with its sign, so 0 reads "+0" and -50 reads "-50".
 */
using Engine.UI;
using Veko.Service.API.Model;

namespace Veko.UI;

public sealed class CoinHistoryCell : HistoryCell
{
    public Text? coinText;

    protected override void Fill(UserInventoryHistory row)
    {
        if (coinText) coinText!.text = HistoryText.Signed(row.coin);
    }
}
