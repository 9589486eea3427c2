using System.Runtime.CompilerServices;

namespace Veko.LocalServer.State;

/// <summary>Players kept in memory only (tests, benchmarks, a server started without a state file).</summary>
public sealed class InMemoryPlayerStore : IPlayerStore
{
    private readonly object gate = new();
    private readonly Dictionary<long, PlayerRecord> players = new();
    private readonly KeptAnswerShelf answers = new();
    // The request handled on this flow, told whether it changed a player.
    private readonly AsyncLocal<StrongBox<bool>?> changing = new();
    private long nextPlayerId = IPlayerStore.FirstPlayerId;

    public int Count
    {
        get { lock (gate) return players.Count; }
    }

    public IReadOnlyList<long> PlayerIds()
    {
        lock (gate) return players.Keys.Order().ToList();
    }

    public PlayerRecord Create(Action<PlayerRecord> init)
    {
        lock (gate)
            return Add(init).Copy();
    }

    /// <summary>The kept answers and their bytes, as the bounds leave them.</summary>
    public (int Count, long Bytes) KeptAnswers
    {
        get { lock (gate) return (answers.Count, answers.Bytes); }
    }

    public KeptAnswer? FindAnswer(string key, long now)
    {
        lock (gate) return answers.Find(key, now);
    }

    // A process that ends takes these players with it, so the answer is kept just after the change.
    public async Task<T> RunRequestAsync<T>(Func<Task<T>> handle, Func<T, KeptAnswer?> keep)
    {
        var changed = new StrongBox<bool>();
        changing.Value = changed;
        var result = await handle();
        if (changed.Value && keep(result) is { } answer)
            lock (gate) answers.Keep(answer);
        return result;
    }

    public PlayerRecord Register(string deviceUid, string tokenDigest, Action<PlayerRecord> init)
    {
        lock (gate)
        {
            var earlier = deviceUid.Length == 0 ? null : players.Values
                .Where(p => p.DeviceUid == deviceUid && p.LastLoginAt == 0)
                .MaxBy(p => p.PlayerId);
            Changed();
            if (earlier != null)
            {
                earlier.TokenDigest = tokenDigest;
                return earlier.Copy();
            }
            return Add(p =>
            {
                init(p);
                p.DeviceUid = deviceUid;
                p.TokenDigest = tokenDigest;
            }).Copy();
        }
    }

    public PlayerRecord? Find(long playerId)
    {
        lock (gate)
            return players.GetValueOrDefault(playerId)?.Copy();
    }

    public PlayerRecord Update(long playerId, Action<PlayerRecord> change)
    {
        lock (gate)
        {
            var record = players.GetValueOrDefault(playerId)?.Copy() ?? throw new KeyNotFoundException($"no player {playerId}");
            // Changed on a copy, so a change that throws leaves the stored record as it was.
            change(record);
            players[playerId] = record;
            Changed();
            return record.Copy();
        }
    }

    /// <summary>Forgets the player, as a server that lost or deleted its record would (its next request is not known).</summary>
    public bool Remove(long playerId)
    {
        lock (gate)
            return players.Remove(playerId);
    }

    private void Changed()
    {
        if (changing.Value is { } changed) changed.Value = true;
    }

    private PlayerRecord Add(Action<PlayerRecord> init)
    {
        Changed();
        var record = new PlayerRecord { PlayerId = nextPlayerId };
        init(record);
        record.PlayerId = nextPlayerId++;
        players.Add(record.PlayerId, record);
        return record;
    }
}
