using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// Work handed to the main thread from any thread; run at the start of the next frame, in order.
/// While a frame runs, the synchronization context posts here too, so an <c>await</c> started
/// in a callback or routine comes back on the main thread.
/// </summary>
public static class MainThread
{
    private static ConcurrentQueue<Action> queue = new();
    private static int mainThreadId = Environment.CurrentManagedThreadId;

    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        queue.Enqueue(action);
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

    internal static void Reset() => queue = new ConcurrentQueue<Action>();
}
