namespace Engine.Raylib;

/// <summary>
/// How often the window draws: every frame while it has the focus; a few times a second behind another
/// window, once a second minimised, as desktop programs do. The game's frames run on at their own rate, so its
/// time, routines and requests do not change; only the drawing waits. A screenshot asked for draws at once.
/// </summary>
internal sealed class DrawThrottle
{
    /// <summary>Seconds between draws while another window has the focus.</summary>
    public const double UnfocusedSeconds = 0.2;
    /// <summary>Seconds between draws while minimised.</summary>
    public const double MinimisedSeconds = 1.0;

    private double lastDraw = double.NegativeInfinity;

    /// <summary>Whether the frame at <paramref name="now"/> (seconds) draws; a frame that draws is remembered.</summary>
    public bool Draws(double now, bool focused, bool minimised, bool capturing)
    {
        double every = minimised ? MinimisedSeconds : focused ? 0 : UnfocusedSeconds;
        if (!capturing && now - lastDraw < every) return false;
        lastDraw = now;
        return true;
    }
}
