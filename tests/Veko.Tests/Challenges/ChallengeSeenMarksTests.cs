/*
 * Checks that the marks for challenges a player has already seen are kept in the settings store,
 * and that unseen challenges and dailies are told apart with them. The checker and DataCache are
 * static, so the constructor and Dispose clear them around a test, while the settings file sits in
 * a temporary folder made for that test. A test normally sets the server date through DataCache,
 * calls Initialize to load the marks, marks some ids and then asks what is unseen. A restart is
 * played by opening a second host on the same settings file.
 */
using Engine;
using Engine.Hosting;
using Veko.Service.API;
using Veko.UI;

namespace Veko.Tests.Challenges;

public sealed class ChallengeSeenMarksTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("veko-seen-").FullName;
    private HeadlessHost host;

    public ChallengeSeenMarksTests()
    {
        DataCache.ResetForTests();
        host = new HeadlessHost(settingsPath: SettingsPath);
        UserChallengeChecker.DeleteStored();
    }

    private string SettingsPath => Path.Combine(folder, "settings.json");

    public void Dispose()
    {
        // The marks go while the host is still up, and the folder goes last because the host's
        // settings file lies in it.
        UserChallengeChecker.DeleteStored();
        host.Dispose();
        DataCache.ResetForTests();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Puts a local time into the cache as the server's unix time, so "today" for the daily check
    /// comes from the test and not from the machine's clock.
    /// </summary>
    private static void SetServerDate(DateTime local) =>
        DataCache.UpdateCache(new Dictionary<string, object?>(), new Dictionary<string, object?> { ["server_unixtime"] = Brennow.UnixTime.FromDateTime(local) }, null);

    [Fact]
    public void The_six_id_sets_and_the_daily_date_survive_a_restart_in_their_stored_order()
    {
        SetServerDate(new DateTime(2026, 12, 5, 10, 0, 0, DateTimeKind.Local));
        UserChallengeChecker.Initialize();
        UserChallengeChecker.MarkChallengeArea([12, 5, 40]);
        // Id 5 is already marked, so only 7 is appended: the stored order becomes 12, 5, 40, 7.
        UserChallengeChecker.MarkChallengeArea([5, 7]);
        UserChallengeChecker.MarkChallengeRestore([3]);
        UserChallengeChecker.MarkChallengeFriend([1, 2]);
        UserChallengeChecker.MarkChallengeFriendTalk([20]);
        UserChallengeChecker.MarkChallengeEvent([]);
        UserChallengeChecker.MarkChallenge([9, 8]);
        UserChallengeChecker.MarkChallengeDaily();
        var daily = UserChallengeChecker.lastDailyCheckDate;

        host.Dispose();
        host = new HeadlessHost(settingsPath: SettingsPath);
        // A new host alone would leave the static sets filled; clearing them means the values
        // asserted below can only have been read back from the settings file.
        UserChallengeChecker.ResetForTests();
        UserChallengeChecker.Initialize();

        Assert.Equal([12L, 5, 40, 7], UserChallengeChecker.checkedChallengeAreaSet.Ids);
        Assert.Equal("12,5,40,7", SettingsStore.GetString("CheckedChallengeArea"));
        Assert.Equal([3L], UserChallengeChecker.checkedChallengeRestoreSet.Ids);
        Assert.Equal([1L, 2], UserChallengeChecker.checkedChallengeFriendSet.Ids);
        Assert.Equal([20L], UserChallengeChecker.checkedChallengeFriendTalkSet.Ids);
        Assert.Empty(UserChallengeChecker.checkedChallengeEventSet.Ids);
        // The fallback "-" tells a missing key from an empty one: marking an empty list must still
        // write the key.
        Assert.Equal("", SettingsStore.GetString("CheckedChallengeEvent", "-"));
        Assert.Equal([9L, 8], UserChallengeChecker.checkedChallengeSet.Ids);
        Assert.Equal(daily.Ticks, UserChallengeChecker.lastDailyCheckDate.Ticks);
        Assert.True(UserChallengeChecker.IsMarkedArea(5));
        Assert.False(UserChallengeChecker.IsMarkedArea(6));
        Assert.False(UserChallengeChecker.ExistsUncheckedDaily());
    }

    [Fact]
    public void A_first_start_counts_the_dailies_unseen_and_writes_nothing()
    {
        SetServerDate(new DateTime(2026, 12, 5, 10, 0, 0, DateTimeKind.Local));
        UserChallengeChecker.Initialize();
        Assert.True(UserChallengeChecker.ExistsUncheckedDaily());
        // Neither Initialize nor the question about dailies may write, so no key exists until
        // something is marked.
        Assert.All(UserChallengeChecker.Keys, key => Assert.False(SettingsStore.HasKey(key)));
    }

    public static TheoryData<long[], long[], bool> NewCases => new()
    {
        { [1, 2], [1, 2], false },
        { [1, 2], [2, 1, 7], false },
        // An ended, seen challenge replaced by a new one: as many marks as rows, yet one row is new.
        { [1, 3], [1, 2], true },
        { [4], [], true },
        { [], [1], false },
        { [], [], false },
    };

    /// <summary>
    /// Membership decides, not order or count: [2, 1, 7] covers [1, 2], and an empty listing misses
    /// nothing even when there are no marks.
    /// </summary>
    [Theory]
    [MemberData(nameof(NewCases))]
    public void A_kind_is_new_when_a_listed_id_is_not_marked(long[] listed, long[] seen, bool isNew)
    {
        var set = new SeenSet();
        set.AddRange(seen);
        Assert.Equal(isNew, set.MissesAny(listed));
    }

    /// <summary>
    /// Dates on which the dailies are looked at again after being seen on 5 November 2026 at 08:00.
    /// One second past midnight counts as a new day, and so does the day before, so the test is for
    /// a different date and not for a later one.
    /// </summary>
    public static TheoryData<DateTime, bool> DailyCases => new()
    {
        { new DateTime(2026, 11, 5, 23, 59, 0, DateTimeKind.Local), false },
        { new DateTime(2026, 11, 6, 0, 0, 1, DateTimeKind.Local), true },
        // Same day of the month, a month later: still a new day.
        { new DateTime(2026, 12, 5, 9, 0, 0, DateTimeKind.Local), true },
        { new DateTime(2027, 11, 5, 9, 0, 0, DateTimeKind.Local), true },
        { new DateTime(2026, 11, 4, 9, 0, 0, DateTimeKind.Local), true },
    };

    [Theory]
    [MemberData(nameof(DailyCases))]
    public void Dailies_seen_on_the_5th_are_seen_only_on_that_date(DateTime later, bool unseen)
    {
        SetServerDate(new DateTime(2026, 11, 5, 8, 0, 0, DateTimeKind.Local));
        UserChallengeChecker.Initialize();
        UserChallengeChecker.MarkChallengeDaily();
        // Only the server date moves here, with no second Initialize, so the answer must follow
        // the date at the time of asking.
        SetServerDate(later);
        Assert.Equal(unseen, UserChallengeChecker.ExistsUncheckedDaily());
    }

    [Fact]
    public void Deleting_the_marks_empties_them_at_the_next_initialize()
    {
        UserChallengeChecker.Initialize();
        UserChallengeChecker.MarkChallengeFriend([1]);
        DataCache.DeleteGameParam();
        Assert.False(SettingsStore.HasKey("CheckedChallengeFriend"));
        // The stored key is already gone; this call reloads the set from the store, and that is
        // what empties the mark in memory.
        UserChallengeChecker.Initialize();
        Assert.False(UserChallengeChecker.IsMarkedFriend(1));
    }
}
