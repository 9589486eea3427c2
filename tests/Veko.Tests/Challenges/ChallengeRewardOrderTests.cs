/*
 * Checks how ChallengeReward.First picks one reward from a row by walking a given order and taking
 * the first amount above zero. Each case runs the same row through three orders, since they
 * differ: limited cells put materials before toys, attraction cells put toys and attraction
 * rewards before materials, and tabs 2-4 leave out toys and attraction rewards. The rows are built
 * in memory, so no world or login is needed.
 */
using Master;
using Veko.UI;
using Kind = Veko.UI.ChallengeReward.Kind;

namespace Veko.Tests.Challenges;

/// <summary>Which one reward a cell shows: the first of its list's order that is above 0.</summary>
public sealed class ChallengeRewardOrderTests
{
    /// <summary>
    /// Each amount defaults to zero, so a case names only the rewards it is about. Toy id and toy
    /// count are separate, which allows a row with a toy but no count.
    /// </summary>
    private static ChallengeListViewOrder Row(int pkpk = 0, int coin = 0, int wood = 0, int gum = 0, long toy = 0, long toys = 0, int aCoin = 0, int aTicket = 0) =>
        new(new ChallengeEventEntity
        {
            id = 1, take_pkpk_free = pkpk, take_coin = coin, take_wood = wood, take_gum = gum, take_toy_id = toy, take_toy_count = toys,
            take_attraction_coin = aCoin, take_attraction_ticket = aTicket,
        });

    /// <summary>
    /// A null kind means the cell shows no reward. For example, gum 2 with two toys gives Material
    /// in limited cells and tabs 2-4, but Toy in attraction cells.
    /// </summary>
    public static TheoryData<string, ChallengeListViewOrder, Kind?, Kind?, Kind?> Cases => new()
    {
        // case, row, limited, tabs 2-4, attraction
        { "premium currency first", Row(pkpk: 5, coin: 100, toy: 1, toys: 1), Kind.Pkpk, Kind.Pkpk, Kind.Pkpk },
        { "coins before a toy and wood", Row(coin: 100, wood: 3, toy: 1, toys: 1), Kind.Coin, Kind.Coin, Kind.Coin },
        { "materials before a toy in limited cells, after it in attraction cells", Row(gum: 2, toy: 1, toys: 2), Kind.Material, Kind.Material, Kind.Toy },
        { "a toy only: tabs 2-4 show nothing", Row(toy: 1, toys: 2), Kind.Toy, null, Kind.Toy },
        { "a toy without a count is no reward", Row(toy: 1, aTicket: 1), Kind.AttractionTicket, null, Kind.AttractionTicket },
        { "attraction coins before tickets", Row(aCoin: 4, aTicket: 1), Kind.AttractionCoin, null, Kind.AttractionCoin },
        { "materials after attraction rewards in attraction cells", Row(wood: 1, aTicket: 1), Kind.Material, Kind.Material, Kind.AttractionTicket },
        { "nothing", Row(), null, null, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_list_shows_the_first_reward_of_its_own_order(string name, ChallengeListViewOrder row, Kind? limited, Kind? list, Kind? attraction)
    {
        // First returns null when nothing qualifies, and the ?. turns that into a null kind that
        // can be compared with the expected one. Assert.True is used for its message, which tells
        // which case and which order failed.
        Assert.True(limited == ChallengeReward.First(row, ChallengeReward.LimitedOrder)?.kind, name + ": limited");
        Assert.True(list == ChallengeReward.First(row, ChallengeReward.ListOrder)?.kind, name + ": tabs 2-4");
        Assert.True(attraction == ChallengeReward.First(row, ChallengeReward.AttractionOrder)?.kind, name + ": attraction");
    }

    [Fact]
    public void A_material_reward_is_the_first_material_above_zero_with_its_amount()
    {
        // Wood is zero and must be skipped, so the result is gum with its amount of 7 and its
        // material index of 3, not the index of the first material looked at.
        var reward = ChallengeReward.First(Row(gum: 7, wood: 0), ChallengeReward.LimitedOrder)!.Value;
        Assert.Equal((Kind.Material, 7L, 3), (reward.kind, reward.amount, reward.material));
    }
}
