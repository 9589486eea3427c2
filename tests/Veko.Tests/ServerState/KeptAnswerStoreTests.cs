/*
 * Checks which answers a store keeps for resends and when it drops them, for the SQLite and the
 * in-memory store alike. The tests go through KeepAsync, which runs a request against the store
 * and offers an answer for it, and then look the answer up by key and time. Time is passed in as
 * plain seconds, so ages are exact and no test waits.
 */
using Microsoft.Data.Sqlite;
using Veko.LocalServer.State;

namespace Veko.Tests.ServerState;

/// <summary>Answers kept with the store: only a change's, and within bounds whatever callers send.</summary>
public sealed class KeptAnswerStoreTests : IDisposable
{
    private const long Now = 1_780_000_000;
    private readonly string folder = Directory.CreateTempSubdirectory("veko-kept-").FullName;
    private readonly List<IDisposable> opened = new();

    public void Dispose()
    {
        foreach (var store in opened) store.Dispose();
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Only the SQLite store is put on the list for Dispose, since it holds a file open in the
    /// folder deleted there.
    /// </summary>
    private IPlayerStore Store(string kind)
    {
        if (kind == "memory") return new InMemoryPlayerStore();
        var store = SqlitePlayerStore.Open(Path.Combine(folder, "players.db"));
        opened.Add(store);
        return store;
    }

    /// <summary>
    /// KeptAnswers is not reached through the interface here, so the store is cast to its own type.
    /// </summary>
    private static (int Count, long Bytes) Kept(IPlayerStore store) =>
        store is SqlitePlayerStore sqlite ? sqlite.KeptAnswers : ((InMemoryPlayerStore)store).KeptAnswers;

    /// <summary>
    /// The second delegate makes the answer offered for keeping; whether it is kept depends on the
    /// first having changed the player. The text is one repeated ASCII letter, so size is its
    /// length in bytes too.
    /// </summary>
    private static Task KeepAsync(IPlayerStore store, string key, long player, long at, int size = 10, bool change = true) =>
        store.RunRequestAsync(() =>
        {
            if (change) store.Update(player, p => p.Coin++);
            return Task.FromResult(0);
        }, _ => new KeptAnswer(key, player, at, new string('x', size)));

    [Theory]
    [InlineData("sqlite")]
    [InlineData("memory")]
    public async Task Only_a_change_keeps_its_answer_and_a_player_keeps_its_newest_few_for_an_hour(string kind)
    {
        var store = Store(kind);
        long id = store.Create(_ => { }).PlayerId;

        await KeepAsync(store, "read", id, Now, change: false);
        Assert.Null(store.FindAnswer("read", Now));

        // The loop includes its upper bound, so it keeps one answer more than a player may have,
        // and "ask 0" has to go.
        for (int i = 0; i <= KeptAnswer.PerPlayer; i++)
            await KeepAsync(store, "ask " + i, id, Now + i);
        Assert.Null(store.FindAnswer("ask 0", Now + 10));
        Assert.Equal(new string('x', 10), store.FindAnswer("ask 1", Now + 10)!.Answer);
        Assert.Equal(KeptAnswer.PerPlayer, Kept(store).Count);
        // One coin for each ask in the loop and none for the read: dropping an answer does not
        // undo its change.
        Assert.Equal(1 + KeptAnswer.PerPlayer, store.Find(id)!.Coin);

        // "ask 1" was kept at Now + 1, so here its age is exactly the limit and it still counts.
        // One second later it does not.
        Assert.NotNull(store.FindAnswer("ask 1", Now + 1 + KeptAnswer.MaxAgeSeconds));
        Assert.Null(store.FindAnswer("ask 1", Now + 2 + KeptAnswer.MaxAgeSeconds));
        // A newer answer's keeping drops the stale ones.
        await KeepAsync(store, "late", id, Now + 2 + KeptAnswer.MaxAgeSeconds + KeptAnswer.PerPlayer);
        // The last answer of the loop is 2 seconds past the limit when "late" is kept, so only
        // "late" remains.
        Assert.Equal(1, Kept(store).Count);
    }

    [Theory]
    [InlineData("sqlite")]
    [InlineData("memory")]
    public async Task Answers_of_many_players_together_stay_within_their_bytes_the_oldest_going_first(string kind)
    {
        var store = Store(kind);
        const int size = 512 * 1024;
        // Enough players to offer about three times the bytes allowed. Rounding down and adding
        // one player makes up for the remainder. No player exceeds its own count, so only the
        // shared bound can push answers out.
        int players = (int)(3 * KeptAnswer.AllBytes / size / KeptAnswer.PerPlayer) + 1;
        for (int p = 0; p < players; p++)
        {
            long id = store.Create(_ => { }).PlayerId;
            for (int i = 0; i < KeptAnswer.PerPlayer; i++)
                await KeepAsync(store, $"{p} {i}", id, Now, size);
        }

        var (count, bytes) = Kept(store);
        // The lower end shows that no more is dropped than needed: less than one answer's room may
        // stay unused.
        Assert.InRange(bytes, KeptAnswer.AllBytes - size, KeptAnswer.AllBytes);
        Assert.Equal(bytes / size, count);
        // All answers carry the same time, so the first one kept must count as the oldest.
        Assert.Null(store.FindAnswer("0 0", Now));
        Assert.NotNull(store.FindAnswer($"{players - 1} {KeptAnswer.PerPlayer - 1}", Now));
        // The space of dropped answers must not pile up on disk, so the log beside the database is
        // counted too.
        if (store is SqlitePlayerStore sqlite)
            Assert.InRange(new FileInfo(sqlite.Path).Length + new FileInfo(sqlite.Path + "-wal").Length, 0, 4 * KeptAnswer.AllBytes);
    }

    [Fact]
    public async Task A_store_of_the_first_schema_opens_with_its_players_and_keeps_answers_from_then_on()
    {
        var path = Path.Combine(folder, "first.db");
        long id;
        using (var store = SqlitePlayerStore.Open(path))
            id = store.Register("device", Credentials.Digest("token"), p => p.Coin = 42).PlayerId;
        // Takes the closed file back to the first schema, so the next opening has to bring it up
        // to date.
        StateFiles.ToFirstSchema(path);

        using (var store = SqlitePlayerStore.Open(path))
        {
            Assert.Equal(42, store.Find(id)!.Coin);
            await KeepAsync(store, "ask", id, Now);
        }
        using var reopened = SqlitePlayerStore.Open(path);
        // 42 from the registration plus the coin that KeepAsync added, read after another
        // reopening, so both the change and the answer were written to the file.
        Assert.Equal(43, reopened.Find(id)!.Coin);
        Assert.NotNull(reopened.FindAnswer("ask", Now));
    }
}
