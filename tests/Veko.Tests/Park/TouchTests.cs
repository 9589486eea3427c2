/*
 * Plays touches on a started park, with a known player and the local server, and checks which
 * topics AreaTapHandler sends and what follows from them. The first test runs a table of touches
 * in one world and compares the topics in exact order. The others long-press a rest through
 * LongPress, wait for the modal it opens and go on from there, two of them with the server's
 * answer held back. Results are read from the world's topic log, so tests remember its length
 * where earlier entries would disturb them.
 */
using System.Numerics;
using Brennow;
using Engine;
using Engine.Physics2D;
using Engine.Rendering;
using Veko.Main;
using Veko.Tests.Flow;

namespace Veko.Tests.Park;

/// <summary>
/// Touch points are computed from the area camera's position at that moment. Move the camera first
/// and project afterwards; a point taken earlier misses its target once the camera has scrolled.
/// </summary>
public sealed class TouchTests
{
    private const string Effect = AreaTapHandler.TapEffectTopic, Robot = AreaTapHandler.TapToPocobotTopic, Friend = AreaTapHandler.TapToFriendTopic,
        Rest = AreaTapHandler.TapToRestTopic, RestSelect = AreaTapHandler.RestSelectTopic, ViewOffEnd = AreaTapHandler.UIViewOffModeEndTopic;

    /// <summary>
    /// The log is filtered by this list before it is compared, so a topic missing here goes
    /// unnoticed even when it is sent wrongly.
    /// </summary>
    private static readonly string[] Receivers = [Effect, Robot, Friend, Rest, RestSelect, ViewOffEnd];

    /// <summary>A touch: where it starts ("ground" or "rest"), how far it moves, how long it is held, and the park's state.</summary>
    public sealed record Touch(string Name, string Where, float Move, double Hold, bool SecondFinger, bool ChoosingRest, bool ViewOff, string[] Expected);

    /// <summary>
    /// The rows bracket the limits: 1.4 pixels is still a tap and 1.5 a drag, 0.55 s is still a tap
    /// and 0.75 s a long press. They run one after another in the same park, so each must leave it
    /// as it was found. The expected topics include repeats and their order.
    /// </summary>
    private static readonly Touch[] Table =
    [
        new("a tap", "ground", 0, 0, false, false, false, [Effect, Robot, Friend]),
        new("a tap that moved 1.4 pixels", "ground", 1.4f, 0, false, false, false, [Effect, Robot, Friend]),
        new("a drag of 1.5 pixels", "ground", 1.5f, 0, false, false, false, [Effect]),
        new("a drag of 1.5 pixels over a rest spot", "rest", 1.5f, 0, false, false, false, [Effect]),
        new("a drag of 1.5 pixels over a robot", "robot", 1.5f, 0, false, false, false, [Effect]),
        new("a tap held short of the long press", "ground", 0, 0.55, false, false, false, [Effect, Robot, Friend]),
        // The selection starts with its own burst; the release is then a tap offered to the rests.
        new("a long press on open ground", "ground", 0, 0.75, false, false, false, [Effect, RestSelect, Effect, Rest]),
        new("two fingers released one by one", "ground", 0, 0, true, false, false, [Effect]),
        new("a tap while a rest is chosen", "ground", 0, 0, false, true, false, [Effect, Rest, Robot, Friend]),
        // The park's view toggle brings the buttons back with its tap effect.
        new("a tap with the interface hidden", "ground", 0, 0, false, false, true, [ViewOffEnd, Effect]),
    ];

    /// <summary>
    /// Looked up on each use, so it is the camera cached for the world now running.
    /// </summary>
    private static Camera AreaCamera => ComponentCache.Get<Camera>(AreaBackgroundFactory.CameraKey);

    /// <summary>A point on the rest of toy 2, the camera brought over it as a player would scroll to it.</summary>
    private static Vector2 RestPoint()
    {
        // Only the camera's x changes; height and depth stay, as in a sideways scroll. The
        // collider's centre is projected after that.
        var rest = GameObject.Find("Area/Toys/2")!.GetComponent<CapsuleCollider2D>()!;
        var camera = AreaCamera.transform;
        camera.position = new Vector3(rest.WorldCenter.X, camera.position.Y, camera.position.Z);
        return AreaCamera.WorldToScreenPoint(new Vector3(rest.WorldCenter, 0));
    }

    /// <summary>
    /// Needs a robot in slot 0. The camera is centred on the robot's position but the point is its
    /// collider's centre, so the two may differ.
    /// </summary>
    private static Vector2 RobotPoint()
    {
        var robot = RoManager.ro[0]!;
        var camera = AreaCamera.transform;
        camera.position = new Vector3(robot.transform.position.X, camera.position.Y, camera.position.Z);
        return AreaCamera.WorldToScreenPoint(new Vector3(robot.GetComponent<Collider2D>()!.WorldCenter, 0));
    }

    [Fact]
    public async Task Presses_moves_and_releases_are_told_apart_as_taps_drags_and_long_presses_and_reach_their_receivers()
    {
        await using var world = await ParkStartUpTests.KnownPlayerInPark();
        var handler = GameObject.Find("UI Canvas/Panel/CameraHandler")!.GetComponent<AreaTapHandler>()!;
        // Lets the park settle after start-up before the first press; the other tests wait as
        // long.
        world.Host.Advance(1.5);
        foreach (var touch in Table)
        {
            // The flags are set ahead of a frame and before the log is measured, so topics caused
            // by the change itself do not count for the touch.
            GameContext.selectRestNow = touch.ChoosingRest;
            GameContext.onUIViewOffMode = touch.ViewOff;
            world.Host.Step();
            int before = world.Topics.Entries.Count;
            float cameraX = AreaCamera.transform.position.X;
            Vector2 at = touch.Where switch { "rest" => RestPoint(), "robot" => RobotPoint(), _ => new Vector2(560, 420) };

            world.Host.PointerDown(at.X, at.Y);
            world.Host.Step();
            if (touch.SecondFinger)
            {
                // The second finger is pointer 1 and comes down a frame after the first. It is
                // lifted last, so one finger is still down when the first is released.
                world.Host.PointerDown(at.X + 100, at.Y, 1);
                world.Host.Step();
            }
            if (touch.Move > 0)
            {
                world.Host.PointerMove(at.X + touch.Move, at.Y);
                world.Host.Step();
                // Over a rest or robot isTap is still true after the 1.5 pixels, yet the row
                // expects only the tap effect. The flag alone thus does not make the release a
                // tap.
                if (touch.Where != "ground") Assert.True(handler.isTap, touch.Name + ": still a tap candidate over the " + touch.Where);
            }
            if (touch.Hold > 0) world.Host.Advance(touch.Hold);
            // Released where the move ended, so that the release adds no movement of its own.
            world.Host.PointerUp(at.X + touch.Move, at.Y);
            world.Host.Step();
            if (touch.SecondFinger)
            {
                world.Host.PointerUp(1);
                world.Host.Step();
            }
            var got = world.Topics.Entries.Skip(before).Select(e => e.Topic).Where(Receivers.Contains).ToList();
            // SequenceEqual fails on a missing, extra or reordered topic; the long press, for
            // instance, must give the tap effect twice.
            Assert.True(touch.Expected.SequenceEqual(got), $"{touch.Name}: expected {string.Join(", ", touch.Expected)}; got {string.Join(", ", got)}");
            // A drag on open ground must also scroll the camera, which the topics alone would not
            // show.
            if (touch.Name == "a drag of 1.5 pixels") Assert.NotEqual(cameraX, AreaCamera.transform.position.X);

            // Sent while the flag is still set, so that whoever follows the selection sees it
            // cancelled; the flag is then cleared for the next row.
            if (GameContext.selectRestNow) Tellun.Publisher.Publish(RestSelectBackButton.CanceledTopic);
            GameContext.selectRestNow = false;
            GameContext.onUIViewOffMode = false;
            // A long press enables the next one only after a second of real time.
            world.Host.Advance(1.2);
        }
    }

    /// <summary>
    /// Holds a finger on the given rest for 0.8 s, longer than the 0.75 s the table counts as a
    /// long press. The camera gets a frame at its new place before the point is computed. Callers
    /// wait for the modal themselves.
    /// </summary>
    private static void LongPress(StartupWorld world, string rest)
    {
        var camera = AreaCamera.transform;
        camera.position = new Vector3(GameObject.Find("Area/Toys/" + rest)!.transform.position.X, camera.position.Y, camera.position.Z);
        world.Host.Step();
        Vector2 at = AreaCamera.WorldToScreenPoint(new Vector3(GameObject.Find("Area/Toys/" + rest)!.GetComponent<CapsuleCollider2D>()!.WorldCenter, 0));
        world.Host.PointerDown(at.X, at.Y);
        world.Host.Step();
        world.Host.Advance(0.8);
        world.Host.PointerUp(at.X, at.Y);
        world.Host.Step();
    }

    /// <summary>
    /// In this player's park rest 2 holds a toy and rest 1 is empty, so one gesture leads to two
    /// different modals.
    /// </summary>
    [Theory]
    [InlineData("2", "ToyShortcutModal")]
    [InlineData("1", "ToyArchiveModal")]
    public async Task A_long_press_on_a_rest_with_a_toy_opens_its_shortcut_and_on_an_empty_rest_the_toy_list(string rest, string modal)
    {
        await using var world = await ParkStartUpTests.KnownPlayerInPark();
        world.Host.Advance(1.5);
        LongPress(world, rest);
        world.RunUntil(() => world.Topics.Of("Modal.Request.Open").Any(e => Equals(e.Arg1, modal)), 5, "the " + modal);
        var open = world.Topics.Of("Modal.Request.Open").Single(e => Equals(e.Arg1, modal));
        // The shortcut gets the toy's id times 100 plus the rest number, the toy list the rest's row.
        if (rest == "2") Assert.Equal(202L, open.Arg2);
        else Assert.Equal(1, ((Master.AreaRestEntity)open.Arg2!).rest_no);
        // A long press on a rest must neither start the selection meant for open ground nor reach
        // the friends as a tap on release.
        Assert.DoesNotContain(RestSelect, world.Topics.Topics());
        Assert.Empty(world.Topics.Of(Friend));
    }

    [Fact]
    public async Task A_long_press_on_toy_12_at_rest_3_opens_its_shortcut_with_1203_zoomed_to_360_and_zooms_back_to_480_after_it_closes()
    {
        await using var world = await ParkStartUpTests.KnownPlayerInPark(onServer: p =>
        {
            p.Toys[12] = 1;
            // An existing row for rest 3 is removed first, so the rest holds toy 12 alone. The
            // expected argument is 12 x 100 + 3 = 1203.
            p.Rests.RemoveAll(r => r.AreaId == 1 && r.RestNo == 3);
            p.Rests.Add(new Veko.LocalServer.State.PlayerRest { AreaId = 1, RestNo = 3, ToyId = 12 });
        });
        world.Host.Advance(1.5);
        // Start-up topics lie before this mark, so the polling and zooms found after it belong to
        // the long press and what follows.
        int from = world.Topics.Entries.Count;
        LongPress(world, "3");
        world.RunUntil(() => world.Topics.Of("Modal.Request.Open").Any(e => Equals(e.Arg1, "ToyShortcutModal")), 5, "the shortcut");
        Assert.Equal(1203L, world.Topics.Of("Modal.Request.Open").Single(e => Equals(e.Arg1, "ToyShortcutModal")).Arg2);

        // The player taps the shortcut's screen once its tap guard is over.
        world.Host.Advance(1);
        Tellun.Publisher.Publish(Veko.UI.ToyTopics.ToyShortcutScreenTapped);
        // The restart of the polling marks the end of the closing sequence; reading the zooms
        // earlier could miss the one back to 480.
        world.RunUntil(() => world.Topics.Entries.Skip(from).Any(e => e.Topic == "FriendAppearCheck.Request.Start"),
            10, "the polling again");
        var zooms = world.Topics.Entries.Skip(from).Where(e => e.Topic == "Main.Request.OrthographicSizeAnim").Select(e => e.Arg1).ToList();
        Assert.Equal([360f, 480f], zooms);
        Assert.DoesNotContain(world.Topics.Entries.Skip(from), e => e.Topic == RestSelect);
    }

    [Fact]
    public async Task A_toy_picked_in_the_list_a_long_press_opened_takes_no_second_tap_while_its_put_is_out()
    {
        await using var world = await ParkStartUpTests.KnownPlayerInPark();
        world.Host.Advance(1.5);
        LongPress(world, "1");
        // Searches anew on each call and gives null until the modal exists, so it can be polled
        // while the list opens and fills.
        Veko.UI.ToyArchiveModal? List() => GameObject.Find("ToyArchiveModal")?.GetComponent<Veko.UI.ToyArchiveModal>();
        world.RunUntil(() => List() is { currentList.Count: > 0 }, 5, "the toy list");
        var list = List()!;
        bool held = false;
        // Arm it before the pick, since it must catch that pick's put. Holding reports that the
        // server has the request and is keeping back its answer.
        world.Server.Faults.Arm(Veko.LocalServer.Faults.ServerFault.AnswerLateBy(TimeSpan.FromSeconds(10)) with { Holding = _ => held = true });

        // Picked within the long press's second, and again after it, while the put's answer is out.
        list.OnSelect(list.areaRest!, list.currentList[0]);
        world.RunUntil(() => held, 5, "the held put");
        // Past the second of the long press's guard, only the put still under way is left to turn
        // the second pick away.
        world.Host.Advance(1.1);
        list.OnSelect(list.areaRest!, list.currentList[0]);
        world.Host.Step(2);

        Assert.Equal(1, world.Topics.Entries.Count(e => e.Topic == Brennow.Service.Topic.API.Request.Start && e.Arg1 is Veko.Service.API.UserToyPut));
    }
    [Fact]
    public async Task The_shortcuts_clean_up_takes_no_tap_while_its_removal_is_out_and_closes_on_its_answer()
    {
        await using var world = await ParkStartUpTests.KnownPlayerInPark();
        world.Host.Advance(1.5);
        LongPress(world, "2");
        Veko.UI.ToyShortcutModal? Shortcut() => GameObject.Find("ToyShortcutModal")?.GetComponent<Veko.UI.ToyShortcutModal>();
        world.RunUntil(() => Shortcut() is not null, 5, "the shortcut");
        world.Host.Advance(1);
        var shortcut = Shortcut()!;
        bool held = false;
        world.Server.Faults.Arm(Veko.LocalServer.Faults.ServerFault.AnswerLateBy(TimeSpan.FromSeconds(5)) with { Holding = _ => held = true });

        // Clean-up, then, past the buttons' guard while its answer is out, each way the shortcut takes a tap.
        shortcut.CleanupButton();
        world.RunUntil(() => held, 5, "the held removal");
        foreach (var tap in new Action[] { shortcut.CleanupButton, shortcut.ChangeButton, shortcut.DetailButton, shortcut.CloseModal })
        {
            // Each tap comes after its own wait, so the buttons' guard is over every time. Four
            // waits make 4.4 s, less than the 5 s the answer is delayed.
            world.Host.Advance(1.1);
            tap();
        }
        int Puts() => world.Topics.Entries.Count(e => e.Topic == Brennow.Service.Topic.API.Request.Start && e.Arg1 is Veko.Service.API.UserToyPut);
        Assert.Equal(1, Puts());
        // The same instance is still open, so CloseModal was refused too while the answer was out.
        Assert.Same(shortcut, Shortcut());
        world.RunUntil(() => Shortcut() is null, 15, "the shortcut closed by the removal's answer");
        world.Host.Step(2);

        // Counted again after closing, in case a refused tap was only postponed. The checks after
        // it show that neither the change nor the detail tap opened its modal, and that the toy
        // has left rest 2.
        Assert.Equal(1, Puts());
        Assert.DoesNotContain(world.Topics.Entries, e => (e.Topic == "Modal.Request.Open" || e.Topic == "Modal.Request.OpenToOverlap") && (Equals(e.Arg1, "ToyArchiveModal") || Equals(e.Arg1, "ToyDetailModal")));
        Assert.Null(GameObject.Find("Area/Toys/2")!.GetComponentInChildren<ToyController>(true));
    }
}
