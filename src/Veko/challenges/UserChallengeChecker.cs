using System.Globalization;
using Engine;
using Master;
using Veko.Service.API;
using Veko;
using Veko.UI;

/// <summary>
/// Which challenges the player has seen in the challenge list, kept on the device only: one id list per
/// kind of challenge and the server date on which the dailies were last seen.
/// </summary>
public static class UserChallengeChecker
{
    public const string AreaKey = "CheckedChallengeArea";
    public const string RestoreKey = "CheckedChallengeRestore";
    public const string FriendKey = "CheckedChallengeFriend";
    public const string FriendTalkKey = "CheckedChallengeFriendTalk";
    public const string EventKey = "CheckedChallengeEvent";
    public const string ChallengeKey = "CheckedChallenge";
    public const string DailyDateKey = "LastDailyCheckDate";

    /// <summary>Every key the marks use.</summary>
    public static readonly IReadOnlyList<string> Keys = [AreaKey, RestoreKey, FriendKey, FriendTalkKey, EventKey, ChallengeKey, DailyDateKey];

    public static bool initialized { get; private set; }
    public static DateTime lastDailyCheckDate { get; private set; }
    public static SeenSet checkedChallengeAreaSet { get; private set; } = new();
    public static SeenSet checkedChallengeRestoreSet { get; private set; } = new();
    public static SeenSet checkedChallengeFriendSet { get; private set; } = new();
    public static SeenSet checkedChallengeFriendTalkSet { get; private set; } = new();
    public static SeenSet checkedChallengeEventSet { get; private set; } = new();
    public static SeenSet checkedChallengeSet { get; private set; } = new();

    public static void Initialize()
    {
        if (initialized) return;
        checkedChallengeAreaSet = new();
        checkedChallengeRestoreSet = new();
        checkedChallengeFriendSet = new();
        checkedChallengeFriendTalkSet = new();
        checkedChallengeEventSet = new();
        checkedChallengeSet = new();
        Load(AreaKey, MarkChallengeArea);
        Load(RestoreKey, MarkChallengeRestore);
        Load(FriendKey, MarkChallengeFriend);
        Load(FriendTalkKey, MarkChallengeFriendTalk);
        Load(EventKey, MarkChallengeEvent);
        Load(ChallengeKey, MarkChallenge);
        string daily = SettingsStore.GetString(DailyDateKey, "");
        // Never seen: yesterday, so the dailies count as new until they are seen.
        lastDailyCheckDate = daily.Length == 0
            ? Yesterday(DataCache.ServerNowDate())
            : new DateTime(long.Parse(daily, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture), DateTimeKind.Unspecified);
        initialized = true;
    }

    // Before any server time has arrived the date is the zero date, which has no day before it.
    private static DateTime Yesterday(DateTime now) => now.Ticks >= TimeSpan.TicksPerDay ? now.AddDays(-1) : DateTime.MinValue;

    /// <summary>Deletes the stored marks; the next <see cref="Initialize"/> starts from nothing.</summary>
    public static void DeleteStored()
    {
        foreach (string key in Keys) SettingsStore.DeleteKey(key);
        initialized = false;
    }

    /// <summary>Forgets the marks held in memory, as a new process would (tests).</summary>
    public static void ResetForTests() => initialized = false;

    private static void Load(string key, Action<IEnumerable<long>> mark)
    {
        string text = SettingsStore.GetString(key, "");
        if (text.Length > 0) mark(SeenSet.Parse(text));
    }

    public static void MarkChallengeArea(IEnumerable<long> ids) => Mark(checkedChallengeAreaSet, AreaKey, ids);
    public static void MarkChallengeRestore(IEnumerable<long> ids) => Mark(checkedChallengeRestoreSet, RestoreKey, ids);
    public static void MarkChallengeFriend(IEnumerable<long> ids) => Mark(checkedChallengeFriendSet, FriendKey, ids);
    public static void MarkChallengeFriendTalk(IEnumerable<long> ids) => Mark(checkedChallengeFriendTalkSet, FriendTalkKey, ids);
    public static void MarkChallengeEvent(IEnumerable<long> ids) => Mark(checkedChallengeEventSet, EventKey, ids);
    public static void MarkChallenge(IEnumerable<long> ids) => Mark(checkedChallengeSet, ChallengeKey, ids);

    public static void MarkChallengeDaily()
    {
        lastDailyCheckDate = DataCache.ServerNowDate();
        SettingsStore.SetString(DailyDateKey, lastDailyCheckDate.Ticks.ToString(CultureInfo.InvariantCulture));
        SettingsStore.Save();
    }

    private static void Mark(SeenSet set, string key, IEnumerable<long> ids)
    {
        set.AddRange(ids);
        SettingsStore.SetString(key, set.Render());
        SettingsStore.Save();
    }

    public static bool IsMarkedArea(long id) => checkedChallengeAreaSet.Contains(id);
    public static bool IsMarkedRestore(long id) => checkedChallengeRestoreSet.Contains(id);
    public static bool IsMarkedFriend(long id) => checkedChallengeFriendSet.Contains(id);
    public static bool IsMarkedFriendTalk(long id) => checkedChallengeFriendTalkSet.Contains(id);
    public static bool IsMarkedEvent(long id) => checkedChallengeEventSet.Contains(id);
    public static bool IsMarkedChallenge(long id) => checkedChallengeSet.Contains(id);

    // A kind is unseen when one of its listed ids is not marked: a new challenge that replaces an
    // ended, seen one must show "New" even though the counts match.

    public static bool ExistsUncheckedData() =>
        ExistsUncheckedLimited() || ExistsUncheckedHabitory() || ExistsUncheckedFriend() || ExistsUncheckedFriendTalk() || ExistsUncheckedAttraction();

    public static bool ExistsUncheckedLimited()
    {
        var cleared = ClearedEventIds();
        var listed = ChallengeEvent.PublishedList
            .Where(r => r.visible_challenge_event_id == 0 || cleared.Contains(r.visible_challenge_event_id))
            .Select(r => (long)r.id);
        return checkedChallengeEventSet.MissesAny(listed) || ExistsUncheckedDaily();
    }

    public static bool ExistsUncheckedHabitory()
    {
        var areaIds = DataCache.UserChallengeAreaIds;
        bool areas = checkedChallengeAreaSet.MissesAny(HabitoryAreaList()
            .Where(r => r.visible_challenge_area_id == 0 || areaIds.Contains(r.visible_challenge_area_id))
            .Select(r => (long)r.id));
        bool restores = checkedChallengeRestoreSet.MissesAny(GenerationLocks.PublishedList.Select(r => (long)r.id));
        return areas | restores;
    }

    public static bool ExistsUncheckedFriend()
    {
        var friendIds = DataCache.UserChallengeFriendIds;
        return checkedChallengeFriendSet.MissesAny(ChallengeFriend.PublishedList
            .Where(r => r.visible_challenge_friend_id == 0 || friendIds.Contains(r.visible_challenge_friend_id))
            .Select(r => (long)r.id));
    }

    public static bool ExistsUncheckedFriendTalk() =>
        checkedChallengeFriendTalkSet.MissesAny(ChallengeFriendTalk.PublishedList.Select(r => (long)r.friend_talk_id));

    public static bool ExistsUncheckedAttraction() =>
        Challenge.List is not null && checkedChallengeSet.MissesAny(Challenge.AttractionPublishedVisibleList.Select(r => (long)r.id));

    public static bool ExistsUncheckedEvent() =>
        checkedChallengeEventSet.MissesAny(ChallengeEvent.PublishedList.Select(r => (long)r.id));

    /// <summary>The dailies count as unseen on any other server date than the one they were last seen on.</summary>
    public static bool ExistsUncheckedDaily() => lastDailyCheckDate.Date != DataCache.ServerNowDate().Date;

    public static bool ExistsUnViewedMovieLimited()
    {
        var rewarded = DataCache.UserChallengeDailyRewardIds ?? [];
        var cleared = DataCache.UserChallengeDailyIds;
        if ((ChallengeDaily.List ?? []).Any(r => cleared.Contains(r.id) && !rewarded.Contains(r.id)))
            return true;
        var inPeriod = ChallengeEvent.ChallengePeriodList;
        return DataCache.UserChallengeEvents.Any(e => e.challenge_clear && !e.reward_complete
            && inPeriod.FirstOrDefault(r => r.id == unchecked((int)e.challenge_event_id)) is { reward: true });
    }

    public static bool ExistsUnViewedMovieAttraction() =>
        Challenge.List is not null && Challenge.AttractionPublishedClearedMovieRewardList.Count > 0;

    /// <summary>The area challenges of the habitory tab: every generation once the second is recovered, else generation 3's.</summary>
    public static List<ChallengeAreaEntity> HabitoryAreaList() =>
        GameContext.generation2ndRecovered ? ChallengeArea.PublishedListAllGenerations : ChallengeArea.PublishedList(3);

    /// <summary>Event challenges the player has cleared.</summary>
    public static HashSet<long> ClearedEventIds() =>
        DataCache.UserChallengeEvents.Where(e => e.challenge_clear).Select(e => e.challenge_event_id).ToHashSet();
}
