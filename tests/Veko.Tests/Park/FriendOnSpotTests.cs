/*
 * Checks staying friends in a started park: how they are drawn on a toy's spots, how they walk,
 * change faces, leave, react to taps and sell a longer stay. Park prepares rests 1 to 3 in the
 * server state before the game starts, and the helpers then find friends in the Area/Toys tree.
 * Most tests publish the topics the game itself uses and step the host, reading results from the
 * tree and the topic log; the last one uses pointer and key input. Random sources and master
 * tables are static, so tests that replace them restore them in a finally block.
 */
using System.Numerics;
using Brennow;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Master;
using Veko.LocalServer.State;
using Veko.Main;
using Veko.Service.API;
using Veko.Service.API.Model;
using Veko.Service;
using Veko.Tests.Flow;

namespace Veko.Tests.Park;

public sealed class FriendOnSpotTests
{
    /// <summary>
    /// The two friends on toy 2 of rest 2: Resting stays on spot 1 and has no walk controller,
    /// Walker is on spot 2 and has one.
    /// </summary>
    private const int Resting = 10001001, Walker = 10002001;

    /// <summary>The new player's park (toy 2 on rest 2 with two friends), toy 1 on rest 1 and toy 3 on rest 3 with a friend in its water.</summary>
    private static Task<StartupWorld> Park() => ParkStartUpTests.KnownPlayerInPark(bundles: RestSpotTests.Content, onServer: p =>
    {
        long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        // Single throws unless the starting state has exactly one such rest, so the setup fails
        // early if the new player's park changes.
        var one = p.Rests.Single(r => r.AreaId == 1 && r.RestNo == 1);
        one.ToyId = 1;
        one.Spots = [new PlayerSpot { SpotNo = 1 }];
        var three = p.Rests.Single(r => r.AreaId == 1 && r.RestNo == 3);
        three.ToyId = 3;
        // The stay ends an hour from now, far beyond the length of a test, so this friend does not
        // leave by itself.
        three.Spots = [new PlayerSpot { SpotNo = 1 }, new PlayerSpot { SpotNo = 2, FriendId = 10003001, VisibleEnd = now + 3600 }];
    });

    /// <summary>
    /// The friends below one rest of the current tree. The rest's node must exist; a rest without
    /// friends gives an empty array.
    /// </summary>
    private static FriendController[] Friends(long restNo) => GameObject.Find("Area/Toys/" + restNo)!.GetComponentsInChildren<FriendController>();

    /// <summary>
    /// Looks through rests 1 to 3 and throws when the friend is missing or there twice, so it also
    /// guards against duplicates.
    /// </summary>
    private static FriendController FriendOf(int id) => Enumerable.Range(1, 3).SelectMany(n => Friends(n)).Single(f => f.friendId == id);

    /// <summary>
    /// Uses the park camera as it stands now, so a point must be worked out again after the camera
    /// has moved or zoomed.
    /// </summary>
    private static Vector2 ScreenOf(Vector2 world) => ComponentCache.Get<Camera>(AreaBackgroundFactory.CameraKey).WorldToScreenPoint(new Vector3(world, 0));

    /// <summary>
    /// The middle of the friend's tap area on the screen, which need not be the position of its
    /// transform.
    /// </summary>
    private static Vector2 TapPoint(FriendController f) => ScreenOf(((Engine.Physics2D.BoxCollider2D)f.friendCollider2D!).WorldCenter);

    /// <summary>
    /// A made-up server answer with one arrival in area 1 staying an hour, for publishing straight
    /// to the toys without a request. The numbers are written as long values.
    /// </summary>
    private static TavomanCastResult Appearing(long rest, long toy, long spot, long friend)
    {
        var result = new TavomanCastResult();
        result.friend_appear.Add(new FriendAppear(new Dictionary<string, object?>
        {
            ["area_id"] = 1L, ["area_rest_no"] = rest, ["toy_id"] = toy, ["toy_spot_no"] = spot, ["friend_id"] = friend,
            ["friend_motion_kind_id"] = 1L, ["friend_motion_extend_id"] = 0L, ["friend_motion_direction"] = "left", ["visible_end_last_sec"] = 3600L,
        }));
        return result;
    }

    [Fact]
    public async Task The_park_draws_the_staying_friends_on_their_spots_with_tap_area_shadow_water_and_walk()
    {
        await using var world = await Park();
        var resting = FriendOf(Resting);
        Assert.Equal(resting.transform.parent, GameObject.Find("Area/Toys/2/0002-obj/Spots/1")!.transform);
        // All three numbers are copied onto the friend's controller when it is made; they must
        // agree with the place in the tree checked above.
        Assert.Equal((2, 2, 1), (resting.restNo, resting.toyId, resting.toySpotNo));
        Assert.Equal(new Vector2(200, 300), ((Engine.Physics2D.BoxCollider2D)resting.friendCollider2D!).size);
        Assert.NotNull(resting.transform.Find(AreaFriendFactory.ShadowPath));
        Assert.False(resting.GetComponent<Animator>()!.GetBool("isleft"));   // faces right
        Assert.Null(resting.GetComponent<FriendWalkController>());
        // Same toy, other spot: only the friend on the walking spot gets the controller.
        Assert.NotNull(FriendOf(Walker).GetComponent<FriendWalkController>());

        // Spot 2 of rest 3 lies in water: the friend's pictures test against mask 32, and its water line cuts its body.
        var wading = FriendOf(10003001);
        // The material value of the pictures and that of the water must be equal for the cut to
        // work. Water2 is left out because it does not follow this rule.
        Assert.All(wading.gameObject.GetComponentsInChildren<SpriteRenderer>(true).Where(r => r.gameObject.name != "Water2"),
            r => Assert.Equal(32, r.material!.GetFloat(AreaFriendFactory.RefProperty)));
        // The path constant starts with "WaterParts/", but the friend holds the part directly, so
        // that prefix is cut off before the search.
        var water = wading.transform.Find(AreaFriendFactory.WaterPath["WaterParts/".Length..])!.GetComponent<SpriteRenderer>()!;
        Assert.Equal(32, water.material!.GetFloat(AreaFriendFactory.RefProperty));
        world.Host.Step();
        // A source height of 1 means that the whole picture is drawn.
        Assert.Contains(world.Host.DrawList.Commands, c => c.Owner == "Body" && c.Source.Height == 1);  // the others stand whole
        var camera = ComponentCache.Get<Camera>(AreaBackgroundFactory.CameraKey);
        // Brings the wading friend into view, 100 units off the camera's middle, so that its body
        // is drawn in the next frame.
        camera.transform.position = new Vector3(wading.transform.position.X - 100, wading.transform.position.Y, camera.transform.position.Z);
        world.Host.Step();
        Assert.Contains(world.Host.DrawList.Commands, c => c.Owner == "Body" && c.Source.Height < 1);   // the wading friend's body
        // The resting friend, on a dry spot, must not have the water part at all.
        Assert.False(resting.transform.Find(AreaFriendFactory.WaterPath["WaterParts/".Length..]) is not null);
    }

    /// <summary>
    /// Compares the body rectangles of both friends frame by frame for 45 seconds of game time.
    /// </summary>
    [Fact]
    public async Task The_walker_of_the_new_players_slide_never_steps_onto_the_other_friends_perch()
    {
        await using var world = await Park();
        // A fixed seed gives the same walks in every run, so a failure can be repeated.
        FriendWalkController.random = new Random(5);
        try
        {
            (Vector2 Min, Vector2 Max) Body(int id)
            {
                var body = FriendOf(id).transform.Find("Body")!;
                var picture = body.GetComponent<SpriteRenderer>()!;
                // The scale's absolute value is used because a mirrored picture may have a
                // negative one, which would swap the rectangle's edges.
                Vector2 half = new Vector2(MathF.Abs(body.lossyScale.X) * picture.size.X, MathF.Abs(body.lossyScale.Y) * picture.size.Y) / 2;
                Vector2 centre = new(body.position.X, body.position.Y);
                return (centre - half, centre + half);
            }
            var walk = FriendOf(Walker).GetComponent<FriendWalkController>()!;
            int walks = 0;
            bool wasWalking = false;
            for (float start = Time.time; Time.time - start < 45; world.Host.Step())
            {
                var (a, b) = (Body(Resting), Body(Walker));
                // Bodies count as overlapping only when they cross by more than 1 unit on both
                // axes: with a right edge at 100, a left edge at 99.5 passes and one at 98 does
                // not, provided they also cross in height.
                bool overlap = a.Min.X < b.Max.X - 1 && b.Min.X < a.Max.X - 1 && a.Min.Y < b.Max.Y - 1 && b.Min.Y < a.Max.Y - 1;
                Assert.False(overlap, $"the walker at {b.Min}..{b.Max} stands on the resting friend at {a.Min}..{a.Max}");
                // Counts starts rather than frames: a walk lasting many frames adds one.
                if (walk.isWalking && !wasWalking) walks++;
                wasWalking = walk.isWalking;
            }
            // Guards the check above, which a walker that stood still would pass as well.
            Assert.True(walks >= 2, "the walker walked " + walks + " times");
        }
        finally
        {
            FriendWalkController.random = Random.Shared;
        }
    }

    /// <summary>
    /// Three arrivals are published in turn: one onto the spot Resting holds, one onto the free
    /// spot of rest 1, and one onto a spot that toy 1 lacks.
    /// </summary>
    [Fact]
    public async Task A_friend_is_made_only_on_the_toy_of_its_rest_an_occupied_spot_is_emptied_first_and_an_unknown_spot_does_nothing()
    {
        await using var world = await Park();

        Tellun.Publisher.Publish(ToyController.MakeFriendTopic, Appearing(2, 2, 1, 10001002), 0, true);
        world.RunUntil(() => Friends(2).Any(f => f.friendId == 10001002), 5, "the new friend");
        // A few more frames let the replaced friend leave the tree before its children are
        // counted.
        world.Host.Step(3);
        var spot = GameObject.Find("Area/Toys/2/0002-obj/Spots/1")!.transform;
        Assert.Equal(1, spot.childCount);
        Assert.Equal(10001002, spot.GetChild(0).GetComponent<FriendController>()!.friendId);
        // Walker on the neighbouring spot must survive the replacement; Order makes the comparison
        // independent of the tree's order.
        Assert.Equal([10001002, Walker], Friends(2).Select(f => f.friendId).Order());
        Assert.Empty(Friends(1));

        Tellun.Publisher.Publish(ToyController.MakeFriendTopic, Appearing(1, 1, 1, 10002002), 0, false);
        world.RunUntil(() => Friends(1).Length == 1, 5, "the friend on rest 1");
        // Rest 2 keeps its two friends, so the arrival was taken by the toy of its own rest only.
        Assert.Equal(2, Friends(2).Length);

        Tellun.Publisher.Publish(ToyController.MakeFriendTopic, Appearing(1, 1, 9, 10003001), 0, false);
        // Nothing is expected to happen, so there is no condition to wait for; a full second gives
        // a wrong friend time to appear.
        world.Host.Advance(1);
        Assert.Equal([10002002], Friends(1).Select(f => f.friendId));
        Assert.Single(Friends(3));
    }

    [Fact]
    public async Task A_leave_waits_while_a_modal_is_open_and_comes_within_a_second_after_it_closes()
    {
        await using var world = await Park();
        var friend = FriendOf(Resting);
        // Moves the leaving time to two seconds from now on the server's clock, the clock by which
        // a stay is measured.
        Tellun.Publisher.Publish(FriendController.UpdateLeaveAtTopic, (long)Resting, DataCache.ServerNowDate().AddSeconds(2));
        GameContext.openModalCounter = 1;
        // After five seconds the leave is three seconds overdue, so only the open modal can be
        // holding it back.
        world.Host.Advance(5);
        Assert.Empty(world.Topics.Of(FriendController.FriendLeaveTopic));
        GameContext.openModalCounter = 0;
        // One second for the next check, plus 0.02 for the frame in which it falls.
        world.Host.Advance(1.02);
        Assert.Same(friend, Assert.Single(world.Topics.Of(FriendController.FriendLeaveTopic)).Arg1);
        // The controller is switched off once the leave is told; the further three seconds below
        // confirm that it is not told again.
        Assert.False(friend.enabled);
        world.Host.Advance(3);
        Assert.Single(world.Topics.Of(FriendController.FriendLeaveTopic));

        // The toy's removal of a friend no longer on the server: the leave message, and the friend goes.
        Tellun.Publisher.Publish(ToyController.DeleteNotExistFriendTopic, 2, 2);
        world.Host.Step(2);
        // The message carries the friend's id, not its controller as the leave topic does.
        Assert.Equal(Walker, Assert.Single(world.Topics.Of(ToyController.FriendLeaveMessageTopic)).Arg1);
        Assert.DoesNotContain(Friends(2), f => f.friendId == Walker);
    }

    [Fact]
    public async Task A_tap_on_a_friend_zooms_in_unless_it_leaves_within_three_seconds_and_only_the_first_of_two_overlapping_reacts()
    {
        await using var world = await Park();
        var resting = FriendOf(Resting);
        var walker = FriendOf(Walker);
        // A walk would carry this friend away from the position set in the next step.
        walker.GetComponent<FriendWalkController>()!.enabled = false;
        // Set beside the resting friend so that their tap areas overlap.
        walker.transform.position = resting.transform.position + new Vector3(150 * resting.transform.lossyScale.X, 0, 0);

        // Leaving in 2.5 seconds is inside the three-second limit, so this tap must start no
        // animation.
        Tellun.Publisher.Publish(FriendController.UpdateLeaveAtTopic, (long)Resting, DataCache.ServerNowDate().AddSeconds(2.5));
        Tellun.Publisher.Publish(FriendController.TapToFriendTopic, TapPoint(resting));
        world.Host.Step();
        Assert.Empty(world.Topics.Of(FriendController.TapAnimationTopic));

        // Between the two spots the tap areas overlap: the first friend to judge takes the tap.
        Tellun.Publisher.Publish(FriendController.UpdateLeaveAtTopic, (long)Resting, DataCache.ServerNowDate().AddSeconds(600));
        Vector3 a = resting.friendCollider2D!.transform.position, b = walker.friendCollider2D!.transform.position;
        // Halfway between the two areas sideways, at the height of the resting friend's area.
        Vector2 between = new((a.X + b.X) / 2, ((Engine.Physics2D.BoxCollider2D)resting.friendCollider2D).WorldCenter.Y);
        // Confirms the setup: were the point inside one area only, the single reaction below would
        // prove nothing.
        Assert.True(resting.friendCollider2D.OverlapPoint(between) && walker.friendCollider2D.OverlapPoint(between));
        Tellun.Publisher.Publish(FriendController.TapToFriendTopic, ScreenOf(between));
        // Both friends receive the topic; one entry shows that the second gave way after the first
        // had taken the tap.
        Assert.Equal(Resting, Assert.Single(world.Topics.Of(FriendController.TapAnimationTopic)).Arg1);
        Assert.Equal(GameContext.GP.FriendTapped, GameContext.gamePhase);
        // Read in the same frame as the tap, so the stretch is set at once and not reached through
        // an animation.
        Assert.Equal(1.16f, resting.transform.localScale.Y, 3);

        var camera = ComponentCache.Get<Camera>(AreaBackgroundFactory.CameraKey);
        // By now the zoom has finished: size 320, centred sideways on the friend's centre point.
        world.Host.Advance(1.3);
        Assert.Equal(320, camera.orthographicSize, 1);
        Assert.Equal(resting.centerPoint.position.X, camera.transform.position.X, 0);
        Assert.Equal(Resting, world.Topics.Of("Audio.Request.Voice.FriendName").Single().Arg1);
        // The friend's talk is read through page by page; its end zooms back out.
        world.RunUntil(() =>
        {
            // Published at each check, so the wait does not depend on how many pages the talk has.
            Tellun.Publisher.Publish(Veko.Service.Topic.NavigationModal.Request.NextPage);
            // Compares boxed values, so the argument must be a float; an integer 480 would not
            // match.
            return world.Topics.Of("Main.Request.OrthographicSizeAnim").Any(e => Equals(e.Arg1, 480f));
        }, 10, "the zoom back");
        // The phase must be given back at the end of the talk, since the tap had set it to
        // FriendTapped.
        Assert.Equal(GameContext.GP.NotSet, GameContext.gamePhase);
    }

    /// <summary>
    /// Records when Walker's face changes over 80 seconds of game time, while Resting is put into
    /// the special motion as the one that must not change.
    /// </summary>
    [Fact]
    public async Task Faces_change_first_at_fifteen_seconds_then_every_twelve_and_a_half_to_seventeen_and_a_half_but_never_in_the_special_motion()
    {
        await using var world = await Park();
        // The times between changes are drawn at random; the seed makes the run repeatable.
        FriendController.random = new Random(7);
        try
        {
            // Toy 2's spot 2 offers two faces: each change shows the other one.
            var walker = FriendOf(Walker);
            var special = FriendOf(Resting);
            special.friendMotionKindId = FriendController.SpecialMotionKind;
            var specialAnimator = special.GetComponent<Animator>()!;
            // A value set by hand as a marker: any face change would overwrite it, which the last
            // check would notice.
            specialAnimator.SetInteger("eyebrows", 7);
            walker.GetComponent<FriendWalkController>()!.enabled = false;
            // Starts the count afresh together with the first interval, because time has already
            // passed since the park was loaded.
            walker.elapsedTimeFaceKindChange = 0;
            walker.faceKindChangeTime = FriendController.FirstFaceChangeSeconds;
            float start = Time.time;
            var changes = new List<float>();
            int kind = walker.faceKindId;
            while (Time.time - start < 80)
            {
                world.Host.Step();
                if (walker.faceKindId != kind)
                {
                    changes.Add(Time.time - start);
                    kind = walker.faceKindId;
                    // Kinds count from 1 and the list from 0, so kind 2 is at index 1.
                    var face = FriendFace.GetByFriend(Walker)[kind - 1];
                    Assert.Equal((face.brow_no, face.eye_no, face.mouth_no),
                        (walker.GetComponent<Animator>()!.GetInteger("eyebrows"), walker.GetComponent<Animator>()!.GetInteger("eye"), walker.GetComponent<Animator>()!.GetInteger("mouth")));
                }
            }
            // The 0.02 allows for the change landing on the frame after the exact time.
            Assert.InRange(changes[0], 15 - 0.02f, 15 + 0.02f);
            // Even at the slowest pace the fourth change comes at 15 + 3 × 17.5 = 67.5 seconds,
            // inside the 80 watched.
            Assert.True(changes.Count >= 4);
            // Pairs each change with the one after it, so times 15, 29 and 44 give the gaps 14 and
            // 15.
            foreach (var (earlier, later) in changes.Zip(changes.Skip(1))) Assert.InRange(later - earlier, 12.5f - 0.02f, 17.5f + 0.02f);
            Assert.Equal(7, specialAnimator.GetInteger("eyebrows"));
        }
        finally
        {
            FriendController.random = Random.Shared;
        }
    }

    /// <summary>
    /// Picking another face by drawing until it differs would not end when every row has the
    /// current kind; the test sets up just that.
    /// </summary>
    [Fact]
    public async Task A_spot_whose_face_rows_are_all_the_current_kind_keeps_the_face_and_does_not_hang()
    {
        await using var world = await Park();
        var walker = FriendOf(Walker);
        // A copy of the master rows, taken before the table is replaced for the whole process.
        var rows = ToySpotFriendFaceKind.List!.ToList();
        try
        {
            // Keeps the rows of all other spots and gives toy 2's spot 2 two rows of kind 1, so
            // the choice has two entries but no other face.
            new ToySpotFriendFaceKind().Initialize(rows.Where(r => !(r.toy_id == 2 && r.toy_spot_no == 2))
                .Concat([new ToySpotFriendFaceKindEntity { toy_id = 2, toy_spot_no = 2, friend_face_kind_id = 1 },
                         new ToySpotFriendFaceKindEntity { toy_id = 2, toy_spot_no = 2, friend_face_kind_id = 1 }]).ToList());
            walker.faceKindId = 1;
            // Runs on another thread against a five-second delay, so an endless loop fails the
            // assertion instead of blocking the test run.
            var change = Task.Run(() => walker.ChangeFaceKind(false));
            Assert.Same(change, await Task.WhenAny(change, Task.Delay(TimeSpan.FromSeconds(5))));
            Assert.Equal(1, walker.faceKindId);
            // The next interval is drawn even though the face stayed the same.
            Assert.InRange(walker.faceKindChangeTime, 12.5f, 17.5f);
        }
        finally
        {
            // Other tests read the same table, so the saved rows go back in whatever the outcome.
            new ToySpotFriendFaceKind().Initialize(rows);
        }
    }

    [Theory]
    [InlineData(1, true)]    // an extended motion that hides the toy: the toy comes back
    [InlineData(2, false)]   // one that keeps the toy visible changes nothing
    public async Task A_leaving_friend_whose_extended_motion_hid_the_toy_shows_the_toy_again(int extendId, bool comesBack)
    {
        await using var world = await Park();
        var friend = FriendOf(Resting);
        var view = GameObject.Find("Area/Toys/2/0002-obj/View")!;
        // Hides the toy by hand in place of the motion, so both cases start hidden and only the
        // leave can bring it back.
        view.SetActive(false);
        friend.friendMotionKindId = FriendController.SpecialMotionKind;
        friend.friendMotionExtendId = extendId;
        // Handled inside Publish: the result is checked without stepping a frame.
        Tellun.Publisher.Publish(ToyController.FriendLeaveTopic, friend);
        Assert.Equal(comesBack, view.activeSelf);
    }

    /// <summary>
    /// Needs no park: a bare host, two animators and a moved, enlarged spot are enough to call
    /// ApplyAnimatorParams directly.
    /// </summary>
    [Fact]
    public void The_spots_animator_settings_set_known_parameters_stop_the_toy_under_an_extended_motion_and_skip_bare_items()
    {
        using var host = new Engine.Hosting.HeadlessHost();
        var figure = new GameObject("friend").AddComponent<Animator>();
        // Only "a" is declared on the figure, as an integer parameter.
        figure.parameters.Add(new AnimatorParameter { name = "a", type = AnimatorParameterType.Int });
        var toy = new GameObject("0002-obj").AddComponent<Animator>();
        var spot = new GameObject("1").transform;
        spot.localPosition = new Vector3(5, 6, 0);
        spot.localScale = new Vector3(2, 2, 1);

        // Read from left to right: "a=2" sets the figure's parameter, "extendRootAnimStop=1"
        // together with extended stops the toy's animator and resets the spot's place and scale,
        // and "b" has no value and is passed over.
        AreaFriendFactory.ApplyAnimatorParams("a=2,extendRootAnimStop=1,b", figure, extended: true, toy.transform, spot);
        Assert.Equal(2, figure.GetInteger("a"));
        Assert.False(toy.enabled);
        Assert.Equal(Vector3.Zero, spot.localPosition);
        Assert.Equal(Vector3.One, spot.localScale);

        // A value that is not a number ends the settings with a warning; what came before stays.
        AreaFriendFactory.ApplyAnimatorParams("a=3,a=x,a=4", figure, extended: false, toy.transform, spot);
        // The result 3 shows both halves: the setting before the bad value took effect, and "a=4"
        // after it was not reached.
        Assert.Equal(3, figure.GetInteger("a"));
    }

    /// <summary>Drags the park as a player would until the friend stands well inside the screen.</summary>
    private static void BringIntoView(StartupWorld world, FriendController friend)
    {
        // The point is worked out again after each drag, because the camera has moved. Twelve
        // drags are the limit, so a park that cannot scroll further ends the loop.
        for (int i = 0; i < 12 && TapPoint(friend).X is < 150 or > 600; i++)
        {
            // A friend at the left, say at 100, is pulled right by a drag from 150 to 450; one at
            // the right, say at 700, is pulled left from 600 to 300.
            float from = TapPoint(friend).X < 150 ? 150 : 600, to = from == 150 ? 450 : 300;
            world.Host.PointerDown(from, 700);
            world.Host.Step();
            // Eight moves over eight frames make a drag of the 300 pixels instead of a single
            // jump.
            for (int n = 1; n <= 8; n++)
            {
                world.Host.PointerMove(from + (to - from) * n / 8, 700);
                world.Host.Step();
            }
            world.Host.PointerUp(to, 700);
            // The park may go on moving after the release; a second passes before the friend's
            // place is measured again.
            world.Host.Advance(1);
        }
        // Looser than the loop's own range: a friend at the park's edge may not reach 150 to 600,
        // but it must be on the screen.
        Assert.InRange(TapPoint(friend).X, 0, 750);
    }

    private static void TapAt(StartupWorld world, Vector2 at)
    {
        world.Host.PointerMove(at.X, at.Y);
        world.Host.PointerDown(at.X, at.Y);
        // Press and release fall in different frames, so the input is seen as a press and then a
        // release.
        world.Host.Step();
        world.Host.PointerUp(at.X, at.Y);
        world.Host.Step();
    }

    /// <summary>
    /// Tests a grid of points 6 pixels apart over the 750 by 1334 screen and averages those inside
    /// the rectangle. This gives a point to tap without working through the layout; a rectangle
    /// thinner than the grid's step can be missed.
    /// </summary>
    private static Vector2 Middle(Engine.UI.RectTransform rect)
    {
        Vector2 sum = Vector2.Zero;
        int n = 0;
        for (int y = 2; y < 1334; y += 6)
            for (int x = 2; x < 750; x += 6)
                if (rect.ContainsScreenPoint(new Vector2(x, y))) { sum += new Vector2(x, y); n++; }
        // Also guards the division below: a rectangle off the screen fails here with its name.
        Assert.True(n > 0, rect.gameObject.name + " lies on the screen");
        return sum / n;
    }

    /// <summary>
    /// Plays the whole course with real input: tap the friend, read the talk and its record, buy
    /// the extension, confirm it, and close the thanks with Back. Server and client balances are
    /// compared at the end of the purchase.
    /// </summary>
    [Fact]
    public async Task A_tapped_friend_talks_about_itself_and_its_toy_shows_its_record_and_its_extension_is_paid_once()
    {
        const string Panel = "Panel/FriendRecordPanel/";
        await using var world = await ParkStartUpTests.KnownPlayerInPark(bundles: RestSpotTests.Content, onServer: p =>
        {
            // Coins enough for one extension; a second charge would then be possible and would
            // show in the balance.
            p.Coin = 5000;
            p.Friends.Add(new PlayerFriend { FriendId = Resting, Level = 3, Exp = 40, TotalAppeared = 7 });
        });
        long coinBefore = DataCache.User!.coin, price = DataCache.ServerConfig!.user_area_rest_toy_spot_friend_tension_up_coin;
        // With a price of 0 the later balance check would pass without any payment.
        Assert.True(price > 0 && coinBefore >= price);
        var resting = FriendOf(Resting);
        var walker = FriendOf(Walker);
        walker.GetComponent<FriendWalkController>()!.enabled = false;
        world.Host.Advance(1.5);

        // The tap is real pointer input at a screen point, so the friend must be in view first,
        // and TapPoint is read after the scrolling.
        BringIntoView(world, resting);
        TapAt(world, TapPoint(resting));
        world.RunUntil(() => NavigationModalService.instance?.naviObj is { } shown && shown.transform.Find("Panel/FriendRecordPanel")?.gameObject is { activeInHierarchy: true },
            5, "the friend's talk with its record");
        var navi = NavigationModalService.instance!.naviObj!.transform;
        // Takes the page text below PanelContainer where the guide has one, otherwise directly
        // below its root.
        string PageText() => (navi.Find("Panel/PanelContainer") ?? navi).Find("Panel/Text")!.GetComponent<Engine.UI.Text>()!.text ?? "";
        world.RunUntil(() => PageText() != "", 3, "the talk's first page");
        // The guide names the friend and the toy it plays on, in a finished sentence.
        Assert.Equal("レッサーパンダがすべりだいであそんでいるよ。", PageText());
        string Value(string part) => navi.Find(Panel + "View/Status/" + part + "/Value")!.GetComponent<Engine.UI.Text>()!.text ?? "";
        var record = DataCache.UserFriendDict[Resting];
        // Level 3 and 7 visits are the values given to the server's player above, so the panel
        // shows this player's record.
        Assert.Equal(("3", "7"), (Value("Level"), Value("Appear")));
        Assert.Equal($"{record.expInCurrentLevel}/{record.needExp}", Value("Exp"));

        // The stay extension: the block's button, the confirmation, and the server takes the price once.
        DateTime leaveBefore = resting.friendLeaveAt;
        var cost = navi.Find(Panel + "LeaveExtra/CostView/Cost")!.GetComponent<Engine.UI.RectTransform>()!;
        TapAt(world, Middle(cost));
        world.RunUntil(() => GameContext.GetModalStackPeek() == Veko.UI.Modal.FriendsLeaveExtraConfirm, 5, "the extension's confirmation");
        world.Host.Advance(1.2);
        var confirm = (Veko.UI.FriendsLeaveExtraConfirmModal)Veko.Service.ModalService.instance!.store[Veko.UI.Modal.FriendsLeaveExtraConfirm];
        TapAt(world, Middle(confirm.buttonConfirm!.GetComponent<Engine.UI.RectTransform>()!));
        // A second tap on the same button, as an impatient player makes; the balance check below
        // shows that it costs nothing more.
        TapAt(world, Middle(confirm.buttonConfirm!.GetComponent<Engine.UI.RectTransform>()!));
        world.RunUntil(() => GameContext.GetModalStackPeek() == Veko.UI.Modal.FriendsLeaveExtraResult, 5, "the extension's result");
        world.Host.Advance(2);
        var player = world.Server.Context.Players.Find(DataCache.User!.playerid)!;
        // Exactly one price is gone from the server's record, and the next check shows that the
        // client's copy has followed.
        Assert.Equal(coinBefore - price, player.Coin);
        Assert.Equal(player.Coin, DataCache.User!.coin);
        // More than a minute must be gained, so a small adjustment of the leaving time does not
        // pass for an extension.
        Assert.True(resting.friendLeaveAt > leaveBefore.AddMinutes(1));

        // The talk that offered the extension gave way to the thanks; Back closes them as their own close does,
        // and the guide talks about the friend again.
        Assert.False(NavigationModalService.isNavigationModalOpened);
        // Counted before Back is pressed, so the wait below is met only by a new talk.
        int talks = world.Topics.Count("NavigationModal.Request.Start");
        world.Host.PressKey(Engine.Input.KeyCode.Escape);
        world.RunUntil(() => !Veko.Service.ModalService.instance!.store.ContainsKey(Veko.UI.Modal.FriendsLeaveExtraResult), 5, "the thanks closed by Back");
        // Both conditions are needed: a start request alone may be dropped, so the guide's box
        // must be open as well.
        world.RunUntil(() => world.Topics.Count("NavigationModal.Request.Start") > talks && NavigationModalService.isNavigationModalOpened, 5, "the talk again");
    }
}
