namespace Engine.Hosting;

/// <summary>
/// A clock that moves only when it is advanced (the headless host advances it by each frame's
/// length). Timers created on it, such as <c>Task.Delay(span, clock)</c>, fire on the thread pool,
/// as the system's do, during the advance that passes their due time.
/// </summary>
public class VirtualClock : TimeProvider
{
    private readonly object gate = new();
    private readonly List<VirtualTimer> timers = new();
    private DateTimeOffset now;
    private long elapsedTicks;

    /// <param name="start">The time the clock shows before its first advance (the system's time now by default).</param>
    public VirtualClock(DateTimeOffset? start = null) => now = start ?? DateTimeOffset.UtcNow;

    public override DateTimeOffset GetUtcNow()
    {
        lock (gate) return now;
    }

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp()
    {
        lock (gate) return elapsedTicks;
    }

    /// <summary>Timers waiting for a due time: something waits on this clock to move.</summary>
    public int PendingTimers
    {
        get { lock (gate) return timers.Count(t => t.Due is not null); }
    }

    /// <summary>Moves the clock on, firing in due order every timer whose time comes.</summary>
    public void Advance(TimeSpan by)
    {
        if (by < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(by), by, "a clock does not go back");
        DateTimeOffset end;
        lock (gate)
        {
            end = now + by;
            elapsedTicks += by.Ticks;
        }
        while (true)
        {
            VirtualTimer? next;
            lock (gate)
            {
                next = timers.Where(t => t.Due <= end).MinBy(t => t.Due);
                if (next is null)
                {
                    now = end;
                    return;
                }
                if (next.Due > now) now = next.Due!.Value;
                next.Due = next.Period is { } p ? now + p : null;
            }
            next.Fire();
        }
    }

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new VirtualTimer(this, callback, state);
        lock (gate) timers.Add(timer);
        timer.Change(dueTime, period);
        return timer;
    }

    private sealed class VirtualTimer(VirtualClock clock, TimerCallback callback, object? state) : ITimer
    {
        public DateTimeOffset? Due { get; set; }

        public TimeSpan? Period { get; private set; }

        public void Fire() => ThreadPool.UnsafeQueueUserWorkItem(s => callback(s), state, preferLocal: false);

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (clock.gate)
            {
                Due = dueTime == Timeout.InfiniteTimeSpan ? null : clock.now + dueTime;
                Period = period == Timeout.InfiniteTimeSpan || period <= TimeSpan.Zero ? null : period;
            }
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
