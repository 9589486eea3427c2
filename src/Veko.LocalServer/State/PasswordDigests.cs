using System.Net;

namespace Veko.LocalServer.State;

/// <summary>
/// Where password digests are made, each a deliberately slow computation: never inside a lock of the store or of
/// the kept answers, one at a time per caller (the connection's own address) and per player, and only
/// <see cref="AtOnce"/> over all, each waiting for its turn without holding a thread. So a caller that keeps
/// asking for digests keeps only itself waiting, and the other players' requests find the store and the cores free.
/// </summary>
public sealed class PasswordDigests
{
    /// <summary>Digests made at once over all callers: a quarter of the cores, at least one.</summary>
    public static int AtOnce { get; } = Math.Max(1, Environment.ProcessorCount / 4);

    private readonly SemaphoreSlim all = new(AtOnce);
    private readonly Turns<IPAddress> callers = new();
    private readonly Turns<long> players = new();

    /// <summary>Makes <paramref name="digest"/> in its turn for <paramref name="caller"/> and <paramref name="playerId"/>.</summary>
    public async Task<T> RunAsync<T>(IPAddress caller, long playerId, Func<T> digest)
    {
        // Always taken in this order (caller, player, all), so no two waits close a circle.
        using (await callers.TakeAsync(TakeOverTries.Group(caller)))
        using (await players.TakeAsync(playerId))
        {
            await all.WaitAsync();
            try
            {
                return digest();
            }
            finally
            {
                all.Release();
            }
        }
    }

    /// <summary>One turn at a time per key; a key's gate lives only while someone holds or waits for it.</summary>
    private sealed class Turns<TKey> where TKey : notnull
    {
        private readonly Dictionary<TKey, (SemaphoreSlim Gate, int Users)> gates = new();

        public async Task<IDisposable> TakeAsync(TKey key)
        {
            SemaphoreSlim gate;
            lock (gates)
            {
                var (known, users) = gates.TryGetValue(key, out var entry) ? entry : (new SemaphoreSlim(1), 0);
                gates[key] = (gate = known, users + 1);
            }
            try
            {
                await gate.WaitAsync();
            }
            catch
            {
                Leave(key);
                throw;
            }
            return new Turn(this, key, gate);
        }

        private void Leave(TKey key)
        {
            lock (gates)
            {
                var (gate, users) = gates[key];
                if (users == 1) gates.Remove(key);
                else gates[key] = (gate, users - 1);
            }
        }

        private sealed class Turn(Turns<TKey> owner, TKey key, SemaphoreSlim gate) : IDisposable
        {
            public void Dispose()
            {
                gate.Release();
                owner.Leave(key);
            }
        }
    }
}
