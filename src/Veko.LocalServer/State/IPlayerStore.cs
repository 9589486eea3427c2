namespace Veko.LocalServer.State;

/// <summary>
/// Every player's state. Each call that changes state is one transaction; records handed out are copies.
/// </summary>
public interface IPlayerStore
{
    /// <summary>The id of the first player made.</summary>
    public const long FirstPlayerId = 100000001;

    int Count { get; }

    /// <summary>Creates a player with the next id; <paramref name="init"/> fills in the new record.</summary>
    PlayerRecord Create(Action<PlayerRecord> init);

    /// <summary>
    /// A registration from <paramref name="deviceUid"/>: the player last made for that device when it has
    /// not logged in since (its token digest replaced, since the first answer never arrived), else a new
    /// player filled in by <paramref name="init"/>. An empty device id always makes a new player.
    /// </summary>
    PlayerRecord Register(string deviceUid, string tokenDigest, Action<PlayerRecord> init);

    /// <summary>Every player's id, in ascending order.</summary>
    IReadOnlyList<long> PlayerIds();

    /// <summary>A copy of the player's record, or null.</summary>
    PlayerRecord? Find(long playerId);

    /// <summary>Changes the player's record and saves it; a copy of the result.</summary>
    PlayerRecord Update(long playerId, Action<PlayerRecord> change);

    /// <summary>The answer kept under <paramref name="key"/>, when it is still fresh at <paramref name="now"/>; else null.</summary>
    KeptAnswer? FindAnswer(string key, long now);

    /// <summary>
    /// Runs one request's handling: when it changed a player, the answer <paramref name="keep"/> makes of its
    /// result (null keeps none) is saved with those changes, in one transaction, within the bounds of
    /// <see cref="KeptAnswer"/>. A handling that throws keeps no answer; what it changed is saved as without one.
    /// </summary>
    Task<T> RunRequestAsync<T>(Func<Task<T>> handle, Func<T, KeptAnswer?> keep);
}
