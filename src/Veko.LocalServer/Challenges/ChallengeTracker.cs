using System.Globalization;
using System.Text.Json.Nodes;
using Veko.LocalServer.State;

namespace Veko.LocalServer.Challenges;

/// <summary>
/// Moves a player's challenges on from what they did and names each challenge cleared by it, once:
/// friends met (friend, daily, event and general challenges), friends staying together in an area, rest spots
/// restored (area challenges), generation locks opened and attraction plays. Only published
/// challenges count, and timed ones only inside their challenge period (attraction plays also by rank).
/// The overloads taking the player's record say which clears the action's answer carries in "events.start"
/// (area answers those of kinds 7 to 12, attraction results the general ones) and pay each of them once,
/// with a history row, in that answer; the rest wait unpaid in the player's queue for such an answer.
/// </summary>
public sealed class ChallengeTracker(JsonObject masters, Holdings holdings)
{
    public const string RewardComment = "チャレンジ達成";
    public const string EventClear = "challenge-event-clear";
    public const string DailyClear = "challenge-daily-clear";
    public const string FriendClear = "challenge-friend-clear";
    public const string FriendTalkClear = "challenge-friend-talk-clear";
    public const string AreaClear = "challenge-area-clear";
    public const string RestoreClear = "generation-lock-unlock";
    public const string CommonClear = "challenge-clear";

    // Kinds of event and general challenges that count friends met.
    private const int EventFriendCount = 1, EventGroupCount = 2, EventAllCount = 4;
    private const int CommonAttractionPlays = 1, CommonAttractionRank = 2, CommonFriendCount = 3, CommonGroupCount = 4, CommonAllCount = 6;

    /// <summary>A friend met at <paramref name="level"/>: a guided visit for the dailies and the counting challenges.</summary>
    public List<JsonObject> FriendMet(PlayerChallenges state, long friendId, long level, DateTimeOffset now)
    {
        var events = new List<JsonObject>();
        long unix = now.ToUnixTimeSeconds();
        state.FriendLevels[friendId] = Math.Max(level, state.FriendLevels.GetValueOrDefault(friendId));
        foreach (var row in Published("challenge_friends", unix))
        {
            long id = Long(row, "id");
            if (Long(row, "friend_id") == friendId && state.FriendLevels[friendId] >= Long(row, "friend_min_level"))
                ClearOnce(state.FriendCleared, id, FriendClear, events);
        }

        string today = Today(now);
        StartDay(state, today);
        state.NavigationsToday++;
        foreach (var row in Published("challenge_dailys", unix))
            if (state.NavigationsToday >= Long(row, "friend_navigation_count"))
                ClearOnce(state.DailyCleared, Long(row, "id"), DailyClear, events);

        var groups = GroupsOf(friendId);
        foreach (var row in InPeriod("challenge_events", unix))
            if (Counts(row, "challenge_event_type_id", friendId, groups, EventFriendCount, EventGroupCount, EventAllCount))
                Progress(state.EventProgress, state.EventCleared, row, EventClear, events);
        foreach (var row in InPeriod("challenges", unix))
            if (Counts(row, "challenge_type_id", friendId, groups, CommonFriendCount, CommonGroupCount, CommonAllCount))
                Progress(state.CommonProgress, state.CommonCleared, row, CommonClear, events);
        return events;
    }

    /// <summary>A conversation seen to its end: kept, it clears nothing (its challenge is what unlocks it).</summary>
    public void TalkSeen(PlayerChallenges state, long talkId)
    {
        if (!state.TalksSeen.Contains(talkId)) state.TalksSeen.Add(talkId);
    }

    /// <summary>
    /// The friends staying in an area now: a conversation challenge of that area clears once its conversation's
    /// friends are there together, "friend_count" of them (all of them when the count is 0 or more than it names).
    /// </summary>
    public List<JsonObject> FriendsTogether(PlayerChallenges state, long areaId, IReadOnlySet<long> staying, DateTimeOffset now)
    {
        var events = new List<JsonObject>();
        var links = Rows("friend_talk_friends").ToList();
        foreach (var row in Published("challenge_friend_talks", now.ToUnixTimeSeconds()).Where(r => Long(r, "area_id") == areaId))
        {
            long talkId = Long(row, "friend_talk_id");
            var friends = links.Where(l => Long(l, "friend_talk_id") == talkId).Select(l => Long(l, "friend_id")).Distinct().ToList();
            long wanted = Long(row, "friend_count") is > 0 and var n && n <= friends.Count ? n : friends.Count;
            if (friends.Count > 0 && friends.Count(staying.Contains) >= wanted)
                ClearOnce(state.FriendTalkCleared, talkId, FriendTalkClear, events);
        }
        return events;
    }

    /// <summary><paramref name="usable"/> rest spots of the area are restored now; the area's challenges clear at their count.</summary>
    public List<JsonObject> RestsUsable(PlayerChallenges state, long areaId, long usable, DateTimeOffset now)
    {
        var events = new List<JsonObject>();
        long restored = Math.Max(usable, state.RestsRestored.GetValueOrDefault(areaId));
        state.RestsRestored[areaId] = restored;
        foreach (var row in Published("challenge_areas", now.ToUnixTimeSeconds()))
            if (Long(row, "area_id") == areaId && restored >= Long(row, "area_rest_count"))
                ClearOnce(state.AreaCleared, Long(row, "id"), AreaClear, events);
        return events;
    }

    /// <summary>A generation lock opened: its restore challenge is cleared.</summary>
    public List<JsonObject> GenerationUnlocked(PlayerChallenges state, long lockId, DateTimeOffset now)
    {
        var events = new List<JsonObject>();
        if (Published("generation_locks", now.ToUnixTimeSeconds()).Any(r => Long(r, "id") == lockId))
            ClearOnce(state.GenerationUnlocks, lockId, RestoreClear, events);
        return events;
    }

    /// <summary>
    /// An attraction played to its end counts for the play-count challenges; its score clears the rank
    /// challenges whose rank it reaches (a row's "rank" code of "attraction_ranks"; without one, any rank).
    /// </summary>
    public List<JsonObject> AttractionPlayed(PlayerChallenges state, long score, DateTimeOffset now)
    {
        var events = new List<JsonObject>();
        foreach (var row in InPeriod("challenges", now.ToUnixTimeSeconds()))
        {
            long kind = Long(row, "challenge_type_id");
            if (kind == CommonAttractionPlays)
                Progress(state.CommonProgress, state.CommonCleared, row, CommonClear, events);
            else if (kind == CommonAttractionRank && RankScore(row) is { } needed && score >= needed)
            {
                state.CommonProgress[Long(row, "id")] = 1;
                ClearOnce(state.CommonCleared, Long(row, "id"), CommonClear, events);
            }
        }
        return events;
    }

    // The least score of the row's rank; null when the rank table has no such rank.
    private long? RankScore(JsonObject row)
    {
        var ranks = Rows("attraction_ranks").ToList();
        string? code = row["rank"] is JsonValue v && v.TryGetValue(out string? c) ? c : null;
        var scores = ranks.Where(r => code is null || (r["code"] is JsonValue rc && rc.TryGetValue(out string? s) && s == code))
            .Select(r => Long(r, "score")).ToList();
        return scores.Count == 0 ? null : scores.Min();
    }

    /// <summary>
    /// A friend's visit in an area answer: its clears are told and paid; general ones wait for the next attraction result.
    /// The tutorial's answer shows no clears: <paramref name="inTutorial"/> keeps them all for later answers, paid when told.
    /// </summary>
    public List<JsonObject> FriendMet(PlayerRecord p, long friendId, long level, DateTimeOffset now, bool inTutorial = false) =>
        Settle(p, FriendMet(p.Challenges, friendId, level, now), now, inTutorial ? AnswerKind.Tutorial : AnswerKind.Area);

    /// <summary>Friends staying together in an area, in an area answer: its conversation clears come with it.</summary>
    public List<JsonObject> FriendsTogether(PlayerRecord p, long areaId, IReadOnlySet<long> staying, DateTimeOffset now, bool inTutorial = false) =>
        Settle(p, FriendsTogether(p.Challenges, areaId, staying, now), now, inTutorial ? AnswerKind.Tutorial : AnswerKind.Area);

    /// <summary>Rest spots of an area restored; in an area answer the clears come with it, else with the next one.</summary>
    public List<JsonObject> RestsUsable(PlayerRecord p, long areaId, long usable, DateTimeOffset now, bool inAreaAnswer, bool inTutorial = false) =>
        Settle(p, RestsUsable(p.Challenges, areaId, usable, now), now, inTutorial ? AnswerKind.Tutorial : inAreaAnswer ? AnswerKind.Area : AnswerKind.Other);

    /// <summary>A generation lock removed: the lock's answer carries its clear, as an area answer does.</summary>
    public List<JsonObject> GenerationUnlocked(PlayerRecord p, long lockId, DateTimeOffset now) =>
        Settle(p, GenerationUnlocked(p.Challenges, lockId, now), now, AnswerKind.Area);

    /// <summary>An attraction result: its general clears, and those waiting since an earlier visit.</summary>
    public List<JsonObject> AttractionPlayed(PlayerRecord p, long score, DateTimeOffset now) =>
        Settle(p, AttractionPlayed(p.Challenges, score, now), now, AnswerKind.Attraction);

    /// <summary>The clears of kinds 7 to 12 waiting for an area answer, taken out of the queue.</summary>
    public List<JsonObject> TakeAreaPending(PlayerRecord p, DateTimeOffset now) => Take(p, AnswerKind.Area, now);

    /// <summary>
    /// The reward of a challenge of event kind <paramref name="kind"/>: from its row by the columns its
    /// completion shows; null for a row the tables lack.
    /// </summary>
    public ChallengeReward? RewardOf(string kind, long id, DateTimeOffset now)
    {
        long unix = now.ToUnixTimeSeconds();
        var row = kind switch
        {
            FriendTalkClear => Published("challenge_friend_talks", unix).FirstOrDefault(r => Long(r, "friend_talk_id") == id),
            RestoreClear => Published("generation_locks", unix).FirstOrDefault(r => Long(r, "id") == id),
            _ => Rows(TableOf(kind)).FirstOrDefault(r => Long(r, "id") == id),
        };
        return row is null ? null : ChallengeReward.From(kind, row);
    }

    private static string TableOf(string kind) => kind switch
    {
        EventClear => "challenge_events",
        DailyClear => "challenge_dailys",
        FriendClear => "challenge_friends",
        AreaClear => "challenge_areas",
        _ => "challenges",
    };

    private enum AnswerKind { Area, Attraction, Other, Tutorial }

    // Hands back the clears the answer may carry (with those of its kind that waited), each paid once with
    // one history row as it is told; the rest wait unpaid in the player's queue. A clear is paid by the
    // answer that tells of it, so the balances the client counts its reward up from never hold it already.
    private List<JsonObject> Settle(PlayerRecord p, List<JsonObject> clears, DateTimeOffset now, AnswerKind answer)
    {
        foreach (var clear in clears)
            (p.Challenges.Pending ??= new()).Add(new PendingClear { Kind = (string)clear["event"]!, Id = (long)clear["id"]!, PaidWhenTold = true });
        return Take(p, answer, now);
    }

    private void Pay(PlayerRecord p, PendingClear clear, DateTimeOffset now)
    {
        var change = new HoldingChange { Created = now.ToUnixTimeSeconds(), Comment = RewardComment };
        RewardOf(clear.Kind, clear.Id, now)?.PayTo(p, holdings, change);
        Holdings.Record(p, change);
    }

    private List<JsonObject> Take(PlayerRecord p, AnswerKind answer, DateTimeOffset now)
    {
        if (answer is AnswerKind.Other or AnswerKind.Tutorial) return [];
        var pending = p.Challenges.Pending ??= new();
        var taken = pending.Where(c => (c.Kind == CommonClear) == (answer == AnswerKind.Attraction)).ToList();
        pending.RemoveAll(taken.Contains);
        foreach (var clear in taken.Where(c => c.PaidWhenTold)) Pay(p, clear, now);
        return taken.Select(c => new JsonObject { ["event"] = c.Kind, ["id"] = c.Id }).ToList();
    }

    /// <summary>The player's challenge lists as the client's cache reads them.</summary>
    public static void AddViews(JsonObject datas, PlayerChallenges state, DateTimeOffset now)
    {
        datas["user_challenge_friend_ids"] = Ids(state.FriendCleared);
        datas["user_challenge_friend_talk_ids"] = Ids(state.FriendTalkCleared);
        datas["user_challenge_area_ids"] = Ids(state.AreaCleared);
        bool today = state.DailyDate == Today(now);
        // The dailies' bars count today's guided visits, as the clears do.
        datas["user_friend_today_appeared_count"] = state.NavigationDate == Today(now) ? state.NavigationsToday : 0;
        datas["user_challenge_daily_ids"] = Ids(today ? state.DailyCleared : []);
        datas["user_challenge_daily_reward_ids"] = Ids(today ? state.DailyRewarded : []);
        datas["user_challenge_events"] = new JsonArray(state.EventProgress.Select(e => (JsonNode)new JsonObject
        {
            ["challenge_event_id"] = e.Key,
            ["challenge_clear"] = state.EventCleared.Contains(e.Key),
            ["progress_count"] = e.Value,
            ["reward_complete"] = state.EventRewarded.Contains(e.Key),
        }).ToArray());
        datas["user_challenges"] = new JsonArray(state.CommonProgress.Select(e => (JsonNode)new JsonObject
        {
            ["challenge_id"] = e.Key,
            ["challenge_clear"] = state.CommonCleared.Contains(e.Key),
            ["progress_count"] = e.Value,
            ["reward_complete"] = state.CommonRewarded.Contains(e.Key),
        }).ToArray());
    }

    /// <summary>The published row of <paramref name="table"/> with this id, or null.</summary>
    public JsonObject? PublishedRow(string table, long id, DateTimeOffset now) =>
        Published(table, now.ToUnixTimeSeconds()).FirstOrDefault(r => Long(r, "id") == id);

    /// <summary>The published rows of <paramref name="table"/>, in stored order.</summary>
    public IEnumerable<JsonObject> PublishedRows(string table, DateTimeOffset now) => Published(table, now.ToUnixTimeSeconds());

    /// <summary>Today's daily state, started afresh on a new server date.</summary>
    public static void StartToday(PlayerChallenges state, DateTimeOffset now) => StartDay(state, Today(now));

    private static JsonArray Ids(IEnumerable<long> ids) => new(ids.Select(id => (JsonNode)JsonValue.Create(id)).ToArray());

    /// <summary>The server's date in its own time zone, as the dailies count it.</summary>
    public static string Today(DateTimeOffset now) => now.ToLocalTime().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    private static void StartDay(PlayerChallenges state, string today)
    {
        if (state.NavigationDate != today)
        {
            state.NavigationDate = today;
            state.NavigationsToday = 0;
        }
        if (state.DailyDate != today)
        {
            state.DailyDate = today;
            state.DailyCleared.Clear();
            state.DailyRewarded.Clear();
        }
    }

    private static bool Counts(JsonObject row, string kindKey, long friendId, HashSet<long> groups, int one, int group, int all)
    {
        long kind = Long(row, kindKey);
        return (kind == one && Long(row, "friend_id") == friendId)
            || (kind == group && groups.Contains(Long(row, "friend_group_id")))
            || kind == all;
    }

    private static void Progress(Dictionary<long, long> progress, List<long> cleared, JsonObject row, string kind, List<JsonObject> events)
    {
        long id = Long(row, "id");
        if (cleared.Contains(id)) return;
        long count = progress.GetValueOrDefault(id) + 1;
        progress[id] = count;
        if (count >= Math.Max(1, Long(row, "count"))) ClearOnce(cleared, id, kind, events);
    }

    private static void ClearOnce(List<long> cleared, long id, string kind, List<JsonObject> events)
    {
        if (cleared.Contains(id)) return;
        cleared.Add(id);
        events.Add(new JsonObject { ["event"] = kind, ["id"] = id });
    }

    private HashSet<long> GroupsOf(long friendId) =>
        Rows("friend_groups").Where(g => g["friend_ids"] is JsonArray ids && ids.Any(i => i?.GetValue<long>() == friendId))
            .Select(g => Long(g, "id")).ToHashSet();

    // A row without "publish" is published; "publish_start"/"publish_end" bound it when present.
    private IEnumerable<JsonObject> Published(string table, long now) =>
        Rows(table).Where(r => (r["publish"] is not JsonValue p || p.GetValue<bool>())
            && Long(r, "publish_start") <= now && (r["publish_end"] is null || now < Long(r, "publish_end")));

    private IEnumerable<JsonObject> InPeriod(string table, long now) =>
        Published(table, now).Where(r => Long(r, "challenge_start") <= now && (r["challenge_end"] is null || now < Long(r, "challenge_end")));

    private IEnumerable<JsonObject> Rows(string table) => masters[table] is JsonArray rows ? rows.OfType<JsonObject>() : [];

    public static long Long(JsonObject row, string key) => row[key] is JsonValue v && v.TryGetValue(out long n) ? n : 0;
}
