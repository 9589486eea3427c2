using Engine.Rendering;

namespace Engine.Raylib;

/// <summary>
/// The window loop's choice for each frame: whether it draws the frame's picture again, and where. It draws only when
/// the throttle lets the frame draw (the focus, minimised, a screenshot asked for) and the picture changed since the
/// last one drawn; a change that waits for the throttle is drawn by the next frame that may draw.
/// </summary>
internal sealed class FrameDraws
{
    private readonly DrawThrottle throttle = new();
    private readonly FrameMemory drawn = new();

    /// <summary>Whether the frame at <paramref name="now"/> draws <paramref name="list"/>; <paramref name="areas"/> gets the parts to draw.</summary>
    public bool Draws(double now, bool focused, bool minimised, bool capturing, DrawList list, List<RectF> areas) =>
        throttle.Draws(now, focused, minimised, capturing) && drawn.Changed(list, areas);
}
