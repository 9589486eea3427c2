using Engine;
using Veko.LocalServer.Bundles;
using Veko.LocalServer.State;
using Veko.Main;

namespace Veko.Tests.Park;

public sealed class ParkContentTests
{
    [Fact]
    public async Task The_placed_toys_stand_on_their_rests_and_a_rest_without_its_master_row_keeps_a_spot_with_no_row()
    {
        // The served picture of area 1 has a fourth rest that the master table does not know.
        var bundles = new BundleContent
        {
            AreaIds = [1], ToyIds = [1, 2, 3], FriendIds = [1], GachaIds = [1], GachaDesignIds = [1], TutorialVoices = 1,
            RestNumbers = new Dictionary<long, long[]> { [1] = [1, 2, 3, 4] },
        };
        await using var world = await ParkStartUpTests.KnownPlayerInPark(bundles: bundles, onServer: p =>
            p.Rests = [new PlayerRest { AreaId = 1, RestNo = 1, ToyId = 1 }, new PlayerRest { AreaId = 1, RestNo = 3, ToyId = 3 }, new PlayerRest { AreaId = 1, RestNo = 2 }]);

        Assert.NotNull(GameObject.Find("Area/Toys/1")!.GetComponent<ToyLocation>()!.areaRestEntity);
        Assert.Null(Master.AreaRest.GetByPK(1, 4));
        Assert.Null(GameObject.Find("Area/Toys/4")!.GetComponent<ToyLocation>()!.areaRestEntity);
        var toy = GameObject.Find("Area/Toys/1/0001-obj")!;
        Assert.Equal(AreaToyFactory.ToyScale, toy.transform.localScale);
        Assert.NotNull(GameObject.Find("Area/Toys/3/0003-obj/Spots/2"));
        // An empty rest holds only its selection marker and, in debug builds, its spot label.
#if VEKO_DEBUG
        string[] kept = ["RestPointInfo", "DebugInfoSpot"];
#else
        string[] kept = ["RestPointInfo"];
#endif
        Assert.Equal(kept, GameObject.Find("Area/Toys/2")!.transform.Children.Select(c => c.gameObject.name));
        Assert.All(toy.GetComponentsInChildren<Engine.Rendering.SpriteRenderer>(), r => Assert.Equal(41, r.sortingOrder));
    }

    // The server changes from the environment sound to the park music at three staying friends.
    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public async Task The_park_music_plays_from_the_stay_threshold_else_the_environment_sound(int friends, bool music)
    {
        await using var world = await ParkStartUpTests.KnownPlayerInPark(onServer: p =>
        {
            long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
            p.Rests = Enumerable.Range(1, 3).Select(n => new PlayerRest
            {
                AreaId = 1, RestNo = n, ToyId = n,
                Spots = [new PlayerSpot { SpotNo = 1, FriendId = n <= friends ? n : 0, VisibleEnd = now + 600 }],
            }).ToList();
        });
        // Asked for since this park entry: the music may be chosen while the start-up still waits for the sparkles.
        int before = world.Topics.Entries.FindLastIndex(e => e.Topic == "Scene.Notice.ChangeCompleted");
        bool ParkMusicAsked() => world.Topics.Entries.Skip(before).Any(e => e.Topic == "Audio.Request.BGM.LoadAndPlay" && Equals(e.Arg1, MainSceneController.ParkMusic));
        if (music)
        {
            world.RunUntil(ParkMusicAsked, 5, "the park music");
        }
        else
        {
            // Below the threshold the area's environment sound of the shown zone is what plays.
            world.RunUntil(() => Veko.Service.AudioService.isBgmEnvPlaying && !Veko.Service.AudioService.isBgmNormalPlaying, 8, "the environment sound");
            world.Host.Advance(2);
            Assert.False(ParkMusicAsked());
            Assert.Equal(GameDateTime.habitoryNoonNight == 0, Veko.Service.AudioService.isBgmEnvNoon);
        }
        Assert.Equal(friends, GameContext.friendStayCount);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(8)]
    public async Task Each_rest_marker_stands_on_its_rest_and_a_tap_on_it_reaches_that_rest_alone(int rests)
    {
        var bundles = new BundleContent
        {
            AreaIds = [1], ToyIds = [1], FriendIds = [1], GachaIds = [1], GachaDesignIds = [1], TutorialVoices = 1,
            RestNumbers = new Dictionary<long, long[]> { [1] = Enumerable.Range(1, rests).Select(n => (long)n).ToArray() },
        };
        await using var world = await ParkStartUpTests.KnownPlayerInPark(bundles: bundles, onServer: p => p.Rests.Clear());
        var spots = Enumerable.Range(1, rests).Select(n => GameObject.Find($"Area/Toys/{n}")!.GetComponent<ToyLocation>()!).ToList();

        foreach (var spot in spots)
        {
            var marker = spot.transform.Find("RestPointInfo")!;
            foreach (var part in new[] { "Ring", "Arrow" })
            {
                var at = marker.Find(part)!.position;
                var reached = spots.Where(s => s.restSetCollider!.OverlapPoint(new System.Numerics.Vector2(at.X, at.Y))).Select(s => s.gameObject.name).ToList();
                Assert.True(reached.SequenceEqual([spot.gameObject.name]), $"of {rests} rests, the {part} of rest {spot.gameObject.name} reaches rests [{string.Join(",", reached)}]");
            }
            // The pointer stands just above the rest's ring, not over the friends of the toy standing there.
            Assert.InRange(marker.Find("Arrow")!.localPosition.Y, 0, 160);
        }
    }
}
