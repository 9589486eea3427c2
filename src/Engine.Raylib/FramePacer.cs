using System.Diagnostics;

namespace Engine.Raylib;

/// <summary>
/// Holds the loop to its frame rate by sleeping until each frame is due, never spinning. A frame that
/// runs late moves the schedule instead of being caught up with a burst of frames.
/// </summary>
internal sealed class FramePacer
{
    private readonly Stopwatch clock;
    private double due;

    public FramePacer(Stopwatch clock)
    {
        this.clock = clock;
        due = clock.Elapsed.TotalSeconds;
    }

    /// <summary>Sleeps until the next frame at <paramref name="frameRate"/> frames per second is due.</summary>
    public void Wait(int frameRate)
    {
        double period = 1.0 / Math.Max(1, frameRate);
        double now = clock.Elapsed.TotalSeconds;
        due = Math.Max(due + period, now - period);
        if (due > now) Thread.Sleep(TimeSpan.FromSeconds(due - now));
    }
}
