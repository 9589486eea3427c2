/*
 * Opens in a fixed order: Opening0 publishes an update notice to each counter in turn and waits
 * for its finished notice, then fills the remaining texts, starts the ticket watch and sets
 * modalOn. OpenAnimation runs beside it and keeps the sheet transparent until that flag is set.
 * The attraction counters and the watch take part only while the server configuration publishes
 * attractions. All values come from DataCache, which the player requests refresh.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using Master;
using Tellun;
using Veko.Service.API;

namespace Veko.UI;

/// <summary>
/// The status sheet: name, id, the four balances through their counters, materials and high score.
/// While open it keeps the ticket countdown running and fetches the record when a ticket is due.
/// </summary>
public sealed class UserStatusModal : ModalBase
{
    public const string NameChanged = "Main.Notice.UserNameChanged";
    public const string NoName = "(未設定)";

    public GameObject? attractionCoinTicketParentObj;
    public GameObject? attractionHighScroreObj;
    public Text? attractionHighScoreText;
    public Text? nameText;
    public Text? idText;
    public GameObject? materialsCount;
    public bool modalOn;
    public CanvasGroup? canvasGroup;
    public readonly GameEffect gameEffect = new();
    /// <summary>
    /// These flags are set by the counters' finished notices and cleared by Opening0 before it asks
    /// for the redraws.
    /// </summary>
    public bool userPkpkUpdateFinished;
    public bool userCoinUpdateFinished;
    public bool attractionCoinUpdateFinished;
    public bool attractionTicketUpdateFinished;

    /// <summary>Player requests the ticket watch has sent (tests count them).</summary>
    public int ticketRequestsSent;

    protected override void Awake()
    {
        // Subscribed in Awake so that the handlers exist before Start publishes the first update
        // notice.
        this.Subscribe(CounterTopics.PkpkUpdateFinished, () => userPkpkUpdateFinished = true);
        this.Subscribe(CounterTopics.CoinUpdateFinished, () => userCoinUpdateFinished = true);
        this.Subscribe(CounterTopics.AttractionCoinUpdateFinished, () => attractionCoinUpdateFinished = true);
        this.Subscribe(CounterTopics.AttractionTicketUpdateFinished, () => attractionTicketUpdateFinished = true);
    }

    protected override void Start() => StartRoutine(Opening0());

    private static bool AttractionOpen => DataCache.ServerConfig?.attraction_publish == true;

    private IEnumerator Opening0()
    {
        modalOn = false;
        bool attraction = AttractionOpen;
        attractionCoinTicketParentObj?.SetActive(attraction);
        attractionHighScroreObj?.SetActive(attraction);
        // Cleared before publishing, because a counter may answer before the loop first looks;
        // clearing later would lose that answer and the wait would not end.
        userPkpkUpdateFinished = userCoinUpdateFinished = attractionCoinUpdateFinished = attractionTicketUpdateFinished = false;

        // The value true makes UserPkpk request the player record before it answers, so this step
        // comes first and the balances below are read after an answer.
        this.Publish(CounterTopics.PkpkUpdate, true);
        while (!userPkpkUpdateFinished) yield return null;
        // Sent as a long, the type UserCoin subscribes with.
        this.Publish(CounterTopics.CoinUpdate, DataCache.User?.coin ?? 0L);
        while (!userCoinUpdateFinished) yield return null;
        if (attraction)
        {
            this.Publish(CounterTopics.AttractionCoinUpdate);
            while (!attractionCoinUpdateFinished) yield return null;
            this.Publish(CounterTopics.AttractionTicketUpdate);
            while (!attractionTicketUpdateFinished) yield return null;
            if (attractionHighScoreText)
                attractionHighScoreText!.text = (DataCache.User?.attraction_hiscore ?? 0).ToString("#,0", CultureInfo.InvariantCulture);
        }

        var user = DataCache.User;
        if (nameText) nameText!.text = string.IsNullOrEmpty(user?.name) ? NoName : user!.name;
        if (idText) idText!.text = (user?.playerid ?? 0).ToString(CultureInfo.InvariantCulture);
        // Keeps the sheet current when a rename succeeds while it is open; UserNameRule.Send
        // publishes the stored name.
        this.Subscribe<string>(NameChanged, name =>
        {
            if (nameText) nameText!.text = name;
        });
        for (int i = 1; i <= 5; i++)
        {
            // Nodes count from 1 and the array from 0, so Item1 shows materials[0]; a missing node
            // is skipped.
            if (materialsCount?.transform.Find(string.Format(CultureInfo.InvariantCulture, "Item{0}/Stock", i))?.GetComponent<Text>() is { } stock)
                stock.text = string.Format(CultureInfo.InvariantCulture, "{0:#,0}こ", user?.materials[i - 1] ?? 0);
        }
        StartRoutine(UpdateUserAttractionData());
        yield return null;
        modalOn = true;
    }

    /// <summary>The ticket watch: while below the cap, a record request whenever a ticket is due, and a redraw each second.</summary>
    private IEnumerator UpdateUserAttractionData()
    {
        if (!AttractionOpen) yield break;
        while (true)
        {
            // A missing master row gives a cap of 0, which ends the watch at once. With a cap of
            // 3, it runs at 2 tickets and ends at 3.
            long cap = Inventory.GetById((long)InventoryID.AttractionTicket)?.recover_max ?? 0;
            var user = DataCache.User;
            if (user is null || user.attraction_ticket >= cap) yield break;
            // The answer is awaited, so this watch has one request out at a time; if a ticket is
            // still due afterwards, the next pass asks again a second later.
            if (user.GetRestSecNextAttractionTicketRecover() <= 0)
            {
                ticketRequestsSent++;
                yield return ApiUtil.RequestAsync<UserApi>(new Dictionary<string, object?> { ["playerid"] = user.playerid }, null);
            }
            // Published after any request, so the counter draws the refreshed record, including
            // the ticket that reaches the cap, before the next pass ends the watch.
            this.Publish(CounterTopics.AttractionTicketUpdate);
            yield return new WaitSeconds(1f);
        }
    }

    public override IEnumerator OpenAnimation()
    {
        canvasGroup = GetComponent<CanvasGroup>();
        // Hidden at once, so half-filled texts don't show while the counters are still answering.
        if (canvasGroup) canvasGroup!.alpha = 0;
        while (!modalOn) yield return null;
        yield return gameEffect.Fade(canvasGroup, 0f, 1f, 0.125f);
    }

    /// <summary>
    /// Uses the canvas group that OpenAnimation looked up.
    /// </summary>
    public override IEnumerator CloseAnimation() => gameEffect.Fade(canvasGroup, 1f, 0f, 0.125f);
}
