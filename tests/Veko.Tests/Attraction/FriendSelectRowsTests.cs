/*
 * Checks how rows for the friend selection are chosen, ordered and worded. Published friends are
 * joined with the player's records by friend id, filtered by generation and sorted, while Met
 * decides separately whether name and level may be revealed.
 */
using Master;
using Veko.Attraction;
using Veko.Service.API.Model;

namespace Veko.Tests.Attraction;

public sealed class FriendSelectRowsTests
{
    private static UserFriend Record(long id, long appeared, long level = 3) => new(new Dictionary<string, object?>
    {
        ["friend_id"] = id, ["level"] = level, ["exp"] = 0L, ["newable"] = false, ["total_appeared"] = appeared, ["appeared_toy_count"] = 0L,
    });

    /// <summary>
    /// A friend needs both the right generation and a record. Friends 2 and 4 tie at sort 10 and
    /// come out in their published order, ahead of friend 1 at 20.
    /// </summary>
    [Fact]
    public void Only_friends_of_the_generation_with_a_record_are_listed_by_sort()
    {
        var published = new[]
        {
            new FriendEntity { id = 1, generation_id = 3, sort = 20 },
            new FriendEntity { id = 2, generation_id = 3, sort = 10 },
            new FriendEntity { id = 3, generation_id = 2, sort = 5 },
            new FriendEntity { id = 4, generation_id = 3, sort = 10 },
            new FriendEntity { id = 5, generation_id = 3, sort = 1 }, // no record
        };
        var records = new[] { Record(1, 1), Record(2, 0), Record(3, 2), Record(4, 1) }.ToDictionary(r => r.friend_id);
        Assert.Equal([2, 4, 1], FriendSelectRows.Rows(published, records, generationX: true).Select(r => r.master.id));
        Assert.Equal([3], FriendSelectRows.Rows(published, records, generationX: false).Select(r => r.master.id));
        Assert.Empty(FriendSelectRows.Rows(published, new Dictionary<long, UserFriend>(), generationX: true));
        // Friend 2 is listed although it has appeared 0 times: a record is enough for a row, but
        // one appearance is needed to count as met.
        Assert.False(FriendSelectRows.Met(records[2]));
        Assert.True(FriendSelectRows.Met(records[1]));
    }

    /// <summary>
    /// Seven characters still fit; eight are cut to the first six plus an ellipsis.
    /// </summary>
    [Theory]
    [InlineData("ななもじのなまえ", true, "ななもじのな…")]
    [InlineData("ななもじのなま", true, "ななもじのなま")]
    [InlineData("みた", false, "？？？")]
    public void Names(string name, bool met, string shown) => Assert.Equal(shown, FriendSelectRows.Name(name, met));

    [Theory]
    [InlineData(5, true, "Lv. 5")]
    [InlineData(12, true, "Lv.12")]
    [InlineData(12, false, "")]
    public void Levels(long level, bool met, string shown) => Assert.Equal(shown, FriendSelectRows.Level(level, met));
}
