/*
 * Checks the arithmetic between window input and the game's frame: Letterbox, which fits the 750 x
 * 1334 frame into a window and maps points back, and SimulatedPinch, which turns Ctrl and the
 * mouse wheel into two touch pointers. The pinch keeps state between updates, so its test is one
 * sequence of press, zoom and release.
 */
using Engine.Input;
using Engine.Raylib;

namespace Veko.WindowTests;

/// <summary>The window's input mapping, checked without a window.</summary>
public class InputMappingTests
{
    /// <summary>
    /// The smaller of the two ratios wins. For 600 x 900 these are 0.8 and 0.6747, so the frame is
    /// 506 wide and leaves a bar of 47 on each side.
    /// </summary>
    [Theory]
    [InlineData(750, 1334, 1f, 0f, 0f)]
    [InlineData(600, 900, 900f / 1334, (600 - 750 * 900f / 1334) / 2, 0f)]
    [InlineData(1500, 1334, 1f, 375f, 0f)]
    [InlineData(375, 1334, 0.5f, 0f, 333.5f)]
    public void Letterbox_scales_to_fit_and_centres(int w, int h, float scale, float offsetX, float offsetY)
    {
        var box = Letterbox.Fit(w, h, 750, 1334);
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(offsetX, box.OffsetX, 2);
        Assert.Equal(offsetY, box.OffsetY, 2);
        var (x, y) = box.ToFrame(offsetX + 100 * scale, offsetY + 200 * scale);
        Assert.Equal(100, x, 2);
        Assert.Equal(200, y, 2);
    }

    [Fact]
    public void Ctrl_and_wheel_pinch_two_pointers_about_where_ctrl_was_pressed_and_release_both()
    {
        var pinch = new SimulatedPinch();
        var frame = new InputFrame();
        pinch.Update(300, 500, leftDown: true, pinchKeyDown: false, wheel: 1, frame);
        Assert.Equal([new PointerSample(0, 300, 500, true)], frame.Pointers);
        Assert.Equal(1, frame.Wheel);

        // The frame is emptied before each update, so the assertions see the pointers of that
        // update alone.
        frame.Clear();
        pinch.Update(300, 500, false, true, 0, frame);
        var startSpan = frame.Pointers[1].X - frame.Pointers[0].X;
        Assert.Equal(SimulatedPinch.StartSpan, startSpan, 3);
        frame.Clear();
        pinch.Update(320, 520, false, true, 2, frame);  // the mouse moving does not move the pinch
        Assert.Equal(0, frame.Wheel);
        Assert.All(frame.Pointers, p => Assert.True(p.Down && p.Y == 500));
        Assert.Equal(300, (frame.Pointers[0].X + frame.Pointers[1].X) / 2, 3);
        // Two wheel steps multiply the span by StepFactor twice. The wheel itself reads 0
        // meanwhile, so the same turn does not scroll as well.
        Assert.Equal(startSpan * SimulatedPinch.StepFactor * SimulatedPinch.StepFactor, frame.Pointers[1].X - frame.Pointers[0].X, 2);

        frame.Clear();
        // Letting go of Ctrl reports both pointers as up once; only the update after that returns
        // to the plain mouse pointer.
        pinch.Update(320, 520, false, false, 0, frame);
        Assert.Equal([0, 1], frame.Pointers.Select(p => p.Id));
        Assert.All(frame.Pointers, p => Assert.False(p.Down));
        frame.Clear();
        pinch.Update(320, 520, false, false, 0, frame);
        Assert.Equal([new PointerSample(0, 320, 520, false)], frame.Pointers);
    }
}
