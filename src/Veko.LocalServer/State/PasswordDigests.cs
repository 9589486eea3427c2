using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;

namespace Veko.LocalServer.State;

/// <summary>
/// Where password digests are made, each a deliberately slow computation: on threads of their own, a fixed
/// number of them, never on the thread pool the other requests are served from (a process on one core starts
/// with one pool thread); never inside a lock of the store or of the kept answers; one at a time per caller
/// (the connection's own address), and a take-over's check one at a time per player, the player's next turn
/// no sooner than <see cref="CheckTurn"/> after its last began. Turns are waited for without holding a thread,
/// in the order asked, so a try waits at most one turn for each other caller with a try waiting for that player, and
/// a try from the address that started the player's take-over waits for none of theirs, only for the turn under way.
/// </summary>
public sealed class PasswordDigests : IDisposable
{
    /// <summary>Digest threads a server starts with: a quarter of the cores, at least one.</summary>
    public static int AtOnce { get; } = Math.Max(1, Environment.ProcessorCount / 4);

    /// <summary>The shortest turn of a player's checks: at most 4 tries a second for one player, however fast the machine.</summary>
    public static readonly TimeSpan CheckTurn = TimeSpan.FromMilliseconds(250);

    private readonly BlockingCollection<Action<bool>> queue = new();
    private readonly CancellationTokenSource stopping = new();
    private readonly Turns<IPAddress> callers = new();
    private readonly Turns<long> players = new();
    private readonly Lazy<bool> started;

    public PasswordDigests(int threads)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(threads, 1);
        Threads = threads;
        // Started by the first digest, so a server that makes none holds no threads for them.
        started = new Lazy<bool>(() =>
        {
            for (int i = 0; i < threads; i++)
                new Thread(Serve) { IsBackground = true, Name = "password digest" }.Start();
            return true;
        });
    }

    /// <summary>How many digests are made at once, each on a thread of its own.</summary>
    public int Threads { get; }

    /// <summary>Digests asked for and not yet made (waiting for a turn or a thread, or under way).</summary>
    public int Pending => pending;

    private int pending;

    /// <summary>Makes <paramref name="digest"/> in the turn of <paramref name="caller"/> (a new password's digest).</summary>
    public async Task<T> MakeAsync<T>(IPAddress caller, Func<T> digest)
    {
        Interlocked.Increment(ref pending);
        try
        {
            using (await callers.TakeAsync(TakeOverTries.Group(caller), stopping.Token))
                return await Enqueue(digest);
        }
        finally
        {
            Interlocked.Decrement(ref pending);
        }
    }

    /// <summary>
    /// Checks a take-over try for <paramref name="playerId"/> in the turns of <paramref name="caller"/> and of the player;
    /// with <paramref name="fromOwnersAddress"/> (the caller that started the take-over) the try takes the player's
    /// next turn before the tries of other callers waiting for it.
    /// </summary>
    public async Task<T> CheckAsync<T>(IPAddress caller, long playerId, Func<T> check, bool fromOwnersAddress = false)
    {
        Interlocked.Increment(ref pending);
        try
        {
            // Always taken in this order (caller, player), so no two waits close a circle.
            using var callerTurn = await callers.TakeAsync(TakeOverTries.Group(caller), stopping.Token);
            var playerTurn = await players.TakeAsync(playerId, stopping.Token, first: fromOwnersAddress);
            long began = Stopwatch.GetTimestamp();
            try
            {
                var result = await Enqueue(check);
                // The answer goes now; the player's turn is held out to its end.
                _ = EndTurnAsync(playerTurn, CheckTurn - Stopwatch.GetElapsedTime(began));
                return result;
            }
            catch
            {
                playerTurn.Dispose();
                throw;
            }
        }
        finally
        {
            Interlocked.Decrement(ref pending);
        }
    }

    /// <summary>The server stops: digests still waiting end as cancelled at once, the threads after the one they make.</summary>
    public void Stop()
    {
        if (stopping.IsCancellationRequested) return;
        stopping.Cancel();
        queue.CompleteAdding();
        while (queue.TryTake(out var waiting))
            waiting(true);
    }

    public void Dispose() => Stop();

    private Task<T> Enqueue<T>(Func<T> digest)
    {
        _ = started.Value;
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Run(bool stopped)
        {
            if (stopped)
            {
                done.TrySetCanceled(stopping.Token);
                return;
            }
            try
            {
                done.TrySetResult(digest());
            }
            catch (Exception e)
            {
                done.TrySetException(e);
            }
        }
        try
        {
            queue.Add(Run);
        }
        catch (InvalidOperationException)
        {
            // Stopped meanwhile.
            Run(true);
        }
        return done.Task;
    }

    private void Serve()
    {
        foreach (var work in queue.GetConsumingEnumerable())
            work(stopping.IsCancellationRequested);
    }

    private async Task EndTurnAsync(IDisposable turn, TimeSpan rest)
    {
        try
        {
            if (rest > TimeSpan.Zero)
                await Task.Delay(rest, stopping.Token);
        }
        catch (OperationCanceledException)
        {
        }
        finally
        {
            turn.Dispose();
        }
    }

    /// <summary>
    /// One turn at a time per key, handed on in the order asked, those asked as first before the others; a key's gate
    /// lives only while someone holds or waits for it.
    /// </summary>
    private sealed class Turns<TKey> where TKey : notnull
    {
        private readonly Dictionary<TKey, Gate> gates = new();

        private sealed class Gate
        {
            public readonly LinkedList<TaskCompletionSource<IDisposable>> First = new(), Others = new();
        }

        public async Task<IDisposable> TakeAsync(TKey key, CancellationToken stop, bool first = false)
        {
            stop.ThrowIfCancellationRequested();
            LinkedListNode<TaskCompletionSource<IDisposable>> waiter;
            lock (gates)
            {
                if (!gates.TryGetValue(key, out var gate))
                {
                    gates[key] = new Gate();
                    return new Turn(this, key);
                }
                waiter = (first ? gate.First : gate.Others).AddLast(new TaskCompletionSource<IDisposable>(TaskCreationOptions.RunContinuationsAsynchronously));
            }
            // A waiter handed its turn is off its list by then, so a stop that comes after leaves it its turn.
            using (stop.Register(() =>
            {
                lock (gates)
                {
                    if (waiter.List is null) return;
                    waiter.List.Remove(waiter);
                }
                waiter.Value.TrySetCanceled(stop);
            }))
                return await waiter.Value.Task;
        }

        private void HandOn(TKey key)
        {
            TaskCompletionSource<IDisposable> next;
            lock (gates)
            {
                var gate = gates[key];
                var list = gate.First.Count > 0 ? gate.First : gate.Others;
                if (list.First is not { } node)
                {
                    gates.Remove(key);
                    return;
                }
                list.RemoveFirst();
                next = node.Value;
            }
            next.SetResult(new Turn(this, key));
        }

        private sealed class Turn(Turns<TKey> owner, TKey key) : IDisposable
        {
            private int ended;

            public void Dispose()
            {
                if (Interlocked.Exchange(ref ended, 1) == 0) owner.HandOn(key);
            }
        }
    }
}
