using System.Globalization;
using System.Text.Json.Nodes;

namespace Veko.LocalServer.State;

/// <summary>
/// The master tables this server hands out, read from the embedded fixture files. A text value
/// "now", "now+N" or "now-N" stands for a Unix time N seconds from the moment the tables are built,
/// so publication windows stay around the server's present. "week", "week+N" or "week-N" counts from
/// the start of the week holding that moment (Monday 00:00 UTC): a period given so (the rankings') is the
/// same whenever and by whichever program the tables are built during the week.
/// </summary>
public static class MasterFixture
{
    public const string MasterVersionKey = "master_version";

    /// <summary>The tables in the order the answer lists them.</summary>
    public static readonly string[] TableNames =
    [
        "areas", "area_rests", "area_unlimits", "challenge_areas", "challenge_dailys", "challenge_friends",
        "challenge_friend_talks", "friends", "friend_faces", "friend_levelups", "friend_motion_extends",
        "friend_talks", "friend_talk_friends", "redlists", "redlist_categorys", "toys", "toy_spots",
        "toy_spot_friend_face_kinds", "player_levelups", "friend_groups", "challenge_events", "inventorys",
        "gachas", "generations", "generation_locks", "barter_pkpk_to_coins", "barter_pkpk_to_attraction_tickets",
        "attraction_ranks", "attraction_rankings", "challenges",
    ];

    private static readonly Lazy<Dictionary<string, string>> Texts = new(ReadResources);

    /// <summary>"master_version" followed by every table, its relative times fixed against <paramref name="now"/>.</summary>
    public static JsonObject Build(DateTimeOffset now, string version = "1")
    {
        long unixNow = now.ToUnixTimeSeconds();
        var masters = new JsonObject { [MasterVersionKey] = version };
        foreach (var name in TableNames)
        {
            var table = JsonNode.Parse(Texts.Value[name]) as JsonArray
                ?? throw new InvalidDataException($"master fixture '{name}' is not an array");
            masters[name] = FixTimes(table, unixNow);
        }
        return masters;
    }

    /// <summary>The named tables of <paramref name="masters"/> (every table when none is named), without the version.</summary>
    public static JsonObject Select(JsonObject masters, IReadOnlyCollection<string>? names)
    {
        var selected = new JsonObject();
        foreach (var (name, table) in masters)
        {
            if (name == MasterVersionKey || (names is { Count: > 0 } && !names.Contains(name)))
                continue;
            selected[name] = table?.DeepClone();
        }
        return selected;
    }

    private static JsonNode? FixTimes(JsonNode? node, long unixNow)
    {
        switch (node)
        {
            case JsonArray array:
                for (int i = 0; i < array.Count; i++)
                    array[i] = FixTimes(array[i]?.DeepClone(), unixNow);
                return array;
            case JsonObject record:
                foreach (var key in record.Select(p => p.Key).ToList())
                    record[key] = FixTimes(record[key]?.DeepClone(), unixNow);
                return record;
            case JsonValue value when value.TryGetValue(out string? text) && TryRelative(text, unixNow, out long at):
                return JsonValue.Create(at);
            default:
                return node;
        }
    }

    private const long WeekSeconds = 7 * 86400;
    // 1970-01-05 00:00 UTC, a Monday.
    private const long FirstMonday = 4 * 86400;

    /// <summary>Monday 00:00 UTC of the week holding <paramref name="unixNow"/>.</summary>
    public static long WeekStart(long unixNow) => unixNow - (((unixNow - FirstMonday) % WeekSeconds) + WeekSeconds) % WeekSeconds;

    private static bool TryRelative(string text, long unixNow, out long at)
    {
        at = 0;
        long from;
        string offset;
        if (text.StartsWith("now", StringComparison.Ordinal)) (from, offset) = (unixNow, text[3..]);
        else if (text.StartsWith("week", StringComparison.Ordinal)) (from, offset) = (WeekStart(unixNow), text[4..]);
        else return false;
        if (offset.Length == 0)
        {
            at = from;
            return true;
        }
        if (offset[0] is not ('+' or '-') || !long.TryParse(offset, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long seconds))
            return false;
        at = from + seconds;
        return true;
    }

    private static Dictionary<string, string> ReadResources()
    {
        var assembly = typeof(MasterFixture).Assembly;
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var name in TableNames)
        {
            using var stream = assembly.GetManifestResourceStream($"masters/{name}.json")
                ?? throw new InvalidDataException($"master fixture '{name}' is missing");
            using var reader = new StreamReader(stream);
            texts[name] = reader.ReadToEnd();
        }
        return texts;
    }
}
