using Veko.LocalServer.Attraction;

namespace Veko.Tests.ServerState;

/// <summary>The most pickups a run's rows can hold, from the lane blocks the client lays its playfield from.</summary>
public sealed class AttractionPlayfieldTests
{
    // Start line at row 2. Zone 0 (row 0): three rows, a coin in the second. Zone 1 (rows 3 to 8): A, two rows of
    // one coin; B, three rows: a material, nothing, a coin; C (never drawn, weight 0) a row of ten coins.
    // Zone 2 (rows 9 on): one row of two coins. Zone 3 starts far away.
    private const string Content = """
        {
          // as the content file is written, comments and all
          "tile": { "startLineY": 2 },
          "stage": {
            "zone2Distance": 9, "zone3Distance": 100,
            "zone0": { "laneBlocks": [ { "weight": 1, "lanes": [0,0,0,0,0,0,0,0,0,0, 0,0,0,1,0,0,0,0,0,0, 0,0,0,0,0,0,0,0,0,0] } ] },
            "zone1": { "laneBlocks": [
              { "weight": 3, "lanes": [0,1,0,0,0,0,0,0,0,0, 0,0,0,0,0,0,0,0,1,0] },
              { "weight": 2, "lanes": [3,0,0,0,0,0,0,0,0,0, 0,0,0,0,0,0,0,0,0,0, 0,0,0,0,1,0,0,0,0,0, 1,1] },
              { "weight": 0, "lanes": [1,1,1,1,1,1,1,1,1,1] } ] },
            "zone2": { "laneBlocks": [ { "weight": 1, "lanes": [1,0,0,0,4,4,0,0,0,1] } ] },
            "zone3": { "laneBlocks": [ { "weight": 1, "lanes": [0,0,0,0,0,0,0,0,0,0] } ] },
          },
          "gimmicks": [ { "id": 1, "template": "Coin" }, { "id": 3, "template": "CraftMaterial" }, { "id": 4, "template": "Rock" } ],
          "templates": [ { "name": "Coin", "kind": "Coin" }, { "name": "CraftMaterial", "kind": "Material" }, { "name": "Rock", "kind": "Plain" } ],
        }
        """;

    [Theory]
    [InlineData(0, 0, 0)]     // never past the start line: nothing, though row 1 holds a coin
    [InlineData(1, 2, 1)]     // rows 0 to 3: zone 0's coin, then A's coin or B's material
    [InlineData(4, 5, 2)]     // rows 3 to 6: A twice for coins, B twice for materials (a partial row of B is no row)
    [InlineData(10, 15, 2)]   // A three times to row 8, then zone 2's two coins a row for rows 9 to 12
    public void A_runs_rows_hold_at_most_the_richest_blocks_of_their_zones(long distance, long coins, long materials)
    {
        Assert.Equal((coins, materials), AttractionPlayfield.Parse(Content).MostWithin(distance));
    }

    [Fact]
    public void The_shipped_playfield_holds_pickups_only_beyond_the_start_line_and_more_with_every_stretch()
    {
        var shipped = AttractionPlayfield.Shipped;
        Assert.Equal((0L, 0L), shipped.MostWithin(0));
        var (coins, materials) = shipped.MostWithin(400);
        Assert.True(coins > 0 && materials > 0);
        Assert.True(shipped.MostWithin(40).Coins < coins);
    }
}
