using Master;
using Veko.Service.API.Model;

namespace Veko.Attraction;

/// <summary>The friend selection's rows and tile texts: friends of one generation that the player has a record of.</summary>
public static class FriendSelectRows
{
    public const int GenerationX = 3, Generation2nd = 2;
    public const string Unknown = "？？？";
    public const int NameLength = 7;

    /// <summary>Published friends of the generation, by <c>sort</c> (ties in published order), that have a record.</summary>
    public static List<(FriendEntity master, UserFriend record)> Rows(IEnumerable<FriendEntity> published, IReadOnlyDictionary<long, UserFriend> records, bool generationX)
    {
        int generation = generationX ? GenerationX : Generation2nd;
        return published.Where(f => f.generation_id == generation)
            .OrderBy(f => f.sort)
            .Where(f => records.ContainsKey(f.id))
            .Select(f => (f, records[f.id]))
            .ToList();
    }

    /// <summary>A friend counts as met once it has appeared.</summary>
    public static bool Met(UserFriend? record) => record is { total_appeared: > 0 };

    /// <summary>The name, cut to six characters and "…" when longer than seven; "？？？" before a meeting.</summary>
    public static string Name(string name, bool met) =>
        !met ? Unknown : name.Length > NameLength ? name[..(NameLength - 1)] + "…" : name;

    /// <summary>"Lv." and the level padded to two on the left; empty before a meeting.</summary>
    public static string Level(long level, bool met) => met ? string.Format(System.Globalization.CultureInfo.InvariantCulture, "Lv.{0,2}", level) : "";
}
