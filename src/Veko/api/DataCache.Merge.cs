/*
 * Brings one server answer into the static cache in two phases. UpdateCache builds a PendingMerge,
 * whose constructor reads and type-checks the keys into its own fields and may throw, and then
 * calls Apply, which copies those fields into the cache. Since the constructor writes nothing
 * static, a bad key leaves the cache as it was. A null field or a false flag means that the answer
 * did not carry the key, and Apply then leaves that part alone. New keys need a field, a checked
 * read in the constructor and a step in Apply.
 */
using System.Globalization;
using Brennow;
using Veko.Service.API.Model;

namespace Veko.Service.API;

public sealed partial class DataCache
{
    /// <summary>
    /// The model name that error reports give for keys read here.
    /// </summary>
    private const string CacheModel = nameof(DataCache);

    /// <summary>The requests whose answers may hand this install a player id and token; any other answer's are ignored.</summary>
    public static readonly IReadOnlySet<string> IdentityIssuers = new HashSet<string>(StringComparer.Ordinal)
    {
        "api/user_register", "api/device_change_end",
    };

    /// <summary>Merges one parsed answer to the request at <paramref name="endPoint"/>; see the overload below.</summary>
    public static void UpdateCache(ResponseParser parser, string? endPoint = null)
    {
        ArgumentNullException.ThrowIfNull(parser);
        // The match is exact and ordinal, and a call without an endpoint never takes an identity.
        UpdateCache(parser.datas, parser.models, parser.masters, endPoint is not null && IdentityIssuers.Contains(endPoint));
    }

    /// <summary>
    /// Merges one answer: <paramref name="datas"/> and the typed <paramref name="models"/> built from it,
    /// and the answer's master tables. The whole answer is checked first; an answer with one key of the
    /// wrong shape raises <see cref="MalformedAnswerException"/> and changes nothing, not even the identity.
    /// Per-id maps are merged, arrays and single models replaced. A player id and token are taken only when
    /// <paramref name="issuesIdentity"/> (registration and take-over answers); elsewhere they are ignored,
    /// so no other answer can move this install onto another player.
    /// </summary>
    public static void UpdateCache(
        IReadOnlyDictionary<string, object?> datas,
        IReadOnlyDictionary<string, object?> models,
        IReadOnlyDictionary<string, object?>? answerMasters,
        bool issuesIdentity = false)
    {
        ArgumentNullException.ThrowIfNull(datas);
        ArgumentNullException.ThrowIfNull(models);
        // Keep reading and applying apart: a check moved into Apply could throw after part of the
        // cache has changed.
        var merge = new PendingMerge(datas, models, answerMasters, issuesIdentity);
        merge.Apply();
    }

    /// <summary>An answer read and checked in full, applied only when nothing in it was malformed.</summary>
    private sealed class PendingMerge
    {
        private readonly bool hasIdentity;
        private readonly long playerId;
        private readonly string token = "";
        /// <summary>
        /// Needed beside the session value, because null there can mean either no key or a key that
        /// clears the session.
        /// </summary>
        private readonly bool hasSession;
        private readonly string? session;
        private readonly string? dataVersion;
        /// <summary>
        /// Nullable so that an answered 0 differs from no answer.
        /// </summary>
        private readonly long? serverTime;
        private readonly ServerConfig? config;
        private readonly User? user;
        private readonly Dictionary<long, UserToy>? toys;
        private readonly Dictionary<long, UserArea>? areas;
        private readonly Dictionary<long, UserKirakira>? sparkles;
        private readonly Dictionary<long, UserGenerations>? generations;
        private readonly Dictionary<long, UserGenerationUnlocks>? generationLocks;
        private readonly Dictionary<long, UserFriend>? friends;
        private readonly Dictionary<long, UserFriendTalk>? friendTalks;
        private readonly ChallengeDaily[]? dailies;
        private readonly UserPresent[]? presents;
        private readonly UserChallengeEvent[]? challengeEvents;
        private readonly UserChallenge[]? challenges;
        private readonly Dictionary<long, UserAttractionRanking>? rankings;
        private readonly long[]? dailyIds, dailyRewardIds, areaIds, friendIds, friendTalkIds;
        private readonly TavomanTiming[]? timings;
        private readonly long? appearedToday;
        private readonly Dictionary<string, object?>? newMasters;
        private readonly string? masterVersion;

        public PendingMerge(IReadOnlyDictionary<string, object?> datas, IReadOnlyDictionary<string, object?> models,
            IReadOnlyDictionary<string, object?>? answerMasters, bool issuesIdentity)
        {
            // On other requests the id is skipped without even a type check, so a stray value
            // there cannot fail the answer.
            if (issuesIdentity && datas.TryGetValue("playerid", out object? id))
            {
                if (id is not long pid) throw MalformedAnswerException.WrongKind(CacheModel, "playerid", id, "an integer");
                // An id without a token key rejects the whole answer, so the two are only replaced
                // as a pair.
                if (!datas.TryGetValue("token", out object? tokenValue)) throw MalformedAnswerException.Missing(CacheModel, "token");
                hasIdentity = true;
                playerId = pid;
                token = tokenValue as string ?? "";
            }
            if (datas.TryGetValue("session_token", out object? sessionValue))
            {
                hasSession = true;
                // A session value that is not a string becomes null, and Apply then overwrites the
                // held session with null.
                session = sessionValue as string;
            }
            if (datas.TryGetValue("data_version", out object? version))
                dataVersion = Integer(version, "data_version").ToString(CultureInfo.InvariantCulture);
            // From here on keys are read from the typed models, where the identity, session and
            // data version came from the raw datas.
            if (models.TryGetValue("server_unixtime", out object? time))
                serverTime = Integer(time, "server_unixtime");

            config = Model<ServerConfig>(models, "config");
            user = Model<User>(models, "user");
            toys = Map<UserToy>(models, "user_toys");
            areas = Map<UserArea>(models, "user_areas");
            sparkles = Map<UserKirakira>(models, "user_kirakira");
            generations = Map<UserGenerations>(models, "user_generations");
            generationLocks = Map<UserGenerationUnlocks>(models, "user_generation_locks");
            friends = Map<UserFriend>(models, "user_friends");
            friendTalks = Map<UserFriendTalk>(models, "user_friend_talks");
            dailies = Array<ChallengeDaily>(models, "challenge_dailys");
            presents = Array<UserPresent>(models, "user_presents");
            challengeEvents = Array<UserChallengeEvent>(models, "user_challenge_events");
            challenges = Array<UserChallenge>(models, "user_challenges");
            dailyIds = Array<long>(models, "user_challenge_daily_ids");
            dailyRewardIds = Array<long>(models, "user_challenge_daily_reward_ids");
            areaIds = Array<long>(models, "user_challenge_area_ids");
            friendIds = Array<long>(models, "user_challenge_friend_ids");
            friendTalkIds = Array<long>(models, "user_challenge_friend_talk_ids");
            timings = Array<TavomanTiming>(models, "tavoman_timings");
            if (models.TryGetValue("user_friend_today_appeared_count", out object? count))
                appearedToday = Integer(count, "user_friend_today_appeared_count");
            rankings = Map<UserAttractionRanking>(models, "user_attraction_ranking");

            if (answerMasters is not null)
            {
                // Master tables are accepted only with a version, since the two are stored
                // together; a null version counts as missing.
                if (!answerMasters.TryGetValue("master_version", out object? mv) || mv is null)
                    throw MalformedAnswerException.Missing("masters", "master_version");
                // A new dictionary, so that entries later added to or removed from the answer's
                // own do not reach the cache. The tables inside are shared, not cloned.
                newMasters = new Dictionary<string, object?>(answerMasters);
                masterVersion = Convert.ToString(mv, CultureInfo.InvariantCulture);
            }
        }

        public void Apply()
        {
            // Save runs only when an identity was taken, and after both halves are set, so it sees
            // the new pair.
            if (hasIdentity)
            {
                UserId = playerId;
                UserToken = token;
                Save();
            }
            // Tests the flag and not the value, so that a null session is applied too.
            if (hasSession) SessionToken = session;
            if (dataVersion is not null) DataVersion = dataVersion;
            if (serverTime is long seconds)
            {
                // These four belong to one reading: the server's time, its date form, the local
                // clock value at that moment, and the midnight that ends the server's day. A
                // server time of 14:20 gives 00:00 of the next day as ServerTomorrow.
                serverUnixTime = seconds;
                serverDate = UnixTime.FromUnixTime(seconds);
                serverDateSetTime = (float)realtimeSource();
                ServerTomorrow = serverDate.Date.AddDays(1);
            }
            if (config is not null) DataCache.ServerConfig = config;
            if (user is not null) DataCache.User = user;
            MergeInto(UserToyDict, toys);
            MergeInto(UserAreaDict, areas);
            // Replaced and not merged, unlike its neighbours: with ids 1 and 2 cached and 2 and 3
            // answered, 2 and 3 remain, where a merge would keep 1 as well. The copy keeps the
            // cache apart from the answer's map.
            if (sparkles is not null) UserKirakiraDict = new Dictionary<long, UserKirakira>(sparkles);
            if (generations is not null)
            {
                MergeInto(UserGenerationsDict, generations);
                // Worked out from the merged dictionary, not the answer, so a partial answer
                // without this id does not reset the flag once the id is cached.
                GameContext.generation2ndRecovered = UserGenerationsDict.ContainsKey(GameContext.IdGeneration2nd);
            }
            MergeInto(UserGenerationUnlocksDict, generationLocks);
            MergeInto(UserFriendDict, friends);
            MergeInto(UserFriendTalkDict, friendTalks);
            if (dailies is not null) ChallengeDailys = dailies;
            if (presents is not null) UserPresents = presents;
            if (challengeEvents is not null)
            {
                UserChallengeEvents = challengeEvents;
                // Derived again with each new event list so that both stay in step.
                UserChallengeEventsClearedIds = challengeEvents.Where(e => e.challenge_clear).Select(e => e.challenge_event_id).ToArray();
            }
            if (challenges is not null)
            {
                UserChallenges = challenges;
                // Example: challenge 5 is cleared with its reward complete, 6 is cleared with the
                // reward open, 7 is not cleared. Cleared ids are 5, 6; visible ids are 5, 6, 0;
                // visible reward ids are 6. The trailing 0 is added even when nothing is cleared,
                // so the visible list is never empty.
                long[] cleared = challenges.Where(c => c.challenge_clear).Select(c => c.challenge_id).ToArray();
                UserChallengeVisibleIds = [.. cleared, 0];
                UserChallengeVisibleRewardIds = challenges.Where(c => c.challenge_clear && !c.reward_complete).Select(c => c.challenge_id).ToArray();
                UserChallengeClearedIds = cleared;
            }
            if (dailyIds is not null) UserChallengeDailyIds = dailyIds;
            if (dailyRewardIds is not null) UserChallengeDailyRewardIds = dailyRewardIds;
            if (areaIds is not null) UserChallengeAreaIds = areaIds;
            if (friendIds is not null) UserChallengeFriendIds = friendIds;
            if (friendTalkIds is not null) UserChallengeFriendTalkIds = friendTalkIds;
            if (timings is not null) TavomanTimings = timings;
            if (appearedToday is long today) UserFriendTodayAppearedCount = today;
            // Also replaced whole, so rankings absent from the answer drop out.
            if (rankings is not null) UserAttractionRankings = rankings;
            if (newMasters is not null)
            {
                // Tables and version change together; the new set replaces the old one, so a table
                // missing from the answer is gone.
                masters = newMasters;
                MasterVersion = masterVersion;
            }
        }

        /// <summary>
        /// Accepts a boxed long only: a boxed int 5, the text "5" and null all raise.
        /// </summary>
        private static long Integer(object? value, string key) =>
            value is long n ? n : throw MalformedAnswerException.WrongKind(CacheModel, key, value, "an integer");

        private static T? Model<T>(IReadOnlyDictionary<string, object?> models, string key) where T : class
        {
            // An absent key returns null, meaning no change. A key that is present with null, or
            // with another type, is malformed and raises.
            if (!models.TryGetValue(key, out object? value)) return null;
            return value as T ?? throw MalformedAnswerException.WrongKind(CacheModel, key, value, "a " + typeof(T).Name);
        }

        /// <summary>
        /// Follows the same rule as Model: absent gives null, a null value raises. A Dictionary is
        /// returned as the same object, while another read-only map is copied into one.
        /// </summary>
        private static Dictionary<long, T>? Map<T>(IReadOnlyDictionary<string, object?> models, string key)
        {
            if (!models.TryGetValue(key, out object? value)) return null;
            return value switch
            {
                Dictionary<long, T> map => map,
                IReadOnlyDictionary<long, T> map => new Dictionary<long, T>(map),
                _ => throw MalformedAnswerException.WrongKind(CacheModel, key, value, "a map of " + typeof(T).Name),
            };
        }

        /// <summary>
        /// Absent gives null and leaves the cache alone, while an empty list gives an empty array,
        /// which does replace the cached one. An array is passed on without a copy; other sequences
        /// are read out here, so that a failure while enumerating comes before Apply.
        /// </summary>
        private static T[]? Array<T>(IReadOnlyDictionary<string, object?> models, string key)
        {
            if (!models.TryGetValue(key, out object? value)) return null;
            return value switch
            {
                T[] array => array,
                IEnumerable<T> items => items.ToArray(),
                _ => throw MalformedAnswerException.WrongKind(CacheModel, key, value, "a list of " + typeof(T).Name),
            };
        }

        /// <summary>
        /// Adds new ids and overwrites known ones, and it never removes any: an empty answer map
        /// changes nothing. An entry is replaced as a whole object, not field by field.
        /// </summary>
        private static void MergeInto<T>(Dictionary<long, T> cached, Dictionary<long, T>? answer)
        {
            if (answer is null) return;
            foreach (var (key, model) in answer) cached[key] = model;
        }
    }
}
