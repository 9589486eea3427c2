/*
 * Checks how screen vectors, taps, keys, buttons and a virtual pad become steps of the avatar, and
 * when input is queued, dropped or ignored. A test adds one control scheme to the rig's player,
 * sets its touch area where it has one, and runs a frame so the scheme can set itself up. It then
 * sends input through the FlickHandler, the host's keys or the scheme itself and compares the cell
 * with the one it started from. Throttle, buffer size and step time come from the values given to
 * the PlayerRig, which must therefore exist before a buffer is used.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Veko.Attraction;

namespace Veko.Tests.Attraction;

public sealed class InputTests
{
    /// <summary>
    /// Sideways needs |dx| to be greater than |dy|. Otherwise the sign of dy decides, and zero
    /// counts as Down: (3, 3) gives Up, (3, -3) and (0, 0) give Down.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f, Direction.Right)]
    [InlineData(-5f, 1f, Direction.Left)]
    [InlineData(1f, 5f, Direction.Up)]
    [InlineData(1f, -5f, Direction.Down)]
    [InlineData(3f, 3f, Direction.Up)]
    [InlineData(-3f, -3f, Direction.Down)]
    [InlineData(3f, -3f, Direction.Down)]
    [InlineData(0f, 0f, Direction.Down)]
    public void A_vector_gives_its_direction_with_ties_going_vertical(float dx, float dy, Direction expected) =>
        Assert.Equal(expected, DirectionOf.Vector(dx, dy));

    [Fact]
    public void A_drag_upward_on_screen_is_a_step_back()
    {
        // Screen Y grows downward, so the difference is turned round: from 500 to 400 counts as
        // +100, which is Up.
        Assert.Equal(Direction.Up, DirectionOf.Drag(new Vector2(100, 500), new Vector2(100, 400)));
        Assert.Equal(Direction.Down, DirectionOf.Drag(new Vector2(100, 400), new Vector2(100, 500)));
    }

    /// <summary>Offers at the given gaps (seconds of game time); the queue is never served.</summary>
    [Theory]
    [InlineData(0.1f, 5f, new[] { 0.05, 0.07 }, 2)] // 0.05 s after the first is refused, 0.12 s after it taken
    [InlineData(0.1f, 5f, new[] { 0.1 }, 1)] // exactly the throttle is not more than it
    [InlineData(0.1f, 5f, new[] { 0.15, 0.15 }, 3)]
    [InlineData(0.01f, 2f, new[] { 0.05, 0.05 }, 2)] // the third is over the buffer
    [InlineData(0.01f, 0f, new[] { 0.05 }, 0)]
    public void The_buffer_takes_entries_only_past_the_throttle_and_under_its_size(float throttle, float size, double[] gaps, int taken)
    {
        // The buffer is made without arguments and finds its throttle and size in the parameters
        // the rig sets up, so the rig comes first.
        using var rig = new PlayerRig(p => { p.inputThrottle = throttle; p.precedeInputBuffer = size; });
        var buffer = new InputBuffer<Direction>();
        buffer.Offer(Direction.Left);
        foreach (double gap in gaps)
        {
            // A refused offer does not restart the throttle. With gaps of 0.05 and 0.07 s the
            // offers come at 0, 0.05 and 0.12 s, and the last is measured from the first, not from
            // the refused one.
            rig.World.Host.Advance(gap);
            buffer.Offer(Direction.Left);
        }
        Assert.Equal(taken, buffer.Count);
    }

    [Fact]
    public void Flicks_during_a_step_run_one_after_another_and_one_over_the_buffer_is_dropped()
    {
        using var rig = new PlayerRig(p => { p.inputThrottle = 0.01f; p.precedeInputBuffer = 2; p.moveSec = 0.3f; });
        var area = new GameObject("TouchArea");
        var scheme = rig.Player.gameObject.AddComponent<FlickPlayerController>();
        scheme.touchArea = area;
        rig.World.Host.Step();
        FlickHandler flicks = area.GetComponent<FlickHandler>()!;
        Vector2 start = rig.Cell;
        for (int i = 0; i < 4; i++)
        {
            Flick(flicks, new Vector2(-100, 0));
            // Two frames are longer than the 0.01 s throttle, so the buffer size is what drops a
            // flick. All four flicks still fall within the first 0.3 s step.
            rig.World.Host.Step(2);
        }
        // Four steps would take about 1.2 s, so a fourth flick that had been kept would show up in
        // the cell by now.
        rig.World.Host.Advance(1.5);
        Assert.Equal(start + new Vector2(-3, 0), rig.Cell); // the first at once, two queued, the fourth dropped
    }

    [Fact]
    public void A_tap_steps_forward_and_a_time_penalty_empties_the_flick_queue()
    {
        using var rig = new PlayerRig(p => { p.inputThrottle = 0.01f; p.precedeInputBuffer = 3; p.moveSec = 0.3f; });
        var area = new GameObject("TouchArea");
        rig.Player.gameObject.AddComponent<FlickPlayerController>().touchArea = area;
        rig.World.Host.Step();
        FlickHandler flicks = area.GetComponent<FlickHandler>()!;
        Vector2 start = rig.Cell;
        flicks.Click(new Vector2(10, 10));
        rig.World.Host.Step(2);
        Flick(flicks, new Vector2(-100, 0));
        rig.World.Host.Step(2);
        // Published without a hit, so the queue alone is tested. The tap's step under way still
        // finishes, which gives Y + 1, while the queued flick to the left is lost and X stays.
        Tellun.Publisher.Publish(AttractionTopic.TimePenalty, 3f);
        rig.World.Host.Advance(1);
        Assert.Equal(start + new Vector2(0, 1), rig.Cell);
    }

    [Fact]
    public void A_held_arrow_key_steps_once_and_a_new_press_steps_again()
    {
        using var rig = new PlayerRig(p => p.moveSec = 0.1f);
        rig.Player.gameObject.AddComponent<KeyPlayerController>();
        rig.World.Host.Step();
        Vector2 start = rig.Cell;
        rig.World.Host.KeyDown(KeyCode.Right);
        // A second has room for about ten steps of 0.1 s, so a key that repeated while held would
        // carry the avatar much further than one cell.
        rig.World.Host.Advance(1);
        Assert.Equal(start + new Vector2(1, 0), rig.Cell);
        rig.World.Host.KeyUp(KeyCode.Right);
        // A frame must pass with the key up, or the next press could not be told from the old one
        // being held.
        rig.World.Host.Step();
        rig.World.Host.PressKey(KeyCode.Right);
        rig.World.Host.Advance(0.5);
        Assert.Equal(start + new Vector2(2, 0), rig.Cell);
    }

    [Fact]
    public void A_button_steps_at_once_and_a_press_without_control_is_lost()
    {
        using var rig = new PlayerRig(p => p.moveSec = 0.3f);
        var buttons = rig.Player.gameObject.AddComponent<ButtonPlayerController>();
        buttons.left = new GameObject("Left").AddComponent<Engine.UI.Button>();
        buttons.down = new GameObject("Down").AddComponent<Engine.UI.Button>();
        rig.World.Host.Step();
        Vector2 start = rig.Cell;
        buttons.left.onClick.Invoke();
        // Unlike a flick, this press is not kept for later: Y is still the same a second on, long
        // after the first step has ended.
        buttons.down.onClick.Invoke(); // while stepping
        rig.World.Host.Advance(1);
        Assert.Equal(start + new Vector2(-1, 0), rig.Cell);
    }

    [Fact]
    public void The_walking_scheme_keeps_stepping_until_a_tap()
    {
        using var rig = new PlayerRig(p => p.moveSec = 0.1f);
        var area = new GameObject("TouchArea");
        rig.Player.gameObject.AddComponent<RepeatableFlickPlayerController>().touchArea = area;
        rig.World.Host.Step();
        FlickHandler flicks = area.GetComponent<FlickHandler>()!;
        Vector2 start = rig.Cell;
        Flick(flicks, new Vector2(0, 100)); // upward on screen: back
        // In 0.35 s, steps of 0.1 s bring three to an end and a fourth under way. The tap stops
        // the walk, but the step already begun still finishes, hence 3 or 4 cells.
        rig.World.Host.Advance(0.35);
        flicks.Click(default);
        rig.Settle();
        float walked = start.Y - rig.Cell.Y;
        rig.World.Host.Advance(1);
        Assert.InRange(walked, 3, 4);
        // Without the tap, the extra second would have added about ten more cells.
        Assert.Equal(walked, start.Y - rig.Cell.Y);
    }

    [Fact]
    public void The_virtual_pad_steps_after_the_time_threshold_and_a_tap_during_a_step_is_dropped()
    {
        using var rig = new PlayerRig(p => p.moveSec = 0.3f);
        var area = new GameObject("TouchArea");
        var pad = rig.Player.gameObject.AddComponent<VPadPlayerController>();
        pad.touchArea = area;
        pad.timeThreshold = 0.1f;
        pad.interval = 1f;
        pad.moveThreshold = 20;
        rig.World.Host.Step();
        Vector2 start = rig.Cell;
        pad.Down(new Vector2(300, 600));
        pad.pointer = new Vector2(400, 600);
        // The pointer is 100 units to the right, past the threshold of 20. The step starts after
        // 0.1 s, so at 0.2 s it is still running, yet Cell already gives the cell it leads to.
        rig.World.Host.Advance(0.2);
        Assert.Equal(start + new Vector2(1, 0), rig.Cell);
        pad.Up();
        Assert.False(rig.Player.canControl);
        pad.Down(new Vector2(300, 600));
        pad.Up(); // a tap while stepping
        rig.World.Host.Advance(1);
        Assert.Equal(start + new Vector2(1, 0), rig.Cell);
    }

    /// <summary>
    /// The list is kept by hand: a new control scheme is tested for its removal at time up once its
    /// type is added here.
    /// </summary>
    public static TheoryData<Type> Schemes => new()
    {
        typeof(ButtonPlayerController), typeof(KeyPlayerController), typeof(FlickPlayerController),
        typeof(FlickPlayerController2), typeof(RepeatableFlickPlayerController), typeof(VPadPlayerController),
    };

    [Theory]
    [MemberData(nameof(Schemes))]
    public void Every_scheme_removes_itself_at_time_up(Type scheme)
    {
        using var rig = new PlayerRig();
        GameObject go = rig.Player.gameObject;
        var area = new GameObject("TouchArea");
        // The component must not wake up before its touch area is set, so the object is switched
        // off while the component is added and filled in.
        go.SetActive(false);
        // The scheme is known only as a Type at run time, so the generic AddComponent without
        // parameters is picked by reflection and closed over it.
        var component = (PlayerControllerBase)typeof(GameObject).GetMethods()
            .First(m => m.Name == "AddComponent" && m.IsGenericMethodDefinition && m.GetParameters().Length == 0)
            .MakeGenericMethod(scheme).Invoke(go, null)!;
        // The ?. passes over a scheme that has no public touchArea field.
        scheme.GetField("touchArea")?.SetValue(component, area);
        go.SetActive(true);
        rig.World.Host.Step();
        Tellun.Publisher.Publish(AttractionTopic.TimeUp);
        rig.World.Host.Step();
        Assert.Null(go.GetComponent(scheme));
        Assert.NotNull(go.GetComponent<Player>());
        rig.World.Host.PressKey(KeyCode.Down);
        rig.World.Host.Step(5);
        Assert.Equal(rig.World.Tile.playerInitY, (int)rig.Cell.Y);
    }

    /// <summary>
    /// Takes the flick with Y pointing up and turns it into screen coordinates, where Y points
    /// down: (0, 100) goes from (375, 700) to (375, 600). The handler gets its calls in the order
    /// of a real gesture, from pointer down through the drag to pointer up. The hit tests use it
    /// too.
    /// </summary>
    internal static void Flick(FlickHandler handler, Vector2 screenUp)
    {
        var from = new Vector2(375, 700);
        var to = from + new Vector2(screenUp.X, -screenUp.Y);
        handler.Down(from);
        handler.Begin(from);
        handler.Drag(to);
        handler.End(to);
        handler.Up(to);
    }
}
