/*
 * Loads the general challenge table under a pinned clock and configuration and checks its lists,
 * period checks, remaining time, colours and friend targets. The configuration matters while
 * loading, whereas the time and the visible ids are read at lookup, so tests change those after
 * Load. The scope holds all of these settings and is disposed after each test, and each test
 * starts with the attraction open.
 */
using Brennow;
using Brennow.Colors;
using Engine.Rendering;
using Master;
using Veko.Tests.Models;
using static Veko.Tests.MasterData.MasterRows;

namespace Veko.Tests.MasterData;

/// <summary>The general challenge table: storing under the configuration, periods, visibility, remaining time and tags.</summary>
public class ChallengeTests : IDisposable
{
    private const long Now = 1_800_000_000;
    /// <summary>
    /// Without attraction_publish set to true the table would be stored empty and the lookups in
    /// the other tests would find nothing.
    /// </summary>
    private readonly MasterClockScope clock = new(Now) { Config = ModelWorld.ConfigWith(("attraction_publish", true)) };

    public void Dispose() => clock.Dispose();

    /// <summary>
    /// The defaults make a challenge of tab 1 that is published around Now and has no end. The
    /// given fields come last because they may repeat a default key, such as challenge_end, and
    /// must win over it.
    /// </summary>
    private static Dictionary<string, object?> Challenge(long id, params (string Key, object? Value)[] fields) =>
        Row([("id", id), ("challenge_tab_id", 1L), ("publish_start", Now - 100), ("publish_end", Now + 100), ("challenge_end", ChallengeEntityExt.EndlessEnd), .. fields]);

    [Fact]
    public void The_table_is_stored_empty_unless_the_attraction_is_open_when_it_loads()
    {
        clock.Config = ModelWorld.ConfigWith(("attraction_publish", false));
        Load("challenges", Challenge(1), Challenge(2));
        Assert.Empty(global::Master.Challenge.List!);
        Assert.Null(global::Master.Challenge.GetById(1));

        // A missing configuration counts as a closed attraction: the load succeeds and stores
        // nothing.
        clock.Config = null;   // no configuration yet
        Load("challenges", Challenge(1));
        Assert.Empty(global::Master.Challenge.PublishedList);

        clock.Config = ModelWorld.ConfigWith(("attraction_publish", true));
        Load("challenges", Challenge(1), Challenge(2));
        clock.Config = ModelWorld.ConfigWith(("attraction_publish", false));   // read at load, not at lookup
        Assert.Equal([1, 2], global::Master.Challenge.PublishedList.Select(c => c.id));
    }

    [Fact]
    public void Defaults_of_a_bare_record()
    {
        Load("challenges", Row());
        var row = global::Master.Challenge.List!.Single();
        // A missing challenge_end is 0, which reads as the start of Unix time and not as endless;
        // only comment and rotation get a filler text.
        Assert.Equal(("\b", "none", "", 0L), (row.comment, row.rotation, row.tag_bgcolor, row.challenge_end));
        Assert.Equal(UnixTime.FromUnixTime(0), row.challenge_end_datetime);
    }

    [Theory]
    [InlineData(Now - 1, Now + 1, true)]
    [InlineData(Now, Now + 1, true)]        // starts now: published
    [InlineData(Now - 1, Now, false)]       // ends now: not
    [InlineData(Now + 1, Now + 2, false)]
    public void Publication_is_the_half_open_window(long start, long end, bool published)
    {
        Load("challenges", Challenge(1, ("publish_start", start), ("publish_end", end)));
        Assert.Equal(published, global::Master.Challenge.GetById(1)!.IsPublished());
        Assert.Equal(published, global::Master.Challenge.PublishedList.Count == 1);
    }

    [Theory]
    [InlineData(Now, ChallengeEntityExt.EndlessEnd, true, true)]          // endless from its start on
    [InlineData(Now + 1, ChallengeEntityExt.EndlessEnd, false, false)]
    [InlineData(Now - 10, Now + 1, true, false)]
    [InlineData(Now - 10, Now, false, false)]                                // leaves its period at its end
    [InlineData(Now - 10, ChallengeEntityExt.EndlessEnd - 1, true, false)] // one second short of endless: an ordinary end
    [InlineData(Now - 10, 999_999_999_999L, true, true)]                    // past the calendar's end: endless, and it loads
    public void Challenge_period_with_and_without_end(long start, long end, bool inPeriod, bool endless)
    {
        // An end at or beyond EndlessEnd counts as endless; one second less is an ordinary end,
        // excluded from the period like the others.
        Load("challenges", Challenge(1, ("challenge_start", start), ("challenge_end", end)));
        var row = global::Master.Challenge.GetById(1)!;
        Assert.Equal(inPeriod, row.IsChallengePeriod());
        // Despite its name, this check is true for an endless challenge that has started. For a
        // challenge with an ordinary end it is false both during the period and after it.
        Assert.Equal(endless, row.IsNotChallengePeriod());
        Assert.Equal(inPeriod, global::Master.Challenge.ChallengePeriodList.Count == 1);
    }

    [Fact]
    public void Tab_lists_sort_stably_and_follow_visibility_and_start()
    {
        Load("challenges",
            Challenge(1, ("challenge_tab_sort", 2L)),
            Challenge(2, ("challenge_tab_sort", 1L), ("visible_challenge_id", 9L)),
            Challenge(3, ("challenge_tab_sort", 2L), ("challenge_start", Now + 5), ("reward", true)),
            Challenge(4, ("challenge_tab_sort", 0L), ("challenge_tab_id", 2L)),
            Challenge(5, ("challenge_tab_sort", 1L), ("reward", true), ("attention", true)),
            Challenge(6, ("challenge_tab_sort", 1L), ("reward", true)));
        // Sort 1 gives 2, 5, 6 and sort 2 gives 1, 3, with ties in stored order. This list asks
        // neither for visibility nor for a start, so 2 and 3 are in it; 4 belongs to tab 2.
        Assert.Equal([2, 5, 6, 1, 3], global::Master.Challenge.PublishedChallengeTab(1).Select(c => c.id));

        Assert.Empty(global::Master.Challenge.AttractionPublishedVisibleAllList);   // before any challenge answer nothing is visible
        // A row without visible_challenge_id carries 0, so the 0 in this list is what makes
        // ordinary challenges visible. Challenge 2 waits for id 9.
        clock.VisibleIds = [0];
        Assert.Equal([5, 6, 1, 3], global::Master.Challenge.AttractionPublishedVisibleAllList.Select(c => c.id));
        // The list without All also drops challenge 3, which starts five seconds from now.
        Assert.Equal([5, 6, 1], global::Master.Challenge.AttractionPublishedVisibleList.Select(c => c.id));
        clock.VisibleIds = [9, 0];
        Assert.Equal([2, 5, 6, 1], global::Master.Challenge.PublishedVisibleList(1).Select(c => c.id));
        Assert.Equal([5], global::Master.Challenge.ChallengePeriodAttentionVisibleList.Select(c => c.id));

        clock.VisibleRewardIds = [3, 5, 1];
        // The order of the reward ids has no effect here, and challenge 6 is missing because its
        // id is not among them, though it has started and has a reward.
        Assert.Equal([5], global::Master.Challenge.AttractionPublishedClearedMovieRewardList.Select(c => c.id));   // 3 not started, 1 no reward
    }

    /// <summary>
    /// The largest unit present picks the text, and the rest is cut off, not rounded: 59 minutes 59
    /// seconds shows 59 minutes, and 23:59:59 shows 23 hours 59 minutes. Zero and negative spans
    /// share the text for less than a minute.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 30, "あと1分未満")]
    [InlineData(0, 0, 0, 59, "あと1分未満")]
    [InlineData(0, 0, 1, 0, "あと1分")]
    [InlineData(0, 0, 30, 0, "あと30分")]
    [InlineData(0, 0, 59, 59, "あと59分")]
    [InlineData(0, 1, 0, 0, "あと1時間0分")]
    [InlineData(0, 1, 30, 0, "あと1時間30分")]
    [InlineData(0, 23, 59, 59, "あと23時間59分")]
    [InlineData(1, 0, 0, 0, "あと1日")]
    [InlineData(1, 3, 0, 0, "あと1日")]       // hours are not shown once days are
    [InlineData(6, 23, 59, 0, "あと6日")]
    [InlineData(0, 0, 0, 0, "あと1分未満")]
    [InlineData(-1, 0, 0, 0, "あと1分未満")]   // the end has passed
    [InlineData(0, -2, -5, 0, "あと1分未満")]
    public void Remaining_time_texts(int days, int hours, int minutes, int seconds, string expected) =>
        Assert.Equal(expected, ChallengeEntityExt.FormatRestTime(new TimeSpan(days, hours, minutes, seconds)));

    [Fact]
    public void Remaining_time_of_daily_and_other_rotations()
    {
        var date = new DateTime(2026, 12, 18, 22, 30, 0, DateTimeKind.Local);
        // Date, Tomorrow and Now are separate settings and must describe the same moment, or the
        // time to midnight would not fit the ends computed from clock.Now below.
        clock.Date = date;
        clock.Tomorrow = date.Date.AddDays(1);
        clock.Now = UnixTime.FromDateTime(date);
        // The rows keep their publication window around the constant Now, far from this date,
        // which does no harm because GetById does not ask for publication.
        Load("challenges",
            Challenge(1, ("rotation", "daily"), ("challenge_end", clock.Now + 7 * 86400)),
            Challenge(2, ("rotation", "weekly"), ("challenge_end", clock.Now + 30 * 60)),
            Challenge(3, ("rotation", "daily"), ("challenge_end", clock.Now + 20 * 60)));   // ends before midnight
        // A daily challenge counts down to midnight or to its own end, whichever is sooner: from
        // 22:30 challenge 1 has 1 hour 30 minutes despite its seven days, and challenge 3 has 20
        // minutes. The weekly one counts to its own end.
        Assert.Equal("あと1時間30分", global::Master.Challenge.GetById(1)!.RestTimeString());
        Assert.Equal("あと30分", global::Master.Challenge.GetById(2)!.RestTimeString());
        Assert.Equal(TimeSpan.FromMinutes(20), global::Master.Challenge.GetById(3)!.RestTime());
        Assert.True(global::Master.Challenge.GetById(1)!.IsForceViewRestTime());
        Assert.False(global::Master.Challenge.GetById(2)!.IsChallengeDaily());
    }

    [Fact]
    public void Tags_targets_and_titles()
    {
        // Group 2 has no friend_ids and group 7, used by challenge 4, does not exist; both must
        // give an empty list and not fail.
        Load("friend_groups", Row(("id", 1L), ("friend_ids", new List<object?> { 10001002L, 10003001L })), Row(("id", 2L)));
        Load("challenges",
            Challenge(1, ("challenge_tag_id", 1L), ("tag_bgcolor", "ff7c48"), ("friend_group_id", 1L), ("icon_friend_id", 10001001L)),
            Challenge(2, ("challenge_tag_id", 2L), ("tag_bgcolor", "nothex"), ("friend_id", 10002001L), ("friend_group_id", 1L), ("challenge_tab_id", 2L)),
            Challenge(3, ("challenge_tag_id", 4L), ("friend_group_id", 2L), ("tag_bgcolor", "0f08")),
            Challenge(4, ("challenge_tag_id", 3L), ("friend_group_id", 7L), ("count", 3L)));
        var (one, two, three, four) = (global::Master.Challenge.GetById(1)!, global::Master.Challenge.GetById(2)!,
            global::Master.Challenge.GetById(3)!, global::Master.Challenge.GetById(4)!);

        Assert.Equal(new Color32(0xff, 0x7c, 0x48), one.TagBGColor());
        // "nothex" cannot be read as a colour, so the fallback is used, given as a colour or as
        // hex text. If that text is unreadable too, the result is opaque white.
        Assert.Equal(new Color32(1, 2, 3), two.TagBGColor(new Color32(1, 2, 3)));
        Assert.Equal(new Color32(0x12, 0x34, 0x56), two.TagBGColor("123456"));
        Assert.Equal(White.opaque, two.TagBGColor("xyz"));
        // In the four-digit form each digit is doubled and the last one is alpha: 0f08 becomes 00,
        // ff, 00, 88.
        Assert.Equal(new Color32(0, 0xff, 0, 0x88), three.TagBGColor());

        Assert.Equal([true, false, true, true], new[] { one, two, three, four }.Select(c => c.IsExistsDetail()));
        Assert.Equal([10001001L], one.IconFriendIds());
        Assert.Empty(two.IconFriendIds());
        Assert.Equal([10001002L, 10003001L], one.IsAchievementIds());
        Assert.Equal([10002001L], two.IsAchievementIds());                  // a friend wins over a group
        Assert.Empty(three.IsAchievementIds());                             // a group without friends
        Assert.Empty(four.AchievementFriendGroupIds());                     // a group not in the table
        // Challenge 4 still counts as an achievement although its group yields no friends.
        Assert.True(four.IsAchievement() && four.IsExistsProgress() && !one.IsExistsProgress());
        Assert.Equal(("アトラクション", ""), (one.ChallengeTitle(), two.ChallengeTitle()));
    }
}
