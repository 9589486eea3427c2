using System.Text.Json.Nodes;
using Placeholders;

namespace Veko.LocalServer.Bundles;

/// <summary>Which ids the placeholder bundles are made for (friends, toys, areas, printers, voices).</summary>
public sealed class BundleContent
{
    public IReadOnlyList<long> AreaIds { get; init; } = Range(1, 6);
    public IReadOnlyList<long> ToyIds { get; init; } = Range(1, 30);
    public IReadOnlyList<long> FriendIds { get; init; } = Range(1, 30);
    public IReadOnlyList<long> GachaIds { get; init; } = Range(1, 3);
    public IReadOnlyList<long> GachaDesignIds { get; init; } = Range(1, 3);
    /// <summary>Characters whose name clips the "sounds" bundle holds (by default the friends' ids).</summary>
    public IReadOnlyList<long>? CharacterIds { get; init; }
    /// <summary>Extended motions per friend id: their row ids, which name their assets ("ex_{id}").</summary>
    public IReadOnlyDictionary<long, long[]> MotionExIds { get; init; } = new Dictionary<long, long[]>();
    public int TutorialVoices { get; init; } = 30;
    /// <summary>Scenario labels of the conversations; their chapters and pictures become bundles.</summary>
    public IReadOnlyList<string> TalkCodes { get; init; } = [];
    /// <summary>Rest numbers per area id (an area not listed has rests 1 to 3).</summary>
    public IReadOnlyDictionary<long, long[]> RestNumbers { get; init; } = new Dictionary<long, long[]>();
    /// <summary>Spot numbers per toy id (a toy not listed has spots 1 and 2).</summary>
    public IReadOnlyDictionary<long, long[]> ToySpotNumbers { get; init; } = new Dictionary<long, long[]>();
    /// <summary>Per toy id, the spots whose friends walk (they stand on the ground instead of a perch).</summary>
    public IReadOnlyDictionary<long, long[]> WalkingSpots { get; init; } = new Dictionary<long, long[]>();

    /// <summary>Areas whose bundle lacks its "Settings-day"/"Settings-night" records (tests of a damaged bundle).</summary>
    public IReadOnlyList<long> AreasWithoutSettings { get; init; } = [];

    /// <summary>Whether the guide robot's bundle is made (tests of a park without it leave it out).</summary>
    public bool GuideRobot { get; init; } = true;

    /// <summary>What the friends and toys are, so their pictures show their kind.</summary>
    public PlaceholderCatalog Catalog { get; init; } = PlaceholderCatalog.Empty;

    public long[] RestsOf(long areaId) => RestNumbers.GetValueOrDefault(areaId, [1, 2, 3]);

    public long[] SpotsOf(long toyId) => ToySpotNumbers.GetValueOrDefault(toyId, [1, 2]);

    /// <summary>The two guide robots' character ids (their navigation icons live in "common").</summary>
    public static readonly long[] RobotIds = [20001001, 20002001];

    /// <summary>A handful of bundles for tests (with the friends of a new player's park).</summary>
    public static BundleContent Small => new()
    {
        AreaIds = [1, 2], ToyIds = [1, 2], FriendIds = [1, 2, 10001001, 10002001], GachaIds = [1], GachaDesignIds = [1], TutorialVoices = 2,
    };

    /// <summary>The ids of the master tables the server hands out, so every row has its pictures.</summary>
    public static BundleContent FromMasters(JsonObject masters)
    {
        IEnumerable<JsonObject> Rows(string table) => (masters[table] as JsonArray ?? []).OfType<JsonObject>();
        long[] Ids(string table, string key) => Rows(table).Select(r => IdOf(r[key])).Where(id => id > 0).Distinct().Order().ToArray();
        var gachaIds = Ids("gachas", "id");
        var catalog = new PlaceholderCatalog();
        foreach (var friend in Rows("friends"))
            catalog.AddFriend(IdOf(friend["id"]), (friend["taxonomy"]?.GetValue<string>() ?? "") + " " + (friend["name"]?.GetValue<string>() ?? ""));
        foreach (var toy in Rows("toys"))
            catalog.AddToy(IdOf(toy["id"]), toy["name"]?.GetValue<string>() ?? "");
        var designIds = Ids("gachas", "gacha_design_id");
        return new BundleContent
        {
            AreaIds = Ids("areas", "id"),
            ToyIds = Ids("toys", "id"),
            FriendIds = Ids("friends", "id"),
            CharacterIds = Ids("friends", "characterid"),
            GachaIds = gachaIds,
            Catalog = catalog,
            TalkCodes = Rows("friend_talks").Select(r => r["code"]?.GetValue<string>() ?? "").Where(c => c.Length > 0).Distinct().ToArray(),
            GachaDesignIds = designIds.Length > 0 ? designIds : gachaIds,
            RestNumbers = Numbers(Rows("area_rests"), "area_id", "rest_no"),
            ToySpotNumbers = Numbers(Rows("toy_spots"), "toy_id", "toy_spot_no"),
            WalkingSpots = Numbers(Rows("toy_spots").Where(r => r["walking"] is JsonValue w && w.TryGetValue(out bool b) && b), "toy_id", "toy_spot_no"),
            MotionExIds = Rows("friend_motion_extends")
                .GroupBy(r => IdOf(r["friend_id"]))
                .ToDictionary(g => g.Key, g => g.Select(r => IdOf(r["id"])).Where(n => n > 0).Distinct().ToArray()),
        };
    }

    private static Dictionary<long, long[]> Numbers(IEnumerable<JsonObject> rows, string owner, string number) =>
        rows.GroupBy(r => IdOf(r[owner])).ToDictionary(g => g.Key, g => g.Select(r => IdOf(r[number])).Where(n => n > 0).Distinct().Order().ToArray());

    // Tables built in code hold ints or longs, tables read from text hold JSON numbers; anything else is no id.
    private static long IdOf(JsonNode? node) => node switch
    {
        JsonValue v when v.TryGetValue(out long id) => id,
        JsonValue v when v.TryGetValue(out int id) => id,
        _ => 0,
    };

    public static long[] Range(long first, int count) => Enumerable.Range(0, count).Select(i => first + i).ToArray();
}
