/*
 * Turns a tab index into display rows. Build picks the tab's selector, which reads the published
 * masters, takes prerequisites and completion from DataCache and mostly takes the new flag from
 * UserChallengeChecker; the caller's filter then runs over the result. Nothing is cached here, so
 * each call shows the state of that moment. The seen marks are only read, and
 * UserChallengeChecker.Initialize has to run first, or its empty sets make seen entries look new.
 */
using Master;
using Veko.Service.API;

namespace Veko.UI;

/// <summary>The rows of each tab of the challenge list, selected and ordered from the masters and the player's state.</summary>
public static class ChallengeRows
{
    public const int TabLimited = 0;
    public const int TabAttraction = 1;
    public const int TabDiscovery = 2;
    public const int TabHabitory = 3;
    public const int TabFriend = 4;
    public const int TabCount = 5;

    /// <summary>
    /// The filtered rows of a tab, or null for a tab outside 0 to 4. <paramref name="publishCount"/> is the
    /// number of conversation challenges of the focused area (tab 2, before filtering), else 0.
    /// </summary>
    public static List<ChallengeListViewOrder>? Build(int tab, ChallengeFilter filter, long focusAreaId, out int publishCount)
    {
        publishCount = 0;
        // A missing attraction master gives an empty list, so null still means only an unknown
        // tab.
        IEnumerable<ChallengeListViewOrder>? rows = tab switch
        {
            TabLimited => Limited(),
            TabAttraction => Challenge.List is null ? [] : Challenge.AttractionPublishedVisibleList.Select(c => new ChallengeListViewOrder(c)).ToList(),
            TabDiscovery => Discovery(focusAreaId, out publishCount),
            TabHabitory => Habitory(),
            TabFriend => Friends(),
            _ => null,
        };
        return rows is null ? null : filter.Apply(rows).ToList();
    }

    /// <summary>
    /// Three blocks in fixed order: events in their period, dailies, then the other events. Sorting
    /// stays within a block, so a low sort value cannot lift an event out of the last one.
    /// </summary>
    private static List<ChallengeListViewOrder> Limited()
    {
        var cleared = UserChallengeChecker.ClearedEventIds();
        var rows = Events(ChallengeEvent.ChallengePeriodList, cleared).ToList();
        // One flag serves the whole daily block, because only the date of the last look is stored,
        // not ids.
        bool dailyNew = UserChallengeChecker.ExistsUncheckedDaily();
        var dailyIds = DataCache.UserChallengeDailyIds;
        // Without any video-bonus record every daily bonus counts as taken.
        var rewardIds = DataCache.UserChallengeDailyRewardIds;
        rows.AddRange(ChallengeDaily.PublishedList.OrderBy(d => d.friend_navigation_count)
            .Select(d => new ChallengeListViewOrder(d, dailyNew, dailyIds.Contains(d.id), rewardIds is null || rewardIds.Contains(d.id))));
        rows.AddRange(Events(ChallengeEvent.NotChallengePeriodList, cleared));
        return rows;
    }

    /// <summary>
    /// A visible_challenge_event_id of 0 means no prerequisite; with 12, the event stays hidden
    /// until event 12 is in the cleared set.
    /// </summary>
    private static IEnumerable<ChallengeListViewOrder> Events(IEnumerable<ChallengeEventEntity> events, HashSet<long> cleared) =>
        events.OrderBy(e => e.sort).ThenBy(e => e.id)
            .Where(e => e.visible_challenge_event_id == 0 || cleared.Contains(e.visible_challenge_event_id))
            .Select(e => new ChallengeListViewOrder(e));

    private static List<ChallengeListViewOrder> Discovery(long areaId, out int publishCount)
    {
        ChallengeFriendTalk.UpdateMapping();
        var talks = ChallengeFriendTalk.GetByAreaId(areaId);
        // Set before the early return, so an area without talks reports 0.
        publishCount = talks?.Count ?? 0;
        if (talks is null) return [];
        var done = DataCache.UserChallengeFriendTalkIds;
        return talks.Select(t => new ChallengeListViewOrder(t, !UserChallengeChecker.IsMarkedFriendTalk(t.friend_talk_id), done.Contains(t.friend_talk_id))).ToList();
    }

    private static List<ChallengeListViewOrder> Habitory()
    {
        var unlocked = DataCache.UserGenerationUnlocksDict;
        var rows = GenerationLocks.PublishedList
            .Select(g => new ChallengeListViewOrder(g, !UserChallengeChecker.IsMarkedRestore(g.id), unlocked.ContainsKey(g.id))).ToList();
        var areaIds = DataCache.UserChallengeAreaIds;
        // The same id set decides visibility and completion: area 8 requiring area 7 appears once
        // 7 is in the set, and is complete once 8 is.
        rows.AddRange(UserChallengeChecker.HabitoryAreaList()
            .Where(a => a.visible_challenge_area_id == 0 || areaIds.Contains(a.visible_challenge_area_id))
            .Select(a => new ChallengeListViewOrder(a, !UserChallengeChecker.IsMarkedArea(a.id), areaIds.Contains(a.id))));
        return rows;
    }

    private static List<ChallengeListViewOrder> Friends()
    {
        var friendIds = DataCache.UserChallengeFriendIds;
        return ChallengeFriend.PublishedList
            .Where(f => f.visible_challenge_friend_id == 0 || friendIds.Contains(f.visible_challenge_friend_id))
            .Select(f => new ChallengeListViewOrder(f, !UserChallengeChecker.IsMarkedFriend(f.id), friendIds.Contains(f.id))).ToList();
    }
}
