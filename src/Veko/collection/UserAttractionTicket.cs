/*
 * Draws the cached ticket count in one of two forms, chosen by LargeFormFrom, on waking and on
 * each AttractionTicketUpdate notice. It keeps no timer of its own, so the countdown moves only as
 * often as that notice is published, which UserStatusModal does each second while its watch runs.
 * Every redraw ends with the finished notice the sheet waits for while opening.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Master;
using Tellun;
using Veko.Service.API;

namespace Veko.UI;

/// <summary>
/// The attraction-ticket counter: a picture per count up to three, the recovery countdown below three,
/// "+N" for a surplus up to 99 and a plain number from 103 on.
/// </summary>
public sealed class UserAttractionTicket : Behaviour
{
    public const string ReportTitle = "UserAttractionTicket.cs";
    public const string ReportMessage = "attraction_ticket の recover_max が３以外です：";

    /// <summary>Counts below this show the small form.</summary>
    public const long LargeFormFrom = 103;

    public GameObject? underObj;
    public GameObject? overObj;
    public GameObject?[] underTicket0123Obj = new GameObject?[4];
    public GameObject? underPlus1to99Obj;
    public GameObject? underRestTimeObj;
    public Text? overTicketNumber;
    public Button? shopButton;

    protected override void Awake()
    {
        UpdateDisplay();
        this.Subscribe(CounterTopics.AttractionTicketUpdate, UpdateDisplay);
    }

    public void UpdateDisplay()
    {
        var user = DataCache.User;
        long t = user?.attraction_ticket ?? 0;
        // The layout below is fixed to three pictures, so a master row with another maximum is
        // reported on each redraw while drawing carries on with three.
        if (Inventory.GetById((long)InventoryID.AttractionTicket) is { recover_max: not 3 } row)
            GameContext.SendClientReport(user?.playerid ?? 0, ReportTitle, ReportMessage + row.recover_max.ToString(CultureInfo.InvariantCulture));
        bool under = t < LargeFormFrom;
        underObj?.SetActive(under);
        overObj?.SetActive(!under);
        if (under)
        {
            // The count is capped at three to pick the one picture shown: 2 tickets light picture
            // 2, while 50 light picture 3 beside "+47".
            for (int i = 0; i < underTicket0123Obj.Length; i++)
                underTicket0123Obj[i]?.SetActive(i == Math.Min(t, 3));
            underRestTimeObj?.SetActive(t < 3);
            // The label is looked up with inactive children included, so it is found whatever its
            // state.
            if (t < 3 && underRestTimeObj?.GetComponentInChildren<Text>(true) is { } rest)
                rest.text = RestText(user?.GetRestSecNextAttractionTicketRecover() ?? 0);
            underPlus1to99Obj?.SetActive(t > 3);
            if (t > 3 && underPlus1to99Obj?.GetComponentInChildren<Text>(true) is { } plus)
                plus.text = "+" + (t - 3).ToString(CultureInfo.InvariantCulture);
        }
        else if (overTicketNumber)
        {
            overTicketNumber!.text = CounterTopics.Amount(t);
        }
        // Published in both forms and even when objects are unset, since a waiting screen would
        // otherwise never continue.
        this.Publish(CounterTopics.AttractionTicketUpdateFinished);
    }

    /// <summary>"あと\nMM:SS" below an hour, else "あと\nH:MM:SS"; never negative.</summary>
    public static string RestText(float seconds)
    {
        // Fractions are dropped before formatting: 59.9 gives "00:59" and 3725 gives "1:02:05".
        var span = TimeSpan.FromSeconds(Math.Max(0, (long)seconds));
        return span.Hours == 0 && span.Days == 0
            ? string.Format(CultureInfo.InvariantCulture, "あと\n{0:D2}:{1:D2}", span.Minutes, span.Seconds)
            : string.Format(CultureInfo.InvariantCulture, "あと\n{0}:{1:D2}:{2:D2}", span.Hours, span.Minutes, span.Seconds);
    }
}
