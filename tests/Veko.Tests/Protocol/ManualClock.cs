/*
 * Replaces real time with a stored instant, so code that waits through a TimeProvider can be
 * tested without sleeping. CreateTimer registers a timer whose Due is an absolute time; Advance
 * moves the instant and runs the callbacks that came due on the calling thread. One lock guards
 * the instant, the list and each Due.
 */
namespace Veko.Tests.Protocol;

/// <summary>A server clock that moves only when a test advances it; timers fire on the advance.</summary>
internal sealed class ManualClock : TimeProvider
{
    private readonly object gate = new();
    private readonly List<ManualTimer> timers = new();
    private DateTimeOffset now;

    public ManualClock(DateTimeOffset start) => now = start;

    public override DateTimeOffset GetUtcNow()
    {
        lock (gate) return now;
    }

    public int PendingTimers
    {
        get { lock (gate) return timers.Count(t => t.Due != null); }
    }

    public void Advance(TimeSpan by)
    {
        List<ManualTimer> due;
        lock (gate)
        {
            now += by;
            due = timers.Where(t => t.Due <= now).ToList();
            // Clearing Due makes a timer fire once per Change. Callbacks run after the lock is
            // released, so other threads they wait on can still use the clock.
            foreach (var t in due)
                t.Due = null;
        }
        foreach (var t in due)
            t.Fire();
    }

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new ManualTimer(this, callback, state);
        lock (gate)
            timers.Add(timer);
        timer.Change(dueTime, period);
        return timer;
    }

    private sealed class ManualTimer(ManualClock clock, TimerCallback callback, object? state) : ITimer
    {
        public DateTimeOffset? Due { get; set; }

        public void Fire() => callback(state);

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            // A zero dueTime is due at once but fires only on the next Advance; 61 seconds fires
            // when exactly 61 have passed.
            lock (clock.gate)
                Due = dueTime == Timeout.InfiniteTimeSpan ? null : clock.now + dueTime;
            return true;
        }

        public void Dispose()
        {
            lock (clock.gate)
            {
                Due = null;
                clock.timers.Remove(this);
            }
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
