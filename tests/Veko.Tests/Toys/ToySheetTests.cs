/*
 * Checks what the toy sheet draws for its costs, warnings and buttons, and follows a craft from
 * the button to the server and back to the result panel. Each test seeds a player in a ToyWorld,
 * opens the sheet with OpenSheet and reads its panels by path, mostly through Detail. Craft tests
 * then compare the sheet, the client's cached data, the BuildToy notices and the server's stored
 * player. Several change the server after the sheet is drawn, so that the button is still offered
 * while the server has reason to refuse.
 */
using Engine;
using Engine.UI;
using Master;
using Veko.Service.API;
using Veko.UI;
using static Veko.Tests.Toys.ToyArchiveTests;

namespace Veko.Tests.Toys;

/// <summary>The toy sheet and its crafting against the local server. Toy 1 costs 2 wood and 1 cloth.</summary>
public sealed class ToySheetTests
{
    /// <summary>
    /// Only the opening tag; an assertion that uses it has to add the closing one itself.
    /// </summary>
    private const string Yellow = "<color=#fff552>";

    /// <summary>
    /// Opens the Build form unless told otherwise; the Archive form of the same toy has neither the
    /// cost block nor the craft block.
    /// </summary>
    private static ToyDetailModal OpenSheet(ToyWorld world, long toyId, ToyViewOrder.Type type = ToyViewOrder.Type.Build) =>
        world.Open<ToyDetailModal>(Modal.ToyDetail, ToyArchiveRows.Row(type, Toy.GetById(toyId)!), Veko.Service.Topic.Modal.Request.OpenToOverlap);

    /// <summary>
    /// The detail panel stays readable after a craft, when the result panel is shown; paths for the
    /// result start from panelBuildResultObj instead.
    /// </summary>
    private static Transform Detail(ToyDetailModal sheet) => sheet.panelDetailObj!.transform;

    /// <summary>
    /// Costs run wood, cloth, stone, gum, iron, attraction coin, followed by the lines expected and
    /// their scale. Zero costs get no line: [2, 0, 0, 0, 1, 3] has three that are not zero, so
    /// three lines at full size.
    /// </summary>
    public static TheoryData<int[], int, float> NeedLines => new()
    {
        { [2, 0, 0, 0, 1, 3], 3, 1f },
        { [1, 1, 1, 1, 1, 0], 5, 0.92f },
        { [1, 1, 1, 1, 1, 3], 6, 0.78f },
    };

    [Theory]
    [MemberData(nameof(NeedLines))]
    public async Task The_need_block_shows_a_line_per_cost_and_shrinks_for_five_or_six(int[] costs, int lines, float scale)
    {
        await using var world = await ToyWorld.StartAsync();
        // The costs are overwritten on the master row itself, so this must happen before the sheet
        // is opened and draws them.
        var toy = Toy.GetById(1)!;
        (toy.unlimit_wood, toy.unlimit_cloth, toy.unlimit_stone, toy.unlimit_gum, toy.unlimit_iron, toy.unlimit_attraction_coin) =
            (costs[0], costs[1], costs[2], costs[3], costs[4], costs[5]);

        var sheet = OpenSheet(world, 1);

        var count = sheet.needItemsObj!.transform.Find("Count")!;
        // Hidden children are left out, because the block keeps a child for a cost that is zero
        // and only deactivates it.
        var shown = Enumerable.Range(0, count.childCount).Select(count.GetChild).Where(c => c.gameObject.activeSelf).ToList();
        Assert.Equal(lines, shown.Count);
        // The last argument is the number of decimals compared, which absorbs float rounding in
        // the scale.
        Assert.Equal(scale, count.localScale.X, 3);
        Assert.Equal(scale, count.localScale.Y, 3);
        // Every case has a wood cost, so the Material0 line is there to read; the player is seeded
        // with no materials, hence a stock of zero.
        Assert.Equal("x" + costs[0], Text(count.Find("Material0")!, "Need"));
        Assert.Equal("0こ所持", Text(count.Find("Material0")!, "Stock"));
        Assert.Equal(costs[5] > 0, count.Find("AttractionCoin")!.gameObject.activeSelf);
    }

    [Fact]
    public async Task A_first_craft_spends_the_costs_on_the_server_and_shows_zero_to_one_with_new()
    {
        await using var world = await ToyWorld.StartAsync(p => p.Materials = [5, 1, 0, 0, 0]);
        var built = new List<ToyViewOrder>();
        var park = new GameObject("listener").AddComponent<ParkStandIn>();
        // Subscribed before the craft so that its notice is caught; the list later proves that one
        // notice went out, carrying the new count.
        Tellun.ObjectExtension.Subscribe<ToyViewOrder>(park, ToyTopics.BuildToy, built.Add);
        var sheet = OpenSheet(world, 1);
        // Five wood and one cloth cover the cost of two and one, so the button is offered and no
        // warning is shown.
        Assert.True(Shown(Detail(sheet), "Confirm/CraftButton"));
        Assert.False(sheet.warningText!.gameObject.activeSelf);
        Assert.Equal("ボールを つくりますか？", Text(Detail(sheet), "Confirm/ConfirmText"));

        world.Run(0.6f);
        var craft = Detail(sheet).Find("Confirm/CraftButton")!.GetComponent<Button>()!;
        // The second press comes in the same frame and must be swallowed; one answered ToyBuild
        // and one stored toy confirm it.
        craft.onClick.Invoke();
        craft.onClick.Invoke();
        world.World.Host.RunUntil(() => sheet.modalType == ToyDetailModal.Modal.BuildResult, 10, "result shown");
        Assert.Equal(1, world.World.Answered("ToyBuild"));

        var result = sheet.panelBuildResultObj!.transform;
        Assert.Equal("0 → " + Yellow + "1</color>", Text(result, "Count/Value"));
        Assert.True(Shown(result, "Base/New"));
        // The panels are swapped by fading, so both alphas are checked: the result fully in and
        // the detail fully out.
        Assert.Equal(1f, sheet.canvasGroupBuildResult!.alpha);
        Assert.Equal(0f, sheet.canvasGroupDatail!.alpha);
        Assert.Equal(1, world.Stored.Toys[1]);
        // Wood goes from 5 to 3 and cloth from 1 to 0, which is one craft's cost and not two.
        Assert.Equal([3L, 0, 0, 0, 0], world.Stored.Materials);
        Assert.Equal(1, DataCache.UserToyDict[1].count);
        Assert.Equal(1, Assert.Single(built).userToy!.count);
        // The detail panel is already redrawn behind the result. Three wood are enough for another
        // ball but no cloth is left, so the button gives way to the shortage warning.
        Assert.Equal("所持数 <color=#f53f00>1こ</color>", Text(Detail(sheet), "Base/Info/Count"));
        Assert.False(Shown(Detail(sheet), "Confirm/CraftButton"));
        Assert.True(sheet.warningText.gameObject.activeSelf);
        Assert.Equal(ToyDetailModal.ShortMessage, sheet.warningText.text);
    }

    [Fact]
    public async Task While_its_craft_is_out_the_sheet_takes_no_second_craft_nor_a_close_and_shows_the_result_once_answered()
    {
        // Enough for five crafts, so if a second one is not made it is the sheet that held it
        // back, not a shortage.
        await using var world = await ToyWorld.StartAsync(p => p.Materials = [10, 5, 0, 0, 0]);
        // The list is opened underneath so that Back has a second listener, which must not close
        // the sheet either.
        world.Open<ToyArchiveModal>(Modal.ToyArchive, null);
        var sheet = OpenSheet(world, 1);
        world.Run(0.6f);
        bool held = false;
        // Holds the answer for ten seconds of the world's clock; the flag tells the test that the
        // craft has reached the server and is waiting.
        world.World.Server.Faults.Arm(Veko.LocalServer.Faults.ServerFault.AnswerLateBy(TimeSpan.FromSeconds(10)) with { Holding = _ => held = true });
        var craft = Detail(sheet).Find("Confirm/CraftButton")!.GetComponent<Button>()!;
        craft.onClick.Invoke();
        world.World.Host.RunUntil(() => held, 10, "the held craft");

        // Past the tap guard, the player taps craft again and closes the sheet (its button, then Back, which the list
        // beneath hears too) while the answer is out.
        world.Run(1.1f);
        craft.onClick.Invoke();
        world.Run(0.6f);
        sheet.CloseButtonSp();
        world.Run(0.5f);
        Tellun.Publisher.Publish(NeighbourTopics.BackButtonPushed);
        world.Run(0.5f);
        Assert.True(world.IsOpen(Modal.ToyDetail));

        // Makes the held answer due at once; the sheet must still be open to receive it and turn
        // to its result.
        world.World.Clock.Advance(TimeSpan.FromSeconds(10));
        world.World.Host.RunUntil(() => sheet.modalType == ToyDetailModal.Modal.BuildResult, 10, "the result");
        // Gives a second craft, had one been queued by the extra tap, time to be answered before
        // the count is checked.
        world.Run(2f);
        Assert.Equal(1, world.World.Answered("ToyBuild"));
        Assert.Equal(1, world.Stored.Toys[1]);
    }

    [Fact]
    public async Task A_craft_the_server_refuses_shows_its_message_and_no_result_and_a_later_craft_still_works()
    {
        await using var world = await ToyWorld.StartAsync(p => p.Materials = [5, 1, 0, 0, 0]);
        var built = new List<ToyViewOrder>();
        var park = new GameObject("listener").AddComponent<ParkStandIn>();
        Tellun.ObjectExtension.Subscribe<ToyViewOrder>(park, ToyTopics.BuildToy, built.Add);
        var sheet = OpenSheet(world, 1);
        // The cloth went elsewhere after the sheet opened: the server cannot back the craft.
        world.World.Server.Players.Update(world.PlayerId, p => p.Materials = [5, 0, 0, 0, 0]);
        // The sheet was drawn while the cloth was there, so its button is still offered and the
        // press gets as far as the server.
        world.Run(0.6f);
        Detail(sheet).Find("Confirm/CraftButton")!.GetComponent<Button>()!.onClick.Invoke();
        world.World.Host.RunUntil(() => world.IsOpen("CommonMessageModal") && !Veko.Service.ModalService.instance!.triggered, 10, "message shown");
        // The checks below are for things that must not happen, so late results or notices get
        // time to appear first.
        world.Run(1.5f);

        // The text is looked for in the logged request to open the message, where it is the second
        // argument.
        Assert.Contains(world.World.Log.Entries, e => e.Topic == "Modal.Request.Open" && Equals(e.Arg2, Veko.LocalServer.Endpoints.ToyEndpoints.ShortOfMaterialsText));
        Assert.NotEqual(ToyDetailModal.Modal.BuildResult, sheet.modalType);
        Assert.Empty(built);
        // A missing entry and a zero count both mean the toy was not made.
        Assert.False(world.Stored.Toys.ContainsKey(1) && world.Stored.Toys[1] > 0);

        world.World.Server.Players.Update(world.PlayerId, p => p.Materials = [5, 1, 0, 0, 0]);
        Tellun.Publisher.Publish(Veko.Service.Topic.Modal.Request.Close);
        // Waits until no modal is left at all, the sheet included, so the next OpenSheet draws a
        // new one.
        world.World.Host.RunUntil(() => Veko.Service.ModalService.instance!.store.Count == 0 && !Veko.Service.ModalService.instance.triggered, 10, "message closed");
        // The cloth was given back on the server only; asking for the player again brings it to
        // the client before the new sheet is drawn from the client's data.
        ApiUtil.Request<UserApi>(new() { ["playerid"] = world.PlayerId }, null);
        world.Run(1f);
        var again = OpenSheet(world, 1);
        world.Run(0.6f);
        Detail(again).Find("Confirm/CraftButton")!.GetComponent<Button>()!.onClick.Invoke();
        world.World.Host.RunUntil(() => again.modalType == ToyDetailModal.Modal.BuildResult, 10, "crafted after the refusal");
        // One notice for two attempts: the refused craft announced nothing.
        Assert.Single(built);
    }

    [Fact]
    public async Task A_craft_refused_in_the_toy_list_scene_shows_its_message_over_the_sheet_and_the_scene_stays()
    {
        await using var world = await ToyWorld.StartAsync(p => p.Materials = [5, 1, 0, 0, 0]);
        // The controller opens the toy list by itself, which is why the test waits for the archive
        // instead of opening it.
        new GameObject("Controller").AddComponent<ToyListSceneController>();
        world.World.Host.RunUntil(() => world.IsOpen(Modal.ToyArchive) && !Veko.Service.ModalService.instance!.triggered, 10, "archive open");
        var sheet = OpenSheet(world, 1);
        world.World.Server.Players.Update(world.PlayerId, p => p.Materials = [5, 0, 0, 0, 0]);
        world.Run(0.6f);
        Detail(sheet).Find("Confirm/CraftButton")!.GetComponent<Button>()!.onClick.Invoke();
        world.World.Host.RunUntil(() => world.IsOpen("CommonMessageModal") && !Veko.Service.ModalService.instance!.triggered, 10, "message shown");
        world.Run(1.5f);

        // The message stands above the sheet and the archive; the scene is not left.
        Assert.Equal(["CommonMessageModal", Modal.ToyDetail, Modal.ToyArchive], GameContext.modalStack!);
        // A refusal must not be handled as a failure that leaves the scene, so no change of scene
        // may have been requested.
        Assert.DoesNotContain(world.World.Log.Entries, e => e.Topic == "Scene.Request.Change");
        var message = (CommonMessageModal)Veko.Service.ModalService.instance!.store["CommonMessageModal"];
        Assert.Equal(Veko.LocalServer.Endpoints.ToyEndpoints.ShortOfMaterialsText, message.message!.text);
        // The stack order alone does not prove what is drawn on top, so the sorting orders of the
        // canvases are compared too.
        Assert.True(message.GetComponent<Canvas>()!.sortingOrder > sheet.GetComponent<Canvas>()!.sortingOrder, "the message is drawn over the sheet");

        // Closing it gives back the sheet, which crafts once the server can back it.
        world.World.Server.Players.Update(world.PlayerId, p => p.Materials = [5, 1, 0, 0, 0]);
        Tellun.Publisher.Publish(Veko.Service.Topic.Modal.Request.Close);
        world.World.Host.RunUntil(() => !world.IsOpen("CommonMessageModal") && !Veko.Service.ModalService.instance!.triggered, 10, "message closed");
        Assert.True(sheet.gameObject.activeInHierarchy);
        // Presses the button on the same sheet without opening it again, which shows that the
        // refusal released its hold on further crafts.
        Detail(sheet).Find("Confirm/CraftButton")!.GetComponent<Button>()!.onClick.Invoke();
        world.World.Host.RunUntil(() => sheet.modalType == ToyDetailModal.Modal.BuildResult, 10, "crafted after the refusal");
        Assert.DoesNotContain(world.World.Log.Entries, e => e.Topic == "Scene.Request.Change");
    }

    /// <summary>
    /// Each case has a single cause. The first holds 99 copies with materials to spare, so only the
    /// cap can refuse it; the second holds none and has wood but no cloth.
    /// </summary>
    public static TheoryData<string, long, long[], string> Refusals => new()
    {
        { "held at the most", 99, [9, 9, 0, 0, 0], ToyDetailModal.CapMessage },
        { "short of cloth", 0, [9, 0, 0, 0, 0], ToyDetailModal.ShortMessage },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_toy_that_cannot_be_crafted_shows_why_and_no_craft_button(string what, long held, long[] materials, string message)
    {
        await using var world = await ToyWorld.StartAsync(p =>
        {
            p.Materials = materials;
            // With none held no entry is added, so the player has no row for the toy rather than a
            // row of zero.
            if (held > 0) p.Toys[1] = held;
        });

        var sheet = OpenSheet(world, 1);

        // The case's name is passed as the failure message, to tell the rows apart.
        Assert.True(sheet.warningText!.gameObject.activeSelf, what);
        Assert.Equal(message, sheet.warningText.text);
        Assert.False(Shown(Detail(sheet), "Confirm/CraftButton"));
        Assert.False(Shown(Detail(sheet), "Confirm/ConfirmText"));
    }

    /// <summary>
    /// Columns are the form, the toy, the materials, the attraction coins and whether a warning is
    /// due. The two Build rows with 70 wood differ only in one cloth, which settles the warning;
    /// for the swing the coin alone does, with no materials held.
    /// </summary>
    public static TheoryData<ToyViewOrder.Type, long, long[], long, bool> Warnings => new()
    {
        // The ball costs 2 wood and 1 cloth, the swing 1 attraction coin.
        { ToyViewOrder.Type.Archive, 1, [0, 0, 0, 0, 0], 0, false },
        { ToyViewOrder.Type.Archive, 1, [70, 0, 0, 0, 0], 0, false },
        { ToyViewOrder.Type.Build, 1, [70, 0, 0, 0, 0], 0, true },
        { ToyViewOrder.Type.Build, 1, [70, 1, 0, 0, 0], 0, false },
        { ToyViewOrder.Type.Build, 8, [0, 0, 0, 0, 0], 0, true },
        { ToyViewOrder.Type.Build, 8, [0, 0, 0, 0, 0], 1, false },
    };

    [Theory]
    [MemberData(nameof(Warnings))]
    public async Task The_shortage_warning_shows_on_the_build_sheet_only_as_the_materials_and_coins_say(ToyViewOrder.Type type, long toyId, long[] materials,
        long attractionCoins, bool warned)
    {
        await using var world = await ToyWorld.StartAsync(p =>
        {
            p.Materials = materials;
            p.AttractionCoin = attractionCoins;
        });

        var sheet = OpenSheet(world, toyId, type);

        // Checked in the hierarchy, so a warning inside a hidden block counts as not shown.
        Assert.Equal(warned, sheet.warningText!.gameObject.activeInHierarchy);
        bool offered = type == ToyViewOrder.Type.Build && !warned;
        // The button needs its surrounding block to be active as well, so both are checked before
        // it counts as offered.
        Assert.Equal(offered, Shown(Detail(sheet), "Confirm/CraftButton") && sheet.confirmObj!.activeSelf);
        Assert.Equal(type == ToyViewOrder.Type.Build, sheet.needItemsObj!.activeSelf);
    }

    [Fact]
    public async Task A_catalog_row_shows_no_craft_block_and_a_held_toy_offers_its_friends()
    {
        await using var world = await ToyWorld.StartAsync(p => p.Toys[1] = 1);

        var sheet = OpenSheet(world, 1, ToyViewOrder.Type.Archive);

        // Toy 1 is held but no materials are, and still nothing about crafting appears, because
        // the Archive form leaves it out whatever the balance.
        Assert.False(sheet.needItemsObj!.activeSelf);
        Assert.False(sheet.confirmObj!.activeSelf);
        Assert.True(Shown(Detail(sheet), "FriendsButton"));
        Assert.Equal("さばんなエリア", Text(Detail(sheet), "Base/Info/Area/Text"));
        Assert.Equal("地面", Text(Detail(sheet), "Base/Info/Type/Text"));
    }

    [Fact]
    public async Task The_detail_button_opens_the_sheet_with_the_players_row_of_its_toy()
    {
        await using var world = await ToyWorld.StartAsync(p => p.Toys[2] = 3);
        var go = new GameObject("detail button");
        go.AddComponent<Button>();
        var button = go.AddComponent<ToyDetailButton>();
        // The button is given only an id; the count of three checked below has to come from the
        // player's own data.
        button.toyId = 2;
        world.Run(0.5f);

        go.GetComponent<Button>()!.onClick.Invoke();
        world.World.Host.RunUntil(() => world.IsOpen(Modal.ToyDetail), 10, "sheet open");
        world.Run(0.2f);

        var sheet = (ToyDetailModal)Veko.Service.ModalService.instance!.store[Modal.ToyDetail];
        Assert.Equal(2, sheet.order!.masterToy.id);
        Assert.Equal(3, sheet.order.userToy!.count);
        Assert.Equal("すべりだい", Text(Detail(sheet), "Base/Name"));
    }
}
