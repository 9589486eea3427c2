/*
 * Loads rows for each kind of challenge and checks which of them the published lists, period lists
 * and lookups return at a pinned second. The kinds treat the start second differently: daily,
 * area, friend and conversation challenges are published only after it, event challenges from it
 * on. Most windows are therefore placed one second around Now, and clock.Now is moved where a test
 * needs the next second. The scope belongs to the test instance and is disposed after each test.
 */
using Engine;
using Engine.Hosting;
using Master;
using static Veko.Tests.MasterData.MasterRows;

namespace Veko.Tests.MasterData;

/// <summary>Area, daily, event, friend and conversation challenges: records, publication and periods at their boundaries.</summary>
public class ChallengeKindsTests : IDisposable
{
    private const long Now = 1_800_000_000;
    private readonly MasterClockScope clock = new(Now);

    public void Dispose() => clock.Dispose();

    /// <summary>
    /// Fills the columns a daily record is loaded with here, so that a test can remove one and see
    /// the load fail. take_attraction_coin is left out on purpose of the default: it loads as 0.
    /// </summary>
    private static Dictionary<string, object?> Daily(long id, bool publish, long start, long end) => Row(
        ("id", id), ("comment", "c"), ("friend_navigation_count", 1L), ("take_coin", 0L), ("take_pkpk", 0L), ("take_wood", 0L),
        ("take_cloth", 0L), ("take_stone", 0L), ("take_gum", 0L), ("take_iron", 0L), ("take_toy_id", 0L), ("take_friend_talk_id", 0L),
        ("publish", publish), ("publish_start", start), ("publish_end", end));

    private static Dictionary<string, object?> FriendChallenge(long id, bool publish, long start) => Row(
        ("id", id), ("friend_id", 1L), ("friend_min_level", 5L), ("friend_count", 1L), ("visible_challenge_friend_id", 0L), ("comment", "c"),
        ("take_coin", 0L), ("take_pkpk", 0L), ("take_toy_id", 0L), ("take_friend_talk_id", 0L), ("publish", publish), ("publish_start", start));

    [Fact]
    public void Daily_challenges_publish_only_strictly_inside_their_window()
    {
        // Both ends are excluded: row 2 starts at Now and row 3 ends at Now, so neither is
        // published. Row 4 has the window of row 1 and fails by its flag alone.
        Load("challenge_dailys", Daily(1, true, Now - 1, Now + 1), Daily(2, true, Now, Now + 1), Daily(3, true, Now - 1, Now), Daily(4, false, Now - 1, Now + 1));
        Assert.Equal([1], ChallengeDaily.PublishedList.Select(d => d.id));
        Assert.False(ChallengeDaily.GetById(2)!.IsPublished());
        Assert.Equal(0, ChallengeDaily.GetById(1)!.take_attraction_coin);
        var bare = Daily(5, true, 0, 0);
        // Leaving out take_iron makes the whole load throw, where a missing take_attraction_coin
        // only becomes 0.
        bare.Remove("take_iron");
        Assert.Throws<FormatException>(() => Load("challenge_dailys", bare));
    }

    [Fact]
    public void Area_friend_and_conversation_challenges_publish_after_their_start_second()
    {
        Load("areas", Row(("id", 1L), ("generation_id", 1L)), Row(("id", 2L), ("generation_id", 2L)));
        // Row 2 starts this very second, row 3 names an area missing from the table above, and row
        // 4 has its flag off; each is dropped by a different rule.
        Load("challenge_areas",
            Row(("id", 1L), ("area_id", 1L), ("publish", true), ("publish_start", Now - 1), ("tag_name", "ignored")),
            Row(("id", 2L), ("area_id", 2L), ("publish", true), ("publish_start", Now)),
            Row(("id", 3L), ("area_id", 9L), ("publish", true), ("publish_start", Now - 1)),
            Row(("id", 4L), ("area_id", 1L), ("publish", false), ("publish_start", Now - 1)));
        // The list for all generations does not need the area, so row 3 stays in it. The list for
        // one generation finds the generation through the area table and loses that row.
        Assert.Equal([1, 3], ChallengeArea.PublishedListAllGenerations.Select(c => c.id));
        Assert.Equal([1], ChallengeArea.PublishedList(1).Select(c => c.id));   // area 9 is not in the area table
        // The lookup by area ignores publication, so it also returns row 4, whose flag is off.
        Assert.Equal([1, 4], ChallengeArea.GetByAreaId(1).Select(c => c.id));
        var first = ChallengeArea.List[0];
        // The row's own tag_name is not taken over; the record shows a fixed tag, and a fixed text
        // where the comment is missing.
        Assert.Equal(("エリア", "comment なし"), (first.tag_name, first.comment));
        clock.Now = Now + 1;
        Assert.Equal([2], ChallengeArea.PublishedList(2).Select(c => c.id));

        // The clock goes back first, since at Now + 1 friend challenge 2 would count as published.
        clock.Now = Now;
        Load("challenge_friends", FriendChallenge(1, true, Now - 1), FriendChallenge(2, true, Now), FriendChallenge(3, false, 0));
        Assert.Equal([1], ChallengeFriend.PublishedList.Select(c => c.id));
        Assert.Equal(0, ChallengeFriend.List[0].take_attraction_ticket);
        // The start of 0 lies long past and the flag is set, so only the missing comment can make
        // this load fail.
        var noComment = FriendChallenge(4, true, 0);
        noComment.Remove("comment");
        Assert.Throws<FormatException>(() => Load("challenge_friends", noComment));

        // Row 3 gives its flag as the text "true", which is accepted like the boolean.
        Load("challenge_friend_talks",
            Row(("friend_talk_id", 1L), ("area_id", 1L), ("publish", true), ("publish_start", Now - 1)),
            Row(("friend_talk_id", 2L), ("area_id", 1L), ("publish", true), ("publish_start", Now)),
            Row(("friend_talk_id", 3L), ("area_id", 2L), ("publish", "true"), ("publish_start", Now - 5)));
        Assert.Equal([1, 3], ChallengeFriendTalk.PublishedList.Select(c => c.friend_talk_id));
    }

    [Fact]
    public void The_area_map_of_conversation_challenges_follows_the_rows_published_when_built()
    {
        Assert.Throws<FormatException>(() => Load("challenge_friend_talks", Row(("publish", 1L))));
        // Loading builds the area map from the rows published at that second, so row 2, which
        // starts at Now, is left out of area 1.
        Load("challenge_friend_talks",
            Row(("friend_talk_id", 1L), ("area_id", 1L), ("publish", true), ("publish_start", Now - 1)),
            Row(("friend_talk_id", 2L), ("area_id", 1L), ("publish", true), ("publish_start", Now)),
            Row(("friend_talk_id", 3L), ("area_id", 2L), ("publish", true), ("publish_start", Now - 5)),
            Row(("friend_talk_id", 4L), ("area_id", 1L), ("publish", true), ("publish_start", Now - 9)));
        Assert.Equal([1, 4], ChallengeFriendTalk.GetByAreaId(1)!.Select(c => c.friend_talk_id));
        Assert.Null(ChallengeFriendTalk.GetByAreaId(5));
        clock.Now = Now + 1;
        Assert.Equal([1, 4], ChallengeFriendTalk.GetByAreaId(1)!.Select(c => c.friend_talk_id));   // not until the map is rebuilt
        // The map is a snapshot and does not follow the clock. Rebuilding it at Now + 1 takes row
        // 2 in, at its stored place between 1 and 4.
        ChallengeFriendTalk.UpdateMapping();
        Assert.Equal([1, 2, 4], ChallengeFriendTalk.GetByAreaId(1)!.Select(c => c.friend_talk_id));
    }

    [Theory]
    [InlineData(Now - 10, Now + 10, Now - 1, Now + 1, true, true, false)]
    [InlineData(Now - 10, Now + 10, Now, Now + 1, true, true, false)]       // starts now: in its period
    [InlineData(Now - 10, Now + 10, Now - 5, Now, true, false, true)]       // ends now: out of it, still published
    [InlineData(Now - 10, Now + 10, Now + 1, Now + 5, true, false, true)]
    [InlineData(Now, Now + 10, Now - 1, Now + 1, true, true, false)]        // publication starts now: published
    [InlineData(Now - 10, Now, Now - 1, Now + 1, false, false, false)]      // publication ends now: nothing
    public void Event_challenges_publication_and_periods(long publishStart, long publishEnd, long start, long end,
        bool published, bool inPeriod, bool outOfPeriod)
    {
        // The two rows differ only in attention, which decides membership of
        // ChallengeEventPeriodList and of none of the other lists checked below.
        Load("challenge_events",
            Row(("id", 1L), ("attention", true), ("publish_start", publishStart), ("publish_end", publishEnd), ("challenge_start", start), ("challenge_end", end)),
            Row(("id", 2L), ("attention", false), ("publish_start", publishStart), ("publish_end", publishEnd), ("challenge_start", start), ("challenge_end", end)));
        var row = ChallengeEvent.GetById(1)!;
        // The two period checks are not opposites: both also need publication. In the last case
        // the challenge runs from Now - 1 to Now + 1, but its publication ends at Now, so all
        // three answers are false.
        Assert.Equal((published, inPeriod, outOfPeriod), (row.IsPublished(), row.IsChallengePeriod(), row.IsNotChallengePeriod()));
        Assert.Equal(published ? [1, 2] : [], ChallengeEvent.PublishedList.Select(c => c.id));
        Assert.Equal(inPeriod ? [1, 2] : [], ChallengeEvent.ChallengePeriodList.Select(c => c.id));
        Assert.Equal(inPeriod ? [1] : [], ChallengeEvent.ChallengeEventPeriodList.Select(c => c.id));
        Assert.Equal(outOfPeriod ? [1, 2] : [], ChallengeEvent.NotChallengePeriodList.Select(c => c.id));
    }

    [Fact]
    public void Event_records_check_their_type_and_fill_their_tag_colour()
    {
        using var host = new HeadlessHost();
        var logged = new List<string>();
        void OnLog(string message, string stack, LogType type) => logged.Add(message);
        // The event is static and outlives the test, so the finally block must remove the handler
        // even when the load throws; otherwise it would go on collecting messages from later
        // tests.
        Log.MessageReceived += OnLog;
        try
        {
            Load("challenge_events",
                Row(("id", 1L), ("challenge_event_type_id", 7L), ("tag_bgcolor", "")),
                Row(("id", 2L), ("challenge_event_type_id", 4L), ("tag_bgcolor", "00ff00"), ("challenge_event_tag_id", 1L)),
                Row(("id", 3L)));
        }
        finally
        {
            Log.MessageReceived -= OnLog;
        }
        // Type 7 is not accepted and becomes 0, type 4 is kept, and a missing type is 0 as well.
        // Only the refused value is logged, which the single message checked at the end shows.
        Assert.Equal([0, 4, 0], ChallengeEvent.List.Select(c => c.challenge_event_type));
        // An empty colour and a missing one both get ff7c48; a given colour stays.
        Assert.Equal(["ff7c48", "00ff00", "ff7c48"], ChallengeEvent.List.Select(c => c.tag_bgcolor));
        Assert.Equal(["\b", "\b", "\b"], ChallengeEvent.List.Select(c => c.comment));
        Assert.Equal(1, ChallengeEvent.GetById(2)!.tag_id);
        Assert.Equal(["<color=red>challenge_event_type_id の値（7）は対象外です。</color>"], logged);
    }
}
