/*
 * Plays the coin shop and the ticket shop against the local server and compares the balances the
 * server stores with the texts and panels on screen. A purchase goes through Open, a wait for
 * modalOn, PassGuard, Choose, PassGuard again, PurchaseButton, and a wait until purchasing is
 * false. Tests that hold for both shops work through ShopModalBase and take the modal path as
 * their argument. The expected numbers rest on the fixture's player, who starts with 1,000 coins,
 * 100 free pkpk and 5 tickets.
 */
using Engine;
using Engine.UI;
using Tellun;
using Veko.LocalServer.Endpoints;
using Veko.Service;
using Veko.Service.API;
using Veko.Tests.Challenges;
using Veko.UI;

namespace Veko.Tests.Shop;

public sealed class ShopTests
{
    /// <summary>
    /// Fixed clock, because the offers have periods: at this time the 3,000-coin offer has already
    /// ended and must not be listed.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Asks for the modal over the bus and returns once the service has it in its store. That can
    /// be before its content has loaded, so callers still wait for modalOn. T may be a base class
    /// such as ShopModalBase; a path that leads to an unrelated type fails at the cast.
    /// </summary>
    internal static T Open<T>(ChallengeWorld world, string path) where T : ModalBase
    {
        Publisher.Publish(Veko.Service.Topic.Modal.Request.OpenToOverlap, path, (object?)null);
        world.Host.RunUntil(() => ModalService.instance!.store.ContainsKey(path), 15, path + " open");
        return (T)ModalService.instance!.store[path];
    }

    /// <summary>
    /// Runs the host until the shop's button timer has run out. The tests call this before each tap
    /// that is meant to count, so that a purchase is not mistaken for one held back by the timer.
    /// </summary>
    private static void PassGuard(ChallengeWorld world, ShopModalBase shop) =>
        world.Host.RunUntil(() => shop.buttonTimer <= 0, 5, "guard over");

    private static string Label(Component at, string path) => Label(at.gameObject, path);

    /// <summary>
    /// The path is relative to the given object, with slashes between levels. A missing child or
    /// Text ends the test with a null reference, so a renamed object shows up here.
    /// </summary>
    private static string Label(GameObject at, string path) => at.transform.Find(path)!.GetComponent<Text>()!.text!;

    [Fact]
    public async Task The_coin_shop_lists_the_published_offers_by_price_and_one_double_tapped_trade_moves_the_server_balances_once()
    {
        await using var world = await ChallengeWorld.StartAsync(Now);
        world.LogIn();
        var shop = Open<ShopCoinModal>(world, Modal.ShopCoin);
        world.Host.RunUntil(() => shop.modalOn, 10, "list ready");

        // The fixture publishes 1,000 coins for 10 and 12,000 for 100; the 3,000-for-20 offer has ended.
        Assert.Equal([(1000, 10), (12000, 100)], shop.products.Select(p => (p.Take, p.usePkpk)));
        Assert.All(shop.products, p => Assert.True(p.button!.interactable));
        // The amount is a neighbour of the button and is searched from the button's parent, while
        // the price below sits inside the button itself.
        Assert.Equal("12,000こ", Label(shop.products[1].button!.transform.parent!, "AmoutCoin"));
        Assert.Equal("100", Label(shop.products[1].button!, "NeedPkpk"));
        Assert.Equal(ShopCoinModal.PanelStatus.CoinList, shop.currentPanelStatus);

        PassGuard(world, shop);
        shop.Choose(shop.products[1]);
        Assert.Equal(ShopCoinModal.PanelStatus.PurchaseConfirm, shop.currentPanelStatus);
        Assert.Equal("12,000こ", Label(shop.panelPurchaseConfirm!, "AmountCoin"));
        Assert.Equal("100こで購入します", Label(shop.panelPurchaseConfirm!, "NeedPkpk/Text"));

        PassGuard(world, shop);
        // Trades are counted as a difference, so answers logged earlier do not matter.
        int before = world.Answered(nameof(BarterPkpkToCoin));
        // Three taps for one trade. The second comes in the same frame as the first; before the
        // third the timer is forced to zero, so the timer cannot be what stops it, and the
        // purchase already under way has to.
        shop.PurchaseButton();
        shop.PurchaseButton();
        shop.buttonTimer = 0;
        shop.PurchaseButton();
        world.Host.RunUntil(() => shop.currentPanelStatus == ShopCoinModal.PanelStatus.PurchaseFinished && !shop.purchasing, 10, "result");
        // Extra frames for an answer to a second request to turn up, if one was sent, before the
        // answers are counted.
        world.Host.Step(5);

        Assert.Equal(1, world.Answered(nameof(BarterPkpkToCoin)) - before);
        var stored = world.Server.Context.Players.Find(DataCache.User!.playerid)!;
        // 1,000 + 12,000 = 13,000 coins and 100 - 100 = 0 pkpk. Free and paid are added together,
        // since this check is about the total spent.
        Assert.Equal((13_000L, 0L), (stored.Coin, stored.PkpkFree + stored.PkpkPaid));
        Assert.Equal("    所持数 1,000 → " + CommonString.Yellow + "13,000</color>    ", shop.purchaseFinishedTotalText!.text);
        // With no premium currency left, no offer can be chosen without reopening.
        Assert.All(shop.products, p => Assert.False(p.button!.interactable));
        Assert.Contains(world.Log.Entries, e => e.Topic == ShopTopics.CoinPurchaseFinished);
    }

    [Fact]
    public async Task The_ticket_shop_trades_and_shows_its_result_after_the_relayout()
    {
        await using var world = await ChallengeWorld.StartAsync(Now);
        world.LogIn();
        var shop = Open<ShopAttractionTicketModal>(world, Modal.ShopAttractionTicket);
        world.Host.RunUntil(() => shop.modalOn, 10, "list ready");
        Assert.Equal([(1, 10)], shop.products.Select(p => (p.Take, p.usePkpk)));
        PassGuard(world, shop);
        shop.Choose(shop.products[0]);
        Assert.Equal("1枚", Label(shop.panelPurchaseConfirm!, "AmountTicket"));
        PassGuard(world, shop);
        shop.PurchaseButton();
        // Waits only for the purchase to end and not for the panel, so the next checks prove that
        // the result is fully visible by that moment.
        world.Host.RunUntil(() => !shop.purchasing, 10, "result");
        Assert.Equal(1f, shop.panelPurchaseFinishedCanvasGroup!.alpha);
        Assert.Equal(ShopAttractionTicketModal.PanelStatus.PurchaseFinished, shop.currentPanelStatus);
        var stored = world.Server.Context.Players.Find(DataCache.User!.playerid)!;
        // One ticket for 10 pkpk: 5 + 1 = 6 tickets and 100 - 10 = 90 free pkpk.
        Assert.Equal((6L, 90L), (stored.AttractionTicket, stored.PkpkFree));
        Assert.Equal("    所持数 5 → " + CommonString.Yellow + "6</color>    ", shop.purchaseFinishedTotalText!.text);
    }

    [Fact]
    public async Task Each_shop_s_description_wires_its_list_panel_warning_and_list_close_button()
    {
        await using var world = await ChallengeWorld.StartAsync(Now);
        world.LogIn();
        var coin = Open<ShopCoinModal>(world, Modal.ShopCoin);
        world.Host.RunUntil(() => coin.modalOn, 10, "coin list ready");
        Assert.Equal((true, false), (coin.panelCoinlist!.activeSelf, coin.coinListAlertObj!.activeSelf));
        // Compares references: the field must hold the very object at this path, not another
        // warning that happens to be in the same state.
        Assert.Same(coin.transform.Find("Panel/PanelCoinList/Alert")!.gameObject, coin.coinListAlertObj);
        PassGuard(world, coin);
        // Goes through the button's own click event instead of calling a close method, so a button
        // left unwired in the description would leave the shop open and be noticed.
        coin.panelCoinlist.transform.Find("CloseButton")!.GetComponent<Button>()!.onClick.Invoke();
        // The coin shop has to leave the store first, so that the ticket shop is not opened on top
        // of it.
        world.Host.RunUntil(() => !ModalService.instance!.store.ContainsKey(Modal.ShopCoin), 5, "coin shop closed");

        var ticket = Open<ShopAttractionTicketModal>(world, Modal.ShopAttractionTicket);
        world.Host.RunUntil(() => ticket.modalOn, 10, "ticket list ready");
        Assert.Equal(ShopAttractionTicketModal.PanelStatus.TicketList, ticket.currentPanelStatus);
        Assert.Equal((true, false), (ticket.panelTicketlist!.activeSelf, ticket.ticketListAlertObj!.activeSelf));
        PassGuard(world, ticket);
        ticket.panelTicketlist.transform.Find("CloseButton")!.GetComponent<Button>()!.onClick.Invoke();
        world.Host.RunUntil(() => !ModalService.instance!.store.ContainsKey(Modal.ShopAttractionTicket), 5, "ticket shop closed");
    }

    /// <summary>Each shop's offer list carries the terms button, which opens the server's terms page; the other panels do not.</summary>
    [Theory]
    [InlineData(Modal.ShopCoin)]
    [InlineData(Modal.ShopAttractionTicket)]
    public async Task Each_shop_s_offer_list_carries_the_terms_button_to_the_servers_terms_page(string path)
    {
        await using var world = await ChallengeWorld.StartAsync(Now);
        world.LogIn();
        var shop = Open<ShopModalBase>(world, path);
        world.Host.RunUntil(() => shop.modalOn, 10, "list ready");
        var terms = shop.gachaTermButtonObj;
        Assert.True(terms is not null && terms.activeInHierarchy, path + " shows no terms button with its offer list");

        terms!.GetComponent<Button>()!.onClick.Invoke();
        world.Host.RunUntil(() => ModalService.instance!.store.ContainsKey(Modal.WebView), 10, "terms page open");
        // Opening the shop used this same topic, so the last entry is the one sent by the terms
        // button. Its second argument carries the page's address and title.
        var order = (WebViewModalOrder)world.Log.Of(Veko.Service.Topic.Modal.Request.OpenToOverlap).Last().Arg2!;
        Assert.Equal(Config.URL.GetWebViewUrl(Config.UrlType.GachaTerms), order.startUrl);
        using var http = new HttpClient();
        // Fetches the page straight from the server, to check that the title given to the modal is
        // the title the page really has.
        string page = await http.GetStringAsync(new Uri(world.Server.BaseAddress, "webview/terms.do"));
        Assert.Contains("<title>" + order.title + "</title>", page);

        Publisher.Publish(Veko.Service.Topic.Modal.Request.Close);
        // The page must be gone from the store and the modal service idle before the shop is used
        // again.
        world.Host.RunUntil(() => !ModalService.instance!.store.ContainsKey(Modal.WebView) && !ModalService.instance.triggered, 10, "terms page closed");
        PassGuard(world, shop);
        shop.Choose(shop.products[0]);
        // activeSelf shows that the button itself was switched off, and not merely hidden along
        // with a parent panel.
        Assert.False(terms.activeSelf);
    }

    [Theory]
    [InlineData(Modal.ShopCoin)]
    [InlineData(Modal.ShopAttractionTicket)]
    public async Task A_refused_trade_shows_the_server_s_message_and_no_result_and_the_shop_goes_on(string path)
    {
        await using var world = await ChallengeWorld.StartAsync(Now);
        world.LogIn();
        var shop = Open<ShopModalBase>(world, path);
        world.Host.RunUntil(() => shop.modalOn, 10, "list ready");
        // Kept to prove that a refused trade leaves the result text unwritten.
        string totalBefore = shop.purchaseFinishedTotalText!.text!;
        PassGuard(world, shop);
        shop.Choose(shop.products[0]);
        // Spent elsewhere meanwhile: the balance the shop claims is stale, so the server refuses the trade.
        long id = DataCache.User!.playerid;
        // The server now holds 99 free pkpk while the shop still believes in 100. The first offer
        // costs 10, so the balance would cover it, and the refusal comes from the mismatch alone.
        world.Server.Context.Players.Update(id, p => p.PkpkFree -= 1);
        // Read after the deduction, so that the comparison at the end covers the refused trade and
        // nothing else.
        var before = world.Server.Context.Players.Find(id)!;
        PassGuard(world, shop);
        shop.PurchaseButton();
        world.Host.RunUntil(() => !shop.purchasing, 10, "trade answered");
        world.Host.Step(5);

        Assert.Contains(world.Log.Entries, e => e.Topic == "Modal.Request.Open" && Equals(e.Arg2, ShopEndpoints.RefusedText));
        Assert.False(shop.panelPurchaseFinished!.activeSelf);
        Assert.False(shop.panelPurchaseConfirm!.activeSelf);
        Assert.Equal(totalBefore, shop.purchaseFinishedTotalText.text);
        Assert.DoesNotContain(world.Log.Entries, e => e.Topic is ShopTopics.CoinPurchaseFinished or ShopTopics.TicketPurchaseFinished);
        var after = world.Server.Context.Players.Find(id)!;
        Assert.Equal((before.Coin, before.AttractionTicket, before.PkpkFree), (after.Coin, after.AttractionTicket, after.PkpkFree));

        // The message took the shop's place; once it is read, the shop opens anew and trades.
        world.Host.RunUntil(() => ModalService.instance!.store.ContainsKey("CommonMessageModal") && !ModalService.instance.triggered, 10, "message open");
        Publisher.Publish(Veko.Service.Topic.Modal.Request.Close);
        // An empty store confirms that the message had replaced the shop; a shop still lying
        // underneath would keep the count above zero.
        world.Host.RunUntil(() => ModalService.instance!.store.Count == 0 && !ModalService.instance.triggered, 10, "message closed");
        // A new modal is needed because the first one has closed. It must also claim the current
        // balance, or the server would refuse this trade for the same reason as before.
        var again = Open<ShopModalBase>(world, path);
        world.Host.RunUntil(() => again.modalOn, 10, "list ready again");
        PassGuard(world, again);
        again.Choose(again.products[0]);
        PassGuard(world, again);
        again.PurchaseButton();
        world.Host.RunUntil(() => !again.purchasing && again.panelPurchaseFinished!.activeSelf, 10, "bought after the refusal");
        Assert.Contains(world.Log.Entries, e => e.Topic is ShopTopics.CoinPurchaseFinished or ShopTopics.TicketPurchaseFinished);
    }

    /// <summary>
    /// Each row holds the case's name, the coins asked for, the price offered and the pkpk balance
    /// claimed. Each breaks one condition: 3,000 for 20 is over, 1,000 coins do not cost 1, and a
    /// claim of 500 does not match the 100 held. The last row gets its balance and claim adjusted
    /// in the test.
    /// </summary>
    public static TheoryData<string, long, long, long> Refused => new()
    {
        { "an offer that has ended", 3000, 20, 100 },
        { "a price that is not the offer's", 1000, 1, 100 },
        { "a stale premium balance", 1000, 10, 500 },
        { "more than the balance pays", 12000, 100, 100 },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task A_trade_the_server_cannot_back_is_refused_with_a_message_and_changes_nothing(string why, long take, long price, long claimedPkpk)
    {
        await using var world = await ChallengeWorld.StartAsync(Now);
        world.LogIn();
        long id = DataCache.User!.playerid;
        // For this case the balance is lowered to 99 and the claim below follows it. The claim is
        // then true, and the price of 100 is the one thing wrong. The test recognises the case by
        // its text, so the name here and in the data must stay equal.
        if (why == "more than the balance pays")
            world.Server.Context.Players.Update(id, p => p.PkpkFree = 99);
        claimedPkpk = why == "more than the balance pays" ? 99 : claimedPkpk;
        var before = world.Server.Context.Players.Find(id)!;

        // Calls the API directly, past the shop, whose own list would not offer these trades. The
        // coin balance sent is the stored one, so it cannot be the cause of a refusal.
        world.Call<BarterPkpkToCoin>(new()
        {
            ["playerid"] = id, ["use_pkpk"] = price, ["take_coin"] = take, ["before_pkpk"] = claimedPkpk, ["before_coin"] = before.Coin,
        });

        var after = world.Server.Context.Players.Find(id)!;
        Assert.Equal((before.Coin, before.PkpkFree, before.PkpkPaid), (after.Coin, after.PkpkFree, after.PkpkPaid));
        // Unchanged balances alone could also mean that nothing was processed; the server's
        // refusal text shows that the trade was answered and turned down.
        Assert.Contains(world.Log.Entries, e => e.Topic == "Modal.Request.Open" && Equals(e.Arg2, ShopEndpoints.RefusedText));
    }

    [Fact]
    public async Task An_offer_that_would_pass_the_cap_is_disabled_and_the_warning_shows()
    {
        await using var world = await ChallengeWorld.StartAsync(Now);
        world.LogIn();
        // Even the smallest offer passes the limit: 999,999,000 + 1,000 = 1,000,000,000, one more
        // than 999,999,999. The player's 100 pkpk would pay for either listed offer, so the price
        // is not what disables the buttons.
        world.Server.Context.Players.Update(DataCache.User!.playerid, p => p.Coin = 999_999_000);
        var shop = Open<ShopCoinModal>(world, Modal.ShopCoin);
        world.Host.RunUntil(() => shop.modalOn, 10, "list ready");
        Assert.All(shop.products, p => Assert.False(p.button!.interactable));
        Assert.True(shop.coinListAlertObj!.activeSelf);
        Assert.Equal("※購入すると所持上限999,999,999こを超える\n　ハビトコインは購入できません。", shop.coinListAlertObj.GetComponent<Text>()!.text);
    }
}
