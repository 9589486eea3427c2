/*
 * Checks how RunTally turns a run's counts into the fields of the finish request: four that are
 * present even without pickups, then further ones for what was taken. The order of the keys is
 * asserted as well as the values.
 */
using Veko.Attraction;

namespace Veko.Tests.Attraction;

public sealed class RunTallyTests
{
    [Fact]
    public void Without_pickups_the_finish_carries_exactly_the_four_fields()
    {
        var tally = new RunTally { distance = 7 };
        var fields = tally.FinishFields(42, 300, deadEnd: false);
        Assert.Equal(["user_attraction_play_id", "score", "distance", "damage"], fields.Keys);
        Assert.Equal([42L, 300L, 7, 0], fields.Values);
    }

    [Fact]
    public void Pickups_follow_in_coin_first_pickup_and_material_order_and_a_hit_is_damage_1()
    {
        var tally = new RunTally();
        // Brown is taken twice with purple in between: it keeps the place of its first pickup and
        // reads 2, while itemCount is 3 because it counts pickups, not kinds.
        tally.AddItem(Item.Kind.TavomanBrown);
        tally.AddItem(Item.Kind.TavomanPurple);
        tally.AddItem(Item.Kind.TavomanBrown);
        tally.AddMaterial(3);
        tally.AddMaterial(1);
        tally.AddMaterial(9); // not a material: not counted
        tally.coinCount = 2;
        var fields = tally.FinishFields(1, 0, deadEnd: true);
        Assert.Equal(["user_attraction_play_id", "score", "distance", "damage", "take_coin", "tavoman_brown", "tavoman_purple", "take_wood", "take_stone"], fields.Keys);
        Assert.Equal(1, fields["damage"]);
        Assert.Equal(2, fields["tavoman_brown"]);
        Assert.Equal(3, tally.itemCount);
    }
}
