/*
 * Plays trades on the exchange sheet, where a spare copy of a toy is given up for materials, and
 * compares what the sheet shows with what the local server stored. A test seeds a player through
 * ToyWorld.StartAsync, opens the sheet with OpenSheet, then either calls Trade for an answered
 * trade or presses the button itself when the answer is held back or refused. The seed has to come
 * first, because the sheet is drawn from the player's row as it opens. Frames are run between
 * opening, pressing and going back, so that the tap guard has run out before the next press
 * counts.
 */
using Engine;
using Engine.UI;
using Master;
using Veko.Service;
using Veko.Service.API;
using Veko.UI;
using static Veko.Tests.Toys.ToyArchiveTests;

namespace Veko.Tests.Toys;

/// <summary>The exchange sheet against the local server. Toy 1 trades for 1 wood; toy 2 for 2 wood, 1 stone and 1 iron.</summary>
public sealed class ToyExchangeTests
{
    /// <summary>
    /// Builds the Exchange row at the moment of the call, so it reflects the balances the client
    /// has then; a test that changes the server afterwards leaves the sheet on the older figures.
    /// The toy id must exist in the master data, since a null from GetById is not handled here.
    /// </summary>
    private static ToyDetailExchangeModal OpenSheet(ToyWorld world, long toyId) =>
        world.Open<ToyDetailExchangeModal>(Modal.ToyDetailExchange, ToyArchiveRows.Row(ToyViewOrder.Type.Exchange, Toy.GetById(toyId)!), Veko.Service.Topic.Modal.Request.OpenToOverlap);

    /// <summary>
    /// Returns only once the sheet has reached its Result panel, so callers can read gains and
    /// stored counts straight away. It suits only trades that succeed: a refused one never reaches
    /// Result and the wait fails.
    /// </summary>
    private static void Trade(ToyWorld world, ToyDetailExchangeModal sheet)
    {
        world.Run(0.6f);
        var button = sheet.exchangeButtonObj!.GetComponent<Button>()!;
        // Pressed twice with no frame between, so each caller also checks that a double tap trades
        // one copy: two held must end at one, not zero.
        button.onClick.Invoke();
        button.onClick.Invoke();
        world.World.Host.RunUntil(() => sheet.modalType == ToyDetailExchangeModal.Modal.Result, 10, "result shown");
    }

    /// <summary>
    /// Reads the five result lines by position, giving null for a hidden one, so a list also proves
    /// which materials were not gained. The positions match the indexes of the stored Materials, so
    /// "x1" in the third place is one stone.
    /// </summary>
    private static List<string?> Gains(ToyDetailExchangeModal sheet) =>
        Enumerable.Range(0, 5).Select(i => sheet.gainedMaterials!.GetChild(i)).Select(l => l.gameObject.activeSelf ? Text(l, "Get") : null).ToList();

    [Fact]
    public async Task Two_held_trade_to_one_and_the_result_shows_the_wood_gained_then_back_closes()
    {
        await using var world = await ToyWorld.StartAsync(p => p.Toys[1] = 2);
        var sheet = OpenSheet(world, 1);
        var lines = sheet.panelDetail!.transform.Find("Materials/Count")!;
        Assert.Equal("x1", Text(lines.GetChild(0), "Get"));
        // Toy 1 brings wood alone, so the iron line, fifth in the list, must be hidden rather than
        // show a zero.
        Assert.False(lines.GetChild(4).gameObject.activeSelf);

        Trade(world, sheet);

        Assert.Equal("2 → <color=#fff552>1</color>", sheet.toyCount!.text);
        Assert.Equal(["x1", null, null, null, null], Gains(sheet));
        Assert.Equal(1, world.Stored.Toys[1]);
        Assert.Equal(1, world.Stored.Materials[0]);
        Assert.Equal(1, world.World.Answered("UserToyBarter"));
        world.Run(1.6f);
        // One copy is left and a trade needs a spare, so Back closes the sheet here; with copies
        // to spare it returns to the detail panel instead.
        sheet.BackButtonFromExchange();
        world.World.Host.RunUntil(() => !world.IsOpen(Modal.ToyDetailExchange), 10, "sheet closed");
    }

    [Fact]
    public async Task While_its_trade_is_out_the_sheet_does_not_close_and_shows_the_result_once_answered()
    {
        await using var world = await ToyWorld.StartAsync(p => p.Toys[1] = 2);
        var sheet = OpenSheet(world, 1);
        world.Run(0.6f);
        bool held = false;
        // The server holds its answer for ten seconds of the world's clock, and the callback sets
        // held once that begins. Waiting for it makes sure the trade is really out before the
        // sheet is asked to close.
        world.World.Server.Faults.Arm(Veko.LocalServer.Faults.ServerFault.AnswerLateBy(TimeSpan.FromSeconds(10)) with { Holding = _ => held = true });
        sheet.exchangeButtonObj!.GetComponent<Button>()!.onClick.Invoke();
        world.World.Host.RunUntil(() => held, 10, "the held trade");

        // Past the tap guard, the player closes the sheet, by its button and by Back, while the answer is out.
        world.Run(1.6f);
        sheet.CloseButtonSp();
        world.Run(0.5f);
        Tellun.Publisher.Publish("AndroidBackButton.Notice.Pushed");
        world.Run(0.5f);
        Assert.True(world.IsOpen(Modal.ToyDetailExchange));

        // Jumps the clock over the whole delay, so the held answer falls due without running ten
        // seconds of frames.
        world.World.Clock.Advance(TimeSpan.FromSeconds(10));
        world.World.Host.RunUntil(() => sheet.modalType == ToyDetailExchangeModal.Modal.Result, 10, "the result");
        Assert.Equal(1, world.World.Answered("UserToyBarter"));
        Assert.Equal(1, world.Stored.Toys[1]);
    }

    [Fact]
    public async Task A_toy_held_past_the_cap_trades_on_the_count_the_sheet_shows()
    {
        // Taken from the server's own rules, so the expected figures follow the cap if it changes.
        long cap = new LocalServer.ServerRules().UserToyMaxCount;
        await using var world = await ToyWorld.StartAsync(p => p.Toys[1] = cap + 2);
        var sheet = OpenSheet(world, 1);
        Assert.Equal($"所持数 <color=#f53f00>{cap}こ</color>", Text(sheet.panelDetail!.transform, "Base/Info/Count"));
        var claims = new List<object?>();
        // Must subscribe before the trade starts. It keeps the claimed count of UserToyBarter
        // requests and lets other requests pass, so the single entry expected below also shows
        // that the double tap sent one request.
        new Tellun.Subscriber().Subscribe<Brennow.Service.API.APIBase>("API.Request.Start", r => { if (r is UserToyBarter b) claims.Add(b.requestData?["client_toy_count"]); });

        Trade(world, sheet);

        Assert.Equal([(object?)cap], claims);
        // The claim is the capped count, but the server takes the copy from the real one: cap + 2
        // less 1 leaves cap + 1.
        Assert.Equal(cap + 1, world.Stored.Toys[1]);
        Assert.Equal(1, world.Stored.Materials[0]);
    }

    [Fact]
    public async Task Every_material_a_trade_brings_is_shown_and_five_held_come_back_to_the_sheet()
    {
        await using var world = await ToyWorld.StartAsync(p => p.Toys[2] = 5);
        var sheet = OpenSheet(world, 2);

        Trade(world, sheet);

        // Two wood, one stone and one iron sit at indexes 0, 2 and 4; cloth and gum stay hidden
        // between them.
        Assert.Equal(["x2", null, "x1", null, "x1"], Gains(sheet));
        world.Run(1.6f);
        sheet.BackButtonFromExchange();
        world.Run(0.2f);
        // Five less one leaves four, still enough to trade, so Back leads to the detail panel with
        // its count redrawn and its button offered.
        Assert.Equal(ToyDetailExchangeModal.Modal.Detail, sheet.modalType);
        Assert.Equal("所持数 <color=#f53f00>4こ</color>", Text(sheet.panelDetail!.transform, "Base/Info/Count"));
        Assert.True(sheet.exchangeButtonObj!.activeSelf);
    }

    [Fact]
    public async Task A_trade_the_server_finds_past_the_cap_shows_its_message_trades_nothing_and_sends_no_retry()
    {
        await using var world = await ToyWorld.StartAsync(p => p.Toys[1] = 3);
        var sheet = OpenSheet(world, 1);
        // Wood reached its cap on the server after the sheet was drawn.
        world.World.Server.Players.Update(world.PlayerId, p => p.Materials[0] = 999);
        // Only the server knows of the 999 wood; the open sheet still offers its button, which
        // lets the trade reach the server and be refused there.
        world.Run(0.6f);

        sheet.exchangeButtonObj!.GetComponent<Button>()!.onClick.Invoke();
        world.World.Host.RunUntil(() => world.IsOpen(Modal.CommonMessage) && !ModalService.instance!.triggered && world.World.Answered("UserToyBarter") == 1, 10, "message shown");

        var message = (CommonMessageModal)ModalService.instance!.store[Modal.CommonMessage];
        Assert.Equal("材料が上限999こを超えるため\nこうかんできません。", message.message!.text);
        Assert.NotEqual(ToyDetailExchangeModal.Modal.Result, sheet.modalType);
        Assert.Equal((3, 999), (world.Stored.Toys[1], world.Stored.Materials[0]));
        // The client began with no wood, so 999 here shows that the refusal also brought the
        // current balance back.
        Assert.Equal(999, DataCache.User!.materials[0]);
        // A refusal counts as an answer, not a failure: no error topic is published and no request
        // is resumed.
        Assert.Empty(world.World.Log.Topics("API.Error"));
        Assert.Empty(world.World.Log.Topics("Veko.API.Error"));
        Assert.Equal(0, world.World.Log.Count("API.Request.Resume"));

        // Closed, the sheet opens again and now shows the cap's warning from the answered balance.
        world.Run(1f);
        message.transform.Find("Panel/CloseButton")!.GetComponent<CloseButton>()!.OnClick();
        world.World.Host.RunUntil(() => !world.IsOpen(Modal.CommonMessage) && !ModalService.instance.triggered, 10, "message closed");
        var again = OpenSheet(world, 1);
        Assert.True(again.warningObj!.activeSelf);
        Assert.False(again.exchangeButtonObj!.activeSelf);
    }

    [Fact]
    public async Task A_trade_that_would_pass_the_material_cap_shows_the_cap_and_no_button()
    {
        await using var world = await ToyWorld.StartAsync(p =>
        {
            // Nine copies rule out a lack of spares, so only the wood can block the trade: 999 + 1
            // passes the cap of 999.
            p.Toys[1] = 9;
            p.Materials[0] = 999;
        });

        var sheet = OpenSheet(world, 1);

        Assert.False(sheet.exchangeButtonObj!.activeSelf);
        Assert.False(sheet.confirmObj!.activeSelf);
        Assert.True(sheet.warningObj!.activeSelf);
        Assert.Equal("材料が上限999こを超えるため\nこうかんできません。", sheet.warningObj.GetComponentInChildren<Text>()!.text);
    }

    // The toys a challenge or the printer gives, held twice: one copy always trades for materials.
    [Theory]
    [InlineData(7L)]
    [InlineData(8L)]
    public async Task A_toy_held_twice_trades_for_its_barter_materials_as_the_sheet_lists_them(long toyId)
    {
        await using var world = await ToyWorld.StartAsync(p => p.Toys[toyId] = 2);
        // Cloned so that the balance before the trade survives even if the stored array is changed
        // in place.
        var before = (long[])world.Stored.Materials.Clone();
        var sheet = OpenSheet(world, toyId);
        var lines = sheet.panelDetail!.transform.Find("Materials/Count")!;
        var listed = Enumerable.Range(0, 5).Select(i => lines.GetChild(i).gameObject.activeSelf ? Text(lines.GetChild(i), "Get") : null).ToList();
        // Without this, five hidden lines would match a trade that gained nothing.
        Assert.Contains(listed, l => l is not null);

        Trade(world, sheet);

        // The gain is the difference per material, so a balance going from 0 to 2 must appear as
        // "x2" both in the list before the trade and in the result after it.
        var gained = world.Stored.Materials.Select((m, i) => m - before[i]).ToList();
        Assert.Equal(listed, gained.Select(g => g > 0 ? "x" + g : null).ToList());
        Assert.Equal(listed, Gains(sheet));
        Assert.Equal(1, world.Stored.Toys[toyId]);
    }
}
