/*
 * Checks the behaviour of objects standing on the grid: blocking and recycling as the avatar
 * advances, sprite choice, pickups and hazards, the two kinds of pool, and draw order. Progress is
 * simulated by publishing MaxReachUpdated with a row number, to which rented objects react by
 * comparing their own row with it. Collision tests place a body with a chosen layer and tag on an
 * object's cell and step the host so that physics reports the contact.
 */
using Engine;
using Engine.Rendering;
using Veko.Attraction;

namespace Veko.Tests.Attraction;

public sealed class GridObjectTests
{
    private static AttractionWorld World(int pastWallBand = 3, int suicide = 5) => new(c =>
    {
        c.tile.pastWallBand = pastWallBand;
        c.tile.suicideGridDistance = suicide;
    });

    /// <summary>
    /// With a best row of 10 and a band of 3 the limit is row 7: row 6 lies 4 behind and blocks,
    /// row 7 lies exactly 3 behind and stays open.
    /// </summary>
    [Theory]
    [InlineData(6, true)]
    [InlineData(7, false)]
    [InlineData(10, false)]
    public void Lane_ground_turns_blocking_beyond_the_wall_band(int row, bool blocking)
    {
        // A recycling distance of 20 keeps the ground at row 6 on the field; with the default 5
        // the two limits would lie only two rows apart.
        using var world = World(pastWallBand: 3, suicide: 20);
        world.MakePools();
        var ground = world.Pool("SafeGround").Rent<Ground>();
        ground.Initialize(5, row, false);
        Assert.False(ground.Collider!.enabled);
        Tellun.Publisher.Publish(AttractionTopic.MaxReachUpdated, 10);
        Assert.Equal(blocking, ground.Collider.enabled);
        Assert.Equal(blocking ? Ground.NoEntryColor : Color32.White, ground.Sprite!.color);
    }

    /// <summary>
    /// The limit is 10 - 5 = 5, and an object exactly on it stays; row 4 goes back.
    /// </summary>
    [Theory]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void Objects_beyond_the_recycling_distance_go_back_to_their_pools(int row, bool recycled)
    {
        using var world = World(pastWallBand: 3, suicide: 5);
        world.MakePools();
        GridBaseObjectPool pool = world.Pool("Coin");
        // Count is the number of copies waiting in the pool, so renting lowers it by one and
        // recycling restores it.
        int before = pool.Count;
        GridBaseObject coin = pool.Rent();
        coin.SetGridPos(5, row);
        Tellun.Publisher.Publish(AttractionTopic.MaxReachUpdated, 10);
        Assert.Equal(!recycled, coin.gameObject.activeSelf);
        Assert.Equal(recycled ? before : before - 1, pool.Count);

        // an inactive pooled copy keeps its subscription but ignores the news
        Tellun.Publisher.Publish(AttractionTopic.MaxReachUpdated, 100);
        // Both cases end at the same count: the coin from row 5 is now recycled, and the one
        // already returned from row 4 must not be added a second time.
        Assert.Equal(before, pool.Count);
    }

    [Fact]
    public void A_start_line_cell_left_behind_is_destroyed()
    {
        using var world = World(pastWallBand: 3, suicide: 5);
        world.Start();
        // Six rows past the line is one more than the recycling distance of 5. Start line cells
        // are destroyed instead of pooled, and the step lets the destruction take effect before
        // they are looked up.
        Tellun.Publisher.Publish(AttractionTopic.MaxReachUpdated, world.Tile.startLineY + 6);
        world.Host.Step();
        Assert.Empty(world.At<StartLine>(world.Tile.startLineY));
    }

    /// <summary>
    /// The sprite index equals the seed modulo the number of sprites: 1,000,001 gives 2 with three
    /// sprites and 1 with two. Kinds follow the same index, so buns given one seed share a colour.
    /// </summary>
    [Theory]
    [InlineData(1_000_001, 3, 2, Item.Kind.TavomanBrown)]
    [InlineData(1_000_001, 2, 1, Item.Kind.TavomanPurple)]
    [InlineData(9, 3, 0, Item.Kind.TavomanYellow)]
    [InlineData(12345, 1, 0, Item.Kind.TavomanYellow)]
    public void Buns_of_one_block_share_the_block_seed_colour(int seed, int spriteCount, int index, Item.Kind kind)
    {
        using var world = new AttractionWorld(c => c.templates.First(t => t.name == "Bun").sprites =
            new[] { "y", "p", "b" }[..spriteCount]);
        world.MakePools();
        var bun = world.Pool("Bun").Rent<Item>();
        bun.SetPattern(seed);
        Assert.Equal(kind, bun.kind);
        Assert.Equal(bun.sprites[index], bun.Sprite!.spriteName);
    }

    /// <summary>
    /// The field is 2 + 10 + 2 = 14 columns wide. s0 is the plain cell, and the other three sprites
    /// are centred from column (14 - 3) / 2 = 5.
    /// </summary>
    [Fact]
    public void Start_line_shows_its_banner_in_the_middle()
    {
        using var world = new AttractionWorld(c =>
        {
            c.tile.fieldEdgeBand = 2;
            c.templates.First(t => t.name == "StartLine").sprites = ["s0", "s1", "s2", "s3"];
        });
        world.Start();
        string[] shown = world.At<StartLine>(world.Tile.startLineY).Select(s => s.Sprite!.spriteName!).ToArray();
        Assert.Equal(["s0", "s0", "s0", "s0", "s0", "s1", "s2", "s3", "s0", "s0", "s0", "s0", "s0", "s0"], shown);
    }

    /// <summary>
    /// Tag and layer must both fit: the Player tag on the Wall layer picks nothing, and neither
    /// does another tag on the Player layer. An invincible avatar still collects coins.
    /// </summary>
    [Theory]
    [InlineData("Coin", "Player", AttractionPhysics.Player, true)]
    [InlineData("Coin", "Player", AttractionPhysics.Invincible, true)]
    [InlineData("Coin", "Untagged", AttractionPhysics.Player, false)]
    [InlineData("Coin", "Obstacle", AttractionPhysics.Player, false)]
    [InlineData("Coin", "Player", AttractionPhysics.Wall, false)]
    [InlineData("Bun", "Player", AttractionPhysics.Player, true)]
    [InlineData("Bun", "Item", AttractionPhysics.Player, false)]
    [InlineData("CraftMaterial", "Player", AttractionPhysics.Player, true)]
    [InlineData("CraftMaterial", "Enemy", AttractionPhysics.Player, false)]
    public void Pickups_answer_only_the_avatar(string template, string tag, string layer, bool picked)
    {
        using var world = new AttractionWorld();
        world.MakePools();
        GridBaseObject pickup = world.Pool(template).Rent();
        pickup.SetGridPos(6, 8);
        if (pickup is Veko.Attraction.Material m) m.Initialize();
        GameObject body = world.Body(6, 8, layer, tag);
        // Shifts the body by 3 so that its position differs from the pickup's while they still
        // touch. Otherwise the payload checks could not tell which position was sent: coins and
        // items report their own, materials the avatar's.
        body.transform.position += new System.Numerics.Vector3(3, 0, 0);
        world.Host.Step(2);

        string topic = template switch { "Coin" => AttractionTopic.CoinGot, "Bun" => AttractionTopic.ItemGot, _ => AttractionTopic.MaterialGot };
        Assert.Equal(picked ? 1 : 0, world.Topics.Count(topic));
        Assert.Equal(picked ? 1 : 0, world.Topics.Count("Audio.Request.SE.PlayName"));
        // A collected pickup is deactivated, and one that was refused stays on the field.
        Assert.Equal(!picked, pickup.gameObject.activeSelf);
        if (!picked) return;
        // The payload type differs by topic: coins send a bare position, items add points, and
        // materials add an id.
        object? payload = world.Topics.Of(topic).Single().Arg1;
        switch (payload)
        {
            case ItemGetInfo info:
                Assert.Equal(world.Content.game.itemPoint, info.point);
                Assert.Equal(pickup.transform.position, info.position);
                break;
            case MaterialGetInfo info:
                Assert.InRange(info.id, 1, 3);
                Assert.Equal(body.transform.position, info.position); // where the avatar stood
                break;
            case System.Numerics.Vector3 position:
                Assert.Equal(pickup.transform.position, position);
                break;
        }
    }

    /// <summary>
    /// The invincible body stays in place for the second half, so the single hit on the Player
    /// layer also shows that it still causes none.
    /// </summary>
    [Fact]
    public void A_hazard_meets_the_avatar_but_not_once_it_is_invincible()
    {
        using var world = new AttractionWorld();
        world.MakePools();
        var hits = new List<string>();
        var crab = world.Pool("Crab").Rent<FixWalker>();
        crab.SetGridPos(6, 8);
        crab.gameObject.AddComponent<EventCallback>().AddListener(other => hits.Add(other.gameObject.layer.ToString()));
        world.Body(6, 8, AttractionPhysics.Invincible, "Player");
        world.Host.Step(2);
        Assert.Empty(hits);
        world.Body(6, 8, AttractionPhysics.Player, "Player");
        world.Host.Step(2);
        Assert.Equal([Layers.Player.ToString()], hits);
    }

    [Fact]
    public void A_dry_pool_grows_and_warns_with_the_template_name()
    {
        using var world = new AttractionWorld();
        var template = world.Assets.Templates["Rock"];
        // Starts with one copy, so the first Rent empties the pool and only the second has to grow
        // it.
        var pool = new GridBaseObjectPool(template, 1);
        GridBaseObject first = pool.Rent();
        Assert.Empty(world.Warnings);
        GridBaseObject second = pool.Rent();
        Assert.Equal(["オブジェクトプール不足 Rock"], world.Warnings);
        Assert.NotSame(first, second);
        Assert.True(second.gameObject.activeSelf);
        second.ReturnToPool();
        // The first copy is still out, so the returned one is the only copy waiting and must be
        // handed out again.
        Assert.Same(second, pool.Rent());
    }

    /// <summary>
    /// Unlike the grid pool, this one gives no warning when it runs dry. The grown copy needs the
    /// same parent as the prepared one, which is why both are checked.
    /// </summary>
    [Fact]
    public void Plain_pool_grows_silently_and_hangs_copies_under_the_template_parent()
    {
        using var world = new AttractionWorld();
        var parent = new GameObject("Effects");
        var template = new GameObject("PopUp");
        template.transform.SetParent(parent.transform, false);
        var pool = new ObjectPool(template, 1);
        GameObject a = pool.Rent(), b = pool.Rent();
        Assert.Empty(world.Warnings);
        Assert.Same(parent.transform, a.transform.parent);
        Assert.Same(parent.transform, b.transform.parent);
        pool.Return(a);
        Assert.False(a.activeSelf);
        Assert.Same(a, pool.Rent());
    }

    /// <summary>
    /// Ground, OverGround and Item take fixed steps from -30002 to -30000 in this cell, while
    /// GameDefault adds the position: x 3 and y 4 give -30000 + 3 + 120 = -29877. A value outside
    /// the named types sorts at 0.
    /// </summary>
    [Theory]
    [InlineData(GridBaseObject.SortType.Ground, 3, 4, -30002)]
    [InlineData(GridBaseObject.SortType.OverGround, 3, 4, -30001)]
    [InlineData(GridBaseObject.SortType.Item, 3, 4, -30000)]
    [InlineData(GridBaseObject.SortType.GameDefault, 3, 4, -30000 + 3 + 120)]
    [InlineData((GridBaseObject.SortType)7, 3, 4, 0)]
    public void Sorting_order_follows_type_and_cell(GridBaseObject.SortType type, int x, int y, int order)
    {
        Assert.Equal(order, GridBaseObject.GetSortingOrder(x, y, type));
        // The vector overload drops the fractions, so (3.7, 4.9) sorts as cell (3, 4); rounding
        // would give (4, 5) and a different order.
        Assert.Equal(order, GridBaseObject.GetSortingOrder(new System.Numerics.Vector2(x + 0.7f, y + 0.9f), type));
    }
}
