using Engine.Raylib;
using Engine.Rendering;

namespace Veko.WindowTests;

/// <summary>Which frames the window draws: all in front, a few a second behind other windows or minimised.</summary>
public class DrawThrottleTests
{
    /// <summary>
    /// Frames 1/30 s apart for two seconds in one state: how many of the 60 draw; with a screenshot asked for at
    /// every tenth frame, each of those frames draws too.
    /// </summary>
    [Theory]
    [InlineData(true, false, 60)]
    [InlineData(false, false, 10)]
    [InlineData(false, true, 2)]
    [InlineData(true, true, 2)]
    public void Behind_other_windows_or_minimised_the_window_draws_a_few_times_a_second_and_at_once_for_a_screenshot(bool focused, bool minimised, int drawn)
    {
        var throttle = new DrawThrottle();
        Assert.Equal(drawn, Enumerable.Range(0, 60).Count(frame => throttle.Draws(frame / 30.0, focused, minimised, capturing: false)));

        var shooting = new DrawThrottle();
        var shots = Enumerable.Range(0, 60).Where(frame => frame % 10 == 5).ToHashSet();
        var drawnFrames = Enumerable.Range(0, 60).Where(frame => shooting.Draws(frame / 30.0, focused, minimised, shots.Contains(frame))).ToHashSet();
        Assert.Subset(drawnFrames, shots);
    }

    [Fact]
    public void Coming_to_the_front_draws_the_very_next_frame()
    {
        var throttle = new DrawThrottle();
        Assert.True(throttle.Draws(0, focused: false, minimised: false, capturing: false));
        Assert.False(throttle.Draws(0.05, focused: false, minimised: false, capturing: false));
        Assert.True(throttle.Draws(0.1, focused: true, minimised: false, capturing: false));
        Assert.True(throttle.Draws(0.133, focused: true, minimised: false, capturing: false));
    }

    /// <summary>
    /// The window loop's choice, a picture that changes every frame: behind other windows it draws five of 30 frames
    /// a second, and a change made between two of them is drawn by the next.
    /// </summary>
    [Fact]
    public void Behind_other_windows_the_loop_draws_a_changing_picture_only_as_the_throttle_lets_it()
    {
        var draws = new FrameDraws();
        var areas = new List<RectF>();
        DrawList Picture(int frame)
        {
            var list = new DrawList();
            list.Add(DrawCommand.TextRun(100, 200, "frame " + frame, 40, Color32.White, "Label"));
            return list;
        }
        var drawn = Enumerable.Range(0, 30).Where(frame => draws.Draws(frame / 30.0, focused: false, minimised: false, capturing: false, Picture(frame), areas)).ToList();
        Assert.Equal(5, drawn.Count);
        // In front again, the very next frame draws the change that waited.
        Assert.True(draws.Draws(30 / 30.0 + 0.01, focused: true, minimised: false, capturing: false, Picture(30), areas));
        // An unchanged picture is not drawn again, in front or not.
        Assert.False(draws.Draws(31 / 30.0, focused: true, minimised: false, capturing: false, Picture(30), areas));
    }
}
