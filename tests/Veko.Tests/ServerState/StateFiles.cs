/*
 * Writes state files with one chosen fault each, for tests that expect the server to refuse them.
 * Write takes a kind by name: most kinds first build a healthy store with WriteOurs and then break
 * one thing, by SQL through Execute or by changing bytes, while a few write a file from nothing.
 * Suffixes on the kind are peeled off by recursion and applied after the fault. The store is
 * closed before the fault is made, so it cannot write over it.
 */
using Microsoft.Data.Sqlite;
using Veko.LocalServer.State;

namespace Veko.Tests.ServerState;

/// <summary>State files the server must refuse: damaged (the file or one record), foreign, of a newer schema, not a database.</summary>
internal static class StateFiles
{
    /// <summary>A kind ending in this is the same fault in a store whose journal is a rollback journal (as an earlier version or a copy leaves it).</summary>
    public const string RollbackJournal = ", rollback journal";

    /// <summary>A kind ending in this is the same fault in a store of the first schema, before answers were kept with it.</summary>
    public const string FirstSchema = ", first schema";

    /// <summary>
    /// One suffix is stripped per call, from the end. "record, rollback journal" first runs
    /// Write("record") and then changes the journal mode, so the last suffix named is the last one
    /// applied.
    /// </summary>
    public static void Write(string kind, string path)
    {
        if (kind.EndsWith(RollbackJournal, StringComparison.Ordinal))
        {
            Write(kind[..^RollbackJournal.Length], path);
            // Leaving WAL mode is recorded in the file's header, so the change outlasts this
            // connection. It has to come after the inner Write, which creates the file.
            Execute(path, "PRAGMA journal_mode = DELETE");
            return;
        }
        if (kind.EndsWith(FirstSchema, StringComparison.Ordinal))
        {
            Write(kind[..^FirstSchema.Length], path);
            ToFirstSchema(path);
            return;
        }
        switch (kind)
        {
            case "damaged":
                WriteOurs(path);
                // OpenWrite keeps what the file holds, so only bytes 16384 to 20479 change, the
                // fifth page at a page size of 4096; the header and the other pages stay intact.
                using (var file = File.OpenWrite(path))
                {
                    // A page in the middle of the players' table, filled with junk.
                    file.Position = 4 * 4096;
                    file.Write(Enumerable.Repeat((byte)0x5A, 4096).ToArray());
                }
                break;
            case "truncated":
                WriteOurs(path);
                // The header survives, but pages it counts on are gone.
                using (var file = File.OpenWrite(path))
                    file.SetLength(file.Length / 2);
                break;
            case "record":
                WriteOurs(path);
                // The JSON breaks off after "Coin", so the database is sound and only this one
                // record cannot be parsed. Id 100000005 must be one that WriteOurs hands out: an
                // UPDATE that matches no row succeeds silently and would leave a healthy file.
                Execute(path, "UPDATE players SET record = '{\"PlayerId\": 100000005, \"Coin\": ' WHERE player_id = 100000005");
                break;
            case "record null":
                WriteOurs(path);
                // Valid JSON, but it stands for no player at all, so a parser raises no error.
                Execute(path, "UPDATE players SET record = 'null' WHERE player_id = 100000005");
                break;
            case "record parts":
                WriteOurs(path);
                // The JSON parses, but Materials has only two entries and Rests is null where a
                // list belongs.
                Execute(path, "UPDATE players SET record = json_set(record, '$.Materials', json('[1, 2]'), '$.Rests', json('null')) WHERE player_id = 100000005");
                break;
            case "no next id":
                WriteOurs(path);
                Execute(path, "DELETE FROM meta WHERE key = 'next_player_id'");
                break;
            case "next id taken":
                WriteOurs(path);
                // The counter points below ids already handed out, such as 100000005, so new
                // registrations would run into existing players.
                Execute(path, "UPDATE meta SET value = 100000003 WHERE key = 'next_player_id'");
                break;
            case "coin below zero":
                WriteOurs(path);
                Execute(path, "UPDATE players SET record = json_set(record, '$.Coin', -5) WHERE player_id = 100000005");
                break;
            case "material below zero":
                WriteOurs(path);
                // The path reaches inside the array, so the other entries keep their values and a
                // check of the first one alone would miss this.
                Execute(path, "UPDATE players SET record = json_set(record, '$.Materials[2]', -1) WHERE player_id = 100000005");
                break;
            case "toy count below zero":
                WriteOurs(path);
                Execute(path, "UPDATE players SET record = json_set(record, '$.Toys', json('{\"7\": -2}')) WHERE player_id = 100000005");
                break;
            case "level below zero":
                WriteOurs(path);
                Execute(path, "UPDATE players SET record = json_set(record, '$.Level', -1) WHERE player_id = 100000005");
                break;
            case "experience below zero":
                WriteOurs(path);
                Execute(path, "UPDATE players SET record = json_set(record, '$.Exp', -30) WHERE player_id = 100000005");
                break;
            case "id below the first":
                WriteOurs(path);
                // Column and record both change to 7, so they still agree with each other and the
                // range of the id is the only fault.
                Execute(path, "UPDATE players SET player_id = 7, record = json_set(record, '$.PlayerId', 7) WHERE player_id = 100000005");
                break;
            case "empty":
                // SQLite itself opens a file of zero bytes as a new, empty database, so the
                // refusal cannot come from the library.
                File.WriteAllBytes(path, []);
                break;
            case "header cut":
                WriteOurs(path);
                using (var file = File.OpenWrite(path))
                    file.SetLength(10);
                break;
            case "first page only":
                WriteOurs(path);
                using (var file = File.OpenWrite(path))
                    file.SetLength(4096);
                break;
            case "no tables":
                // Creating and dropping a table makes SQLite write a real header, so this is a
                // valid database without tables, unlike "empty".
                Execute(path, "CREATE TABLE t (x); DROP TABLE t;");
                break;
            case "no imports table":
                WriteOurs(path);
                Execute(path, "DROP TABLE imports");
                break;
            case "no kept answers table":
                WriteOurs(path);
                Execute(path, "DROP TABLE kept_answers");
                break;
            case "no players table":
                WriteOurs(path);
                Execute(path, "DROP TABLE players");
                break;
            case "no token digest":
                WriteOurs(path);
                Execute(path, "UPDATE players SET record = json_set(record, '$.TokenDigest', '') WHERE player_id = 100000005");
                break;
            case "schema version 0":
                WriteOurs(path);
                // Zero is what SQLite reports for a database whose version was never set, yet here
                // the store's tables and rows are present.
                Execute(path, "PRAGMA user_version = 0");
                break;
            case "next id below the first":
                WriteOurs(path);
                Execute(path, "UPDATE meta SET value = -1 WHERE key = 'next_player_id'");
                break;
            case "foreign":
                Execute(path, "CREATE TABLE notes (text TEXT); INSERT INTO notes VALUES ('keep me');");
                break;
            case "newer":
                WriteOurs(path);
                // Counted from the constant, so the file stays one version ahead when the schema
                // moves on.
                Execute(path, $"PRAGMA user_version = {SqlitePlayerStore.SchemaVersion + 1}");
                break;
            case "text":
                File.WriteAllText(path, "a shopping list, not a database\n");
                break;
            case "json":
                // Refused when given as the state file, and also used as a good source for the
                // import test: one player, with the next id just above it.
                File.WriteAllText(path, """{ "NextPlayerId": 100000002, "Players": [ { "PlayerId": 100000001, "TokenDigest": "AA" } ] }""");
                break;
            default:
                // A misspelt kind fails the test here instead of passing without a file.
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }

    /// <summary>Takes a store back to the first schema, as the first version of this server wrote it.</summary>
    public static void ToFirstSchema(string path) => Execute(path, "DROP TABLE kept_answers; PRAGMA user_version = 1");

    private static void WriteOurs(string path)
    {
        using var store = SqlitePlayerStore.Open(path);
        // Distinct devices and tokens make forty separate players. With fewer, the page that
        // "damaged" overwrites might lie outside the players' table, or id 100000005 might not
        // exist.
        for (int i = 0; i < 40; i++)
            store.Register("device-" + i, Credentials.Digest("t" + i), p => p.Name = "player " + i);
    }

    internal static void Execute(string path, string sql)
    {
        // Without pooling, disposing really closes the file, so callers can cut it or compare its
        // bytes afterwards. The default open mode creates a missing file, which "no tables" and
        // "foreign" rely on.
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
