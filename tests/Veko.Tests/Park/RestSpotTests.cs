/*
 * Tests the rest spots of the park, the places that hold toys: their scale by depth, their markers
 * and taps, and putting, replacing and removing a toy. Apart from the scale test, each one starts
 * a park against the local server, publishes the request a real screen would send, and waits for
 * the notice that ends it. The result is then checked in up to three places: the objects under
 * Area/Toys, the logged topics and the cached rests in DataCache. Puts are answered over time, so
 * checks must come after the wait.
 */
using System.Numerics;
using Brennow;
using Engine;
using Engine.Rendering;
using Master;
using Veko.LocalServer.Bundles;
using Veko.LocalServer.State;
using Veko.Main;
using Veko.Service.API;
using Veko.Tests.Flow;

namespace Veko.Tests.Park;

public sealed class RestSpotTests
{
    /// <summary>The bundles of the fixture's toys and friends, so every placed toy and staying friend can be drawn.</summary>
    internal static readonly BundleContent Content = new()
    {
        AreaIds = [1], ToyIds = [1, 2, 3, 7], FriendIds = [10001001, 10001002, 10002001, 10002002, 10003001, 10004001, 10005001, 10006001, 10007001, 10008001],
        GachaIds = [1], GachaDesignIds = [1], TutorialVoices = 1,
        WalkingSpots = new Dictionary<long, long[]> { [2] = [2], [3] = [2], [7] = [2] },
    };

    private static Camera AreaCamera => ComponentCache.Get<Camera>(AreaBackgroundFactory.CameraKey);

    /// <summary>
    /// World points are taken at z 0. The result depends on where the camera stands at the call, so
    /// compute it right before the tap.
    /// </summary>
    private static Vector2 ScreenOf(Vector2 world) => AreaCamera.WorldToScreenPoint(new Vector3(world, 0));

    /// <summary>
    /// Names what stands on a rest apart from its marker and debug label, so an empty list means no
    /// toy. The rest itself must exist, or the lookup throws.
    /// </summary>
    private static List<string> ToyObjects(long restNo) =>
        GameObject.Find("Area/Toys/" + restNo)!.transform.Children.Select(c => c.gameObject.name).Where(n => n is not (ToyLocation.REST_POINT_PREFAB_PATH or ToyLocation.DebugInfoSpotName)).ToList();

    /// <summary>
    /// The scale runs evenly from 0.78 at y 122 to 1.2 at y -540 and stays at the nearer limit
    /// beyond them. Halfway, at y -209, 331 of the 662 units are covered: 0.78 + 0.5 * 0.42 = 0.99.
    /// </summary>
    [Theory]
    [InlineData(122, 0.78f)]
    [InlineData(400, 0.78f)]
    [InlineData(-540, 1.2f)]
    [InlineData(-900, 1.2f)]
    [InlineData(-209, 0.99f)]
    public void Rests_further_back_are_smaller(float y, float scale)
    {
        var scaler = new AreaRestScaleController { upperLimitScale = 0.78f, lowerLimitScale = 1.2f };
        Assert.Equal(scale, scaler.GetChangedScale(new Vector3(0, y, 0)).X, 4);
        Assert.Equal(scale, scaler.GetChangedScale(new Vector3(0, y, 0)).Y, 4);
    }

    [Fact]
    public async Task Only_the_players_rests_show_a_marker_and_answer_a_tap_with_the_toy_list()
    {
        // The area has rests 1 to 3; this player has only 1 and 2.
        await using var world = await ParkStartUpTests.KnownPlayerInPark(bundles: Content, onServer: p =>
            p.Rests = [new PlayerRest { AreaId = 1, RestNo = 1 }, new PlayerRest { AreaId = 1, RestNo = 2 }]);
        var rests = Enumerable.Range(1, 3).Select(n => GameObject.Find("Area/Toys/" + n)!.GetComponent<ToyLocation>()!).ToList();
        Assert.All(rests, r => Assert.False(r.marker!.enabled));

        Tellun.Publisher.Publish("Main.Notice.RestSelectStart");
        world.Host.Step();
        // Rest 3 exists in the area but not in this player's data, so it must stay out of the put
        // mode even though the start topic goes out to all.
        Assert.Equal([true, true, false], rests.Select(r => r.isToyPutMode));
        Assert.Equal([true, true, false], rests.Select(r => r.transform.Find(ToyLocation.REST_POINT_PREFAB_PATH)!.gameObject.activeSelf));

        int before = world.Topics.Entries.Count;
        // Reads the log anew at each call, so the same function shows first that nothing was
        // opened and later that one list was. Arg2 is the rest handed to the list.
        IEnumerable<object?> Opened() => world.Topics.Entries.Skip(before).Where(e => e.Topic == "Modal.Request.Open" && Equals(e.Arg1, "ToyArchiveModal")).Select(e => e.Arg2);
        Vector2 Tap(ToyLocation rest) => ScreenOf(rest.restSetCollider!.WorldCenter);
        // Neither tap may open the list: this one hits a rest the player does not have, the next
        // lands 400 units above the first rest's collider.
        Tellun.Publisher.Publish("Main.Notice.AreaTapToRest", Tap(rests[2]));
        Tellun.Publisher.Publish("Main.Notice.AreaTapToRest", ScreenOf(rests[0].restSetCollider!.WorldCenter + new Vector2(0, 400)));
        Assert.Empty(Opened());
        Tellun.Publisher.Publish("Main.Notice.AreaTapToRest", Tap(rests[1]));
        // Same, not Equal: the list must be given the very entity the rest holds.
        Assert.Same(rests[1].areaRestEntity, Assert.Single(Opened()));

        Tellun.Publisher.Publish("Main.Notice.RestSelectCanceled");
        world.Host.Step();
        Assert.All(rests, r => Assert.False(r.isToyPutMode));
        Assert.All(rests, r => Assert.False(r.transform.Find(ToyLocation.REST_POINT_PREFAB_PATH)!.gameObject.activeSelf));
    }

    [Fact]
    public async Task A_put_rebuilds_the_toy_takes_a_stale_copy_off_the_other_rest_and_a_removal_clears_the_rest()
    {
        // The new player's park: toy 2 with its friends on rest 2.
        await using var world = await ParkStartUpTests.KnownPlayerInPark(bundles: Content);
        Assert.Equal(["0002-obj"], ToyObjects(2));
        GameContext.selectRestNow = true;

        int before = world.Topics.Entries.Count;
        // The local function captures the variable before, not its value, so moving before forward
        // further down starts a new window for the removal.
        List<(string, object?, object?)> Since() => world.Topics.Entries.Skip(before)
            .Where(e => e.Topic is ToyLocation.ToyPutFinishedTopic or ToyLocation.RestSelectFinishedTopic or ToyLocation.ToyPutRemoveFinishedTopic)
            .Select(e => (e.Topic, e.Arg1, e.Arg2)).ToList();
        // Toy 2 already stands on rest 2 and is now put on rest 1. It can be in one place, so the
        // put must also clear rest 2 without any request naming that rest.
        Tellun.Publisher.Publish("Main.Request.ToyPutStart", AreaRest.GetByPK(1, 1)!, Toy.GetById(2)!);
        world.RunUntil(() => Since().Count == 2, 10, "the put");
        // The order matters: the put is announced first, and the end of the selection follows
        // without arguments.
        Assert.Equal([(ToyLocation.ToyPutFinishedTopic, (object?)1, (object?)2), (ToyLocation.RestSelectFinishedTopic, null, null)], Since());
        Assert.Equal(["0002-obj"], ToyObjects(1));
        Assert.Empty(ToyObjects(2));
        Assert.False(GameContext.selectRestNow);
        Assert.Equal(GameContext.GP.NotSet, GameContext.gamePhase);

        before = world.Topics.Entries.Count;
        Tellun.Publisher.Publish("Main.Request.ToyRemove", 1L, 2L);
        world.RunUntil(() => Since().Count == 1, 10, "the removal");
        // Runs on past the notice, so that a repeated notice or a toy object still standing would
        // be caught by the checks below.
        world.Host.Advance(0.5);
        Assert.Equal([(ToyLocation.ToyPutRemoveFinishedTopic, (object?)1L, (object?)2L)], Since());
        Assert.Empty(ToyObjects(1));
        // A toy_id of 0 in the cache marks a rest without a toy.
        Assert.Equal(0, DataCache.UserAreaDict[1].area_rests.Single(r => r.rest_no == 1).toy_id);
    }

    [Fact]
    public async Task A_put_answered_after_its_rest_is_gone_opens_no_error_window()
    {
        await using var world = await ParkStartUpTests.KnownPlayerInPark(bundles: Content);
        // The answer is held for 3 seconds. The rest is destroyed after 1 and the clock then runs
        // 5 more, so the answer arrives about 2 seconds after its rest has gone.
        world.Server.Faults.Arm(Veko.LocalServer.Faults.ServerFault.DelayBy(TimeSpan.FromSeconds(3), "api/user_toy_put"));
        GameContext.selectRestNow = true;
        Tellun.Publisher.Publish("Main.Request.ToyPutStart", AreaRest.GetByPK(1, 1)!, Toy.GetById(2)!);
        world.Host.Advance(1);
        // The park is built again while the answer is out (as after an error window's way back): the rest it was asked
        // from is gone when the answer comes.
        Engine.Object.Destroy(GameObject.Find("Area/Toys/1"));
        world.Host.Advance(5);

        Assert.Equal(0, world.Topics.Count(Veko.Service.Topic.ForceError.Request.Unrecoverable));
        // The answer still has to reach the cache although no object is left to show it: rest 1
        // holds toy 2 in the data.
        Assert.Equal(2, DataCache.UserAreaDict[1].area_rests.Single(r => r.rest_no == 1).toy_id);
    }

    [Fact]
    public async Task A_put_the_server_refuses_shows_its_message_leaves_the_rest_as_it_was_and_ends_the_selection()
    {
        await using var world = await ParkStartUpTests.KnownPlayerInPark(bundles: Content);
        // Changes the server's record after the game has started, so the request is sent and it is
        // the server that turns it down.
        world.Server.Players.Update(DataCache.UserId, p => p.Toys.Remove(3));
        Assert.Empty(ToyObjects(1));
        GameContext.selectRestNow = true;
        Tellun.Publisher.Publish("Main.Request.ToyPutStart", AreaRest.GetByPK(1, 1)!, Toy.GetById(3)!);
        // The selection's end is the notice to wait for, since it comes after a refusal too. The
        // put's own notice must stay out, as checked below.
        world.RunUntil(() => world.Topics.Count(ToyLocation.RestSelectFinishedTopic) == 1, 10, "the selection ends");
        world.Host.Advance(1);

        Assert.Contains(world.Topics.Entries, e => e.Topic == "Modal.Request.Open" && Equals(e.Arg2, Veko.LocalServer.Endpoints.AreaEndpoints.ToyNotHeldText));
        Assert.Empty(ToyObjects(1));
        Assert.Equal(0, world.Topics.Count(ToyLocation.ToyPutFinishedTopic));
        Assert.Equal(0, DataCache.UserAreaDict[1].area_rests.Single(r => r.rest_no == 1).toy_id);
        Assert.False(GameContext.selectRestNow);
        Assert.Equal(GameContext.GP.NotSet, GameContext.gamePhase);
        Assert.Equal(["0002-obj"], ToyObjects(2));
    }

    [Fact]
    public async Task A_put_on_an_occupied_rest_replaces_the_toy_and_the_friends_on_it()
    {
        await using var world = await ParkStartUpTests.KnownPlayerInPark(bundles: Content, onServer: p => p.Toys[3] = 1);
        // Makes sure there are two friends to lose; without this the empty check at the end would
        // pass on a rest that never had any.
        Assert.Equal(2, GameObject.Find("Area/Toys/2")!.GetComponentsInChildren<FriendController>().Length);
        Tellun.Publisher.Publish("Main.Request.ToyPutStart", AreaRest.GetByPK(1, 2)!, Toy.GetById(3)!);
        world.RunUntil(() => world.Topics.Count(ToyLocation.RestSelectFinishedTopic) == 1, 10, "the put");
        Assert.Equal(["0003-obj"], ToyObjects(2));
        Assert.Empty(GameObject.Find("Area/Toys/2")!.GetComponentsInChildren<FriendController>());
    }
}
