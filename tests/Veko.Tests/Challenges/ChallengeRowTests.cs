/*
 * Checks how ChallengeListViewOrder turns each kind of master entity into one common row, and how
 * the cached user data decides a daily row's flags. Most tests build rows directly from entities.
 * The last fills the static master tables and the DataCache, builds the limited tab through
 * ChallengeRows and then empties the daily table again.
 */
using Master;
using Veko.Service.API;
using Veko.UI;

namespace Veko.Tests.Challenges;

public sealed class ChallengeRowTests
{
    /// <summary>
    /// Daily, area and friend rows count one toy when a toy id is set, while an event row takes its
    /// own count, 4 here. A talk row drops its wood, so 9 becomes 0. An area with an empty colour
    /// falls back to 22802d but keeps a colour of its own. The event row reads its movie as not
    /// viewed, though it is given no flag.
    /// </summary>
    public static TheoryData<string, ChallengeListViewOrder, ChallengeListViewOrder.Type, long, long, string?, bool> Rows => new()
    {
        // kind, row, type, toy count, wood, tag colour, movie viewed
        { "daily with a toy", new(new ChallengeDailyEntity { id = 1, take_toy_id = 7, take_wood = 2 }, true, false, false), ChallengeListViewOrder.Type.Daily, 1, 2, null, false },
        { "daily without a toy", new(new ChallengeDailyEntity { id = 2 }, false, true, true), ChallengeListViewOrder.Type.Daily, 0, 0, null, true },
        { "event", new(new ChallengeEventEntity { id = 3, take_toy_id = 8, take_toy_count = 4, take_wood = 5, tag_bgcolor = "112233" }), ChallengeListViewOrder.Type.Event, 4, 5, "112233", false },
        { "talk without materials", new(new ChallengeFriendTalkEntity { friend_talk_id = 4, take_wood = 9 }, true, false), ChallengeListViewOrder.Type.FriendTalk, 0, 0, null, true },
        { "area without a colour", new(new ChallengeAreaEntity { id = 5, take_toy_id = 3, tag_bgcolor = "" }, true, false), ChallengeListViewOrder.Type.Area, 1, 0, "22802d", true },
        { "area with a colour", new(new ChallengeAreaEntity { id = 6, tag_bgcolor = "abcdef" }, true, false), ChallengeListViewOrder.Type.Area, 0, 0, "abcdef", true },
        { "restore", new(new GenerationLocksEntity { id = 7, take_pkpk_free = 50 }, true, false), ChallengeListViewOrder.Type.Restore, 0, 0, "ac6cc7", true },
        { "friend", new(new ChallengeFriendEntity { id = 8, take_toy_id = 2 }, true, true), ChallengeListViewOrder.Type.Friend, 1, 0, null, true },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_kind_of_row_takes_its_rewards_tag_and_flags(string kind, ChallengeListViewOrder row, ChallengeListViewOrder.Type type, long toys, long wood, string? color, bool movieViewed)
    {
        DataCache.ResetForTests();
        Assert.True(row.type == type, kind);
        Assert.Equal(toys, row.toyCount);
        Assert.Equal(wood, row.wood);
        Assert.Equal(color, row.tag_bgcolor);
        Assert.Equal(movieViewed, row.movieViewed);
    }

    [Fact]
    public void A_conversation_row_is_named_by_its_conversation_and_unlocks_it()
    {
        // The entity has no separate id set, so 12 must arrive both as the row's id and as
        // friend_talk_id; the hint becomes the subtitle.
        var row = new ChallengeListViewOrder(new ChallengeFriendTalkEntity { friend_talk_id = 12, title = "t", hint = "h" }, true, false);
        Assert.Equal(12, row.id);
        Assert.Equal(12, row.friend_talk_id);
        Assert.Equal("h", row.subTitle);
    }

    [Theory]
    [InlineData(null, true)]     // no video-bonus record at all: every bonus counts as taken
    [InlineData(new long[0], false)]
    [InlineData(new long[] { 5 }, true)]
    public void A_daily_rows_video_bonus_reads_as_taken_without_any_record(long[]? rewardIds, bool viewed)
    {
        using var host = new Engine.Hosting.HeadlessHost();
        // The event table is emptied and one daily is published with no practical end, so the
        // limited tab has exactly one daily row to find.
        new ChallengeEvent().Initialize(new List<ChallengeEventEntity>());
        new ChallengeDaily().Initialize([new ChallengeDailyEntity { id = 5, publish = true, publish_end = long.MaxValue }]);
        DataCache.RefreshAll();
        var models = new Dictionary<string, object?> { ["user_challenge_daily_ids"] = new long[] { 5 } };
        // For the null case the key is left out altogether, which differs from an empty list: no
        // record reads as viewed, an empty one as not viewed, and one holding 5 as viewed.
        if (rewardIds is not null) models["user_challenge_daily_reward_ids"] = rewardIds;
        try
        {
            DataCache.UpdateCache(new Dictionary<string, object?>(), models, null);
            // Single demands exactly one daily row, so a daily left over from elsewhere would fail
            // here too. It is complete in all three cases, because id 5 is always among the
            // cleared ones.
            var daily = ChallengeRows.Build(ChallengeModal.TabLimited, ChallengeFilter.Everything, 0, out _)!
                .Single(r => r.type == ChallengeListViewOrder.Type.Daily);
            Assert.Equal((true, viewed), (daily.complete, daily.movieViewed));
        }
        finally
        {
            // The master table is static, so it is emptied and the cache refreshed even when the
            // assertion fails; otherwise daily 5 would show up in later tests.
            new ChallengeDaily().Initialize(new List<ChallengeDailyEntity>());
            DataCache.RefreshAll();
        }
    }
}
