/*
 * Checks how the endless field is generated, from zone and block choice down to the objects in
 * single cells, and how settings are validated and pools sized. Most tests build an
 * AttractionWorld with edited content and then either call Start, which lays the opening rows, or
 * only MakePools, followed by AddLane on a chosen row. AddLane takes its objects from the pools,
 * so one of the two must come first. Results are read back by row with At, and progress of the
 * avatar is simulated by publishing topics.
 */
using Veko.Attraction;
using static Veko.Tests.Attraction.AttractionWorld;

namespace Veko.Tests.Attraction;

public sealed class GeneratorTests
{
    /// <summary>
    /// Cell ids as they appear in lane data; the lanes below rely on the loaded content mapping
    /// them to a spawner, a coin and a vertical walker.
    /// </summary>
    private const int Spawner = 10, Coin = 1, Frog = 30;

    /// <summary>
    /// Row 0 belongs to zone0 whatever the distances are. After that the limits are inclusive and
    /// the farthest zone wins: with 10 and 20, row 10 is already zone2 and row 20 zone3, and with
    /// both at 0 row 5 falls straight into zone3.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, "zone0")]
    [InlineData(0, 10, 20, "zone0")]
    [InlineData(1, 10, 20, "zone1")]
    [InlineData(9, 10, 20, "zone1")]
    [InlineData(10, 10, 20, "zone2")]
    [InlineData(19, 10, 20, "zone2")]
    [InlineData(20, 10, 20, "zone3")]
    [InlineData(5, 0, 0, "zone3")]
    public void Zone_follows_the_row_count(int laneCounter, int zone2Distance, int zone3Distance, string expected)
    {
        var stage = new StageSetting { zone2Distance = zone2Distance, zone3Distance = zone3Distance };
        ZoneData zone = TileSpreader.ZoneFor(stage, laneCounter);
        // Compares by reference, so two zones with equal contents could not be confused.
        Assert.Equal(expected, stage.Zones().Single(z => ReferenceEquals(z.zone, zone)).name);
    }

    /// <summary>
    /// The last case leaves a single block with a positive weight, so the no-repeat rule has to
    /// give way and that block is drawn again and again.
    /// </summary>
    public static TheoryData<int[], int[]> BlockChoiceCases => new()
    {
        // weights of the zone's blocks, indices that may never be chosen (beyond the no-repeat rule)
        { new[] { 3, 2, 1 }, Array.Empty<int>() },
        { new[] { 0, 3, 2 }, new[] { 0 } },
        { new[] { 5, 0, 0 }, new[] { 1, 2 } },
        { new[] { 0, 5 }, new[] { 0 } },
    };

    [Theory]
    [MemberData(nameof(BlockChoiceCases))]
    public void Block_choice_avoids_the_last_block_and_weight_zero(int[] weights, int[] never)
    {
        using var world = new AttractionWorld(c =>
        {
            // Remembers one block, so only an immediate repeat is ruled out, and pushes the later
            // zones a million rows away so that each draw comes from zone1.
            c.stage.prevLaneBlockQueue = 1;
            c.stage.zone2Distance = c.stage.zone3Distance = 1_000_000;
            c.stage.zone1.laneBlocks = weights.Select(w => Block(w, Row())).ToList();
        });
        world.Start();
        List<LaneBlock> blocks = world.Content.stage.zone1.laneBlocks;
        int positive = weights.Count(w => w > 0);
        // Null matches no index, so the first draw passes the repeat check whatever it is.
        int? last = null;
        for (int i = 0; i < 300; i++)
        {
            world.Spreader.ChooseLaneBlock();
            int chosen = blocks.IndexOf(world.Spreader.laneBlockHistory.Last());
            Assert.DoesNotContain(chosen, never);
            // With only one positive block a repeat is the only possible outcome, so the check
            // applies from two upwards.
            if (positive > 1) Assert.NotEqual(last, chosen);
            last = chosen;
        }
        // every positive block comes up
        Assert.Equal(positive, CountSeen(world, blocks, 100));
    }

    /// <summary>
    /// Counts distinct blocks over further draws from the same spreader. The newest history entry
    /// is the block just laid, which is why Last is read after each call.
    /// </summary>
    private static int CountSeen(AttractionWorld world, List<LaneBlock> blocks, int draws)
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < draws; i++)
        {
            world.Spreader.ChooseLaneBlock();
            seen.Add(blocks.IndexOf(world.Spreader.laneBlockHistory.Last()));
        }
        return seen.Count;
    }

    public static TheoryData<string, string[]> DangerRunCases => new()
    {
        // D = danger row, S = safe row, within one block; expected ground per row
        { "DDD", new[] { "RoadFirst", "RoadMiddle", "RoadLast" } },
        { "DD", new[] { "RoadFirst", "RoadLast" } },
        { "SDD", new[] { "SafeGround", "RoadFirst", "RoadLast" } },
        { "D", new[] { "RoadSingle" } },
        { "DSD", new[] { "RoadSingle", "SafeGround", "RoadSingle" } },
        { "DDDD", new[] { "RoadFirst", "RoadMiddle", "RoadMiddle", "RoadLast" } },
    };

    [Theory]
    [MemberData(nameof(DangerRunCases))]
    public void Danger_runs_get_their_grounds(string pattern, string[] expected)
    {
        // A spawner in cell 0 is what makes a row a danger row; a row without gimmicks is a safe
        // one.
        int[][] rows = pattern.Select(ch => ch == 'D' ? Row((0, Spawner)) : Row()).ToArray();
        using var world = new AttractionWorld(c =>
        {
            c.stage.zone2Distance = c.stage.zone3Distance = 1_000_000;
            c.stage.zone1.laneBlocks = [Block(1, rows)];
        });
        world.Start();
        // The counter is the next free row, so it must be read before the block is laid to know
        // where the block starts. The call then returns the number of rows it added.
        int first = world.Spreader.laneCounter;
        Assert.Equal(pattern.Length, world.Spreader.ChooseLaneBlock());
        for (int d = 0; d < pattern.Length; d++)
        {
            List<Ground> grounds = world.At<Ground>(first + d);
            Assert.Equal(world.Width, grounds.Count);
            // Grounds are told apart by the template of the pool they came from. For DDDD the
            // expected order is first, middle, middle, last, and the full width of each row has to
            // match.
            Assert.All(grounds, g => Assert.Same(world.Assets.Templates[expected[d]], g.Pool!.Template));
        }
    }

    /// <summary>
    /// A spawner is moved to the outer edge of the field, not left at its lane cell: cell 0 gives
    /// column 0 facing right, other cells such as 1 or 9 give the last column facing left. The -1
    /// stands for that last column, as the width is known only once the world exists.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(1, -1, false)]
    [InlineData(9, -1, false)]
    public void Spawner_stands_at_the_edge_its_cell_points_to(int cell, int column, bool right)
    {
        using var world = new AttractionWorld();
        world.MakePools();
        world.Spreader.AddLane(20, Row((cell, Spawner)), 0, null);
        WalkerSpawner spawner = Assert.Single(world.At<WalkerSpawner>(20));
        Assert.Equal(column < 0 ? world.Width - 1 : column, (int)spawner.gridPos.X);
        Assert.Equal(right, spawner.directionRight);
        // Walkers already on the row must share the spawner's direction; an empty row passes too.
        Assert.All(world.At<Walker>(20), w => Assert.Equal(right, w.directionRight));
    }

    /// <summary>
    /// The cap runs across rows, not per row. With 3, cells 0 and 1 of row 20 and cell 4 of row 21
    /// get coins, and cell 7 stays empty.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { false, false, false, false })]
    [InlineData(3, new[] { true, true, true, false })]
    [InlineData(30, new[] { true, true, true, true })]
    public void Coins_stop_at_the_server_cap(long maxCoin, bool[] placed)
    {
        using var world = new AttractionWorld(maxCoin: maxCoin);
        world.MakePools();
        world.Spreader.AddLane(20, Row((0, Coin), (1, Coin)), 0, null);
        world.Spreader.AddLane(21, Row((4, Coin), (7, Coin)), 0, null);
        // The type needs its full name because the constant Coin hides it in this class.
        // Subtracting the edge band turns field columns back into lane cells.
        var columns = world.At<Veko.Attraction.Coin>(20).Concat(world.At<Veko.Attraction.Coin>(21)).Select(c => (int)c.gridPos.X - world.Tile.fieldEdgeBand).ToList();
        int[] cells = [0, 1, 4, 7];
        Assert.Equal(cells.Where((_, i) => placed[i]), columns);
        Assert.Equal(placed.Count(p => p), world.Spreader.appearCoin);
    }

    /// <summary>
    /// Id 0 means an empty cell and is silent, while any other id without a definition, negative
    /// ones included, logs an error and leaves its cell empty.
    /// </summary>
    [Theory]
    [InlineData(77, "レーン定義に存在しないIDが含まれています。id=77")]
    [InlineData(-3, "レーン定義に存在しないIDが含まれています。id=-3")]
    [InlineData(0, null)]
    public void Unknown_ids_are_logged_and_left_empty(int id, string? error)
    {
        using var world = new AttractionWorld();
        world.MakePools();
        world.Spreader.AddLane(20, Row((3, id)), 0, null);
        Assert.Equal(error is null ? [] : [error], world.Errors);
        int band = world.Tile.fieldEdgeBand;
        // Looks only at the ten lane columns, since the edge bands may carry decorations of their
        // own.
        Assert.DoesNotContain(world.At<GridBaseObject>(20), o => o is not Ground && o.gridPos.X >= band && o.gridPos.X < band + 10);
    }

    /// <summary>
    /// Before OverStartLine a frog cell is skipped outright, not postponed: row 50 stays without a
    /// walker after the topic arrives, and only row 51 gets one.
    /// </summary>
    [Fact]
    public void Vertical_walkers_wait_for_the_start_line()
    {
        using var world = new AttractionWorld();
        world.Start();
        world.Spreader.AddLane(50, Row((3, Frog)), 0, null);
        Assert.Empty(world.At<VerticalWalker>(50));
        Tellun.Publisher.Publish(AttractionTopic.OverStartLine);
        Assert.True(world.Spreader.started);
        world.Spreader.AddLane(51, Row((3, Frog)), 0, null);
        // it starts walking toward the avatar at once, a row nearer
        Assert.Single(world.Spreader.gameObject.GetComponentsInChildren<VerticalWalker>());
        // The same topic opens the start line by disabling its colliders.
        Assert.All(world.At<StartLine>(world.Tile.startLineY), s => Assert.False(s.Collider!.enabled));
    }

    [Fact]
    public void Start_lays_the_rows_behind_the_first_rows_and_the_start_line()
    {
        using var world = new AttractionWorld();
        world.Start();
        TileSetting tile = world.Tile;
        Assert.True(world.Spreader.laneCounter >= tile.playerInitY + tile.preConstructLane);
        // The rows below 0 that lie within the recycling distance are blocking from the start, so
        // the avatar cannot walk off the back of the field.
        for (int y = tile.pastWallBand - tile.suicideGridDistance; y < 0; y++)
            Assert.All(world.At<Ground>(y), g => Assert.True(g.Collider!.enabled));
        Assert.Equal(world.Width, world.At<StartLine>(tile.startLineY).Count);
        Assert.Empty(world.Errors);
        Assert.Empty(world.Warnings);

        // the block ahead is added as the best row comes near
        int before = world.Spreader.laneCounter;
        // Reports a best row that leaves exactly preConstructLane rows in front of it, which is
        // the point where another block must be laid.
        Tellun.Publisher.Publish(AttractionTopic.MaxReachUpdated, before - tile.preConstructLane);
        Assert.True(world.Spreader.laneCounter > before);
    }

    /// <summary>
    /// Collects active objects on the start row that sort above OverGround and share a column with
    /// a banner letter; there must be none, or the letter would be drawn over.
    /// </summary>
    [Fact]
    public void Nothing_laid_on_the_start_line_covers_the_letters_of_its_banner()
    {
        using var world = new AttractionWorld();
        world.Start();
        int row = world.Tile.startLineY;
        var letters = world.At<StartLine>(row).Where(s => s.Sprite!.spriteName?.Contains("banner", StringComparison.Ordinal) == true).ToList();
        Assert.Equal(5, letters.Count);  // S, T, A, R, T
        var onLetters = world.Spreader.gameObject.GetComponentsInChildren<GridBaseObject>()
            .Where(o => o.gameObject.activeInHierarchy && o is not StartLine and not Ground && o.sortType > GridBaseObject.SortType.OverGround
                && (int)o.gridPos.Y == row && letters.Any(l => l.gridPos.X == o.gridPos.X))
            .Select(o => $"{o.name} at column {o.gridPos.X}");
        Assert.Empty(onLetters);
    }

    /// <summary>
    /// Each entry pairs a part of the expected message with one edit that spoils otherwise valid
    /// content. 'Rock' is a template that exists but is no walker, so the last case tests the kind
    /// of the target and not a missing name.
    /// </summary>
    public static TheoryData<string, Action<AttractionContent>> RefusedCases => new()
    {
        { "zone2 has no lane block with a positive weight", c => c.stage.zone2.laneBlocks.ForEach(b => b.weight = 0) },
        { "zone3 has no lane block with a positive weight", c => c.stage.zone3.laneBlocks.Clear() },
        { "zone1 block 0 is shorter than one row (9 cells; a row has 10)", c => c.stage.zone1.laneBlocks[0].lanes = new int[9] },
        { "zone0 block 0 has a negative weight (-1)", c => c.stage.zone0.laneBlocks[0].weight = -1 },
        { "gimmick id 1 stands twice", c => c.gimmicks.Add(new GimmickEntry { id = 1, template = "Tree" }) },
        { "playfield ground and grid-marker templates must all differ", c => c.playfield.dangerGroundSingle = c.playfield.safeGround },
        { "template 'Bun' (Item) needs one to three sprites, has 4", c => c.templates.First(t => t.name == "Bun").sprites = ["a", "b", "c", "d"] },
        { "spawner 'CarSpawner' names no walker template ('Rock')", c => c.templates.First(t => t.name == "CarSpawner").walker = "Rock" },
    };

    [Theory]
    [MemberData(nameof(RefusedCases))]
    public void Unplayable_settings_are_refused_at_load(string fault, Action<AttractionContent> edit)
    {
        AttractionContent content = AttractionContent.LoadDefault();
        edit(content);
        // The edit goes through JSON because the rules are applied in Parse; changing the object
        // alone raises nothing.
        var e = Assert.Throws<AttractionSettingsException>(() => AttractionContent.Parse(content.ToJson()));
        Assert.Contains(fault, e.Message);
        Assert.StartsWith("attraction settings refused: ", e.Message);
    }

    /// <summary>
    /// Comparing the JSON texts reveals a value that ToJson writes but Parse drops or alters,
    /// without needing equality on the content classes.
    /// </summary>
    [Fact]
    public void Default_content_survives_a_round_trip()
    {
        AttractionContent content = AttractionContent.LoadDefault();
        Assert.Equal(content.ToJson(), AttractionContent.Parse(content.ToJson()).ToJson());
    }

    /// <summary>
    /// Decorations use the two columns next to the lane on both sides. With band 2 the lane is
    /// columns 2 to 11, so odd rows take 0 and 12 and even rows 1 and 13. With band 3 the lane is 3
    /// to 12, and even row 22 takes 2 and 14.
    /// </summary>
    [Theory]
    [InlineData(2, 50, 21, new[] { 0, 12 })]   // odd row: the outer cell of the left band, the inner of the right
    [InlineData(2, 50, 22, new[] { 1, 13 })]   // even row: the zigzag's other cells
    [InlineData(2, 0, 21, new[] { 1, 13 })]    // a draw of 2 or less inverts every edge cell
    [InlineData(3, 50, 22, new[] { 2, 14 })]
    [InlineData(0, 50, 22, new int[0])]        // the bare lane has no edge cells
    public void Edge_decorations_zigzag_along_the_inner_edge(int band, int draw, int row, int[] columns)
    {
        using var world = new AttractionWorld(c => c.tile.fieldEdgeBand = band);
        world.MakePools();
        // Fixes the result of draws that are not scripted, so the zigzag is either kept (50) or
        // inverted (0) for the whole row.
        AttractionRandom.Source = new ScriptedRandom { Otherwise = draw };
        world.Spreader.AddLane(row, Row(), 0, null);
        var decorations = world.At<GridBaseObject>(row).Where(o => o is not Ground).ToList();
        Assert.Equal(columns, decorations.Select(d => (int)d.gridPos.X));
        Assert.Equal(world.Width, world.At<Ground>(row).Count);
        // Ground blocks in the edge bands only; with band 0 no cell of the row blocks.
        Assert.Equal(Enumerable.Range(0, world.Width).Select(x => x < band || x >= band + 10),
            world.At<Ground>(row).Select(g => g.Collider!.enabled));

        // danger rows get none
        world.Spreader.AddLane(row + 2, Row((0, Spawner)), 0, world.Spreader.dangerGroundSingle);
        Assert.DoesNotContain(world.At<GridBaseObject>(row + 2), o => o is not Ground and not WalkerSpawner and not Walker);
    }

    /// <summary>
    /// Visibility has two halves: marker objects, laid only when the setting is on at the start,
    /// and the camera's mask bit, which SetGridVisibility can flip later.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Grid_markers_show_on_every_cell_only_when_asked(bool visible)
    {
        using var world = new AttractionWorld(c => c.tile.gridVisibility = visible);
        world.Start();
        int bit = 1 << Layers.Grid;
        Assert.Equal(visible, (world.Camera.cullingMask & bit) != 0);
        // Pool may be null for objects that were not rented, hence the conditional access.
        int markers = world.At<GridBaseObject>(0).Count(o => o.Pool?.Template == world.Assets.Templates["GridMarker"]);
        Assert.Equal(visible ? world.Width : 0, markers);
        world.Spreader.SetGridVisibility(!visible);
        Assert.Equal(!visible, (world.Camera.cullingMask & bit) != 0);
    }

    /// <summary>
    /// The edited sizes are small, so the expected counts can be worked out by hand: edgeRow is 18,
    /// safe ground needs (4 + 6 - 3 + 12) * 18 = 342 copies and each road kind 18 * 10 = 180. A
    /// gimmick pool holds the configured 7, and without visible markers no marker pool exists.
    /// </summary>
    [Fact]
    public void Pools_are_filled_as_the_field_needs()
    {
        using var world = new AttractionWorld(c =>
        {
            (c.tile.fieldEdgeBand, c.tile.pastWallBand, c.tile.suicideGridDistance, c.tile.preConstructLane, c.tile.gimmickObjectPoolSize) = (2, 3, 6, 12, 7);
            c.stage.zone0.laneBlocks[0].lanes = new int[1000]; // zone0 is not looked at
            c.stage.zone2.laneBlocks[0].lanes = new int[60];    // 60 / 14 = 4 rows' worth
        });
        world.MakePools();
        int edgeRow = 2 * 4 + 10;
        Assert.Equal((4 + 6 - 3 + 12) * edgeRow, world.Pool("SafeGround").Count);
        foreach (string danger in new[] { "RoadSingle", "RoadFirst", "RoadMiddle", "RoadLast" })
            Assert.Equal(edgeRow * 10, world.Pool(danger).Count);
        Assert.False(world.Spreader.objectPools.ContainsKey(world.Assets.Templates["GridMarker"]));
        foreach (string t in new[] { "Coin", "Bun", "CarSpawner", "Car", "Bike", "Bush", "Fence" })
            Assert.Equal(7, world.Pool(t).Count);
    }
}
