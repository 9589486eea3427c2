/*
 * Drives pooled walkers and spawners through simulated frames and checks which grid cells they
 * reach. Each test builds its own AttractionWorld, creates the pools, rents an object, sets its
 * grid position, initializes it and then lets the host advance. A grid position changes when a
 * step begins, while the transform follows during the step, so it matters which of the two is
 * read. Randomness is removed by scripting the random source or by making minimum and maximum
 * settings equal.
 */
using System.Numerics;
using Veko.Attraction;

namespace Veko.Tests.Attraction;

public sealed class WalkerTests
{
    /// <summary>
    /// Rents from the Car pool, so the pools must exist first. The position is set before
    /// Initialize, which starts the walker from that cell. The default interval of 0 means no rest
    /// between steps.
    /// </summary>
    private static Walker Walker(AttractionWorld world, int x, int y, bool right, float speed = 0.2f, float interval = 0f)
    {
        var walker = world.Pool("Car").Rent<Walker>();
        walker.SetGridPos(x, y);
        walker.Initialize(right, speed, interval);
        return walker;
    }

    [Fact]
    public void A_walker_waits_before_a_wall_and_goes_on_once_it_is_gone()
    {
        using var world = new AttractionWorld();
        world.MakePools();
        GridBaseObject rock = world.Pool("Rock").Rent();
        rock.SetGridPos(5, 20);
        Walker walker = Walker(world, 4, 20, right: true);
        world.Host.Advance(1.0);
        Assert.Equal(new Vector2(4, 20), walker.gridPos);
        Assert.Equal(world.Tile.GetPosByIndex(4, 20), walker.transform.position);

        rock.ReturnToPool();
        world.Host.Advance(0.3);
        // 0.3 s is more than one step time of 0.2 s, so a second step may already have begun;
        // hence at least 5 and not exactly 5.
        Assert.True(walker.gridPos.X >= 5);
    }

    [Fact]
    public void A_wall_two_cells_ahead_does_not_stop_the_step()
    {
        using var world = new AttractionWorld();
        world.MakePools();
        world.Pool("Rock").Rent().SetGridPos(6, 20);
        // The 5 s rest leaves room for just one step in the 0.3 s that follow, so the cell must be
        // exactly 5, next to the rock at 6.
        Walker walker = Walker(world, 4, 20, right: true, speed: 0.2f, interval: 5f);
        world.Host.Advance(0.3);
        Assert.Equal(new Vector2(5, 20), walker.gridPos);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.001f, false)]
    [InlineData(0.5f, true)]
    public void Only_a_walker_that_rests_hops(float interval, bool hops)
    {
        using var world = new AttractionWorld();
        world.MakePools();
        Walker walker = Walker(world, 4, 20, right: true, speed: 0.5f, interval: interval);
        float largest = 0;
        for (int i = 0; i < 20; i++)
        {
            world.Host.Step();
            // The peak over 20 frames is kept because the stretch of a hop may fall in any of
            // them.
            largest = MathF.Max(largest, walker.transform.localScale.X);
        }
        Assert.Equal(hops, largest > 1.05f);
    }

    [Fact]
    public void Without_a_rest_a_walker_steps_every_step_time()
    {
        using var world = new AttractionWorld();
        world.MakePools();
        Walker walker = Walker(world, 3, 20, right: true, speed: 0.25f, interval: 0f);
        world.Host.Advance(1.01);
        // Four steps of 0.25 s fit in 1.01 s, so 3 + 4 = 7 is the middle; one column either way
        // allows for frame rounding and for a step just begun.
        Assert.InRange(walker.gridPos.X, 6, 8);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(-1, true)] // placed at W - 1; vanishes at W + 1 after two steps
    public void Walkers_leave_at_the_first_column_outside_on_the_left_and_the_second_on_the_right(int startX, bool right)
    {
        using var world = new AttractionWorld();
        world.MakePools();
        int width = world.Width;
        // A startX of -1 stands for the last column, because the width is known only once the
        // world exists.
        int x = startX < 0 ? width - 1 : startX;
        Walker walker = Walker(world, x, 20, right, speed: 0.1f, interval: 0f);
        var seen = new List<float>();
        for (int i = 0; i < 60 && walker.gameObject.activeSelf; i++)
        {
            world.Host.Step();
            if (seen.Count == 0 || seen[^1] != walker.gridPos.X) seen.Add(walker.gridPos.X);
        }
        Assert.False(walker.gameObject.activeSelf);
        Assert.Equal(right ? width + 1 : -1, (int)seen[^1]);
        // Walking left, only -1 is seen outside the grid; walking right, both width and width + 1
        // are, in that order.
        Assert.Equal(right ? [width, width + 1] : new float[] { -1 }, seen.Where(v => v < 0 || v >= width));
    }

    [Theory]
    [InlineData(0, true, 2, new[] { 5, 4 }, new[] { 5, 9 })]
    [InlineData(0, true, 1, new[] { 6 }, new[] { 6 })]
    [InlineData(-1, false, 2, new[] { 4, 6 }, new[] { -4, -10 })] // at W - 1, walking left
    public void A_spawner_places_its_first_walkers_ahead(int column, bool right, int count, int[] offsets, int[] fromSpawner)
    {
        using var world = new AttractionWorld();
        world.MakePools();
        int width = world.Width;
        int x = column < 0 ? width - 1 : column;
        // The spawner draws the number of walkers first and then one gap for each, so the script
        // must keep that order.
        AttractionRandom.Source = new ScriptedRandom([count, .. offsets]);
        var spawner = world.Pool("CarSpawner").Rent<WalkerSpawner>();
        spawner.SetGridPos(x, 20);
        spawner.Initialize(t => world.Spreader.objectPools[t], right);
        // where they were placed: each has already begun its first step, so its cell moved on by one
        int[] placed = world.At<Walker>(20)
            .Select(w => (int)MathF.Round(w.transform.position.X / world.Tile.horizontalOffset.X))
            .OrderBy(c => Math.Abs(c - x)).ToArray();
        Assert.Equal(fromSpawner.Select(e => x + e), placed);
        Assert.All(world.At<Walker>(20), w => Assert.Equal(right, w.directionRight));
        Assert.All(world.At<Walker>(20), w => Assert.Equal(spawner.speed, w.speed));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Time_up_stops_the_spawning(bool timeUp, bool spawnsMore)
    {
        using var world = new AttractionWorld(c =>
        {
            c.game.spawnerFirstWaitSec = 0;
            var setting = c.templates.First(t => t.name == "CarSpawner").spawner!;
            setting.minSpawnInterval = setting.maxSpawnInterval = 0.5f;
        });
        world.MakePools();
        var spawner = world.Pool("CarSpawner").Rent<WalkerSpawner>();
        spawner.SetGridPos(0, 20);
        spawner.Initialize(t => world.Spreader.objectPools[t], true);
        world.Host.Step(); // the spawner's first frame: it now hears the time-up
        if (timeUp) Tellun.Publisher.Publish(AttractionTopic.TimeUp);
        GridBaseObjectPool walkers = world.Pool("Car");
        // The pool's count falls as walkers are rented. It is taken after the first placements, so
        // only later spawns can lower it.
        int left = walkers.Count;
        world.Host.Advance(2.0);
        Assert.Equal(spawnsMore, walkers.Count < left);
        Assert.Equal(!timeUp, spawner.IsSpawning);
    }

    [Fact]
    public void A_recycled_spawner_stops_and_its_walkers_go_with_the_row()
    {
        using var world = new AttractionWorld(c => c.tile.suicideGridDistance = 5);
        world.MakePools();
        var spawner = world.Pool("CarSpawner").Rent<WalkerSpawner>();
        spawner.SetGridPos(0, 20);
        spawner.Initialize(t => world.Spreader.objectPools[t], true);
        world.Host.Step();
        // Row 20 is 6 behind the new reach of 26, beyond the distance of 5. The effects are
        // checked without another frame, so recycling must happen within the publish.
        Tellun.Publisher.Publish(AttractionTopic.MaxReachUpdated, 26);
        Assert.False(spawner.IsSpawning);
        Assert.Empty(world.At<Walker>(20));
    }

    [Fact]
    public void A_fixed_walker_shuttles_and_waits_when_its_right_cell_is_walled()
    {
        using var world = new AttractionWorld(c =>
        {
            var crab = c.templates.First(t => t.name == "Crab");
            (crab.minSpeed, crab.maxSpeed, crab.minInterval, crab.maxInterval) = (0.2f, 0.2f, 0.1f, 0.1f);
        });
        world.MakePools();
        var crab = world.Pool("Crab").Rent<FixWalker>();
        crab.SetGridPos(4, 20);
        crab.Initialize();
        var columns = new HashSet<float>();
        for (int i = 0; i < 120; i++) { world.Host.Step(); columns.Add(crab.gridPos.X); }
        Assert.Equal([4f, 5f], columns.Order());

        // back home, wall the right cell: it stays
        world.Host.RunUntil(() => crab.gridPos.X == 4 && crab.directionRight, 3);
        world.Pool("Rock").Rent().SetGridPos(5, 20);
        world.Host.Advance(1.0);
        Assert.Equal(4, crab.gridPos.X);
    }

    [Theory]
    [InlineData(false, 20, 19)]
    [InlineData(true, 20, 20)]
    public void Vertical_walkers_come_at_once_or_lie_dormant_until_passed(bool moveDown, int row, int rowAfterAMoment)
    {
        using var world = new AttractionWorld(c =>
        {
            var frog = c.templates.First(t => t.name == "Frog");
            frog.vertical!.moveDown = moveDown;
            (frog.vertical.minSpeed, frog.vertical.maxSpeed, frog.vertical.minInterval, frog.vertical.maxInterval) = (0.2f, 0.2f, 0f, 0f);
            c.tile.pastWallBand = 3;
            c.tile.suicideGridDistance = 50;
        });
        world.MakePools();
        var frog = world.Pool("Frog").Rent<VerticalWalker>();
        frog.SetGridPos(4, row);
        frog.Initialize();
        world.Host.Advance(0.1);
        Assert.Equal(rowAfterAMoment, (int)frog.gridPos.Y);
        Assert.Equal(!moveDown, frog.Collider!.enabled);
        if (!moveDown) return;
        Assert.Equal(GridBaseObject.MostBackOrder, frog.Sprite!.sortingOrder);
        // The band of 3 is inclusive: a reach of 23 leaves the frog dormant, 24 wakes it within
        // the publish.
        Tellun.Publisher.Publish(AttractionTopic.MaxReachUpdated, row + 3);
        Assert.False(frog.IsWalking);
        Tellun.Publisher.Publish(AttractionTopic.MaxReachUpdated, row + 4);
        Assert.True(frog.IsWalking);
        Assert.True(frog.Collider.enabled);
        world.Host.Advance(0.5);
        Assert.True(frog.gridPos.Y > row + 1);
    }
}
