using System.Text.Json;

namespace Veko.LocalServer.State;

/// <summary>
/// Every player's state. In memory for tests; with a file path it loads from and writes to one JSON file
/// (written atomically, owner-only, since it holds credential digests).
/// </summary>
public sealed class PlayerStore
{
    private const long FirstPlayerId = 100000001;

    private static readonly JsonSerializerOptions FileJson = new() { WriteIndented = true };

    private readonly object gate = new();
    private readonly string? filePath;
    private StoreFile data;

    private PlayerStore(string? filePath, StoreFile data)
    {
        this.filePath = filePath;
        this.data = data;
    }

    public static PlayerStore InMemory() => new(null, new StoreFile());

    /// <summary>Opens the state file, or starts empty when it does not exist yet.</summary>
    public static PlayerStore OpenFile(string path)
    {
        var full = Path.GetFullPath(path);
        if (!File.Exists(full))
            return new PlayerStore(full, new StoreFile());
        var loaded = JsonSerializer.Deserialize<StoreFile>(File.ReadAllText(full))
            ?? throw new InvalidDataException($"player state file {full} is empty");
        return new PlayerStore(full, loaded);
    }

    public int Count
    {
        get { lock (gate) return data.Players.Count; }
    }

    /// <summary>Creates a player with the next id; <paramref name="init"/> fills in the new record.</summary>
    public PlayerRecord Create(Action<PlayerRecord> init)
    {
        lock (gate)
        {
            var record = new PlayerRecord { PlayerId = Math.Max(data.NextPlayerId, FirstPlayerId) };
            init(record);
            data.NextPlayerId = record.PlayerId + 1;
            data.Players.Add(record);
            Persist();
            return record.Copy();
        }
    }

    /// <summary>A copy of the player's record, or null.</summary>
    public PlayerRecord? Find(long playerId)
    {
        lock (gate)
            return data.Players.Find(p => p.PlayerId == playerId)?.Copy();
    }

    /// <summary>Changes the player's record in place and saves; a copy of the result.</summary>
    public PlayerRecord Update(long playerId, Action<PlayerRecord> change)
    {
        lock (gate)
        {
            var record = data.Players.Find(p => p.PlayerId == playerId)
                ?? throw new KeyNotFoundException($"no player {playerId}");
            change(record);
            Persist();
            return record.Copy();
        }
    }

    private void Persist()
    {
        if (filePath == null)
            return;
        Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
        var temp = filePath + ".tmp";
        File.Delete(temp);
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temp, options))
        {
            JsonSerializer.Serialize(stream, data, FileJson);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, filePath, overwrite: true);
    }

    private sealed class StoreFile
    {
        public long NextPlayerId { get; set; } = FirstPlayerId;
        public List<PlayerRecord> Players { get; set; } = new();
    }
}
