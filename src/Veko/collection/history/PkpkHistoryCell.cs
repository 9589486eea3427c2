/*
 * Shows the paid and free changes of a row side by side, each with its own title and number
 * object.
 */
using Engine;
using Engine.UI;
using Veko.Service.API.Model;

namespace Veko.UI;

/// <summary>A premium-currency row: the paid and free parts each shown only when they changed.</summary>
public sealed class PkpkHistoryCell : HistoryCell
{
    public GameObject? pkpkPaidTitle;
    public Text? pkpkPaidNum;
    public GameObject? pkpkFreeSpace;
    public GameObject? pkpkFreeTitle;
    public Text? pkpkFreeNum;

    protected override void Fill(UserInventoryHistory row)
    {
        // With paid 0 and free -50 only the free part is visible. Each object is set on or off
        // every time, so a cell used again keeps nothing from its last row.
        bool paid = row.pkpk_paid != 0, free = row.pkpk_free != 0;
        pkpkPaidTitle?.SetActive(paid);
        pkpkPaidNum?.gameObject.SetActive(paid);
        if (paid && pkpkPaidNum) pkpkPaidNum!.text = row.pkpk_paid_add_symbol();
        pkpkFreeSpace?.SetActive(free);
        pkpkFreeTitle?.SetActive(free);
        pkpkFreeNum?.gameObject.SetActive(free);
        if (free && pkpkFreeNum) pkpkFreeNum!.text = row.pkpk_free_add_symbol();
    }
}
