/*
 * Exercises the flick control scheme: repeating a flick by holding, tapping, buffering of queued
 * moves, and the on-screen drag mark. Each test builds a Rig, sends pointer events by hand through
 * Flicks, steps the headless host so the scheme consumes them, and then compares the avatar's cell
 * with the one noted earlier. Pointer events sent with no Step between them fall within one frame,
 * and several tests depend on that.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Veko.Attraction;

namespace Veko.Tests.Attraction;

public sealed class FlickHoldTests
{
    /// <summary>
    /// Owns the PlayerRig and disposes it; a test must dispose the rig before another one is built,
    /// because Time and Settings are static.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public Rig(bool holdFlick = false, bool buffer = true, bool tap = true)
        {
            // A move takes 0.01 s, less than one 0.02 s step, so a few frames are enough for a
            // move to finish before a cell is read.
            Avatar = new PlayerRig(p => { p.moveSec = 0.01f; p.inputThrottle = 0.001f; p.precedeInputBuffer = 3; });
            Time.fixedDeltaTime = 0.02f;
            var area = new GameObject("TouchArea");
            var markObject = new GameObject("Mark");
            Mark = markObject.AddComponent<FlickStartPoint>();
            Mark.image = markObject.AddComponent<Image>();
            // The index is the direction, with 0 for none, so a drag to the left shows entry 3.
            Mark.arrowTapSprites = ["none", "up", "down", "left", "right"];
            Scheme = Avatar.Player.gameObject.AddComponent<FlickPlayerController2>();
            Scheme.touchArea = area;
            Scheme.flickStartPoint = Mark;
            Scheme.holdStartSec = 0.5f;
            Scheme.holdMagnitude = 50;
            Scheme.holdIntervalSec = 0.05f;
            Scheme.holdFlick = holdFlick;
            Scheme.enableInputBuffer = buffer;
            Scheme.enableTap = tap;
            // The settings above are in place before this first frame. The handler is read only
            // after it, because the rig itself never adds one to the touch area.
            Avatar.World.Host.Step();
            Flicks = area.GetComponent<FlickHandler>()!;
        }

        public PlayerRig Avatar { get; }
        public FlickPlayerController2 Scheme { get; }
        public FlickStartPoint Mark { get; }
        public FlickHandler Flicks { get; }
        public Engine.Hosting.HeadlessHost Host => Avatar.World.Host;

        public void Dispose() => Avatar.Dispose();
    }

    private static readonly Vector2 End = new(475, 700);

    /// <summary>
    /// Holding yields one extra move per interval: 9 frames give 3 repeats, so with the flick
    /// itself the avatar ends 4 cells to the right.
    /// </summary>
    [Fact]
    public void A_press_soon_after_a_flick_and_near_its_end_repeats_it_each_time_the_counter_passes_the_interval()
    {
        using var rig = new Rig();
        Vector2 start = rig.Avatar.Cell;
        InputTests.Flick(rig.Flicks, new Vector2(100, 0));
        rig.Host.Step(3);
        Assert.Equal(start + new Vector2(1, 0), rig.Avatar.Cell);
        // The offset (5, 5) is about 7 long, well inside the holdMagnitude of 50, and only 3
        // frames have passed against a holdStartSec of 0.5.
        rig.Flicks.Down(End + new Vector2(5, 5));
        Assert.True(rig.Scheme.hold);
        // The counter adds the fixed step once a frame (0.02): it passes 0.05 on every third frame.
        var counters = new List<float>();
        for (int i = 0; i < 9; i++)
        {
            rig.Host.Step();
            counters.Add(rig.Scheme.holdCounter);
        }
        Assert.Equal([0.02f, 0.04f, 0f, 0.02f, 0.04f, 0f, 0.02f, 0.04f, 0f], counters.Select(c => MathF.Round(c, 3)));
        rig.Flicks.Up(End);
        rig.Host.Step(3);
        Assert.Equal(start + new Vector2(4, 0), rig.Avatar.Cell);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_quick_press_released_before_a_repeat_is_a_tap(bool tap, int forward)
    {
        using var rig = new Rig(tap: tap);
        InputTests.Flick(rig.Flicks, new Vector2(100, 0));
        rig.Host.Step(3);
        Vector2 afterFlick = rig.Avatar.Cell;
        // Down, Click and Up arrive without a frame between them, so the hold counter cannot reach
        // its interval and no repeat competes with the tap.
        rig.Flicks.Down(End);
        rig.Flicks.Click(End);
        rig.Flicks.Up(End);
        rig.Host.Step(3);
        Assert.Equal(afterFlick + new Vector2(0, forward), rig.Avatar.Cell);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void A_flick_after_a_repeat_in_the_same_press_counts_only_with_holdFlick(bool holdFlick, int up)
    {
        using var rig = new Rig(holdFlick: holdFlick);
        InputTests.Flick(rig.Flicks, new Vector2(100, 0));
        rig.Host.Step(3);
        rig.Flicks.Down(End);
        rig.Host.Step(3); // one repeat
        // Two more frames let the repeated move finish and bring the counter to 0.04, still below
        // 0.05. The gesture below then runs without a frame, so no second repeat blurs the result.
        rig.Host.Step(2);
        Vector2 before = rig.Avatar.Cell;
        rig.Flicks.Begin(End);
        rig.Flicks.Drag(End + new Vector2(0, -100));
        rig.Flicks.End(End + new Vector2(0, -100));
        rig.Flicks.Up(End);
        rig.Host.Step(3);
        Assert.Equal(before + new Vector2(0, -up), rig.Avatar.Cell);
    }

    [Fact]
    public void Without_the_buffer_only_a_flick_into_an_empty_queue_is_taken()
    {
        using var rig = new Rig(buffer: false);
        // Overrides the rig's 0.01 s so that the first move is still running when the second and
        // third flicks arrive. The second takes the empty queue and the third is dropped, which
        // gives 2 cells instead of 3.
        Settings.player.moveSec = 0.5f;
        Vector2 start = rig.Avatar.Cell;
        for (int i = 0; i < 3; i++)
        {
            InputTests.Flick(rig.Flicks, new Vector2(0, 100 + 300 * i)); // far apart: no hold
            rig.Host.Step();
        }
        rig.Host.Advance(2);
        Assert.Equal(start + new Vector2(0, -2), rig.Avatar.Cell); // the first at once, one queued
    }

    [Fact]
    public void The_mark_shows_the_drag_and_never_shows_while_play_is_blocked()
    {
        using var rig = new Rig();
        rig.Flicks.Down(new Vector2(300, 300));
        rig.Flicks.Begin(new Vector2(300, 300));
        rig.Flicks.Drag(new Vector2(200, 300));
        Assert.True(rig.Mark.Shown);
        Assert.Equal("left", rig.Mark.image!.spriteName);
        Assert.True(rig.Avatar.Player.directionArrowLeft!.activeSelf);
        rig.Flicks.End(new Vector2(200, 300));
        rig.Flicks.Up(new Vector2(200, 300));

        Tellun.Publisher.Publish(AttractionTopic.Unplayable);
        Assert.False(rig.Mark.Shown);
        rig.Flicks.Down(new Vector2(300, 600));
        rig.Flicks.Begin(new Vector2(300, 600));
        rig.Flicks.Drag(new Vector2(300, 400));
        Assert.False(rig.Mark.Shown);
        Assert.False(rig.Avatar.Player.directionArrowUp!.activeSelf);
        Tellun.Publisher.Publish(AttractionTopic.Playable);
        // The press begun while play was blocked is still down; one further drag after Playable
        // brings the mark back without a new Down or Begin.
        rig.Flicks.Drag(new Vector2(300, 300));
        Assert.True(rig.Mark.Shown);
    }
}
