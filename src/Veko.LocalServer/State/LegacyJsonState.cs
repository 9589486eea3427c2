/*
 * Turns a JSON state file into checked player records, the next free player id and a digest of the
 * file. Read is the way in, as the constructor is private: it loads the bytes, parses them into
 * StoreFile, checks and completes each record, then builds the result. One bad record refuses the
 * whole file with a StateFileRefusedException.
 */
using System.Text.Json;

namespace Veko.LocalServer.State;

/// <summary>
/// The players' state file of earlier versions: one JSON object {"NextPlayerId", "Players": [records]}.
/// Read strictly, so a file with a wrong shape is refused instead of read as no players.
/// </summary>
public sealed class LegacyJsonState
{
    /// <summary>
    /// A property given twice raises a JsonException, so Read refuses the file instead of letting
    /// the last value win.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        AllowDuplicateProperties = false,
    };

    private LegacyJsonState(long nextPlayerId, IReadOnlyList<PlayerRecord> players, string digest)
    {
        NextPlayerId = nextPlayerId;
        Players = players;
        Digest = digest;
    }

    /// <summary>Above every imported id.</summary>
    public long NextPlayerId { get; }

    public IReadOnlyList<PlayerRecord> Players { get; }

    /// <summary>The SHA-256 of the file's bytes, so the same file is imported once.</summary>
    public string Digest { get; }

    public static LegacyJsonState Read(string path)
    {
        var full = Path.GetFullPath(path);
        byte[] bytes;
        try
        {
            // Loaded once, so the parsed content and the digest come from the same bytes.
            bytes = File.ReadAllBytes(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StateFileRefusedException($"cannot read the JSON state file {full}: {e.Message}", e);
        }
        StoreFile? file;
        try
        {
            file = JsonSerializer.Deserialize<StoreFile>(bytes, Json);
        }
        catch (JsonException e)
        {
            // The exception's own text quotes the file; the position is enough.
            throw new StateFileRefusedException($"the JSON state file {full} is not valid (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1})", e);
        }
        if (file?.Players == null)
            throw new StateFileRefusedException($"the JSON state file {full} has no \"Players\" list");
        var ids = new HashSet<long>();
        for (int i = 0; i < file.Players.Count; i++)
        {
            var player = file.Players[i];
            if (player == null)
                throw new StateFileRefusedException($"the JSON state file {full} has an empty player at position {i + 1}");
            // An id absent from the JSON stays 0 and fails the first test; Add returns false for
            // one already seen.
            if (player.PlayerId <= 0 || !ids.Add(player.PlayerId))
                throw new StateFileRefusedException($"the JSON state file {full} has a missing or repeated player id at position {i + 1}");
            if (string.IsNullOrEmpty(player.TokenDigest))
                throw new StateFileRefusedException($"the JSON state file {full} has player {player.PlayerId} without a token digest");
            // An explicit null in the JSON overwrites the record's initial value, so this and the
            // fields below are filled again.
            player.Materials ??= new long[5];
            if (player.Materials.Length != 5)
                throw new StateFileRefusedException($"the JSON state file {full} has player {player.PlayerId} with {player.Materials.Length} materials, not 5");
            player.OfferWallCredited ??= new List<string>();
            player.History ??= new List<HoldingChange>();
            player.Name ??= "";
            player.DeviceUid ??= "";
        }
        // The file's own value counts only if high enough: 5 with a highest player id of 9 gives
        // at least 10. No players contributes 0, because Max throws on an empty set.
        long next = Math.Max(Math.Max(file.NextPlayerId, IPlayerStore.FirstPlayerId), ids.Count == 0 ? 0 : ids.Max() + 1);
        return new LegacyJsonState(next, file.Players.Select(p => p!).ToList(), Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(bytes)));
    }

    private sealed class StoreFile
    {
        public long NextPlayerId { get; set; }
        public List<PlayerRecord?>? Players { get; set; }
    }
}
