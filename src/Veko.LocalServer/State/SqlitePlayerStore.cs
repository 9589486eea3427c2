using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Veko.LocalServer.State;

/// <summary>
/// Players in a SQLite database of this server's own schema (WAL; each change one transaction). Opening
/// checks the file first: anything that is not a database of ours, is damaged or has a newer schema is
/// refused and left as it was. The file is owner-only, since it holds credential digests.
/// </summary>
public sealed class SqlitePlayerStore : IPlayerStore, IDisposable
{
    /// <summary>"VEKO" in the header's application id: marks a database as this server's.</summary>
    public const int ApplicationId = 0x56454B4F;

    /// <summary>The schema this server writes; a file of a higher version is refused.</summary>
    public const int SchemaVersion = 2;

    private static readonly byte[] SqliteHeader = Encoding.ASCII.GetBytes("SQLite format 3\0");

    // Each step brings the schema from version (index) to version (index + 1).
    private static readonly string[] Migrations =
    [
        """
        CREATE TABLE meta (key TEXT PRIMARY KEY, value INTEGER NOT NULL) STRICT;
        CREATE TABLE players (
            player_id INTEGER PRIMARY KEY,
            device_uid TEXT NOT NULL,
            last_login_at INTEGER NOT NULL,
            record TEXT NOT NULL) STRICT;
        CREATE INDEX players_unused_by_device ON players (device_uid) WHERE last_login_at = 0;
        CREATE TABLE imports (digest TEXT PRIMARY KEY, source TEXT NOT NULL, players INTEGER NOT NULL) STRICT;
        """,
        """
        CREATE TABLE kept_answers (
            seq INTEGER PRIMARY KEY,
            key TEXT NOT NULL UNIQUE,
            player_id INTEGER NOT NULL,
            kept_at INTEGER NOT NULL,
            bytes INTEGER NOT NULL,
            answer TEXT NOT NULL) STRICT;
        CREATE INDEX kept_answers_by_player ON kept_answers (player_id, seq);
        CREATE INDEX kept_answers_by_age ON kept_answers (kept_at);
        """,
    ];

    private static readonly JsonSerializerOptions RecordJson = new();

    // Held by one call at a time, or by a request from its first change until its answer is saved with it.
    private readonly SemaphoreSlim gate = new(1, 1);
    private readonly SqliteConnection connection;
    // Records as committed; the file is this process's alone (exclusive lock), so they stay true.
    private readonly Dictionary<long, PlayerRecord> cache;
    // Records saved by the open transaction, cached once it commits.
    private readonly Dictionary<long, PlayerRecord> pending = new();
    // The request handled on this flow.
    private readonly AsyncLocal<RequestChanges?> request = new();
    private long keptBytes;

    private SqlitePlayerStore(string path, SqliteConnection connection, Dictionary<long, PlayerRecord> records)
    {
        Path = path;
        this.connection = connection;
        cache = records;
        keptBytes = Convert.ToInt64(Scalar("SELECT COALESCE(SUM(bytes), 0) FROM kept_answers"));
    }

    // Holds the gate and the open transaction once the request has changed a player.
    private sealed class RequestChanges
    {
        public bool Holds;
    }

    /// <summary>The database file's full path.</summary>
    public string Path { get; }

    /// <summary>Opens the database, creating it (and its folder) when missing; refuses what is not ours.</summary>
    public static SqlitePlayerStore Open(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        if (Directory.Exists(full))
            throw new StateFileRefusedException($"the player state path {full} is a folder, not a database file");
        if (!File.Exists(full))
            CreateNew(full);
        CheckHeader(full);

        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = full,
            Mode = SqliteOpenMode.ReadWrite,
            Pooling = false,
            // Seconds to wait for a file another process holds, before refusing it.
            DefaultTimeout = 2,
        }.ToString());
        try
        {
            connection.Open();
            long version = CheckSchema(connection, full, creating: false);
            CheckTables(connection, full, version);
            // Every check reads only, so a refused file keeps its journal mode too, and its schema.
            CheckNextPlayerId(connection, full, ReadAll(connection, full));
            OwnerOnly(full);
            Migrate(connection, version);
            // WAL survives a killed process with every committed transaction; NORMAL syncs at checkpoints.
            // The exclusive lock keeps a second server off the file while this one caches its records.
            Execute(connection, "PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL; PRAGMA locking_mode = EXCLUSIVE;");
            InTransaction(connection, () => true);
            // Read again under the lock: these are the records the cache may trust.
            var records = ReadAll(connection, full);
            CheckNextPlayerId(connection, full, records);
            return new SqlitePlayerStore(full, connection, records);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 5 or 6)
        {
            connection.Dispose();
            throw new StateFileRefusedException($"the player state database {full} is in use by another server", e);
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            throw new StateFileRefusedException($"the player state database {full} is damaged or cannot be read ({e.Message}); it is left as it is", e);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    public int Count
    {
        get
        {
            using (Enter())
                return Convert.ToInt32(Scalar("SELECT COUNT(*) FROM players"));
        }
    }

    /// <summary>The kept answers and their bytes on disk.</summary>
    public (int Count, long Bytes) KeptAnswers
    {
        get
        {
            using (Enter())
                return (Convert.ToInt32(Scalar("SELECT COUNT(*) FROM kept_answers")), keptBytes);
        }
    }

    public PlayerRecord Create(Action<PlayerRecord> init) => Write(() => Insert(init)).Copy();

    public PlayerRecord Register(string deviceUid, string tokenDigest, Action<PlayerRecord> init) =>
            Write(() =>
            {
                PlayerRecord? record = null;
                if (deviceUid.Length > 0)
                {
                    using var find = Command("SELECT player_id FROM players WHERE device_uid = $device AND last_login_at = 0 ORDER BY player_id DESC LIMIT 1");
                    find.Parameters.AddWithValue("$device", deviceUid);
                    if (find.ExecuteScalar() is long id)
                    {
                        record = Load(id)!.Copy();
                        record.TokenDigest = tokenDigest;
                        Save(record);
                    }
                }
                record ??= Insert(p =>
                {
                    init(p);
                    p.DeviceUid = deviceUid;
                    p.TokenDigest = tokenDigest;
                });
                return record;
            }).Copy();

    public IReadOnlyList<long> PlayerIds()
    {
        using (Enter())
        {
            using var query = Command("SELECT player_id FROM players ORDER BY player_id");
            using var reader = query.ExecuteReader();
            var ids = new List<long>();
            while (reader.Read()) ids.Add(reader.GetInt64(0));
            return ids;
        }
    }

    public PlayerRecord? Find(long playerId)
    {
        using (Enter())
            return Load(playerId)?.Copy();
    }

    public PlayerRecord Update(long playerId, Action<PlayerRecord> change) =>
        Write(() =>
        {
            var record = Load(playerId)?.Copy() ?? throw new KeyNotFoundException($"no player {playerId}");
            change(record);
            record.PlayerId = playerId;
            Save(record);
            return record;
        }).Copy();

    public KeptAnswer? FindAnswer(string key, long now)
    {
        using (Enter())
        {
            using var find = Command("SELECT player_id, kept_at, answer FROM kept_answers WHERE key = $key");
            find.Parameters.AddWithValue("$key", key);
            using var reader = find.ExecuteReader();
            if (!reader.Read()) return null;
            var kept = new KeptAnswer(key, reader.GetInt64(0), reader.GetInt64(1), reader.GetString(2));
            return kept.FreshAt(now) ? kept : null;
        }
    }

    /// <summary>
    /// From the request's first change on, it holds the store and its transaction, and the answer commits
    /// with the changes: a host killed at any moment leaves both or neither. Handlers change the store after
    /// their waits (digests), so the store is held only while an answer is put together.
    /// </summary>
    public async Task<T> RunRequestAsync<T>(Func<Task<T>> handle, Func<T, KeptAnswer?> keep)
    {
        var changes = new RequestChanges();
        request.Value = changes;
        KeptAnswer? answer = null;
        try
        {
            var result = await handle();
            if (changes.Holds) answer = keep(result);
            return result;
        }
        finally
        {
            if (changes.Holds) Finish(changes, answer);
        }
    }

    /// <summary>
    /// Takes in the players of an earlier version's JSON state file, in one transaction. False when this
    /// very file was imported before (nothing is done); refused when one of its ids is already taken.
    /// </summary>
    public bool Import(string jsonPath)
    {
        var state = LegacyJsonState.Read(jsonPath);
        return Write(() =>
            {
                using (var seen = Command("SELECT COUNT(*) FROM imports WHERE digest = $digest"))
                {
                    seen.Parameters.AddWithValue("$digest", state.Digest);
                    if (Convert.ToInt64(seen.ExecuteScalar()) > 0)
                        return false;
                }
                foreach (var player in state.Players)
                {
                    if (Load(player.PlayerId) != null)
                        throw new StateFileRefusedException(
                            $"cannot import {System.IO.Path.GetFullPath(jsonPath)}: player {player.PlayerId} is already in {Path}");
                    Save(player);
                }
                SetNextPlayerId(Math.Max(NextPlayerId(), state.NextPlayerId));
                using (var record = Command("INSERT INTO imports (digest, source, players) VALUES ($digest, $source, $players)"))
                {
                    record.Parameters.AddWithValue("$digest", state.Digest);
                    record.Parameters.AddWithValue("$source", System.IO.Path.GetFullPath(jsonPath));
                    record.Parameters.AddWithValue("$players", state.Players.Count);
                    record.ExecuteNonQuery();
                }
                return true;
            });
    }

    public void Dispose()
    {
        using (Enter())
            connection.Dispose();
    }

    /// <summary>
    /// A new store, made whole beside the path and then moved onto it, so that the path never holds a store
    /// half made (a file found there later is one that lost its data, and is refused). Another process that
    /// made one there first wins; this one's is dropped.
    /// </summary>
    private static void CreateNew(string full)
    {
        CreateFolders(System.IO.Path.GetDirectoryName(full)!);
        var making = full + ".new-" + Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(4));
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            // SQLite gives its -wal and -shm files the database file's mode.
            if (!OperatingSystem.IsWindows())
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            new FileStream(making, options).Dispose();
            using (var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = making, Mode = SqliteOpenMode.ReadWrite, Pooling = false }.ToString()))
            {
                connection.Open();
                Migrate(connection, CheckSchema(connection, making, creating: true));
            }
            try
            {
                File.Move(making, full, overwrite: false);
            }
            catch (IOException) when (File.Exists(full))
            {
                // Made there meanwhile by another server: that one is opened (or refused) as found.
            }
        }
        finally
        {
            File.Delete(making);
            File.Delete(making + "-journal");
        }
    }

    /// <summary>Folders made for a new store are the owner's alone, as the store is; a folder already there is left as it is.</summary>
    private static void CreateFolders(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }
        var missing = new Stack<string>();
        for (string? f = folder; !string.IsNullOrEmpty(f) && !Directory.Exists(f); f = System.IO.Path.GetDirectoryName(f))
            missing.Push(f);
        // One by one: the mode given to a whole path would be the last folder's only.
        while (missing.TryPop(out var f))
            Directory.CreateDirectory(f, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>
    /// The store and the logs beside it hold credential digests: whatever modes an earlier program or a
    /// copy gave them, they are the owner's alone before they are served (SQLite gives a new log the store's mode).
    /// </summary>
    private static void OwnerOnly(string full)
    {
        if (OperatingSystem.IsWindows()) return;
        foreach (var file in new[] { full, full + "-wal", full + "-shm", full + "-journal" })
        {
            try
            {
                if (!File.Exists(file)) continue;
                var mode = File.GetUnixFileMode(file);
                var narrowed = mode & (UnixFileMode.UserRead | UnixFileMode.UserWrite);
                if (mode != narrowed) File.SetUnixFileMode(file, narrowed);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new StateFileRefusedException($"the player state file {file} is open to other users and could not be made the owner's only ({e.Message}); it is left as it is", e);
            }
        }
    }

    // Before SQLite opens the file: only an empty file or a SQLite database goes further.
    private static void CheckHeader(string full)
    {
        var head = new byte[SqliteHeader.Length];
        int read;
        try
        {
            using var stream = File.OpenRead(full);
            read = stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StateFileRefusedException($"cannot read the player state file {full}: {e.Message}", e);
        }
        if (read == 0)
            throw new StateFileRefusedException($"the player state file {full} is empty (0 bytes): it has lost its players; it is left as it is");
        if (read == head.Length && head.AsSpan().SequenceEqual(SqliteHeader))
            return;
        if (SqliteHeader.AsSpan(0, read).SequenceEqual(head.AsSpan(0, read)))
            throw new StateFileRefusedException($"the player state database {full} is truncated ({read} bytes, shorter than its header); it is left as it is");
        var text = Encoding.UTF8.GetString(head, 0, read).TrimStart();
        if (text.StartsWith('{'))
            throw new StateFileRefusedException(
                $"{full} looks like the JSON player state of an earlier version, not a database: start with --state NEW.db --import-state {full}");
        throw new StateFileRefusedException($"{full} is not a SQLite database; it is left as it is");
    }

    // Reads only: whether the file is ours (or one being made), and its schema version.
    private static long CheckSchema(SqliteConnection connection, string full, bool creating)
    {
        long applicationId = Convert.ToInt64(Scalar(connection, "PRAGMA application_id"));
        long version = Convert.ToInt64(Scalar(connection, "PRAGMA user_version"));
        if (applicationId != ApplicationId)
        {
            long objects = Convert.ToInt64(Scalar(connection, "SELECT COUNT(*) FROM sqlite_master"));
            if (applicationId != 0 || version != 0 || objects != 0)
                throw new StateFileRefusedException($"{full} is a SQLite database of another program, not a player state of this server; it is left as it is");
            // Only a store being made is empty: one found empty has lost what it held.
            if (!creating)
                throw new StateFileRefusedException($"the player state database {full} holds no tables at all: it has lost its players; it is left as it is");
        }
        else
        {
            // Ours from its first transaction on, which writes the schema and version 1 together.
            if (version < 1)
                throw new StateFileRefusedException($"the player state database {full} is damaged (its schema version {version} is none this server writes); it is left as it is");
            if (version > SchemaVersion)
                throw new StateFileRefusedException(
                    $"{full} has player state schema version {version}, newer than this server's {SchemaVersion}: use a newer server; the file is left as it is");
            var check = Scalar(connection, "PRAGMA quick_check") as string;
            if (check != "ok")
                throw new StateFileRefusedException($"the player state database {full} is damaged ({check}); it is left as it is");
        }
        return version;
    }

    // Creates the schema, or brings an earlier version's up to this one, a step a transaction.
    private static void Migrate(SqliteConnection connection, long version)
    {
        for (long step = version; step < SchemaVersion; step++)
        {
            long from = step;
            InTransaction(connection, () =>
            {
                Execute(connection, Migrations[from]);
                if (from == 0)
                    Execute(connection, $"INSERT INTO meta (key, value) VALUES ('next_player_id', {IPlayerStore.FirstPlayerId})");
                Execute(connection, $"PRAGMA application_id = {ApplicationId}; PRAGMA user_version = {from + 1};");
                return true;
            });
        }
    }

    /// <summary>Every table of the schema must be there: a missing one is never made again over the data that was in it.</summary>
    private static void CheckTables(SqliteConnection connection, string full, long version)
    {
        foreach (var table in version < 2 ? ["meta", "players", "imports"] : new[] { "meta", "players", "imports", "kept_answers" })
        {
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = $name";
            command.Parameters.AddWithValue("$name", table);
            if (Convert.ToInt64(command.ExecuteScalar()) == 0)
                throw new StateFileRefusedException($"the player state database {full} is damaged (its table {table} is missing); it is left as it is");
        }
    }

    /// <summary>
    /// Every stored record, each checked as the requests will use it; one that does not read refuses the
    /// whole file, so that no request ever meets it.
    /// </summary>
    private static Dictionary<long, PlayerRecord> ReadAll(SqliteConnection connection, string full)
    {
        var records = new Dictionary<long, PlayerRecord>();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT player_id, record FROM players";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            long id = reader.GetInt64(0);
            var record = Readable(reader.GetString(1), id)
                ?? throw new StateFileRefusedException($"the player state database {full} holds a damaged record of player {id}; it is left as it is");
            if (string.IsNullOrEmpty(record.TokenDigest))
                throw new StateFileRefusedException($"the player state database {full} holds a damaged record of player {id} (no token digest: the player could never log in); it is left as it is");
            if (id < IPlayerStore.FirstPlayerId)
                throw new StateFileRefusedException($"the player state database {full} holds a damaged record of player {id} (its id is below the first id {IPlayerStore.FirstPlayerId}); it is left as it is");
            if (BelowZero(record) is { } what)
                throw new StateFileRefusedException($"the player state database {full} holds a damaged record of player {id} ({what} below zero); it is left as it is");
            records[id] = record;
        }
        return records;
    }

    /// <summary>The first balance or count of the record below zero, which no request ever makes; null when none is.</summary>
    private static string? BelowZero(PlayerRecord r)
    {
        (string Name, long Value)[] holdings =
        [
            ("level", r.Level), ("experience", r.Exp), ("coin", r.Coin), ("free pkpk", r.PkpkFree), ("paid pkpk", r.PkpkPaid), ("attraction tickets", r.AttractionTicket),
            ("attraction coins", r.AttractionCoin), ("attraction videos", r.AttractionAdRewards), ("attraction plays", r.AttractionPlayCount),
        ];
        foreach (var (name, value) in holdings)
            if (value < 0) return name;
        for (int i = 0; i < r.Materials.Length; i++)
            if (r.Materials[i] < 0) return $"material {i + 1}";
        foreach (var (toy, count) in r.Toys)
            if (count < 0) return $"the count of toy {toy}";
        return null;
    }

    /// <summary>
    /// The next id must be there and above every stored id: without it every new player would be made
    /// with one id, each overwriting the one before.
    /// </summary>
    private static void CheckNextPlayerId(SqliteConnection connection, string full, Dictionary<long, PlayerRecord> records)
    {
        if (Scalar(connection, "SELECT value FROM meta WHERE key = 'next_player_id'") is not long next)
            throw new StateFileRefusedException($"the player state database {full} is damaged (its next player id is missing); it is left as it is");
        if (next < IPlayerStore.FirstPlayerId)
            throw new StateFileRefusedException($"the player state database {full} is damaged (its next player id {next} is below the first id {IPlayerStore.FirstPlayerId}); it is left as it is");
        if (records.Count > 0 && next <= records.Keys.Max())
            throw new StateFileRefusedException($"the player state database {full} is damaged (its next player id {next} is already taken); it is left as it is");
    }

    private static PlayerRecord? Readable(string json, long id)
    {
        try
        {
            var record = JsonSerializer.Deserialize<PlayerRecord>(json, RecordJson);
            // A copy touches every part of the record a request reads.
            return record is { Materials.Length: 5 } && record.PlayerId == id && record.Copy() is not null ? record : null;
        }
        catch (Exception e) when (e is JsonException or NullReferenceException or ArgumentNullException or NotSupportedException)
        {
            return null;
        }
    }

    // BEGIN IMMEDIATE takes the write lock at once, so a transaction never fails halfway on a busy file.
    private static T InTransaction<T>(SqliteConnection connection, Func<T> work)
    {
        Execute(connection, "BEGIN IMMEDIATE");
        try
        {
            var result = work();
            Execute(connection, "COMMIT");
            return result;
        }
        catch
        {
            try
            {
                Execute(connection, "ROLLBACK");
            }
            catch (SqliteException)
            {
                // SQLite has rolled back already.
            }
            throw;
        }
    }

    /// <summary>The gate, unless this flow's request holds it already; disposing lets it go.</summary>
    private Held Enter()
    {
        if (request.Value is { Holds: true }) return default;
        gate.Wait();
        return new Held(gate);
    }

    private readonly struct Held(SemaphoreSlim? gate) : IDisposable
    {
        public void Dispose() => gate?.Release();
    }

    /// <summary>
    /// One transaction of this store, or one step of the open transaction of this flow's request; what it
    /// saved is cached only once it has committed.
    /// </summary>
    private T Write<T>(Func<T> work)
    {
        if (request.Value is { } changes)
            return WriteInRequest(changes, work);
        using (Enter())
            try
            {
                var result = InTransaction(connection, work);
                foreach (var record in pending.Values)
                    cache[record.PlayerId] = record;
                return result;
            }
            finally
            {
                pending.Clear();
            }
    }

    private T WriteInRequest<T>(RequestChanges changes, Func<T> work)
    {
        if (!changes.Holds)
        {
            gate.Wait();
            try { Execute(connection, "BEGIN IMMEDIATE"); }
            catch
            {
                gate.Release();
                throw;
            }
            changes.Holds = true;
        }
        // A step that fails is undone alone, as a call of its own would be.
        var before = pending.ToDictionary();
        Execute(connection, "SAVEPOINT step");
        try
        {
            var result = work();
            Execute(connection, "RELEASE step");
            return result;
        }
        catch
        {
            Execute(connection, "ROLLBACK TO step; RELEASE step");
            pending.Clear();
            foreach (var (id, record) in before) pending[id] = record;
            throw;
        }
    }

    /// <summary>Saves the request's answer with its changes and lets the store go.</summary>
    private void Finish(RequestChanges changes, KeptAnswer? answer)
    {
        changes.Holds = false;
        try
        {
            long bytes = answer is null ? keptBytes : Keep(answer);
            Execute(connection, "COMMIT");
            foreach (var record in pending.Values)
                cache[record.PlayerId] = record;
            keptBytes = bytes;
        }
        catch
        {
            try { Execute(connection, "ROLLBACK"); }
            catch (SqliteException) { /* rolled back already */ }
            throw;
        }
        finally
        {
            pending.Clear();
            gate.Release();
        }
    }

    /// <summary>Keeps the answer within the bounds of <see cref="KeptAnswer"/>; the bytes kept then.</summary>
    private long Keep(KeptAnswer answer)
    {
        long bytes = keptBytes - Removed("DELETE FROM kept_answers WHERE key = $key RETURNING bytes", ("$key", answer.Key));
        using (var insert = Command("INSERT INTO kept_answers (key, player_id, kept_at, bytes, answer) VALUES ($key, $player, $at, $bytes, $answer)"))
        {
            insert.Parameters.AddWithValue("$key", answer.Key);
            insert.Parameters.AddWithValue("$player", answer.PlayerId);
            insert.Parameters.AddWithValue("$at", answer.KeptAt);
            insert.Parameters.AddWithValue("$bytes", answer.Bytes);
            insert.Parameters.AddWithValue("$answer", answer.Answer);
            insert.ExecuteNonQuery();
        }
        bytes += answer.Bytes;
        bytes -= Removed(
            "DELETE FROM kept_answers WHERE player_id = $player AND seq NOT IN "
            + $"(SELECT seq FROM kept_answers WHERE player_id = $player ORDER BY seq DESC LIMIT {KeptAnswer.PerPlayer}) RETURNING bytes",
            ("$player", answer.PlayerId));
        bytes -= Removed("DELETE FROM kept_answers WHERE kept_at < $oldest RETURNING bytes", ("$oldest", answer.KeptAt - KeptAnswer.MaxAgeSeconds));
        while (bytes > KeptAnswer.AllBytes)
            bytes -= Removed("DELETE FROM kept_answers WHERE seq = (SELECT MIN(seq) FROM kept_answers) RETURNING bytes");
        return bytes;
    }

    /// <summary>Runs a DELETE … RETURNING bytes; the bytes it removed.</summary>
    private long Removed(string sql, params (string Name, object Value)[] parameters)
    {
        using var command = Command(sql);
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value);
        using var reader = command.ExecuteReader();
        long removed = 0;
        while (reader.Read()) removed += reader.GetInt64(0);
        return removed;
    }

    private PlayerRecord Insert(Action<PlayerRecord> init)
    {
        long id = NextPlayerId();
        var record = new PlayerRecord { PlayerId = id };
        init(record);
        record.PlayerId = id;
        Save(record);
        SetNextPlayerId(id + 1);
        return record;
    }

    /// <summary>The committed record (not a copy), or null.</summary>
    private PlayerRecord? Load(long playerId)
    {
        if (pending.TryGetValue(playerId, out var saved))
            return saved;
        if (cache.TryGetValue(playerId, out var cached))
            return cached;
        using var command = Command("SELECT record FROM players WHERE player_id = $id");
        command.Parameters.AddWithValue("$id", playerId);
        if (command.ExecuteScalar() is not string json)
            return null;
        var record = Deserialize(json);
        cache[playerId] = record;
        return record;
    }

    private void Save(PlayerRecord record)
    {
        using var command = Command(
            "INSERT INTO players (player_id, device_uid, last_login_at, record) VALUES ($id, $device, $login, $record) " +
            "ON CONFLICT (player_id) DO UPDATE SET device_uid = excluded.device_uid, last_login_at = excluded.last_login_at, record = excluded.record");
        command.Parameters.AddWithValue("$id", record.PlayerId);
        command.Parameters.AddWithValue("$device", record.DeviceUid);
        command.Parameters.AddWithValue("$login", record.LastLoginAt);
        command.Parameters.AddWithValue("$record", JsonSerializer.Serialize(record, RecordJson));
        command.ExecuteNonQuery();
        pending[record.PlayerId] = record;
    }

    private long NextPlayerId() => Convert.ToInt64(Scalar("SELECT value FROM meta WHERE key = 'next_player_id'"));

    private void SetNextPlayerId(long next)
    {
        using var command = Command("UPDATE meta SET value = $next WHERE key = 'next_player_id'");
        command.Parameters.AddWithValue("$next", next);
        command.ExecuteNonQuery();
    }

    private static PlayerRecord Deserialize(string json) =>
        JsonSerializer.Deserialize<PlayerRecord>(json, RecordJson) ?? throw new InvalidDataException("a stored player record is null");

    private SqliteCommand Command(string sql)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        return command;
    }

    private object? Scalar(string sql)
    {
        using var command = Command(sql);
        return command.ExecuteScalar();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
