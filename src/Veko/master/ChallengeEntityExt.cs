using System.Globalization;
using Brennow;
using Brennow.Colors;
using Engine.Rendering;
using Veko.Service.API.Model;

namespace Master;

/// <summary>Operations on one general-challenge row: periods, remaining time, tags and targets.</summary>
public static class ChallengeEntityExt
{
    /// <summary>9999-12-31 14:59:59 UTC: an end at or beyond this means the challenge has none.</summary>
    public const long EndlessEnd = 253402268399;

    public const string AttractionTitle = "アトラクション";

    public static bool IsPublished(this ChallengeEntity row) => Publication.Window(row.publish_start, row.publish_end);

    public static bool IsChallengeStarted(this ChallengeEntity row) => ServerClock.Now() >= row.challenge_start;

    /// <summary>Started and without end.</summary>
    public static bool IsNotChallengePeriod(this ChallengeEntity row) => row.IsChallengeStarted() && row.challenge_end >= EndlessEnd;

    public static bool IsChallengePeriod(this ChallengeEntity row) =>
        row.IsChallengeStarted() && (row.challenge_end >= EndlessEnd || ServerClock.Now() < row.challenge_end);

    /// <summary>
    /// Time left: for a daily challenge until the earlier of the next server midnight and its end, from
    /// the server date now; otherwise until its end, from the server time in whole seconds.
    /// </summary>
    public static TimeSpan RestTime(this ChallengeEntity row)
    {
        if (row.IsChallengeDaily())
        {
            var tomorrow = PlayerStateSource.ServerTomorrow();
            var until = tomorrow <= row.challenge_end_datetime ? tomorrow : row.challenge_end_datetime;
            return until - PlayerStateSource.ServerNowDate();
        }
        return row.challenge_end_datetime - UnixTime.FromUnixTime(ServerClock.Now());
    }

    public static string RestTimeString(this ChallengeEntity row) => FormatRestTime(row.RestTime());

    /// <summary>Days when there are any, else hours and minutes, else minutes, else under a minute.</summary>
    public static string FormatRestTime(TimeSpan left)
    {
        if (left.Days > 0)
            return string.Format(CultureInfo.InvariantCulture, "あと{0}日", left.Days);
        if (left.Hours > 0)
            return string.Format(CultureInfo.InvariantCulture, "あと{0}時間{1}分", left.Hours, left.Minutes);
        if (left.Minutes > 0)
            return string.Format(CultureInfo.InvariantCulture, "あと{0}分", left.Minutes);
        return "あと1分未満";
    }

    public static bool IsChallengeDaily(this ChallengeEntity row) => row.rotation == ChallengeRotation.Daily;

    /// <summary>Daily challenges always show their remaining time.</summary>
    public static bool IsForceViewRestTime(this ChallengeEntity row) => row.rotation == ChallengeRotation.Daily;

    /// <summary>Event, weekly and monthly challenges have a detail view.</summary>
    public static bool IsExistsDetail(this ChallengeEntity row) =>
        row.challenge_tag_id is (int)ChallengeTag.Event or (int)ChallengeTag.Weekly or (int)ChallengeTag.Monthly;

    public static bool IsExistsIconFriend(this ChallengeEntity row) => row.icon_friend_id > 0;

    public static List<long> IconFriendIds(this ChallengeEntity row) => row.icon_friend_id > 0 ? [row.icon_friend_id] : [];

    public static bool IsAchievement(this ChallengeEntity row) => row.friend_id > 0 || row.friend_group_id > 0;

    public static bool IsAchievementFriend(this ChallengeEntity row) => row.friend_id > 0;

    public static bool IsAchievementFriendGroup(this ChallengeEntity row) => row.friend_group_id > 0;

    public static List<long> AchievementFriendIds(this ChallengeEntity row) => row.friend_id > 0 ? [row.friend_id] : [];

    /// <summary>The target group's friends; empty without a group or when the group is not in the table.</summary>
    public static List<long> AchievementFriendGroupIds(this ChallengeEntity row)
    {
        if (row.friend_group_id <= 0 || FriendGroup.GetById(row.friend_group_id) is not { } group)
            return [];
        return new List<long>(group.friend_ids);
    }

    public static List<long> IsAchievementIds(this ChallengeEntity row) =>
        row.friend_id > 0 ? row.AchievementFriendIds()
        : row.friend_group_id > 0 ? row.AchievementFriendGroupIds()
        : [];

    public static bool IsExistsProgress(this ChallengeEntity row) => row.count > 0;

    public static bool IsMatchChallengeTab(this ChallengeEntity row, int tab) => row.challenge_tab_id == tab;

    public static bool IsMatchChallengeTag(this ChallengeEntity row, int tag) => row.challenge_tag_id == tag;

    public static bool IsAttention(this ChallengeEntity row) => row.attention;

    public static bool IsMovieReward(this ChallengeEntity row) => row.reward;

    public static string ChallengeTitle(this ChallengeEntity row) =>
        row.challenge_tab_id == (int)ChallengeTab.Attraction ? AttractionTitle : "";

    /// <summary>The tag colour, or <paramref name="defaultColor"/> when the row's text is not an HTML colour.</summary>
    public static Color32 TagBGColor(this ChallengeEntity row, Color32 defaultColor) =>
        HtmlColor.TryParse("#" + row.tag_bgcolor, out var color) ? color : defaultColor;

    /// <summary>The same, the default given as hexadecimal digits (opaque white when they do not parse).</summary>
    public static Color32 TagBGColor(this ChallengeEntity row, string defaultColor) =>
        row.TagBGColor(HtmlColor.TryParse("#" + defaultColor, out var fallback) ? fallback : White.opaque);

    public static Color32 TagBGColor(this ChallengeEntity row) => row.TagBGColor(White.opaque);
}
