/*
 * Checks the player stores: the rules shared by the SQLite and the in-memory store, and what
 * concerns the database file alone. The file tests cover reopening, access modes, locking, refusal
 * of damaged files and the import of JSON state. Most work in a temporary folder of their own and
 * reopen or inspect the files there. StateFiles makes the damaged databases, and a refusal is
 * recognised by StateFileRefusedException and a part of its message.
 */
using Microsoft.Data.Sqlite;
using Veko.LocalServer.State;

namespace Veko.Tests.ServerState;

public sealed class PlayerStoreTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("veko-store-").FullName;
    private readonly List<IDisposable> opened = new();

    public void Dispose()
    {
        // The order matters: stores first, then the pools, then the folder, since open files
        // cannot be deleted on every system.
        foreach (var store in opened)
            store.Dispose();
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    private string PathOf(string name) => Path.Combine(folder, name);

    /// <summary>
    /// Stores opened here live until Dispose. Tests that need a store closed earlier open it
    /// themselves in a using block.
    /// </summary>
    private SqlitePlayerStore OpenSqlite(string name = "players.db")
    {
        var store = SqlitePlayerStore.Open(PathOf(name));
        opened.Add(store);
        return store;
    }

    private IPlayerStore Store(string kind) => kind == "sqlite" ? OpenSqlite() : new InMemoryPlayerStore();

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void Records_handed_out_are_copies_and_a_change_that_throws_changes_nothing(string kind)
    {
        var store = Store(kind);
        var created = store.Create(p => p.Coin = 3);
        // Changes only the record handed out, which must share neither its fields nor its
        // Materials array with the store.
        created.Coin = 5;
        created.Materials[0] = 9;
        Assert.Equal(3, store.Find(created.PlayerId)!.Coin);
        Assert.Equal(0, store.Find(created.PlayerId)!.Materials[0]);

        Assert.Throws<InvalidOperationException>(() => store.Update(created.PlayerId, p =>
        {
            // Made before the throw, so a store that let the delegate work on its live record
            // would keep the million.
            p.Coin = 1_000_000;
            throw new InvalidOperationException("refused halfway");
        }));
        Assert.Equal(3, store.Find(created.PlayerId)!.Coin);
        // The id after the newest belongs to no one: Update throws for it, while Find returns
        // null.
        Assert.Throws<KeyNotFoundException>(() => store.Update(created.PlayerId + 1, _ => { }));
        Assert.Null(store.Find(created.PlayerId + 1));
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void A_repeated_registration_gets_the_player_not_yet_logged_in_with_the_new_token(string kind)
    {
        var store = Store(kind);
        var first = store.Register("device-a", "digest-1", p => p.Coin = 1000);
        Assert.Equal(IPlayerStore.FirstPlayerId, first.PlayerId);
        var again = store.Register("device-a", "digest-2", p => p.Coin = 1);
        Assert.Equal(first.PlayerId, again.PlayerId);
        Assert.Equal("digest-2", store.Find(first.PlayerId)!.TokenDigest);
        // The second registration replaces the token digest, but its set-up delegate does not run
        // on the existing player, so the coins stay at 1000.
        Assert.Equal(1000, again.Coin);
        Assert.Equal(1, store.Count);

        // Another device, no device, or the same device once its player has logged in: a new player each.
        Assert.NotEqual(first.PlayerId, store.Register("device-b", "d", _ => { }).PlayerId);
        // An empty device id matches no earlier player, not even another with an empty one;
        // otherwise strangers without an id would share a player.
        var anonymous = store.Register("", "d", _ => { });
        Assert.NotEqual(anonymous.PlayerId, store.Register("", "d", _ => { }).PlayerId);
        // A login time ends the reuse: from now on the device id alone must not give access to
        // this player.
        store.Update(first.PlayerId, p => p.LastLoginAt = 1_700_000_000);
        var afterLogin = store.Register("device-a", "digest-3", _ => { });
        Assert.NotEqual(first.PlayerId, afterLogin.PlayerId);
        // The old player's digest is untouched, so its token goes on working.
        Assert.Equal("digest-2", store.Find(first.PlayerId)!.TokenDigest);
        // The first player, the one of device-b, two without a device and the one registered after
        // the login.
        Assert.Equal(5, store.Count);
    }

    [Fact]
    public void A_database_keeps_players_across_reopening_owner_only_and_without_plain_credentials()
    {
        // The folder "state" does not exist yet; opening the store has to make it.
        var path = PathOf("state/players.db");
        var token = Credentials.NewToken();
        long firstId, secondId;
        using (var store = SqlitePlayerStore.Open(path))
        {
            firstId = store.Register("device", Credentials.Digest(token), p => p.Coin = 1).PlayerId;
            // Changes a plain number and a collection, so both kinds of value are followed through
            // closing and reopening.
            store.Update(firstId, p => { p.Coin = 77; p.OfferWallCredited.Add("daily_play"); });
            secondId = store.Create(p => p.TokenDigest = Credentials.Digest("second")).PlayerId;
        }

        var reopened = OpenSqlite("state/players.db");
        Assert.Equal(2, reopened.Count);
        var first = reopened.Find(firstId)!;
        Assert.Equal(77, first.Coin);
        Assert.Equal(["daily_play"], first.OfferWallCredited);
        Assert.True(Credentials.Matches(token, first.TokenDigest));
        // The next id is kept in the file, so the numbering goes on after a restart.
        Assert.Equal(secondId + 1, reopened.Create(_ => { }).PlayerId);
        // The store is still open, so any log files beside the database are checked as well.
        foreach (var file in Directory.GetFiles(Path.GetDirectoryName(path)!))
        {
            Assert.DoesNotContain(token, File.ReadAllText(file));
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        }
    }

    [Fact]
    public void Folders_made_for_a_new_store_are_the_owners_alone_and_a_folder_already_there_keeps_its_mode()
    {
        // Unix file modes do not exist on Windows, so there is nothing to check there.
        if (OperatingSystem.IsWindows()) return;
        // Mode 755: the owner may do everything, others may read and enter.
        const UnixFileMode Open = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute |
            UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
        var there = Directory.CreateDirectory(PathOf("games")).FullName;
        File.SetUnixFileMode(there, Open);

        // "games" exists, while "veko" and "state" below it do not, so one opening meets both
        // cases.
        OpenSqlite("games/veko/state/players.db").Create(_ => { });

        Assert.Equal(Open, File.GetUnixFileMode(there));
        // The folders made on the way get mode 700, the one in the middle included.
        foreach (var made in new[] { "games/veko", "games/veko/state" })
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(PathOf(made)));
    }

    [Fact]
    public void A_store_and_its_logs_left_open_to_others_are_the_owners_alone_once_served()
    {
        if (OperatingSystem.IsWindows()) return;
        // A program killed while it served a store leaves it with its log: here copied while it is open.
        long id;
        // The copies are taken before the store closes, because SQLite normally empties and
        // deletes the write-ahead log when the last connection closes.
        using (var running = SqlitePlayerStore.Open(PathOf("running.db")))
        {
            id = running.Create(p => { p.Coin = 41; p.TokenDigest = "d"; }).PlayerId;
            running.Update(id, p => p.Coin = 42);
            foreach (var suffix in new[] { "", "-wal", "-shm" })
                if (File.Exists(PathOf("running.db" + suffix)))
                    File.Copy(PathOf("running.db" + suffix), PathOf("left.db" + suffix));
        }
        var left = Directory.GetFiles(folder, "left.db*");
        // Without a log among the copies the test would not show what it is for.
        Assert.Contains(PathOf("left.db-wal"), left);
        // Mode 644, which lets every user of the machine read the files.
        const UnixFileMode Readable = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        foreach (var file in left)
            File.SetUnixFileMode(file, Readable);

        var store = OpenSqlite("left.db");

        // 42 is the later of the two balances, so the update is read even if it had reached only
        // the log.
        Assert.Equal(42, store.Find(id)!.Coin);
        // Listed again, because opening can create log files that were not among the copies; they
        // must be private too.
        foreach (var file in Directory.GetFiles(folder, "left.db*"))
            Assert.True(File.GetUnixFileMode(file) == (UnixFileMode.UserRead | UnixFileMode.UserWrite), $"{file} is {File.GetUnixFileMode(file)}");
    }

    [Fact]
    public void A_database_another_server_has_open_is_refused()
    {
        var store = OpenSqlite();
        store.Create(_ => { });
        // Both stores are in this one process, so the lock must hold between two openings and not
        // only between processes.
        var refused = Assert.Throws<StateFileRefusedException>(() => SqlitePlayerStore.Open(PathOf("players.db")));
        Assert.Contains("is in use by another server", refused.Message);
        Assert.Equal(1, store.Count);
        // The refused opening must not have taken the lock from the first store, which still
        // writes.
        store.Create(_ => { });
    }

    /// <summary>
    /// The first value names the state that StateFiles.Write produces, and the second is a part of
    /// the message expected for it. The schema versions are computed from the constant, so raising
    /// it needs no change here.
    /// </summary>
    public static TheoryData<string, string> RefusedFiles => new()
    {
        { "damaged", "is damaged" },
        { "truncated", "is damaged" },
        { "record", "damaged record of player 100000005" },
        { "record null", "damaged record of player 100000005" },
        { "record parts", "damaged record of player 100000005" },
        { "no next id", "its next player id is missing" },
        { "next id taken", "its next player id 100000003 is already taken" },
        { "coin below zero", "damaged record of player 100000005 (coin below zero)" },
        { "material below zero", "damaged record of player 100000005 (material 3 below zero)" },
        { "toy count below zero", "damaged record of player 100000005 (the count of toy 7 below zero)" },
        { "level below zero", "damaged record of player 100000005 (level below zero)" },
        { "experience below zero", "damaged record of player 100000005 (experience below zero)" },
        { "id below the first", "damaged record of player 7 (its id is below the first id 100000001)" },
        // Refused before anything is written: the header keeps its journal mode.
        { "record" + StateFiles.RollbackJournal, "damaged record of player 100000005" },
        { "coin below zero" + StateFiles.RollbackJournal, "damaged record of player 100000005 (coin below zero)" },
        { "id below the first" + StateFiles.RollbackJournal, "damaged record of player 7 (its id is below the first id 100000001)" },
        { "next id taken" + StateFiles.RollbackJournal, "its next player id 100000003 is already taken" },
        { "empty", "is empty (0 bytes): it has lost its players" },
        { "header cut", "is truncated (10 bytes, shorter than its header)" },
        { "first page only", "is damaged" },
        { "no tables", "holds no tables at all: it has lost its players" },
        { "no imports table", "is damaged (its table imports is missing)" },
        { "no players table", "is damaged (its table players is missing)" },
        { "no token digest", "damaged record of player 100000005 (no token digest" },
        { "schema version 0", "is damaged (its schema version 0 is none this server writes)" },
        { "next id below the first", "is damaged (its next player id -1 is below the first id 100000001)" },
        { "foreign", "of another program" },
        { "newer", $"schema version {SqlitePlayerStore.SchemaVersion + 1}, newer than this server's {SqlitePlayerStore.SchemaVersion}" },
        { "no kept answers table", "is damaged (its table kept_answers is missing)" },
        // Refused before the schema is brought up to this version.
        { "record" + StateFiles.FirstSchema, "damaged record of player 100000005" },
        { "next id taken" + StateFiles.FirstSchema, "its next player id 100000003 is already taken" },
        { "text", "is not a SQLite database" },
        { "json", "JSON player state of an earlier version" },
    };

    [Theory]
    [MemberData(nameof(RefusedFiles))]
    public void A_file_that_is_not_a_usable_database_of_ours_is_refused_and_left_as_it_was(string kind, string message)
    {
        // The kind becomes the file's name, so kinds must be valid in file names. It also lets the
        // test find the path in the message.
        var path = PathOf(kind + ".db");
        StateFiles.Write(kind, path);
        // Taken before the opening; comparing the bytes afterwards finds even a change in the
        // header.
        var before = File.ReadAllBytes(path);

        var refused = Assert.Throws<StateFileRefusedException>(() => SqlitePlayerStore.Open(path));
        Assert.Contains(message, refused.Message);
        Assert.Contains(path, refused.Message);
        // Closes what a pooled connection might still hold, so anything it would write or leave
        // behind is there to be seen.
        SqliteConnection.ClearAllPools();
        Assert.Equal(before, File.ReadAllBytes(path));
        // The file is alone in its folder: the refusal left no log and no copy behind.
        Assert.Equal([path], Directory.GetFiles(folder));
    }

    [Fact]
    public void A_json_state_of_an_earlier_version_is_imported_once()
    {
        var json = PathOf("players.json");
        var token = Credentials.NewToken();
        // The two players spell their property names with different first letters, and both must
        // be read. The second leaves out most fields, which then take their defaults.
        File.WriteAllText(json, $$"""
            {
              "nextPlayerId": 100000010,
              "players": [
                { "playerId": 100000001, "tokenDigest": "{{Credentials.Digest(token)}}", "coin": 42, "deviceUid": "d" },
                { "PlayerId": 100000005, "TokenDigest": "AA", "Materials": [1, 2, 3, 4, 5] }
              ]
            }
            """);
        var store = OpenSqlite();
        Assert.True(store.Import(json));
        // The import is remembered in the database, so the same file brings nothing the second
        // time, and the count below stays at 2.
        Assert.False(store.Import(json));
        Assert.Equal(2, store.Count);
        Assert.Equal(42, store.Find(100000001)!.Coin);
        Assert.True(Credentials.Matches(token, store.Find(100000001)!.TokenDigest));
        Assert.Equal([1L, 2, 3, 4, 5], store.Find(100000005)!.Materials);
        // The file's own next id is used, although the highest id in it is only 100000005: the ids
        // between may have been handed out before.
        Assert.Equal(100000010, store.Create(_ => { }).PlayerId);
    }

    [Fact]
    public void An_imported_next_id_below_the_ids_in_the_file_hands_out_no_taken_id()
    {
        var json = PathOf("players.json");
        // Its next id, 5, is below the player's id; taken as it is, it would lead into ids that
        // are in use.
        File.WriteAllText(json, """{"NextPlayerId": 5, "Players": [{"PlayerId": 100000007, "TokenDigest": "AA"}]}""");
        var store = OpenSqlite();
        Assert.True(store.Import(json));
        // One above the highest id imported, 100000007.
        Assert.Equal(100000008, store.Create(_ => { }).PlayerId);
    }

    /// <summary>
    /// Positions in the messages count from 1. The row with both "Players" and "players" is refused
    /// because names are read without regard to case, so the list would be there twice.
    /// </summary>
    [Theory]
    [InlineData("""{"Players": [null]}""", "an empty player at position 1")]
    [InlineData("""{"Players": [{"PlayerId": 100000001, "TokenDigest": "AA"}, {"PlayerId": 100000001, "TokenDigest": "BB"}]}""", "repeated player id at position 2")]
    [InlineData("""{"Players": [{"TokenDigest": "AA"}]}""", "missing or repeated player id at position 1")]
    [InlineData("""{"Players": [{"PlayerId": 100000001}]}""", "without a token digest")]
    [InlineData("""{"NextPlayerId": 5}""", "has no \"Players\" list")]
    [InlineData("""{"Players": [], "players": []}""", "is not valid")]
    [InlineData("""[1, 2]""", "is not valid")]
    public void A_json_state_that_does_not_read_whole_imports_nothing(string text, string message)
    {
        var json = PathOf("players.json");
        File.WriteAllText(json, text);
        var store = OpenSqlite();
        var refused = Assert.Throws<StateFileRefusedException>(() => store.Import(json));
        Assert.Contains(message, refused.Message);
        // In the row with the repeated id the first player is good by itself, yet it must not be
        // imported either.
        Assert.Equal(0, store.Count);
        // The numbering is untouched too: the next player gets the very first id.
        Assert.Equal(IPlayerStore.FirstPlayerId, store.Create(_ => { }).PlayerId);
    }

    [Fact]
    public void An_import_whose_ids_are_taken_is_refused_whole()
    {
        var json = PathOf("players.json");
        // The free id comes first and the taken one second, so an import that wrote player by
        // player without undoing it would leave the first behind.
        File.WriteAllText(json, """{"Players": [{"PlayerId": 100000009, "TokenDigest": "AA"}, {"PlayerId": 100000001, "TokenDigest": "BB"}]}""");
        var store = OpenSqlite();
        // The first player of a new store gets 100000001, the id the file also claims.
        store.Create(p => p.Coin = 7);
        var refused = Assert.Throws<StateFileRefusedException>(() => store.Import(json));
        Assert.Contains("player 100000001 is already in", refused.Message);
        Assert.Equal(1, store.Count);
        Assert.Null(store.Find(100000009));
    }

    [Theory]
    [InlineData(null, "x")]
    [InlineData("", "x")]
    [InlineData("abc", null)]
    [InlineData("abc", "")]
    public void Credentials_never_match_when_either_side_is_missing(string? presented, string? stored)
    {
        // A missing side gives false and no exception, so a player stored without a digest cannot
        // be entered with an empty token or any other.
        Assert.False(Credentials.Matches(presented, stored));
    }
}
