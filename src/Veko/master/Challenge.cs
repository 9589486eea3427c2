/*
 * Holds the general challenges and picks those to show from their periods, their tab and the
 * player's progress. Initialize decides at load whether any rows are kept, so a change of the
 * attraction setting has no effect here until the next load. The tab lists all start from
 * PublishedChallengeTab, which filters by publication and sorts; each then adds its own
 * conditions. Player state is read at query time, so results change as challenges are cleared.
 */
using Brennow;
using Veko.Service.API.Model;

namespace Master;

/// <summary>
/// The general challenges. Table "challenges"; stored empty unless the configuration at load time
/// opens the attraction.
/// </summary>
public class Challenge : Holder<ChallengeEntity>
{
    public const string TableName = "challenges";

    /// <summary>The first row with that id, whatever its periods.</summary>
    public static ChallengeEntity? GetById(int id) => Rows.FirstOrDefault(r => r.id == id);

    public static List<ChallengeEntity> PublishedList => Select(r => r.IsPublished());

    /// <summary>
    /// Needs both periods: a published challenge that has not started, or has ended, is left out.
    /// </summary>
    public static List<ChallengeEntity> ChallengePeriodList => Select(r => r.IsPublished() && r.IsChallengePeriod());

    /// <summary>
    /// IsVisible stands last so that the player's cleared list is fetched only for rows that pass
    /// the other tests.
    /// </summary>
    public static List<ChallengeEntity> ChallengePeriodAttentionVisibleList =>
        Select(r => r.IsPublished() && r.IsChallengePeriod() && r.attention && IsVisible(r));

    /// <summary>The published rows of the tab, by challenge_tab_sort (stable).</summary>
    public static List<ChallengeEntity> PublishedChallengeTab(int challengeTabId) =>
        Select(r => r.IsPublished() && r.IsMatchChallengeTab(challengeTabId)).OrderBy(r => r.challenge_tab_sort).ToList();

    /// <summary>
    /// Does not test the start, so published challenges that are still to begin are included.
    /// </summary>
    public static List<ChallengeEntity> PublishedVisibleAllList(int challengeTabId) =>
        PublishedChallengeTab(challengeTabId).Where(IsVisible).ToList();

    /// <summary>
    /// Tests the start but not the end: a challenge past challenge_end stays listed while it is
    /// published.
    /// </summary>
    public static List<ChallengeEntity> PublishedVisibleList(int challengeTabId) =>
        PublishedChallengeTab(challengeTabId).Where(r => r.IsChallengeStarted() && IsVisible(r)).ToList();

    /// <summary>
    /// Lists the tab's started challenges that carry the video bonus and whose ids are in the
    /// player's reward list. IsVisible is not applied here.
    /// </summary>
    public static List<ChallengeEntity> PublishedVisibleClearedMovieRewardList(int challengeTabId)
    {
        // Fetched once, before the filter, so every row is checked against the same list.
        var withReward = PlayerStateSource.UserChallengeVisibleRewardIds();
        return PublishedChallengeTab(challengeTabId)
            .Where(r => r.IsChallengeStarted() && withReward.Contains(r.id) && r.reward).ToList();
    }

    /// <summary>
    /// Each access filters and sorts the table again, so a caller that needs the list repeatedly
    /// should keep it in a local.
    /// </summary>
    public static List<ChallengeEntity> AttractionPublishedVisibleList => PublishedVisibleList((int)ChallengeTab.Attraction);

    public static List<ChallengeEntity> AttractionPublishedVisibleAllList => PublishedVisibleAllList((int)ChallengeTab.Attraction);

    public static List<ChallengeEntity> AttractionPublishedClearedMovieRewardList =>
        PublishedVisibleClearedMovieRewardList((int)ChallengeTab.Attraction);

    /// <summary>Shown when its prerequisite is among the player's cleared challenges (the list ends with 0, so 0 always is).</summary>
    public static bool IsVisible(ChallengeEntity row) => PlayerStateSource.UserChallengeVisibleIds().Contains(row.visible_challenge_id);

    /// <summary>Stores the rows only while the attraction is open; otherwise an empty table.</summary>
    public override void Initialize(List<ChallengeEntity> list) =>
        Store(PlayerStateSource.ServerConfig()?.attraction_publish == true ? list : new List<ChallengeEntity>());

    public override ChallengeEntity Converter(Dictionary<string, object?> record)
    {
        var row = new ChallengeEntity
        {
            id = RecordReader.Int(record, "id"),
            challenge_tab_id = RecordReader.Int(record, "challenge_tab_id"),
            challenge_tab_sort = RecordReader.Int(record, "challenge_tab_sort"),
            comment = RecordReader.Text(record, "comment", defaultValue: RecordReader.Backspace),
            attention = RecordReader.Bool(record, "attention"),
            visible_challenge_id = RecordReader.Int(record, "visible_challenge_id"),
            challenge_tag_id = RecordReader.Int(record, "challenge_tag_id"),
            rotation = RecordReader.Text(record, "rotation", defaultValue: ChallengeRotation.None),
            tag_name = RecordReader.Text(record, "tag_name"),
            tag_bgcolor = RecordReader.Text(record, "tag_bgcolor"),
            hint = RecordReader.Text(record, "hint"),
            icon_friend_id = RecordReader.Int(record, "icon_friend_id"),
            challenge_type_id = RecordReader.Int(record, "challenge_type_id"),
            friend_id = RecordReader.Int(record, "friend_id"),
            friend_group_id = RecordReader.Int(record, "friend_group_id"),
            area_id = RecordReader.Int(record, "area_id"),
            count = RecordReader.Int(record, "count"),
            reward = RecordReader.Bool(record, "reward"),
            challenge_start = RecordReader.Long(record, "challenge_start"),
            challenge_end = RecordReader.Long(record, "challenge_end"),
            publish_start = RecordReader.Long(record, "publish_start"),
            publish_end = RecordReader.Long(record, "publish_end"),
        };
        // Fills the reward amounts inherited from ChallengeRewardRow from the same record; the
        // bool reward above is only the video-bonus flag.
        row.ReadRewards(record);
        // Both dates derive from the seconds set above, so they must come after the initializer.
        // RestTime uses the end date while IsChallengePeriod compares the seconds, so the two
        // forms have to be changed together.
        row.challenge_start_datetime = DateOf(row.challenge_start);
        row.challenge_end_datetime = DateOf(row.challenge_end);
        return row;
    }

    /// <summary>
    /// Whole seconds from the Unix epoch to the last date, 253402300799; the division drops the
    /// fraction of the final second. EndlessEnd, 253402268399, lies below it and is converted,
    /// while 999999999999 would be held at DateTime.MaxValue.
    /// </summary>
    private static readonly long LatestUnixSeconds = (DateTime.MaxValue - UnixTime.UNIX_EPOCH).Ticks / TimeSpan.TicksPerSecond;
    private static readonly long EarliestUnixSeconds = (DateTime.MinValue - UnixTime.UNIX_EPOCH).Ticks / TimeSpan.TicksPerSecond;

    // An end past the calendar's last second still means "no end": it stands at the latest date
    // instead of failing the whole table.
    private static DateTime DateOf(long seconds) =>
        seconds > LatestUnixSeconds ? DateTime.MaxValue
        : seconds < EarliestUnixSeconds ? DateTime.MinValue
        : UnixTime.FromUnixTime(seconds);
}
