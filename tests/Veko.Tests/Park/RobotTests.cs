/*
 * Tests the two guide robots: the round trips on which they carry buns, their walking speed, the
 * talk a tap opens, and a park whose robot asset is missing. Bun events are published as topics;
 * RoManager gives each colour to a robot, and the RoController moves it and shows its basket.
 * Tests read the robots' static state in RoManager, their sprites and the topic log while the
 * virtual clock runs. Robots can be fetched only after the park has started, and RoManager and
 * GameContext are shared by the whole process.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Brennow;
using Engine;
using Engine.Physics2D;
using Engine.Rendering;
using Tellun;
using Veko.LocalServer.Bundles;
using Veko.LocalServer.Faults;
using Veko.Main;
using Veko.Tests.Flow;
using NavigationTopic = Veko.Service.Topic.NavigationModal;
using RoBasket = Veko.Main.RoManager.RoBasket;
using RoStatus = Veko.Main.RoManager.RoStatus;

namespace Veko.Tests.Park;

public sealed class RobotTests
{
    private const string ZoomTopic = "Main.Request.OrthographicSizeAnim";

    /// <summary>
    /// Valid once the park has drawn its robots; before that the entry is null and this throws.
    /// </summary>
    private static RoController Robot(int i) => RoManager.ro[i]!.GetComponent<RoController>()!;

    private static Camera AreaCamera => ComponentCache.Get<Camera>(AreaBackgroundFactory.CameraKey);

    /// <summary>
    /// A basket counts as shown when its renderer is on and its alpha is the full 255, so a faded
    /// or switched-off picture is left out. Numbers 1 to 3 are seen for blue below, and 5 for red
    /// at half time.
    /// </summary>
    private static string[] OpaqueBaskets(RoController robot) =>
        Enumerable.Range(1, 6).Select(n => robot.transform.Find("View/TavomanBasket" + n)!.GetComponent<SpriteRenderer>()!)
            .Where(s => s.enabled && s.color.A == 255).Select(s => s.gameObject.name).ToArray();

    /// <summary>
    /// Stands in for the manager's regular report of the effect time left, in percent, so a test
    /// can pick the exact value at a threshold.
    /// </summary>
    private static void Update(TavomanEvent.TavomanType colour, float percentage) =>
        Publisher.Publish(RoManager.RoundTripUpdateTopic, new TavomanEvent { type = TavomanEvent.Type.Update, tavomanType = colour, percentage = percentage });

    /// <summary>
    /// Brings the robot into view first, with the camera 100 above it and its depth unchanged. The
    /// screen point is computed after a step and not before the camera moved, otherwise the tap
    /// would land where the robot used to appear. A frame passes after the press and after the
    /// release.
    /// </summary>
    private static void Tap(StartupWorld world, RoController robot)
    {
        var camera = AreaCamera.transform;
        camera.position = new Vector3(robot.transform.position.X, robot.transform.position.Y + 100, camera.position.Z);
        world.Host.Step();
        Vector2 at = AreaCamera.WorldToScreenPoint(new Vector3(robot.GetComponent<Collider2D>()!.WorldCenter, 0));
        world.Host.PointerDown(at.X, at.Y);
        world.Host.Step();
        world.Host.PointerUp(at.X, at.Y);
        world.Host.Step();
    }

    /// <summary>
    /// Turns a page at each poll until one more closing is logged than at the start, so the number
    /// of pages does not matter. The talk must already be open.
    /// </summary>
    private static void ReadThroughTheTalk(BunRoadWorld road)
    {
        int closed = road.Topics.Count(NavigationTopic.Notice.Closed);
        road.Run(() =>
        {
            Publisher.Publish(NavigationTopic.Request.NextPage);
            return road.Topics.Count(NavigationTopic.Notice.Closed) > closed;
        }, 20, "the guide's talk closed");
    }

    [Fact]
    public async Task One_bun_colour_sends_robot_0_on_its_round_trip_with_the_basket_of_the_time_left_and_the_other_colour_to_robot_1()
    {
        await using var road = await BunRoadWorld.StartAsync();
        var (first, second) = (Robot(0), Robot(1));
        Assert.Equal(["Ro1_0", "Ro1_1"], new[] { first.gameObject.name, second.gameObject.name });
        Assert.True(first.isEnable);
        Assert.False(second.isEnable);

        road.GiveFreeBun();
        // The direction is checked as well as the flag, because a robot that has been given its
        // trip may not have taken its first step yet.
        road.Run(() => first.roRoundTripNow && first.roDirX != 0, 5, "robot 0 on its round trip");
        Assert.Equal((RoStatus.Move, RoBasket.Blue, 0), (first.roInfo.status, first.roInfo.basket, first.roInfo.positionIndex));
        Assert.Equal(["TavomanBasket1"], OpaqueBaskets(first));
        Assert.Equal(RoStatus.Hidden, second.roInfo.status);
        Assert.False(second.isEnable);
        Assert.All(second.gameObject.GetComponentsInChildren<SpriteRenderer>(), s => Assert.False(s.enabled));

        // The picture follows the effect time left; the manager's own updates are held off by the far-off bun time.
        foreach (var (percentage, basket) in new[] { (66.6f, "TavomanBasket1"), (33.3f, "TavomanBasket2"), (33.2f, "TavomanBasket3"), (100f, "TavomanBasket1") })
        {
            // The values sit on the borders: 66.6 still shows the first picture, 33.3 still the
            // second, 33.2 already the third. Going back to 100 brings the first again, so the
            // picture depends on the latest value and not on the one before.
            Update(TavomanEvent.TavomanType.Blue, percentage);
            Assert.Equal([basket], OpaqueBaskets(first));
        }

        // The other colour goes to the free robot, switched on at its home point; nobody carries a colour twice.
        Update(TavomanEvent.TavomanType.Red, 50);
        // Blue is still carried by robot 0, so red has to go to robot 1, and robot 0 keeps its
        // colour.
        Assert.Equal((RoStatus.Move, RoBasket.Red), (second.roInfo.status, second.roInfo.basket));
        Assert.True(second.isEnable);
        Assert.Equal(["TavomanBasket5"], OpaqueBaskets(second));
        Assert.Equal(RoBasket.Blue, first.roInfo.basket);
        // Home positions are indexed like the robots, so entry 1 belongs to robot 1.
        var home = RoManager.areaSettings!.pocobot.homePosition[1];
        Assert.Equal(new Vector2(home.x, home.y), new Vector2(second.transform.position.X, second.transform.position.Y));

        // The end of a colour: the robot finishes its walk, empties its basket, walks home and waits.
        Publisher.Publish(RoManager.RoundTripEndTopic, new TavomanEvent { type = TavomanEvent.Type.End, tavomanType = TavomanEvent.TavomanType.Red });
        road.Run(() => second.roInfo.status == RoStatus.Wait, 40, "robot 1 home");
        Assert.False(second.roRoundTripNow);
        Assert.Empty(OpaqueBaskets(second));
        // Home is a stretch and not a point: the robot may stop up to 40 to either side of it.
        Assert.InRange(second.transform.position.X, home.x - 40, home.x + 40);
        // The info keeps the last colour although no basket is shown any more; the area move below
        // sets it back to None.
        Assert.Equal(RoBasket.Red, second.roInfo.basket);

        // An area move forgets both robots and both colours.
        Publisher.Publish("Main.Notice.AreaMoved", 2L);
        Assert.All(RoManager.roInfo, i => Assert.Equal((RoStatus.Hidden, RoBasket.None, -1), (i.status, i.basket, i.positionIndex)));
        Assert.False(RoManager.distributeBlueBeganOnArea || RoManager.distributeRedBeganOnArea);
    }

    [Fact]
    public async Task A_walk_takes_twice_its_length_times_3_5_to_4_over_400_and_stops_within_a_step_of_its_end()
    {
        await using var road = await BunRoadWorld.StartAsync();
        var robot = Robot(1);
        foreach (float length in new[] { 400f, 150f, 0f })
        {
            float from = robot.transform.position.X, to = from + length;
            double started = road.World.Host.Now;
            var walk = robot.StartRoutine(robot.PocobotMoveX(from, to));
            road.Run(() => walk.IsDone, 20, "the walk");
            double took = road.World.Host.Now - started;
            // One frame at 30 frames a second plus a millisecond for rounding. The end of a walk
            // is noticed on a frame, so it can be seen this much late.
            double frame = 1.0 / 30 + 0.001;
            // A walk of no length must end within a frame. It is handled apart because the
            // distance bound below would divide zero by zero.
            if (length == 0)
            {
                Assert.InRange(took, 0, frame);
                continue;
            }
            // For a length of 400 this allows 7 to 8 seconds, for 150 it allows 2.625 to 3, each
            // with a frame of slack.
            Assert.InRange(took, 2 * 3.5 * length / 400, 2 * 4.0 * length / 400 + frame);
            // The lower bound says the robot stops short of the end, never on it or past it. The
            // upper one is the way covered in a frame at the fastest pace: the length cancels out,
            // leaving 0.0343 * 400 / 7, about 1.96 units.
            Assert.InRange(to - robot.transform.position.X, 0.0001f, length * frame / (2 * 3.5f * length / 400));
        }
    }

    [Fact]
    public async Task A_tap_on_a_standing_robot_zooms_in_and_talks_asking_the_server_once_and_one_on_its_round_trip_is_a_bun_button_tap()
    {
        await using var road = await BunRoadWorld.StartAsync();
        var robot = Robot(0);
        road.World.Host.Advance(1);

        // Robot 1 is switched off until it takes a basket: a tap where it stands is none of its.
        Tap(road.World, Robot(1));
        road.World.Host.Advance(0.5);
        Assert.Empty(road.Topics.Of(ZoomTopic));
        Assert.Equal(GameContext.GP.NotSet, GameContext.gamePhase);

        // The second round repeats the first to show that the talk opens and zooms again while the
        // request count stays at 1.
        for (int tap = 1; tap <= 2; tap++)
        {
            // Zooms are counted from here in each round, so the second cannot pass on the zooms of
            // the first: 320 has to come first, then 480 once the talk is closed.
            int zoomsBefore = road.Topics.Count(ZoomTopic);
            Tap(road.World, robot);
            road.Run(() => road.Topics.Count(NavigationTopic.Notice.Opened) >= tap, 10, "the guide's talk");
            Assert.Equal(320f, road.Topics.Of(ZoomTopic).Skip(zoomsBefore).First().Arg1);
            var talk = road.Topics.Of(NavigationTopic.Request.Start).Last();
            Assert.Equal((object)20001001, talk.Arg2);
            Assert.Contains("「", string.Concat((IReadOnlyList<string>)talk.Arg3!));
            ReadThroughTheTalk(road);
            road.Run(() => road.Topics.Of(ZoomTopic).Skip(zoomsBefore).Any(e => Equals(e.Arg1, 480f)), 5, "zoom back");
            road.World.Host.Advance(1.2);
            // Still one answer after the second talk, so the texts of the first are kept and used
            // again.
            Assert.Equal(1, road.Topics.Count("Veko.API.Response.RoNavigation"));
        }

        // A bun event without a bun: no friend is then due, which would hold taps back.
        Publisher.Publish(TavomanEvent.Topic, new TavomanEvent { type = TavomanEvent.Type.Update, tavomanType = TavomanEvent.TavomanType.Blue, percentage = 90 });
        road.Run(() => robot.roRoundTripNow && robot.roDirX != 0, 5, "robot 0 on its round trip");
        int zooms = road.Topics.Count(ZoomTopic);
        Tap(road.World, robot);
        Assert.Equal(true, road.Topics.Of(RoController.RoundTripTapTopic).Single().Arg1);
        // On its round trip the robot reports the tap by its own topic and leaves the camera
        // alone, so no zoom may have been added.
        Assert.Equal(zooms, road.Topics.Count(ZoomTopic));
        // The phase is left to the bun button, which is not in this park.
        Assert.Equal(GameContext.GP.RoTapped, GameContext.gamePhase);
        // The phase is static; left at RoTapped it would reach the next test.
        GameContext.gamePhase = GameContext.GP.NotSet;
    }

    [Fact]
    public async Task A_talk_answer_without_texts_still_closes_and_zooms_back_and_is_asked_again_next_time()
    {
        await using var road = await BunRoadWorld.StartAsync();
        // Removes just the texts from the answer and leaves the rest of it as the server made it.
        // It has to be armed before the tap, as the tap sends the request.
        road.World.Server.Faults.Arm(ServerFault.Rewrite(answer => ((JsonObject)answer["datas"]!).Remove("ro_navigation_bodys"), "api/ro_navigation"));
        road.World.Host.Advance(1);
        var robot = Robot(0);

        Tap(road.World, robot);
        road.Run(() => road.Topics.Of(ZoomTopic).Any(e => Equals(e.Arg1, 480f)), 10, "zoom back after an empty talk");
        // The talk is started with an empty list and not with null, which is what lets it run
        // through to its close and the zoom back.
        Assert.Empty((IReadOnlyList<string>)road.Topics.Of(NavigationTopic.Request.Start).Single().Arg3!);
        // An empty answer must not be noted as a message in hand, which is how this test checks
        // that a later tap may ask again.
        Assert.False(robot.roNavigationMessageExists);
    }

    [Fact]
    public async Task A_park_without_the_robot_asset_still_starts_and_reports_it()
    {
        var bundles = BundleContent.Small;
        // Copied property by property to change GuideRobot alone. A property left out here falls
        // back to its default, so one the park comes to need has to be added.
        await using var world = await ParkStartUpTests.KnownPlayerInPark(bundles: new BundleContent
        {
            AreaIds = bundles.AreaIds, ToyIds = bundles.ToyIds, FriendIds = bundles.FriendIds, GachaIds = bundles.GachaIds,
            GachaDesignIds = bundles.GachaDesignIds, TutorialVoices = bundles.TutorialVoices, GuideRobot = false,
        });
        // The robots' drawing must report its end once even when there was nothing to draw.
        Assert.Equal(1, world.Topics.Count(RoManager.DrawFinishedTopic));
        Assert.Null(GameObject.Find("Ro1_0"));
        // The missing asset is reported to the server by its number, so the failure leaves a trace
        // although the park goes on.
        Assert.Contains(world.Server.Context.ClientReports.Snapshot(), r => r.Message.Contains("020001001", StringComparison.Ordinal));
    }
}
