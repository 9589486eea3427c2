/*
 * Checks how master tables are filled from plain dictionaries and read back through their row
 * classes. A test pushes records through Load, or through UpdateMaster directly, and then queries
 * static members such as Toy.List, so the rows are process-wide state and a test loads what it
 * needs before it asserts. The publication test also swaps ServerClock.Now, which Dispose puts
 * back. The paced loader is a coroutine, driven on a HeadlessHost through the nested Runner.
 */
using System.Collections;
using Engine;
using Engine.Hosting;
using Master;
using static Veko.Tests.Context.MasterRows;

namespace Veko.Tests.Context;

public class MasterTableTests : IDisposable
{
    /// <summary>
    /// The clock is a static delegate. Without this reset, a fixed time such as 100 or 200 would
    /// leak into tests that run later in the process.
    /// </summary>
    public void Dispose() => ServerClock.Now = () => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    [Fact]
    public void Update_replaces_a_table_whole_and_ignores_what_it_does_not_know()
    {
        Load("toys", Row(("id", 1L)), Row(("id", 2L)));
        var first = Toy.List;
        // The second load does not merge: ids 1 and 2 are gone and only 3 remains.
        Load("toys", Row(("id", 3L)));
        Assert.Equal([3], Toy.List!.Select(t => t.id));
        Assert.Equal([1, 2], first!.Select(t => t.id)); // a list already handed out does not change

        // Four calls that must leave the table as it is: an empty name, null records, the version
        // entry with a string where tables carry a list, and an unknown name with well-formed
        // records.
        MasterInitializerFromAPI.UpdateMaster("", new List<object?>());
        MasterInitializerFromAPI.UpdateMaster("toys", null);
        MasterInitializerFromAPI.UpdateMaster("master_version", "v1");
        MasterInitializerFromAPI.UpdateMaster("no_such_table", new List<object?> { new Dictionary<string, object?>() });
        Assert.Equal([3], Toy.List!.Select(t => t.id));

        // No rows is not the same as null: an empty list is a valid table, so it clears the old
        // rows and a lookup by id then gives null.
        Load("toys");
        Assert.Empty(Toy.List!);
        Assert.Null(Toy.GetById(3));
    }

    [Theory]
    [InlineData("no_such_table")]
    [InlineData("toys")]
    public void Records_that_are_not_a_list_of_objects_fail_for_every_name(string name)
    {
        // The shape is checked even for a name that would otherwise be ignored. The first call
        // passes an object where a list belongs, the second a list whose element is a number.
        Assert.Throws<FormatException>(() => MasterInitializerFromAPI.UpdateMaster(name, new Dictionary<string, object?>()));
        Assert.Throws<FormatException>(() => MasterInitializerFromAPI.UpdateMaster(name, new List<object?> { 1L }));
    }

    [Theory]
    [InlineData("id", 3_000_000_000L)]   // beyond 32 bits in an int field
    [InlineData("id", 1.5)]
    [InlineData("id", null)]             // an optional key present as null
    [InlineData("barter_wood", "many")]
    public void A_value_that_does_not_parse_fails_and_keeps_the_old_rows(string key, object? value)
    {
        Load("toys", Row(("id", 9L)));
        // The first record is good and the second is bad. If rows went in as they were parsed, id
        // 1 would show up; finding only 9 proves the table is swapped after the whole list has
        // parsed.
        Assert.Throws<FormatException>(() => Load("toys", Row(("id", 1L)), Row((key, value))));
        Assert.Equal([9], Toy.List!.Select(t => t.id));
    }

    [Fact]
    public void Fields_read_through_their_text_form()
    {
        // The id is text with spaces round it and still reads as 12. The take_toy_id is above the
        // largest 32-bit value, 2,147,483,647, so that field has to be 64 bits wide.
        Load("challenges", Row(("id", "  12 "), ("take_toy_id", 3_000_000_000L)), Row(("id", 13L), ("comment", "hi")));
        var row = Challenge.GetById(12)!;
        Assert.Equal(3_000_000_000L, row.take_toy_id);
        Assert.Equal("\b", row.comment);   // a missing comment is one backspace
        Assert.Equal("hi", Challenge.GetById(13)!.comment);

        Load("challenge_friend_talks", Row(("publish", "true")));
        // The text "true" parses as a flag, but the number 1 becomes "1", which does not.
        Assert.Throws<FormatException>(() => Load("challenge_friend_talks", Row(("publish", 1L))));
        Assert.Throws<FormatException>(() => Load("player_levelups", Row(("level", 1L))));   // exp is required
    }

    [Fact]
    public void Publication_rules_compare_with_the_server_clock_now()
    {
        ServerClock.Now = () => 100;
        // A gacha needs its flag and a time from publish_start up to, but not including,
        // publish_end. At 100, row 1 has just begun, row 2 has just ended and row 3 is switched
        // off.
        Load("gachas",
            Row(("id", 1L), ("publish", true), ("publish_start", 100L), ("publish_end", 200L)),
            Row(("id", 2L), ("publish", true), ("publish_start", 0L), ("publish_end", 100L)),
            Row(("id", 3L), ("publish", false), ("publish_start", 0L), ("publish_end", 200L)));
        // Here the start is exclusive: at 100, a talk starting at 100 is not yet listed and one
        // starting at 99 is.
        Load("challenge_friend_talks",
            Row(("friend_talk_id", 1L), ("publish", true), ("publish_start", 100L)),
            Row(("friend_talk_id", 2L), ("publish", true), ("publish_start", 99L)));
        // For locks the start is inclusive again, so at 100 the first is listed and the second has
        // to wait for 101.
        Load("generation_locks", Row(("id", 1L), ("publish_start", 100L)), Row(("id", 2L), ("publish_start", 101L)));

        Assert.Equal([1], Gacha.PublishedList.Select(g => g.id));
        Assert.Equal([2], ChallengeFriendTalk.PublishedList.Select(c => c.friend_talk_id));
        Assert.Equal([1], GenerationLocks.PublishedList.Select(g => g.id));

        ServerClock.Now = () => 200;   // the clock is read at each call
        Assert.Empty(Gacha.PublishedList);
        Assert.Equal([1, 2], GenerationLocks.PublishedList.Select(g => g.id));
    }

    [Fact]
    public void Level_and_barter_lookups()
    {
        // Level 2 is loaded twice and the first row wins, giving 10 and not 99. A level without a
        // row needs 0.
        Load("player_levelups", Row(("level", 2L), ("exp", 10L), ("total_exp", 10L)), Row(("level", 2L), ("exp", 99L), ("total_exp", 109L)));
        Load("friend_levelups", Row(("level", 3L), ("exp", 7L), ("total_exp", 7L)));
        Assert.Equal(10, PlayerLevelup.GetNeedExp(2));
        Assert.Equal(0, PlayerLevelup.GetNeedExp(5));
        Assert.Equal(7, FriendLevelup.NeedExpToLevel(3));
        Assert.Equal(0, FriendLevelup.NeedExpToLevel(4));

        // Five different amounts, so that a swap in the order wood, cloth, stone, gum, iron would
        // show.
        Load("toys", Row(("id", 4L), ("barter_wood", 1L), ("barter_cloth", 2L), ("barter_stone", 3L), ("barter_gum", 4L), ("barter_iron", 5L)));
        Assert.Equal([1, 2, 3, 4, 5], Toy.GetById(4)!.GetBarterMaterials());

        Load("challenge_events", Row(("id", 8L)), Row(("id", 9L)));
        Assert.Equal([8, 9], ChallengeEvent.List.Select(c => c.id));
    }

    /// <summary>
    /// Runs a routine inside another one, so that Done turns true only after the inner routine has
    /// ended.
    /// </summary>
    private sealed class Runner : Behaviour
    {
        public bool Done;

        public void Run(IEnumerator routine) => StartRoutine(Wrap(routine));

        private IEnumerator Wrap(IEnumerator routine)
        {
            yield return routine;
            Done = true;
        }
    }

    [Fact]
    public void A_paced_load_waits_a_tenth_of_a_second_after_each_table()
    {
        using var host = new HeadlessHost();
        var runner = new GameObject("loader").AddComponent<Runner>();
        var masters = new Dictionary<string, object?>
        {
            ["master_version"] = "7",
            ["toys"] = new List<object?> { Row(("id", 1L)) },
            ["friends"] = new List<object?> { Row(("id", 2L)) },
            ["gachas"] = new List<object?>(),
        };
        double start = host.Now;
        runner.Run(MasterInitializerFromAPI.Initialize(masters));
        host.RunUntil(() => runner.Done, 5);
        // Three tables at 0.1 seconds each give 0.3; the empty gachas list counts and
        // master_version does not. The two extra frames allow for waits that end on a frame step.
        Assert.InRange(host.Now - start, 0.3, 0.3 + 2 * host.FrameSeconds);
        Assert.Equal(1, Toy.List!.Single().id);

        var onlyVersion = new GameObject("quick").AddComponent<Runner>();
        // The host is not stepped after this call, so the routine must run to its end inside Run.
        onlyVersion.Run(MasterInitializerFromAPI.Initialize(new Dictionary<string, object?> { ["master_version"] = "8" }));
        Assert.True(onlyVersion.Done); // no table, no wait: done within the first step
    }
}
