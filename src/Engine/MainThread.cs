using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// Work handed to the main thread from any thread; run at the start of the next frame, in order.
/// While a frame runs, the synchronization context posts here too, so an <c>await</c> started
/// in a callback or routine comes back on the main thread.
/// Work outside the engine whose answer will be posted here (HTTP, file loads) is announced with
/// <see cref="BeginExternalWork"/>: while any is in flight the headless host holds game time and
/// waits for the answer.
/// </summary>
public static class MainThread
{
    private static ConcurrentQueue<Action> queue = new();
    private static int mainThreadId = Environment.CurrentManagedThreadId;
    private static readonly ManualResetEventSlim posted = new(false);
    private static int externalInFlight;
    private static readonly ConcurrentDictionary<long, string> externalNames = new();
    private static long externalIds;
    // Announced work a server on the game's clock said is waiting on that clock, with the time it waits for.
    private static readonly ConcurrentDictionary<long, DateTimeOffset> clockWaits = new();
    private static readonly AsyncLocal<long> currentWork = new();
    // Bumped by Reset: work announced before a reset does not count down the fresh tally.
    private static int generation;

    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        queue.Enqueue(action);
        posted.Set();
    }

    /// <summary>Announces work whose completion will be posted here; dispose the handle when it is done.</summary>
    /// <param name="what">Names the work when a host gives up waiting for it.</param>
    public static IDisposable BeginExternalWork(string what = "outside work")
    {
        int current = Volatile.Read(ref generation);
        long id = Interlocked.Increment(ref externalIds);
        externalNames[id] = what;
        Interlocked.Increment(ref externalInFlight);
        return new ExternalWork(current, id);
    }

    /// <summary>Announced external work not yet finished.</summary>
    public static int ExternalWorkInFlight => Volatile.Read(ref externalInFlight);

    /// <summary>The names of the announced work not yet finished, oldest first.</summary>
    public static IReadOnlyList<string> ExternalWorkNames =>
        externalNames.ToArray().OrderBy(e => e.Key).Select(e => e.Value).ToList();

    /// <summary>Marks the calling flow (the work's own task) as running for <paramref name="work"/>, so its transfers can name it.</summary>
    public static void RunsFor(IDisposable work)
    {
        if (work is ExternalWork w) currentWork.Value = w.Id;
    }

    /// <summary>The announced work the calling flow runs for; 0 outside any.</summary>
    public static long CurrentExternalWork => currentWork.Value;

    /// <summary>A peer on the game's clock tells that the work waits on that clock until a time, or (null) no longer.</summary>
    public static void WaitsOnClock(long work, DateTimeOffset? until)
    {
        if (until is { } due) clockWaits[work] = due;
        else clockWaits.TryRemove(work, out _);
        posted.Set();
    }

    /// <summary>
    /// Whether every announced work in flight waits on the clock for a time after <paramref name="now"/>: nothing
    /// else is under way, so moving the clock is all that can bring an answer.
    /// </summary>
    public static bool AllExternalWorkWaitsOnClock(DateTimeOffset now)
    {
        foreach (long id in externalNames.Keys)
            if (!clockWaits.TryGetValue(id, out DateTimeOffset due) || due <= now) return false;
        return true;
    }

    /// <summary>Blocks until something is posted or the timeout passes (hosts use it between frames).</summary>
    public static bool WaitForPost(TimeSpan timeout)
    {
        posted.Reset();
        if (!queue.IsEmpty) return true;
        return posted.Wait(timeout);
    }

    private sealed class ExternalWork(int generation, long id) : IDisposable
    {
        private int disposed;

        public long Id => id;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref disposed, 1) != 0) return;
            externalNames.TryRemove(id, out _);
            clockWaits.TryRemove(id, out _);
            if (generation == Volatile.Read(ref MainThread.generation))
                Interlocked.Decrement(ref externalInFlight);
            // A host waiting for this work looks again.
            posted.Set();
        }
    }

    public static bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    /// <summary>Number of actions waiting for the next frame.</summary>
    public static int Pending => queue.Count;

    internal static void Claim() => mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Runs what was posted before this call; anything posted meanwhile waits for the next frame.</summary>
    internal static void Drain()
    {
        int n = queue.Count;
        for (int i = 0; i < n && queue.TryDequeue(out Action? action); i++)
        {
            try { action(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    internal static void Reset()
    {
        queue = new ConcurrentQueue<Action>();
        Interlocked.Increment(ref generation);
        Volatile.Write(ref externalInFlight, 0);
        externalNames.Clear();
        clockWaits.Clear();
    }
}
