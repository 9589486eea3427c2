/*
 * Tests the toy archive screen in its catalog, build, exchange and put modes, together with the
 * toy list button and the shortening of names. ToyWorld.StartAsync takes a change to the player's
 * record, and Open shows the screen; an AreaRest as its argument opens it in put mode for that
 * rest, null in catalog mode. Tests then press toggles or buttons and let game time run before
 * they read the tiles back through Tiles, Text and Shown. Changes that reach the server are read
 * from world.Stored.
 */
using Engine;
using Engine.UI;
using Master;
using Veko.LocalServer.State;
using Veko.UI;
using Mode = Veko.UI.ToyArchiveModal.Mode;

namespace Veko.Tests.Toys;

/// <summary>
/// The toy archive over the local server. Fixture toys: 1 ボール and 2 すべりだい stand on ground
/// (area 1), 3 うきわ on water (area 2); area 1 has ground rests 1 and 2 and water rest 3.
/// </summary>
public sealed class ToyArchiveTests
{
    /// <summary>
    /// A hidden grid counts as an empty list, which is the state in which the notice is shown.
    /// Tiles without data are left out, and the rest are put in the toys' sort order, so an index
    /// such as [0] means the same toy on each call.
    /// </summary>
    internal static List<ToyArchiveTile> Tiles(ToyArchiveModal modal) =>
        modal.scrollView is { } grid && grid.activeInHierarchy
            ? grid.GetComponentsInChildren<ToyArchiveTile>().Where(t => t.data is not null).OrderBy(t => t.data!.masterToy.sort).ToList()
            : [];

    /// <summary>
    /// A missing child gives null here, so a comparison with an expected text fails as an assertion
    /// and not as an exception.
    /// </summary>
    internal static string? Text(Component c, string path) => c.transform.Find(path)?.GetComponent<Text>()?.text;

    /// <summary>
    /// Looks only at the object's own switch, not at its parents'. A missing child counts as not
    /// shown, so a False check would pass for a wrong path too.
    /// </summary>
    internal static bool Shown(Component c, string path) => c.transform.Find(path)?.gameObject.activeSelf == true;

    /// <summary>
    /// The toggles are named after the Mode members, so the enum's text finds the right one. Time
    /// runs before the press and again after it, so callers see the new mode's list.
    /// </summary>
    private static void SwitchMode(ToyWorld world, ToyArchiveModal modal, Mode mode)
    {
        world.Run(0.2f);
        modal.modeFilter!.transform.Find(mode.ToString())!.GetComponent<Toggle>()!.isOn = true;
        world.Run(0.2f);
    }

    [Fact]
    public async Task A_player_without_toys_sees_the_empty_notice_and_no_kinds()
    {
        // Not even the toy a new player's park starts with.
        await using var world = await ToyWorld.StartAsync(p => p.Toys.Clear());

        var modal = world.Open<ToyArchiveModal>(Modal.ToyArchive, null);

        // The number is padded with blanks to three places, so the two leading blanks belong to
        // the expected text.
        Assert.Equal("  0種類", modal.numOfKindText!.text);
        Assert.True(modal.notice0item!.activeSelf);
        Assert.Empty(Tiles(modal));
    }

    /// <summary>
    /// Each row gives the toy held once (0 for none), the mode and the notice expected. An empty
    /// list has several causes, and each needs its own text.
    /// </summary>
    public static TheoryData<long, Mode, string> EmptyLists => new()
    {
        { 0, Mode.Catalog, ToyArchiveRows.NoToyText },
        // One ball: nothing to trade, which the list says instead of claiming no toy is held.
        { 1, Mode.Exchange, ToyArchiveRows.NoneToExchangeText },
        // A water toy only, under the ground filter the list opens with.
        { 3, Mode.Catalog, ToyArchiveRows.NoneHeldHereText },
    };

    [Theory]
    [MemberData(nameof(EmptyLists))]
    public async Task An_empty_list_says_why_it_is_empty_in_its_mode(long heldToy, Mode mode, string text)
    {
        // Replaces the whole dictionary, so that the toy a new player starts with can't fill the
        // list.
        await using var world = await ToyWorld.StartAsync(p => p.Toys = heldToy == 0 ? new() : new() { [heldToy] = 1 });
        var modal = world.Open<ToyArchiveModal>(Modal.ToyArchive, null);
        // The list opens in catalog mode already, so only the exchange case has to switch.
        if (mode != Mode.Catalog) SwitchMode(world, modal, mode);

        Assert.Empty(Tiles(modal));
        Assert.True(modal.notice0item!.activeSelf);
        Assert.Equal(text, modal.notice0item.GetComponentInChildren<Text>()!.text);
    }

    [Fact]
    public async Task Exchange_lists_toys_held_twice_and_put_counts_show_only_in_put_and_exchange()
    {
        await using var world = await ToyWorld.StartAsync(p =>
        {
            // Ball 1 is held twice and slide 2 once, so exchange may list the ball alone. Both
            // balls stand on rests, which gives the count of two put up.
            p.Toys = new() { [1] = 2, [2] = 1 };
            p.Rests = [new PlayerRest { AreaId = 1, RestNo = 1, ToyId = 1 }, new PlayerRest { AreaId = 1, RestNo = 2, ToyId = 1 }, new PlayerRest { AreaId = 1, RestNo = 3 }];
        });
        var modal = world.Open<ToyArchiveModal>(Modal.ToyArchive, null);

        Assert.Equal([1, 2], Tiles(modal).Select(t => t.data!.masterToy.id));
        // The ball does stand in the park twice, so the count is hidden because of the mode and
        // not for want of a number.
        Assert.False(Shown(Tiles(modal)[0], "PutCount"));
        SwitchMode(world, modal, Mode.Build);
        Assert.False(Shown(Tiles(modal)[0], "PutCount"));
        SwitchMode(world, modal, Mode.Exchange);

        var exchange = Assert.Single(Tiles(modal));
        Assert.Equal(1, exchange.data!.masterToy.id);
        Assert.Equal(ToyViewOrder.Type.Exchange, exchange.data.type);
        Assert.True(Shown(exchange, "PutCount"));
        Assert.Equal("2こ設置中", Text(exchange, "PutCount"));
        Assert.True(modal.attentionObj!.activeSelf);
        Assert.False(modal.numOfKindObj!.activeSelf);

        // Opened on top of the first list, with a rest as its argument, which makes it a put list.
        // The tiles are therefore read from put, not from modal.
        var put = world.Open<ToyArchiveModal>(Modal.ToyArchive, AreaRest.GetByPK(1, 2), Veko.Service.Topic.Modal.Request.OpenToOverlap);
        var putTile = Tiles(put).First(t => t.data!.masterToy.id == 1);
        Assert.Equal("2こ設置中", Text(putTile, "PutCount"));
        Assert.True(Shown(putTile, "PutCount"));
    }

    private static (float Left, float Right, float Bottom, float Top) Box(GameObject o) => Box(o.transform);

    private static (float Left, float Right, float Bottom, float Top) Box(Transform t)
    {
        // Corner 0 is the lower left and corner 2 the upper right, so these two of the four give
        // all the edges. Boxes of different objects can be compared because the corners are in
        // canvas coordinates.
        Span<System.Numerics.Vector2> corners = stackalloc System.Numerics.Vector2[4];
        ((RectTransform)t).GetCanvasCorners(corners);
        return (corners[0].X, corners[2].X, corners[0].Y, corners[2].Y);
    }

    /// <summary>
    /// The area tabs stand whole in their row, none cut at its right edge; in put mode, which has no mode tabs,
    /// the filters move up into the mode tabs' band and the grid grows by it, leaving no empty band.
    /// </summary>
    [Fact]
    public async Task The_area_tabs_stand_whole_in_their_row_and_put_mode_leaves_no_empty_band()
    {
        await using var world = await ToyWorld.StartAsync(p => p.Toys = new() { [1] = 1 });
        var catalog = world.Open<ToyArchiveModal>(Modal.ToyArchive, null);
        var row = Box(catalog.areaFilter!);
        var content = catalog.areaFilter!.transform.Find("Viewport/Content")!;
        // There is one tab more than there are published areas.
        Assert.Equal(Area.PublishedListAllGenerations.Count + 1, content.childCount);
        for (int i = 0; i < content.childCount; i++)
        {
            var tab = Box(content.GetChild(i));
            Assert.True(tab.Left >= row.Left && tab.Right <= row.Right, $"tab {content.GetChild(i).name} {tab} leaves its row {row}");
            // Guards against tabs that fit their row only by becoming too narrow.
            Assert.True(tab.Right - tab.Left >= ToyArchiveModal.AreaItemLeast);
        }

        // Measured while the catalog is still open, because the put list is opened only after this
        // one has closed and is compared with these numbers.
        var (modes, types, areas, grid) = (Box(catalog.modeFilter!), Box(catalog.typeFilter!), Box(catalog.areaFilter!), Box(catalog.scrollView!));
        catalog.buttonTimer = 0;
        catalog.CloseButtonSp();
        world.World.Host.RunUntil(() => !world.IsOpen(Modal.ToyArchive), 10, "list closed");

        var put = world.Open<ToyArchiveModal>(Modal.ToyArchive, AreaRest.GetByPK(1, 1));
        Assert.False(put.modeFilter!.activeSelf);
        // The filters now start where the mode tabs started, and the gap between type and area
        // filters is the same as before, so both have moved up together.
        Assert.Equal(modes.Top, Box(put.typeFilter!).Top, 0.5f);
        Assert.Equal(types.Top - areas.Top, Box(put.typeFilter!).Top - Box(put.areaFilter!).Top, 0.5f);
        var (putGrid, putAreas) = (Box(put.scrollView!), Box(put.areaFilter!));
        // The lower edge stays and the gap below the area tabs is unchanged, so the grid has grown
        // upwards by just the height that the filters moved.
        Assert.Equal(grid.Bottom, putGrid.Bottom, 0.5f);
        Assert.Equal(areas.Bottom - grid.Top, putAreas.Bottom - putGrid.Top, 0.5f);
    }

    /// <summary>(the row's width, margin, tabs, designed width, width): as designed when they fit, narrower to fit, or scrolling with half a tab in view.</summary>
    [Theory]
    [InlineData(672, 5, 3, 150, 150)]
    [InlineData(672, 5, 6, 150, 102)]
    [InlineData(672, 5, 9, 150, 112.18f)]
    public void Area_tabs_narrow_to_fit_their_row_and_else_show_a_half_tab_at_its_end(float row, float margin, int count, float designed, float width) =>
        Assert.Equal(width, ToyArchiveModal.AreaTabWidth(row, margin, count, designed), 0.01f);

    /// <summary>
    /// Covers three outcomes at once: toy 1 lacks materials, toy 2 is held at its maximum of 99,
    /// and toy 8, which is paid for with coins, can be made. Being held is no condition for being
    /// listed.
    /// </summary>
    [Fact]
    public async Task Build_lists_every_craftable_toy_held_or_not_with_why_it_cannot_be_made()
    {
        await using var world = await ToyWorld.StartAsync(p =>
        {
            p.Toys[2] = 99;
            p.Materials = [1, 1, 0, 0, 0];
        });
        var modal = world.Open<ToyArchiveModal>(Modal.ToyArchive, null);

        SwitchMode(world, modal, Mode.Build);

        var tiles = Tiles(modal).ToDictionary(t => t.data!.masterToy.id);
        // The order of a dictionary's keys is not guaranteed, so they are sorted. Toy 3 is missing
        // because it can't be crafted.
        Assert.Equal([1, 2, 8], tiles.Keys.Order());
        // Gives null when the tile's caption is switched off, so that "no obstacle" can be told
        // apart from a caption with a text.
        string? Caption(int id) => tiles[id].operationObj!.activeSelf ? tiles[id].operationObj!.GetComponentInChildren<Text>()!.text : null;
        Assert.Equal("つくれません", Caption(1));
        Assert.Equal("所持数最大", Caption(2));
        Assert.Null(Caption(8));
        Assert.True(tiles[8].attractionCoinObj!.activeSelf);
        // A toy that can't be made stays tappable; the caption alone tells the player. Put mode
        // differs, where an unsuitable toy is disabled.
        Assert.All(tiles.Values, t => Assert.True(t.GetComponent<Button>()!.interactable));
        Assert.Equal("ボール", Text(tiles[1], "Name"));
        // A toy that is not held shows an empty count, not a zero.
        Assert.Equal("", Text(tiles[1], "Count"));
        Assert.Equal("99こ", Text(tiles[2], "Count"));
    }

    /// <summary>
    /// Rest 3 of area 1 is on water, so the list must open with the water filter on and show only
    /// toy 3. Switching to ground still lists the ball, but as PutNot and disabled.
    /// </summary>
    [Fact]
    public async Task Put_on_a_water_rest_starts_on_water_and_ground_toys_cannot_be_tapped()
    {
        await using var world = await ToyWorld.StartAsync(p => p.Toys = new() { [1] = 1, [3] = 1 });
        var modal = world.Open<ToyArchiveModal>(Modal.ToyArchive, AreaRest.GetByPK(1, 3));

        Assert.Equal(Mode.Put, modal.currentMode);
        Assert.False(modal.modeFilter!.activeSelf);
        Assert.True(modal.typeFilter!.transform.Find("Water")!.GetComponent<Toggle>()!.isOn);
        var water = Assert.Single(Tiles(modal));
        Assert.Equal((3, ToyViewOrder.Type.Put), (water.data!.masterToy.id, water.data.type));
        Assert.True(water.GetComponent<Button>()!.interactable);

        world.Run(0.2f);
        modal.typeFilter.transform.Find("Ground")!.GetComponent<Toggle>()!.isOn = true;
        world.Run(0.2f);

        var ground = Assert.Single(Tiles(modal));
        Assert.Equal((1, ToyViewOrder.Type.PutNot), (ground.data!.masterToy.id, ground.data.type));
        Assert.False(ground.GetComponent<Button>()!.interactable);
        Assert.True(Shown(ground, "Inactive") && Shown(ground, "PutNot"));
    }

    /// <summary>
    /// A tap on the toy already standing on the chosen rest only asks the park to remove it. The
    /// list waits for the park's report and closes when that report names its own rest.
    /// </summary>
    [Fact]
    public async Task The_toy_on_the_chosen_rest_offers_to_put_it_away_and_the_list_closes_when_the_park_has_done_so()
    {
        await using var world = await ToyWorld.StartAsync(p =>
        {
            p.Toys[1] = 1;
            p.Toys[2] = 1;
            p.Rests = [new PlayerRest { AreaId = 1, RestNo = 1, ToyId = 1 }, new PlayerRest { AreaId = 1, RestNo = 2 }, new PlayerRest { AreaId = 1, RestNo = 3 }];
        });
        // Collects the rest and toy numbers of each removal request, so the test sees how many
        // were sent as well as what they asked for.
        var removes = new List<(long, long)>();
        var park = new GameObject("park stand-in").AddComponent<ParkStandIn>();
        Tellun.ObjectExtension.Subscribe<long, long>(park, ToyTopics.ToyRemove, (r, t) => removes.Add((r, t)));
        var modal = world.Open<ToyArchiveModal>(Modal.ToyArchive, AreaRest.GetByPK(1, 1));
        var own = Tiles(modal).Single(t => t.data!.masterToy.id == 1);
        Assert.Equal(ToyViewOrder.Type.PutAlready, own.data!.type);
        Assert.True(own.operationObj!.activeSelf);
        Assert.Equal("しまう", own.operationObj.GetComponentInChildren<Text>()!.text);
        // Toy 2 is held but stands nowhere, so it is offered for putting up in the same list.
        Assert.Equal(ToyViewOrder.Type.Put, Tiles(modal).Single(t => t.data!.masterToy.id == 2).data!.type);

        world.Run(0.2f);
        own.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal([(1L, 1L)], removes);
        // The park reports another rest first: the list stays, and the once-subscription is spent.
        Tellun.ObjectExtension.Publish(park, ToyTopics.ToyPutRemoveFinished, 2L, 1L);
        // Lets time pass before the check, so that a list which wrongly began to close would be
        // gone by now.
        world.Run(0.6f);
        Assert.True(world.IsOpen(Modal.ToyArchive));
        // The phase is a static value that outlasts the first tap, so it is set back by hand
        // before the tap is repeated.
        GameContext.gamePhase = GameContext.GP.NotSet;
        own.GetComponent<Button>()!.onClick.Invoke();
        // Rest 1 is the one the list was opened for, unlike the report for rest 2 before, so this
        // report closes it.
        Tellun.ObjectExtension.Publish(park, ToyTopics.ToyPutRemoveFinished, 1L, 1L);
        world.World.Host.RunUntil(() => !world.IsOpen(Modal.ToyArchive), 5, "list closed");
        GameContext.gamePhase = GameContext.GP.NotSet;
    }

    /// <summary>
    /// Toys 1, 2 and 3 all start as new. Catalog mode clears only the toy whose detail sheet was
    /// opened, which leaves 2 and 3; put mode then clears those without a tap.
    /// </summary>
    [Fact]
    public async Task Closing_sends_the_viewed_new_toys_in_catalog_mode_and_every_new_toy_in_put_mode()
    {
        await using var world = await ToyWorld.StartAsync(p =>
        {
            p.Toys[1] = 1;
            p.Toys[2] = 1;
            p.Toys[3] = 1;
            p.NewToys = [1, 2, 3];
        });
        var catalog = world.Open<ToyArchiveModal>(Modal.ToyArchive, null);
        var first = Tiles(catalog)[0];
        Assert.True(first.badgeNew!.activeSelf);
        world.Run(0.6f);
        first.GetComponent<Button>()!.onClick.Invoke();
        world.World.Host.RunUntil(() => world.IsOpen(Modal.ToyDetail), 10, "sheet open");
        world.Run(0.2f);
        // The badge goes as soon as the toy has been viewed, while the list is still open; the
        // server hears of it only when the list closes.
        Assert.False(first.badgeNew.activeSelf);
        Assert.True(Tiles(catalog)[1].badgeNew!.activeSelf);
        Tellun.Publisher.Publish(Veko.Service.Topic.Modal.Request.CloseAll);
        world.World.Host.RunUntil(() => !world.IsOpen(Modal.ToyArchive), 10, "list closed");
        // Waits on the server's record separately, because the request may still be out when the
        // screen has already closed.
        world.World.Host.RunUntil(() => world.Stored.NewToys.Count == 2, 10, "confirm sent");
        Assert.Equal([2L, 3L], world.Stored.NewToys);

        world.Change(_ => { });
        world.Open<ToyArchiveModal>(Modal.ToyArchive, AreaRest.GetByPK(1, 1));
        Tellun.Publisher.Publish(Veko.Service.Topic.Modal.Request.CloseAll);
        // The put list was opened for a ground rest, yet the water toy 3 is cleared as well: what
        // counts is being new, not being listed.
        world.World.Host.RunUntil(() => world.Stored.NewToys.Count == 0, 10, "put mode sends every new toy");
    }

    [Fact]
    public async Task The_toy_list_button_shows_new_while_a_toy_is_new_and_looks_again_after_a_present()
    {
        await using var world = await ToyWorld.StartAsync(p => p.Toys[1] = 1);
        var go = new GameObject("toy list button");
        // The child is attached before the button component is added, so that the component can
        // find its badge under the name "New".
        new GameObject("New").transform.SetParent(go.transform);
        var button = go.AddComponent<ToyListButton>();
        world.Run(0.1f);
        Assert.False(button.badge!.activeSelf);

        // The record is changed first and the present topic published after it, since the button
        // looks at the record again when the topic arrives.
        world.Change(p => p.NewToys = [1]);
        Tellun.Publisher.Publish("MenuModal.Notice.PresentRecieve");

        // Checked without running a frame, so the button must have updated during the publish
        // itself.
        Assert.True(button.badge.activeSelf);
    }

    /// <summary>
    /// Seven characters are still shown whole. With eight, six are kept and the ellipsis added, so
    /// the shortened text is seven characters long as well.
    /// </summary>
    [Theory]
    [InlineData("ボール", "ボール")]
    [InlineData("1234567", "1234567")]
    [InlineData("12345678", "123456…")]
    public void Long_names_are_cut_to_six_characters_and_an_ellipsis(string name, string shown) =>
        Assert.Equal(shown, ToyArchiveTile.SetTextString(null, name, ToyArchiveTile.NameLength));
}

/// <summary>Stands in for the park's rest spots in the tests: the object the test's subscriptions belong to.</summary>
public sealed class ParkStandIn : Behaviour;
