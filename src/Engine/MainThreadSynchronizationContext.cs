/*
 * Queues each posted continuation on MainThread, where Drain runs it later, even if posted from
 * the main thread.
 */
namespace Engine;

/// <summary>Sends continuations to <see cref="MainThread"/>; installed while a frame runs.</summary>
public sealed class MainThreadSynchronizationContext : SynchronizationContext
{
    public static readonly MainThreadSynchronizationContext Instance = new();

    public override void Post(SendOrPostCallback d, object? state) => MainThread.Post(() => d(state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        // Runs inline because waiting here for a queued action would block the thread that drains
        // it.
        if (MainThread.IsMainThread) d(state);
        else throw new NotSupportedException("synchronous send to the main thread is not supported; use Post");
    }

    public override SynchronizationContext CreateCopy() => this;
}
