/*
 * Checks how grants of materials, coins, pkpk and toys are clipped at their caps and recorded.
 * Each grant changes a PlayerRecord and notes in a HoldingChange what was really added, and the
 * tests compare the two.
 */
using Veko.LocalServer;
using Veko.LocalServer.State;

namespace Veko.Tests.ServerState;

/// <summary>The one cap rule of every grant: whole balances under the server's bound, materials at their inventory maximum.</summary>
public sealed class HoldingsTests
{
    /// <summary>
    /// A toy cap of 3 lets the toy test reach it with a single grant.
    /// </summary>
    private static readonly Holdings Holdings = new(MasterFixture.Build(DateTimeOffset.UtcNow), new ServerRules { UserToyMaxCount = 3 });

    /// <summary>
    /// A balance already over the cap, such as 1,500 wood, is not cut down, and a negative grant
    /// takes nothing. The grant of long.MaxValue must end at the cap without overflowing.
    /// </summary>
    public static TheoryData<string, long, long, long> Grants => new()
    {
        // what, held before, granted, held after
        { "wood", 0, 999_999_999, 999 },
        { "wood", 990, 20, 999 },
        { "wood", 1_500, 5, 1_500 },
        { "wood", 10, -5, 10 },
        { "coin", Holdings.WholeCap - 1, 10, Holdings.WholeCap },
        { "coin", 0, long.MaxValue, Holdings.WholeCap },
        { "pkpk", 5, 10, 15 },
    };

    [Theory]
    [MemberData(nameof(Grants))]
    public void A_grant_stops_at_the_cap_and_notes_only_what_it_added(string what, long held, long granted, long after)
    {
        var p = new PlayerRecord();
        var change = new HoldingChange();
        switch (what)
        {
            case "wood": p.Materials[0] = held; Holdings.Material(p, 0, granted, change); break;
            case "coin": p.Coin = held; Holdings.Coin(p, granted, change); break;
            default: p.PkpkFree = held; Holdings.PkpkFree(p, granted, change); break;
        }
        long now = what switch { "wood" => p.Materials[0], "coin" => p.Coin, _ => p.PkpkFree };
        Assert.Equal(after, now);
        // The two kinds not granted stay 0, so the sum is the noted gain: 990 wood plus 20 notes
        // 9.
        Assert.Equal(after - held, change.Materials[0] + change.Coin + change.PkpkFree);
    }

    [Fact]
    public void A_toy_at_its_cap_turns_into_its_barter_materials()
    {
        var p = new PlayerRecord();
        var change = new HoldingChange();
        // Toy 2 barters 2 wood, 1 stone and 1 iron.
        Assert.True(Holdings.Toy(p, 2, 3, change));
        // All three places are taken, so both toys become materials: twice 2, 1 and 1 gives the 4,
        // 2 and 2 below.
        Assert.False(Holdings.Toy(p, 2, 2, change));
        Assert.Equal(3, p.Toys[2]);
        Assert.Equal([4L, 0, 2, 0, 2], p.Materials);
        Assert.Equal(p.Materials, change.Materials);
        Assert.False(Holdings.Toy(p, 999, 1, change));
    }
}
