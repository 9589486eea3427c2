/*
 * Checks the user history modal and its row cells, from the records on the server to the text a
 * row shows. The tests of the whole screen open it in a ChallengeWorld with a fixed clock and wait
 * for modalOn before they read tabs or cells. The cell tests skip the modal and the server: Cell
 * and Label build a row by hand, Row makes the dictionary a server row would bring, and Setup
 * turns it into text.
 */
using Engine;
using Engine.UI;
using Veko.Service.API;
using Veko.Tests.Challenges;
using Veko.Tests.UI;
using Veko.UI;

namespace Veko.Tests.Shop;

public sealed class HistoryTests
{
    /// <summary>
    /// Fixed clock of the test world, also used to stamp the history rows written straight into the
    /// player.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);

    [Fact]
    public async Task The_screen_asks_the_four_histories_in_order_and_lists_a_trade_under_premium_currency_and_coins()
    {
        await using var world = await ChallengeWorld.StartAsync(Now);
        world.LogIn();
        long id = DataCache.User!.playerid;
        // One trade touches two of the four histories: 10 pkpk go out and 1,000 coins come in. The
        // material and attraction coin histories stay empty, which the checks on the empty notices
        // rely on.
        world.Call<BarterPkpkToCoin>(new() { ["playerid"] = id, ["use_pkpk"] = 10L, ["take_coin"] = 1000L, ["before_pkpk"] = 100L, ["before_coin"] = 1000L });
        // Drops the topics of the log-in and the trade, so the order checked below comes from
        // opening the screen alone.
        world.Log.Entries.Clear();

        var history = ShopTests.Open<UserHistoryModal>(world, Modal.UserHistory);
        world.Host.RunUntil(() => history.modalOn, 10, "histories loaded");

        // The log keeps topics in the order they were published, so filtering it gives the order
        // of the answers. "Veko.API.Response.UserCoinHistory" is cut to "UserCoinHistory". A
        // missing, repeated or swapped request breaks the equality.
        Assert.Equal(["UserPkpkHistory", "UserMaterialHistory", "UserCoinHistory", "UserAttractionCoinHistory"],
            world.Log.Entries.Where(e => e.Topic.StartsWith("Veko.API.Response.User", StringComparison.Ordinal) && e.Topic.EndsWith("History", StringComparison.Ordinal))
                .Select(e => e.Topic["Veko.API.Response.".Length..]));
        Assert.Equal([UserHistoryModal.TabPkpk, UserHistoryModal.TabCoin], history.listedTabs);
        Assert.True(history.noneHistory[UserHistoryModal.TabMaterial]!.activeSelf);
        Assert.True(history.noneHistory[UserHistoryModal.TabAttractionCoin]!.activeSelf);
        Assert.False(history.noneHistory[UserHistoryModal.TabCoin]!.activeSelf);
        // The cells are looked up a few frames after modalOn, to give the scroll lists time to
        // fill.
        world.Host.Step(3);
        var coinCell = history.infiniteScroll[UserHistoryModal.TabCoin]!.GetComponentInChildren<CoinHistoryCell>()!;
        Assert.Equal("+1,000", coinCell.coinText!.text);
        var pkpkCell = history.infiniteScroll[UserHistoryModal.TabPkpk]!.GetComponentInChildren<PkpkHistoryCell>()!;
        Assert.Equal("-10", pkpkCell.pkpkFreeNum!.text);
        Assert.False(pkpkCell.pkpkPaidTitle!.activeSelf);

        // The tab shown is the one marked: one mark, moving with the tab.
        Assert.Equal([true, false, false, false], history.toggle.Select(t => t!.graphic!.enabled));
        history.toggle[UserHistoryModal.TabCoin]!.isOn = true;   // as a tap on it does
        Assert.Equal(UserHistoryModal.TabCoin, history.currentTab);
        Assert.Equal([false, false, true, false], history.toggle.Select(t => t!.graphic!.enabled));
    }

    /// <summary>
    /// Run on both tabs because each has its own scroll list and its own kind of cell.
    /// </summary>
    [Theory]
    [InlineData(UserHistoryModal.TabPkpk)]
    [InlineData(UserHistoryModal.TabCoin)]
    public async Task A_long_history_scrolls_down_to_its_oldest_row_shown_whole(int tab)
    {
        // The first visit (coins and pkpk) is the oldest row, the last of a list longer than the view.
        const int rows = 20;
        await using var world = await ChallengeWorld.StartAsync(Now);
        world.LogIn(id => world.Server.Players.Update(id, p =>
        {
            // Replaces the whole history, giving exactly 20 rows: this one, then 19 more, each a
            // second later than the one before. Its amounts (5 coins, 10 pkpk) differ from the
            // others' (10 and 1), so a cell that shows another row's amount beside this comment is
            // noticed.
            p.History = new() { new() { Created = Now.ToUnixTimeSeconds(), Comment = "はじめての来園", Coin = 5, PkpkFree = 10 } };
            for (int i = 1; i < rows; i++)
                p.History.Add(new() { Created = Now.ToUnixTimeSeconds() + i, Comment = "来園" + i, Coin = 10, PkpkFree = 1 });
        }));

        var history = ShopTests.Open<UserHistoryModal>(world, Modal.UserHistory);
        world.Host.RunUntil(() => history.modalOn, 10, "histories loaded");
        world.Host.Step(3);
        // The premium tab is the one shown on opening, so only the coin tab has to be switched to.
        if (tab != UserHistoryModal.TabPkpk) history.toggle[tab]!.isOn = true;
        var list = history.infiniteScroll[tab]!;
        var content = (RectTransform)list.transform;
        content.anchoredPosition = new System.Numerics.Vector2(0, 100_000);   // flung far past the end
        // Gives the list time to come back from the overshoot and settle at its end before
        // positions are measured.
        world.Host.Advance(3);

        var viewport = (RectTransform)content.parent!;
        // Single makes this a check as well: it throws if no active cell carries the oldest
        // comment, or if two do.
        var oldest = list.cells.Single(c => c.gameObject.activeSelf && c.GetComponent<HistoryCell>()!.comment!.text == "はじめての来園");
        Span<System.Numerics.Vector2> cell = stackalloc System.Numerics.Vector2[4], view = stackalloc System.Numerics.Vector2[4];
        oldest.GetCanvasCorners(cell);
        viewport.GetCanvasCorners(view);
        // Taking the minimum and maximum of two corners gives the lower and upper edge whichever
        // corner comes first. Both edges must then lie within the viewport, with half a unit
        // allowed for rounding, so a row cut off at the end fails.
        float cellLow = MathF.Min(cell[0].Y, cell[1].Y), cellHigh = MathF.Max(cell[0].Y, cell[1].Y);
        float viewLow = MathF.Min(view[0].Y, view[1].Y), viewHigh = MathF.Max(view[0].Y, view[1].Y);
        Assert.InRange(cellLow, viewLow - 0.5f, viewHigh + 0.5f);
        Assert.InRange(cellHigh, viewLow - 0.5f, viewHigh + 0.5f);
        string amount = tab == UserHistoryModal.TabCoin
            ? oldest.GetComponent<CoinHistoryCell>()!.coinText!.text!
            : oldest.GetComponent<PkpkHistoryCell>()!.pkpkFreeNum!.text!;
        Assert.Equal(tab == UserHistoryModal.TabCoin ? "+5" : "+10", amount);
    }

    /// <summary>
    /// Fills in just the two labels used by every kind of row here. The caller must attach the
    /// amount labels of the particular cell before calling Setup.
    /// </summary>
    private static T Cell<T>() where T : HistoryCell, new()
    {
        var go = new GameObject(typeof(T).Name, typeof(RectTransform));
        var cell = go.AddComponent<T>();
        cell.createdAt = Label(go, "CreatedAt");
        cell.comment = Label(go, "Comment");
        return cell;
    }

    /// <summary>
    /// The label becomes a child under the given name, so code that searches the parent by name, as
    /// the material test does with "Add", can find it.
    /// </summary>
    private static Text Label(GameObject parent, string name)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent.transform, false);
        return go.AddComponent<Text>();
    }

    private static Dictionary<string, object?> Row(params (string key, object? value)[] fields)
    {
        // The time is 2026-06-01 12:00:00 UTC, the same instant as Now. Fields are written through
        // the indexer, so a caller may also override these two defaults without a duplicate key
        // error.
        var row = new Dictionary<string, object?> { ["created"] = 1_780_315_200L, ["comment"] = "こうかん" };
        foreach (var (k, v) in fields) row[k] = v;
        return row;
    }

    /// <summary>
    /// Covers the three signs: a gain gets a plus and a thousands separator, a loss keeps its
    /// minus, and zero reads "+0". Both cell types must format the same amount alike.
    /// </summary>
    [Theory]
    [InlineData(1234L, "+1,234")]
    [InlineData(-50L, "-50")]
    [InlineData(0L, "+0")]
    public void Coin_and_attraction_coin_rows_read_signed_and_grouped(long amount, string shown)
    {
        using var world = new ModalWorld(startService: false);
        var coin = Cell<CoinHistoryCell>();
        coin.coinText = Label(coin.gameObject, "Amount");
        coin.Setup(Row(("coin", amount)));
        var attraction = Cell<AttractionCoinHistoryCell>();
        attraction.attractionCoinText = Label(attraction.gameObject, "Amount");
        attraction.Setup(Row(("attraction_coin", amount)));
        Assert.Equal(shown, coin.coinText.text);
        Assert.Equal(shown, attraction.attractionCoinText.text);
        Assert.Equal("こうかん", coin.comment!.text);
        // The expected time passes through the same FromUnixTime conversion instead of being a
        // literal, so the check holds whatever time zone that conversion uses. A single H leaves
        // hours below ten without a leading zero.
        Assert.Equal(Brennow.UnixTime.FromUnixTime(1_780_315_200L).ToString("yyyy-MM-dd H:mm:ss", System.Globalization.CultureInfo.InvariantCulture), coin.createdAt!.text);
    }

    [Fact]
    public void A_material_row_shows_only_the_changed_materials_and_a_premium_row_only_its_changed_parts()
    {
        using var world = new ModalWorld(startService: false);
        var material = Cell<MaterialHistoryCell>();
        // All five slots are filled and start active, so a slot found inactive later was switched
        // off by Setup.
        for (int i = 0; i < 5; i++)
        {
            var item = new GameObject("M" + i, typeof(RectTransform));
            item.transform.SetParent(material.transform, false);
            Label(item, "Add");
            material.materialItem[i] = item;
        }
        // Wood belongs to slot 0 and iron to slot 4. The three materials between them are absent
        // from the row, so their slots must be hidden.
        material.Setup(Row(("wood", 3L), ("iron", -1200L)));
        Assert.Equal([true, false, false, false, true], material.materialItem.Select(m => m!.activeSelf));
        Assert.Equal("+3", material.materialItem[0]!.transform.Find("Add")!.GetComponent<Text>()!.text);
        Assert.Equal("-1,200", material.materialItem[4]!.transform.Find("Add")!.GetComponent<Text>()!.text);

        var pkpk = Cell<PkpkHistoryCell>();
        pkpk.pkpkPaidTitle = new GameObject("PaidTitle");
        pkpk.pkpkPaidNum = Label(pkpk.gameObject, "PaidNum");
        pkpk.pkpkFreeSpace = new GameObject("FreeSpace");
        pkpk.pkpkFreeTitle = new GameObject("FreeTitle");
        pkpk.pkpkFreeNum = Label(pkpk.gameObject, "FreeNum");
        // A paid part of zero hides both its title and its number, leaving just the free part,
        // "-30".
        pkpk.Setup(Row(("pkpk_paid", 0L), ("pkpk_free", -30L)));
        Assert.False(pkpk.pkpkPaidTitle.activeSelf);
        Assert.False(pkpk.pkpkPaidNum.gameObject.activeSelf);
        Assert.Equal("-30", pkpk.pkpkFreeNum.text);
        // The same cell is set up a second time, as happens when a list reuses its cells: the new
        // amount must replace the old text.
        pkpk.Setup(Row(("pkpk_paid", 0L), ("pkpk_free", 100L)));
        Assert.Equal("+100", pkpk.pkpkFreeNum.text);
    }
}
