/*
 * Fits the shop flow of ShopModalBase to coins: the overrides supply the panel, labels, texts,
 * offers and trade request, while the stages are inherited. Nothing is refreshed before the list.
 * After a trade, ShowResult refreshes the premium currency and then the coins, and only then fills
 * in the result.
 */
using System.Collections;
using Engine;
using Master;
using Tellun;
using Veko.Service.API;
using Veko.Service.API.Model;

namespace Veko.UI;

/// <summary>The coin shop: premium currency for coins.</summary>
public sealed class ShopCoinModal : ShopModalBase
{
    /// <summary>Which panel shows: none while the offers load, the offers, the confirmation, the result.</summary>
    public enum PanelStatus
    {
        /// <summary>
        /// Each value equals its ShopStage counterpart, which the casts in currentPanelStatus and
        /// SwitchPanelStatus rely on.
        /// </summary>
        PrepareCoinList = ShopStage.Loading,
        CoinList = ShopStage.List,
        PurchaseConfirm = ShopStage.Confirm,
        PurchaseFinished = ShopStage.Result,
    }

    public GameObject? panelCoinlist;
    public GameObject? coinListAlertObj;
    /// <summary>The coin balance when the offer was chosen.</summary>
    public long preCoin;
    public bool coinUpdateFinished;

    public PanelStatus currentPanelStatus => (PanelStatus)stage;

    public void SwitchPanelStatus(PanelStatus ps) => SwitchStage((ShopStage)ps);

    public void CloseButtonCoinList() => CloseList();

    protected override GameObject? ListPanel => panelCoinlist;
    protected override GameObject? ListAlert => coinListAlertObj;
    /// <summary>
    /// Gives the base access to preCoin, so the shared code needs no knowledge of coins.
    /// </summary>
    protected override long PreHeld { get => preCoin; set => preCoin = value; }
    protected override bool HeldUpdateFinished { get => coinUpdateFinished; set => coinUpdateFinished = value; }
    protected override float GuardSeconds => 0.3f;
    protected override string RowTemplatePath => "Panel/PanelCoinList/ShopItem";
    protected override string RowAmountLabel => "AmoutCoin";
    protected override string PanelAmountLabel => "AmountCoin";
    protected override string AmountFormat => "{0:#,0}こ";
    protected override string AlertFormat => "※購入すると所持上限{0:#,0}こを超える\n　ハビトコインは購入できません。";
    protected override string HeldUpdateFinishedTopic => CounterTopics.CoinUpdateFinished;

    protected override long Held(User user) => user.coin;

    /// <summary>
    /// The amount comes first and the price second; both are ints, so the compiler would not notice
    /// a swap.
    /// </summary>
    protected override IEnumerable<(int take, int usePkpk)> PublishedOffers() =>
        BarterPkpkToCoins.PublishedList.Select(r => (r.take_coin, r.use_pkpk));

    protected override ShopProduct NewProduct(int id, int take, int usePkpk) =>
        new ProductCoin { id = id, takeCoin = take, usePkpk = usePkpk };

    /// <summary>
    /// The request carries both balances as they stand before the trade, premium currency and
    /// coins, next to the price and the amount.
    /// </summary>
    protected override Dictionary<string, object?> TradeFields(User user, ShopProduct product) => new()
    {
        ["playerid"] = user.playerid,
        ["use_pkpk"] = product.usePkpk,
        ["take_coin"] = product.Take,
        ["before_pkpk"] = user.pkpk,
        ["before_coin"] = user.coin,
    };

    protected override ApiUtilWait SendTrade(Dictionary<string, object?> fields, Action<ResponseParser> answered) =>
        ApiUtil.RequestAsync<BarterPkpkToCoin>(fields, answered);

    protected override IEnumerator BeforeList()
    {
        // An empty routine: the coin list needs no step before it.
        yield break;
    }

    protected override IEnumerator ShowResult()
    {
        yield return RefreshPkpk();
        // The coin balance is read here, after the premium-currency refresh has finished, and
        // counts as 0 without a user.
        yield return RefreshHeld(CounterTopics.CoinUpdate, DataCache.User?.coin ?? 0L);
        this.Publish(ShopTopics.StatusAreaUpdate);
        FillResult();
        // Comes last, so the purchase is reported only after the balances and the result texts are
        // up to date.
        AfterResult(ShopTopics.CoinPurchaseFinished);
    }
}
