/*
 * Fits the shop flow of ShopModalBase to attraction tickets: the overrides supply the panel,
 * labels, texts, offers and trade request, while the stages are inherited.
 * UpdatePkpkTicketStatusBar refreshes both balances before the list and again before the result.
 * The result panel is filled while transparent, then revealed by ShowResult, and SwitchStage hides
 * it again on leaving.
 */
using System.Collections;
using Engine;
using Engine.UI;
using Master;
using Tellun;
using Veko.Service.API;
using Veko.Service.API.Model;

namespace Veko.UI;

/// <summary>The ticket shop: premium currency for attraction tickets; its result shows after a re-layout.</summary>
public sealed class ShopAttractionTicketModal : ShopModalBase
{
    /// <summary>Which panel shows: none while the offers load, the offers, the confirmation, the result.</summary>
    public enum PanelStatus
    {
        /// <summary>
        /// The values are taken from ShopStage because the two are cast into each other below; a
        /// new member needs its matching stage.
        /// </summary>
        PrepareTicketList = ShopStage.Loading,
        TicketList = ShopStage.List,
        PurchaseConfirm = ShopStage.Confirm,
        PurchaseFinished = ShopStage.Result,
    }

    public GameObject? panelTicketlist;
    public CanvasGroup? panelPurchaseFinishedCanvasGroup;
    public GameObject? ticketListAlertObj;
    /// <summary>The ticket balance when the offer was chosen.</summary>
    public long preTicket;
    public bool ticketUpdateFinished;

    public PanelStatus currentPanelStatus => (PanelStatus)stage;

    public void SwitchPanelStatus(PanelStatus ps) => SwitchStage((ShopStage)ps);

    public void CloseButtonTicketList() => CloseList();

    protected override GameObject? ListPanel => panelTicketlist;
    protected override GameObject? ListAlert => ticketListAlertObj;
    /// <summary>
    /// The base works through this property and the next, while the values live in the public
    /// fields.
    /// </summary>
    protected override long PreHeld { get => preTicket; set => preTicket = value; }
    protected override bool HeldUpdateFinished { get => ticketUpdateFinished; set => ticketUpdateFinished = value; }

    protected override float GuardSeconds => 0.2f;
    protected override string RowTemplatePath => "Panel/PanelTicketList/ShopItem";
    protected override string RowAmountLabel => "AmountTicket";
    protected override string PanelAmountLabel => "AmountTicket";
    /// <summary>
    /// 1200 is written as 1,200枚, and zero still shows as 0枚.
    /// </summary>
    protected override string AmountFormat => "{0:#,0}枚";
    protected override string AlertFormat => "※購入すると所持上限{0:#,0}こを超える\n　アトラクションチケットは購入できません。";
    protected override string HeldUpdateFinishedTopic => CounterTopics.AttractionTicketUpdateFinished;

    protected override long Held(User user) => user.attraction_ticket;

    /// <summary>
    /// Both tuple items are ints, so swapping them would compile and exchange amount and price.
    /// </summary>
    protected override IEnumerable<(int take, int usePkpk)> PublishedOffers() =>
        BarterPkpkToAttractionTickets.PublishedList.Select(r => (r.take_attraction_ticket, r.use_pkpk));

    protected override ShopProduct NewProduct(int id, int take, int usePkpk) =>
        new ProductTicket { id = id, takeTicket = take, usePkpk = usePkpk };

    protected override Dictionary<string, object?> TradeFields(User user, ShopProduct product) => new()
    {
        ["playerid"] = user.playerid,
        ["use_pkpk"] = product.usePkpk,
        ["take_attraction_ticket"] = product.Take,
        ["before_pkpk"] = user.pkpk,
    };

    protected override ApiUtilWait SendTrade(Dictionary<string, object?> fields, Action<ResponseParser> answered) =>
        ApiUtil.RequestAsync<BarterPkpkToAttractionTicket>(fields, answered);

    protected override IEnumerator BeforeList() => UpdatePkpkTicketStatusBar();

    private IEnumerator UpdatePkpkTicketStatusBar()
    {
        // The refreshes run one after the other, and the status area is told only when both are
        // done.
        yield return RefreshPkpk();
        yield return RefreshHeld(CounterTopics.AttractionTicketUpdate, null);
        this.Publish(ShopTopics.StatusAreaUpdate);
        yield return null;
    }

    protected override IEnumerator ShowResult()
    {
        // The order matters: balances first, then the texts, then a frame and 0.2 seconds for the
        // layout to settle before the panel becomes visible. AfterResult comes last, once the
        // result can be seen.
        yield return UpdatePkpkTicketStatusBar();
        FillResult();
        yield return null;
        yield return new WaitSeconds(0.2f);
        if (panelPurchaseFinishedCanvasGroup) panelPurchaseFinishedCanvasGroup!.alpha = 1;
        AfterResult(ShopTopics.TicketPurchaseFinished);
    }

    protected override void SwitchStage(ShopStage status)
    {
        base.SwitchStage(status);
        // The alpha is cleared on every stage but the result, so the next purchase starts with a
        // hidden panel. Entering the result stage leaves it alone, since ShowResult raises it when
        // ready.
        if (status != ShopStage.Result && panelPurchaseFinishedCanvasGroup) panelPurchaseFinishedCanvasGroup!.alpha = 0;
    }
}
