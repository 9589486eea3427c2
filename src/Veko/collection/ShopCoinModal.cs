using System.Collections;
using Master;
using Tellun;
using Veko.Service.API;
using Veko.Service.API.Model;

namespace Veko.UI;

/// <summary>The coin shop: premium currency for coins.</summary>
public sealed class ShopCoinModal : ShopModalBase
{
    protected override float GuardSeconds => 0.3f;
    protected override string RowTemplatePath => "Panel/PanelCoinList/ShopItem";
    protected override string RowAmountLabel => "AmoutCoin";
    protected override string PanelAmountLabel => "AmountCoin";
    protected override string AmountFormat => "{0:#,0}こ";
    protected override string AlertFormat => "※購入すると所持上限{0:#,0}こを超える\n　ハビトコインは購入できません。";
    protected override string HeldUpdateFinishedTopic => CounterTopics.CoinUpdateFinished;

    protected override long Held(User user) => user.coin;

    protected override IEnumerable<(int take, int usePkpk)> PublishedOffers() =>
        BarterPkpkToCoins.PublishedList.Select(r => (r.take_coin, r.use_pkpk));

    protected override ShopProduct NewProduct(int id, int take, int usePkpk) =>
        new ProductCoin { id = id, takeCoin = take, usePkpk = usePkpk };

    protected override Dictionary<string, object?> TradeFields(User user, ShopProduct product) => new()
    {
        ["playerid"] = user.playerid,
        ["use_pkpk"] = product.usePkpk,
        ["take_coin"] = product.Take,
        ["before_pkpk"] = user.pkpk,
        ["before_coin"] = user.coin,
    };

    protected override ApiUtilWait SendTrade(Dictionary<string, object?> fields) => ApiUtil.RequestAsync<BarterPkpkToCoin>(fields, null);

    protected override IEnumerator BeforeList()
    {
        yield break;
    }

    protected override IEnumerator ShowResult()
    {
        yield return RefreshPkpk();
        yield return RefreshHeld(CounterTopics.CoinUpdate, DataCache.User?.coin ?? 0L);
        this.Publish(ShopTopics.StatusAreaUpdate);
        FillResult();
        AfterResult(ShopTopics.CoinPurchaseFinished);
    }
}
