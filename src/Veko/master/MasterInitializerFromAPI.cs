using System.Collections;
using Engine;

namespace Master;

/// <summary>Replaces master tables from the records of a server answer.</summary>
public static class MasterInitializerFromAPI
{
    public const string MasterVersionKey = "master_version";

    /// <summary>Seconds of scaled time between two tables of a paced load.</summary>
    public const float TableInterval = 0.1f;

    // The tables this client knows, by their JSON name (matched exactly).
    private static readonly Dictionary<string, Func<Action<List<Dictionary<string, object?>>>>> Tables = new(StringComparer.Ordinal)
    {
        [Area.TableName] = () => new Area().Initialize,
        [AreaRest.TableName] = () => new AreaRest().Initialize,
        [AreaUnlimit.TableName] = () => new AreaUnlimit().Initialize,
        [ChallengeArea.TableName] = () => new ChallengeArea().Initialize,
        [ChallengeDaily.TableName] = () => new ChallengeDaily().Initialize,
        [ChallengeFriend.TableName] = () => new ChallengeFriend().Initialize,
        [ChallengeFriendTalk.TableName] = () => new ChallengeFriendTalk().Initialize,
        [Friend.TableName] = () => new Friend().Initialize,
        [FriendFace.TableName] = () => new FriendFace().Initialize,
        [FriendLevelup.TableName] = () => new FriendLevelup().Initialize,
        [FriendMotionExtend.TableName] = () => new FriendMotionExtend().Initialize,
        [FriendTalk.TableName] = () => new FriendTalk().Initialize,
        [FriendTalkFriend.TableName] = () => new FriendTalkFriend().Initialize,
        [Redlist.TableName] = () => new Redlist().Initialize,
        [RedlistCategory.TableName] = () => new RedlistCategory().Initialize,
        [Toy.TableName] = () => new Toy().Initialize,
        [ToySpot.TableName] = () => new ToySpot().Initialize,
        [ToySpotFriendFaceKind.TableName] = () => new ToySpotFriendFaceKind().Initialize,
        [PlayerLevelup.TableName] = () => new PlayerLevelup().Initialize,
        [FriendGroup.TableName] = () => new FriendGroup().Initialize,
        [ChallengeEvent.TableName] = () => new ChallengeEvent().Initialize,
        [Inventory.TableName] = () => new Inventory().Initialize,
        [Gacha.TableName] = () => new Gacha().Initialize,
        [Generations.TableName] = () => new Generations().Initialize,
        [GenerationLocks.TableName] = () => new GenerationLocks().Initialize,
        [BarterPkpkToCoins.TableName] = () => new BarterPkpkToCoins().Initialize,
        [BarterPkpkToAttractionTickets.TableName] = () => new BarterPkpkToAttractionTickets().Initialize,
        [AttractionRank.TableName] = () => new AttractionRank().Initialize,
        [AttractionRanking.TableName] = () => new AttractionRanking().Initialize,
        [Challenge.TableName] = () => new Challenge().Initialize,
    };

    /// <summary>The JSON table names this client loads.</summary>
    public static IReadOnlyCollection<string> TableNames => Tables.Keys;

    /// <summary>
    /// Frame-stepped: applies every table of <paramref name="masters"/> in its order except
    /// "master_version", waiting <see cref="TableInterval"/> after each applied table. A failing table
    /// ends the routine (the frame loop logs it); the tables before it stay replaced.
    /// </summary>
    public static IEnumerator Initialize(Dictionary<string, object?>? masters)
    {
        if (masters is null || masters.Count == 0)
            yield break;
        foreach (var (name, records) in masters.ToList())
        {
            if (name == MasterVersionKey)
                continue;
            UpdateMaster(name, records);
            yield return new WaitSeconds(TableInterval);
        }
    }

    /// <summary>
    /// Applies a "masters_force" object at once, entry by entry in key order. A failing table throws
    /// to the caller and the entries after it are not applied.
    /// </summary>
    public static void UpdateMasters(Dictionary<string, object?>? mastersForce)
    {
        if (mastersForce is null)
            return;
        foreach (var (name, records) in mastersForce)
            UpdateMaster(name, records);
    }

    /// <summary>
    /// Replaces the named table as a whole. Nothing happens for an empty name, absent records or
    /// "master_version"; records that are not a list of objects fail for every name; unknown names are
    /// ignored. A record that does not convert throws and leaves the table as it was.
    /// </summary>
    public static void UpdateMaster(string? name, object? records)
    {
        if (string.IsNullOrEmpty(name) || records is null || name == MasterVersionKey)
            return;
        if (records is not List<object?> list)
            throw new FormatException($"master table '{name}' is not a list of records");
        var rows = new List<Dictionary<string, object?>>(list.Count);
        foreach (var item in list)
        {
            if (item is not Dictionary<string, object?> record)
                throw new FormatException($"master table '{name}' holds an element that is not a record");
            rows.Add(record);
        }
        if (Tables.TryGetValue(name, out var table))
            table()(rows);
    }
}
