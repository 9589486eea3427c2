/*
 * Checks PlayerSeed, which collects wishes about a player in a chain of calls and writes them to a
 * store only in ApplyTo. The tests prepare a player, apply a seed and compare the returned record
 * with the stored one. They cover what a seed replaces, what it leaves alone, and that a seed with
 * one bad part writes nothing.
 */
using Veko.LocalServer.State;

namespace Veko.Tests.ServerState;

public class PlayerSeedTests
{
    /// <summary>
    /// A fixed time, so that the default start of a sparkle can be checked to the second.
    /// </summary>
    private static readonly DateTimeOffset Now = DateTimeOffset.FromUnixTimeSeconds(1_800_000_000);

    [Fact]
    public void A_seed_writes_the_players_park_in_their_current_area_only()
    {
        var store = new InMemoryPlayerStore();
        // Rests and sparkles exist in areas 1 and 2 under the same numbers, with area 2 as the
        // current one. A seed that matched by number alone would change the wrong area.
        long id = store.Create(p =>
        {
            (p.LastAccessedAreaId, p.Coin, p.LastSparkleId) = (2, 9000, 40);
            p.Rests.Add(new PlayerRest { AreaId = 2, RestNo = 1, ToyId = 5, Spots = [new PlayerSpot { SpotNo = 1, FriendId = 7 }] });
            p.Rests.Add(new PlayerRest { AreaId = 1, RestNo = 1, ToyId = 3, Spots = [new PlayerSpot { SpotNo = 1, FriendId = 8 }] });
            p.Sparkles.Add(new PlayerSparkle { Id = 40, AreaId = 2, SpotNo = 3 });
            p.Sparkles.Add(new PlayerSparkle { Id = 39, AreaId = 1, SpotNo = 3 });
        }).PlayerId;

        var stored = new PlayerSeed()
            .CoinsAtLeast(1000)
            .ToyOnRest(1, 9, new PlayerSpot { SpotNo = 1 }, new PlayerSpot { SpotNo = 2 })
            .Sparkles(new PlayerSparkle { SpotNo = 2, InventoryId = 5, Count = 150 }, new PlayerSparkle { SpotNo = 1, Count = 1, ActiveStart = 5 })
            .ApplyTo(store, id, Now);

        Assert.Equal(stored.Coin, store.Find(id)!.Coin);
        // CoinsAtLeast sets a floor: 9000 is above 1000 and stays as it was.
        Assert.Equal(9000, stored.Coin);
        // The toy put on the current area's rest is held; the other area's rest keeps its toy and friend.
        var rest = Assert.Single(stored.Rests, r => r.AreaId == 2);
        Assert.Equal(9, rest.ToyId);
        // The spots given replace the old ones, so friend 7's spot is gone.
        Assert.Equal(new long[] { 1, 2 }, rest.Spots.Select(s => s.SpotNo));
        Assert.Equal(1, stored.Toys[9]);
        Assert.Equal((3L, 8L), (stored.Rests.Single(r => r.AreaId == 1).ToyId, stored.Rests.Single(r => r.AreaId == 1).Spots[0].FriendId));
        // The current area's sparkles are replaced under new ids, due already unless a start is given.
        var sparkles = stored.Sparkles.Where(s => s.AreaId == 2).OrderBy(s => s.Id).ToList();
        // The ids go on from LastSparkleId, 40, in the order the sparkles were given, and the
        // counter moves on with them.
        Assert.Equal(new long[] { 41, 42 }, sparkles.Select(s => s.Id));
        Assert.Equal(42, stored.LastSparkleId);
        // The first sparkle has no start and gets one 2 seconds before Now; the second keeps its
        // 5.
        Assert.Equal(new long[] { Now.ToUnixTimeSeconds() - 2, 5 }, sparkles.Select(s => s.ActiveStart));
        Assert.Contains(stored.Sparkles, s => s.AreaId == 1 && s.Id == 39);
    }

    [Fact]
    public void A_seed_that_cannot_apply_writes_nothing()
    {
        var store = new InMemoryPlayerStore();
        long id = store.Create(p => p.Coin = 10).PlayerId;

        // The coins alone would be fine, but three materials do not fill the five a player has.
        // The seed is built without complaint, and only applying it throws.
        var seed = new PlayerSeed().CoinsAtLeast(500).Materials(1, 2, 3);

        Assert.Throws<ArgumentException>(() => seed.ApplyTo(store, id, Now));
        // Still 10 and not 500: the valid part before the bad one was not written either.
        Assert.Equal(10, store.Find(id)!.Coin);
    }

    [Theory]
    [InlineData("", PlayerSeed.TutorialName)]
    [InlineData("ゲスト", "ゲスト")]
    public void A_player_past_the_tutorial_has_the_name_it_asks_for(string before, string after)
    {
        var store = new InMemoryPlayerStore();
        long id = store.Create(p => p.Name = before).PlayerId;

        var stored = new PlayerSeed().TutorialDone().ApplyTo(store, id, Now);

        Assert.True(stored.TutorialArrivalGiven);
        // The tutorial's name only fills an empty one; a name the player already has is kept.
        Assert.Equal(after, store.Find(id)!.Name);
    }
}
