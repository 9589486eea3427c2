using System.Collections;
using System.Collections.ObjectModel;
using System.Globalization;
using Master;
using Veko.Service.API.Model;
using static Veko.Service.API.Model.ModelReader;

namespace Veko.Service.API;

/// <summary>
/// One decoded server answer: its envelope parts, the typed models of the player-state parts of
/// "datas", and readers for the server events and the request-specific parts. Building it applies the
/// answer's "masters_force" tables; a malformed answer raises <see cref="MalformedAnswerException"/>
/// at its first break and applies nothing. Read-only once built.
/// </summary>
public sealed class ResponseParser
{
    private const string Name = nameof(ResponseParser);
    private const string EventKey = "event";

    /// <summary>The "datas" of every answer that has none; shared and never written.</summary>
    public static readonly ReadOnlyDictionary<string, object?> empty = new(new Dictionary<string, object?>());

    private static readonly string[] RawLists =
    [
        "user_gacha_history", "user_pkpk_history", "user_event_materials", "user_event_coins",
        "user_event_attraction_coins", "ro_navigation_bodys",
    ];

    private static readonly string[] IdLists =
    [
        "user_challenge_daily_ids", "user_challenge_daily_reward_ids", "user_challenge_area_ids",
        "user_challenge_friend_ids", "user_challenge_friend_talk_ids",
    ];

    private readonly Dictionary<string, object?> built = new();

    public ResponseParser(Dictionary<string, object?> response)
    {
        ArgumentNullException.ThrowIfNull(response);
        datas = response.TryGetValue("datas", out var d)
            ? new ReadOnlyDictionary<string, object?>(AsObjectDictionary(d, "datas"))
            : empty;
        events = response.TryGetValue("events", out var e) ? e as Dictionary<string, object?> : null;
        triggerEvents = response.TryGetValue("trigger_events", out var t) ? t as Dictionary<string, object?> : null;
        BuildModels();
        models = new ReadOnlyDictionary<string, object?>(built);
        masters = response.TryGetValue("masters", out var m) ? m as Dictionary<string, object?> : null;
        if (response.TryGetValue("masters_force", out var force) && force is not null)
            MasterInitializerFromAPI.UpdateMasters(AsObjectDictionary(force, "masters_force"));
    }

    /// <summary>The answer's "datas" (not copied), or <see cref="empty"/>.</summary>
    public ReadOnlyDictionary<string, object?> datas { get; }

    /// <summary>The answer's "events" object, or none.</summary>
    public Dictionary<string, object?>? events { get; }

    /// <summary>The answer's "trigger_events" object, or none; not interpreted here.</summary>
    public Dictionary<string, object?>? triggerEvents { get; }

    /// <summary>Typed values built from "datas" by key; the cache keeps these very objects.</summary>
    public ReadOnlyDictionary<string, object?> models { get; }

    /// <summary>The answer's "masters" object (tables and "master_version"), or none.</summary>
    public Dictionary<string, object?>? masters { get; }

    // ---- construction ------------------------------------------------------------------

    private void BuildModels()
    {
        if (datas.TryGetValue("server_unixtime", out var time))
            built["server_unixtime"] = AsLong(time, "server_unixtime", Name);
        Single("config", record => ServerConfig.From(record));
        Single("user", record => new User(record));
        IdMap("user_toys", record => new UserToy(record), model => model.toy_id);
        IdMap("user_areas", record => new UserArea(record), model => model.area_id);
        Array("challenge_dailys", record => new Model.ChallengeDaily(record));
        Array("user_presents", record => new UserPresent(record));
        IdMap("user_kirakira", record => new UserKirakira(record), model => model.id);
        IdMap("user_generations", record => new UserGenerations(record), model => model.generation_id);
        IdMap("user_generation_locks", record => new UserGenerationUnlocks(record), model => model.generation_unlock_id);
        IdMap("user_friends", record => new UserFriend(record), model => model.friend_id);
        IdMap("user_friend_talks", record => new UserFriendTalk(record), model => model.talk_id);
        Single("gacha", record => new GachaCurrent(record));
        Array("user_challenge_events", record => new UserChallengeEvent(record));
        Array("user_challenges", record => new UserChallenge(record));
        foreach (string key in IdLists)
        {
            if (datas.TryGetValue(key, out var ids))
                built[key] = AsLongArray(ids, key, Name);
        }
        if (datas.TryGetValue("user_friend_today_appeared_count", out var count))
            built["user_friend_today_appeared_count"] = count;
        if (datas.TryGetValue("user_friend_appear_schedules", out var schedules))
            built["tavoman_timings"] = AsLongArray(schedules, "user_friend_appear_schedules", Name)
                .Select(seconds => new TavomanTiming(seconds)).ToArray();
        foreach (string key in RawLists)
        {
            if (datas.TryGetValue(key, out var list))
                built[key] = list as List<object?>;
        }
        if (datas.TryGetValue("user_attraction_ranking", out var rankings))
            built["user_attraction_ranking"] = Rankings(AsObjectDictionary(rankings, "user_attraction_ranking"));
    }

    private void Single<T>(string key, Func<Dictionary<string, object?>, T> make)
    {
        if (datas.TryGetValue(key, out var value))
            built[key] = make(AsObjectDictionary(value, key));
    }

    private void Array<T>(string key, Func<Dictionary<string, object?>, T> make)
    {
        if (!datas.TryGetValue(key, out var value)) return;
        var list = AsList(value, key, Name);
        var models = new T[list.Count];
        for (int i = 0; i < models.Length; i++)
            models[i] = make(AsObjectDictionary(list[i], key));
        built[key] = models;
    }

    private void IdMap<T>(string key, Func<Dictionary<string, object?>, T> make, Func<T, long> idOf)
    {
        if (!datas.TryGetValue(key, out var value)) return;
        var list = AsList(value, key, Name);
        var map = new Dictionary<long, T>(list.Count);
        foreach (var element in list)
        {
            T model = make(AsObjectDictionary(element, key));
            long id = idOf(model);
            if (!map.TryAdd(id, model))
                throw new MalformedAnswerException(Name, key, $"names the id {id.ToString(CultureInfo.InvariantCulture)} twice");
        }
        built[key] = map;
    }

    private static Dictionary<long, UserAttractionRanking> Rankings(Dictionary<string, object?> members)
    {
        var map = new Dictionary<long, UserAttractionRanking>(members.Count);
        foreach (var (name, entry) in members)
        {
            if (!long.TryParse(name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long rankingId))
                throw new MalformedAnswerException(Name, "user_attraction_ranking", $"has the member \"{name}\", which is not a ranking id");
            map[rankingId] = new UserAttractionRanking(rankingId, AsObjectDictionary(entry, "user_attraction_ranking." + name));
        }
        return map;
    }

    private static Dictionary<string, object?> AsObjectDictionary(object? value, string key) =>
        value as Dictionary<string, object?> ?? throw MalformedAnswerException.WrongKind(Name, key, value, "an object");

    // ---- server events -----------------------------------------------------------------

    /// <summary>The event objects of "events"."start" that name a kind, in list order; none without a start.</summary>
    private List<(string Kind, Dictionary<string, object?> Entry)>? NamedEvents()
    {
        if (events is null || !events.TryGetValue("start", out var start)) return null;
        var list = AsList(start, "events.start", Name);
        var named = new List<(string, Dictionary<string, object?>)>(list.Count);
        foreach (var item in list)
        {
            if (item is Dictionary<string, object?> entry && entry.TryGetValue(EventKey, out var kind) && kind is not null)
                named.Add((Convert.ToString(kind, CultureInfo.InvariantCulture) ?? "", entry));
        }
        return named;
    }

    private Dictionary<string, object?>? FirstEvent(string kind) =>
        NamedEvents()?.FirstOrDefault(e => e.Kind == kind).Entry;

    /// <summary>
    /// The answer carries a "message" event: the server refused the ask by a game rule and says why (the
    /// request base has shown it); the answer holds the player as stored, with nothing of the ask applied.
    /// </summary>
    public bool HasMessage => FirstEvent("message") is not null;

    /// <summary>The printer result of the first "gacha-result" event, or none.</summary>
    public GachaResult? GetGachaResult() => FirstEvent("gacha-result") is { } entry ? new GachaResult(entry) : null;

    /// <summary>The area navigation of the first "navigation-area" event, or none.</summary>
    public NavigationArea? GetNavigationArea() => FirstEvent("navigation-area") is { } entry ? new NavigationArea(entry) : null;

    /// <summary>The report id of the first "ad-movie-report" event; 0 when there is none or it has no readable id.</summary>
    public long GetAdMovieReportId()
    {
        if (FirstEvent(Model.AdMovieReport.EventNameAdMovieReport) is not { } entry || !entry.TryGetValue("id", out var id) || id is null)
            return 0;
        string text = Convert.ToString(id, CultureInfo.InvariantCulture) ?? "";
        return long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long reportId) ? reportId : 0;
    }

    /// <summary>The general challenges the answer reports cleared; empty without events.</summary>
    public List<ChallengeComplete> GetChallengesCommonResult()
    {
        var named = NamedEvents();
        if (named is null) return [];
        var kinds = ChallengesCommon.ChallengeEvents;
        return new ChallengesCommon(named.Where(e => kinds.Contains(e.Kind)).Select(e => (IDictionary<string, object?>)e.Entry))
            .challengeCompletes;
    }

    /// <summary>The park events of the answer sorted by kind; none without a start list.</summary>
    public TavomanCastResult? GetTavomanCastResult()
    {
        var named = NamedEvents();
        if (named is null) return null;
        return new TavomanCastResult(named.Select(e => e.Kind).ToList(), named.Select(e => (IDictionary<string, object?>)e.Entry));
    }

    // ---- request-specific parts of datas -----------------------------------------------

    /// <summary>The guide robot's pages when the answer has them; else none.</summary>
    public PocobotNavigation? GetPocobotNavigation() =>
        datas.ContainsKey("ro_navigation_bodys") ? new PocobotNavigation(datas) : null;

    /// <summary>The take-over credentials of a device-change answer.</summary>
    public DeviceChangeInfo GetDeviceChangeInfo() => new(datas);

    /// <summary>
    /// With a navigation id: the whole list of the friend whose list holds that navigation (the friend id
    /// plays no part). With navigation id 0: the list of the given friend. None when nothing matches.
    /// </summary>
    public List<NavigationFriend>? GetNavigationFriend(long friendId, long navigationId)
    {
        if (!datas.TryGetValue("navigation_friends", out var value)) return null;
        var members = AsObjectDictionary(value, "navigation_friends");
        if (navigationId != 0)
        {
            foreach (var (key, list) in members)
            {
                long owner = long.TryParse(key, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long id) ? id : 0;
                var navigations = Navigations(owner, list, key);
                if (navigations.Any(n => n.navigation_id == navigationId))
                    return navigations;
            }
            return null;
        }
        string wanted = friendId.ToString(CultureInfo.InvariantCulture);
        return members.TryGetValue(wanted, out var own) ? Navigations(friendId, own, wanted) : null;
    }

    private static List<NavigationFriend> Navigations(long friendId, object? list, string key) =>
        Objects(list, "navigation_friends." + key).Select(record => new NavigationFriend(friendId, record)).ToList();

    /// <summary>The friends met at a toy, most visits first, with their shared ranks; none when the answer has no list for it.</summary>
    public List<UserToyFriend>? ParseUserToyFriends(long toyId)
    {
        var rows = HistoryRows("user_toy_friends", toyId, record => new UserToyFriend(record));
        if (rows is null) return null;
        Rank(rows, r => r.total_appeared, (r, index, rank) => { r.index = index; r.rank = rank; });
        return rows;
    }

    /// <summary>The toys a friend visited, most visits first, with their shared ranks; none when the answer has no list for it.</summary>
    public List<UserFriendToy>? ParseUserFriendToys(long friendId)
    {
        var rows = HistoryRows("user_friend_toys", friendId, record => new UserFriendToy(record));
        if (rows is null) return null;
        Rank(rows, r => r.total_appeared, (r, index, rank) => { r.index = index; r.rank = rank; });
        return rows;
    }

    private List<T>? HistoryRows<T>(string key, long id, Func<Dictionary<string, object?>, T> make)
    {
        if (!datas.TryGetValue(key, out var value)) return null;
        var members = AsObjectDictionary(value, key);
        string wanted = id.ToString(CultureInfo.InvariantCulture);
        if (!members.TryGetValue(wanted, out var list)) return null;
        return Objects(list, key + "." + wanted).Select(make).ToList();
    }

    /// <summary>
    /// Sorts by count, highest first, and gives competition ranks (1, 2, 2, 4): equal counts share the
    /// rank of the first of them. A first row with count 0 ranks 1 all the same.
    /// </summary>
    private static void Rank<T>(List<T> rows, Func<T, long> count, Action<T, int, int> set)
    {
        var sorted = rows.OrderByDescending(count).ToList();
        rows.Clear();
        rows.AddRange(sorted);
        int position = 0;
        long previous = 0;
        int rank = 1;
        foreach (var row in rows)
        {
            int index = position;
            position++;
            if (count(row) != previous)
                rank = position;
            set(row, index, rank);
            previous = count(row);
        }
    }

    private static IEnumerable<Dictionary<string, object?>> Objects(object? list, string key)
    {
        IList items = AsList(list, key, Name);
        foreach (var item in items)
            yield return AsObjectDictionary(item, key);
    }
}
