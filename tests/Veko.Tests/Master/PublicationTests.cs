/*
 * Loads small literal tables and moves the client's clock second by second across their start
 * times. Two rules are covered: areas, friends, toys and conversations need a flag and a start
 * strictly in the past, while generation locks have no flag and count from the start second
 * itself. Each test loads the tables it reads, and the clock scope shared by its steps is restored
 * on dispose.
 */
using Master;
using static Veko.Tests.MasterData.MasterRows;

namespace Veko.Tests.MasterData;

/// <summary>Each table's publication rule at its boundaries, against the server clock read at each call.</summary>
public class PublicationTests : IDisposable
{
    private const long Now = 1_800_000_000;
    private readonly MasterClockScope clock = new(Now);

    public void Dispose() => clock.Dispose();

    /// <summary>Tables under "flag and start": loader of (id, publish, start) rows, and the published ids.</summary>
    public static TheoryData<string, Action<(int Id, bool Publish, long Start)[]>, Func<IEnumerable<int>>> FlagAndStartTables => new()
    {
        { "areas", rows => Load("areas", rows.Select(r => Row(("id", (long)r.Id), ("publish", r.Publish), ("publish_start", r.Start))).ToArray()),
            () => Area.PublishedListAllGenerations.Select(a => a.id) },
        { "friends", rows => Load("friends", rows.Select(r => Row(("id", (long)r.Id), ("publish", r.Publish), ("publish_start", r.Start))).ToArray()),
            () => Friend.PublishedList.Select(f => f.id) },
        { "toys", rows => Load("toys", rows.Select(r => Row(("id", (long)r.Id), ("publish", r.Publish), ("publish_start", r.Start))).ToArray()),
            () => Toy.PublishedList.Select(t => t.id) },
        { "friend_talks", rows => Load("friend_talks", rows.Select(r => Row(("id", (long)r.Id), ("code", "c"), ("no", 1L), ("area_id", 1L),
                ("title", "t"), ("friend_count", 1L), ("publish", r.Publish), ("publish_start", r.Start))).ToArray()),
            () => FriendTalk.PublishedList.Select(t => t.id) },
    };

    [Theory]
    [MemberData(nameof(FlagAndStartTables))]
    public void Flag_and_start_publishes_after_the_start_second_and_never_without_the_flag(
        string table, Action<(int Id, bool Publish, long Start)[]> load, Func<IEnumerable<int>> published)
    {
        // The name only labels the case in the test results; the discard marks the parameter as
        // used.
        _ = table;
        // Starts one second before, at and after now, plus a row long started but without its
        // flag. The comparison is strict, so only row 1 shows at first; row 2 follows at Now + 1
        // and row 3 at Now + 2.
        load([(1, true, Now - 1), (2, true, Now), (3, true, Now + 1), (4, false, Now - 100)]);
        Assert.Equal([1], published());
        clock.Now = Now + 1;   // read at each call
        Assert.Equal([1, 2], published());
        clock.Now = Now + 2;
        Assert.Equal([1, 2, 3], published());
    }

    [Fact]
    public void Row_operations_agree_with_the_lists()
    {
        Load("areas", Row(("id", 1L), ("publish", true), ("publish_start", Now)));
        Load("friends", Row(("id", 1L), ("publish", true), ("publish_start", Now - 1)));
        Load("toys", Row(("id", 1L), ("publish", false), ("publish_start", 0L)));
        // The area starts exactly now, so it isn't out yet; the friend started a second ago and
        // is; the toy started at 0 but lacks the flag.
        Assert.False(Area.GetById(1)!.IsPublished());
        Assert.True(Friend.GetById(1)!.IsPublished());
        Assert.False(Toy.GetById(1)!.IsPublished());
        Assert.NotNull(Toy.GetById(1));   // found whatever its publication
    }

    [Fact]
    public void A_conversation_is_found_by_id_only_once_published()
    {
        Load("friend_talks",
            Row(("id", 1L), ("code", "c"), ("no", 1L), ("area_id", 1L), ("title", "t"), ("friend_count", 1L), ("publish", false), ("publish_start", 0L)),
            Row(("id", 2L), ("code", "c"), ("no", 1L), ("area_id", 1L), ("title", "t"), ("friend_count", 1L), ("publish", true), ("publish_start", Now)));
        // Null for two different reasons: row 1 has no flag, and row 2 starts this very second.
        // Only row 2 is cured by the clock moving on.
        Assert.Null(FriendTalk.GetById(1));
        Assert.Null(FriendTalk.GetById(2));
        clock.Now = Now + 1;
        Assert.Equal(2, FriendTalk.GetById(2)!.id);
        Assert.Single(FriendTalk.List!, t => t.id == 1);   // loaded all the same
    }

    /// <summary>
    /// Here a start equal to now already counts, unlike in the flagged tables above.
    /// </summary>
    [Fact]
    public void Generation_locks_publish_from_their_start_second_and_unlock_from_theirs()
    {
        Load("generation_locks",
            Row(("id", 1L), ("publish_start", Now), ("unlock_start", Now + 1)),
            Row(("id", 2L), ("publish_start", Now + 1), ("unlock_start", Now - 5)),
            Row(("id", 3L)));   // no keys: published at once, unlock from 0
        Assert.Equal([1, 3], GenerationLocks.PublishedList.Select(g => g.id));
        // Row 2's unlock time passed five seconds ago, yet it reports false because its own
        // publication is still a second away. Row 1 is published but unlocks at Now + 1, so one
        // more second turns both true.
        Assert.Equal([false, false, true], GenerationLocks.List!.Select(g => g.IsUnlockStart()));
        clock.Now = Now + 1;
        Assert.Equal([1, 2, 3], GenerationLocks.PublishedList.Select(g => g.id));
        Assert.Equal([true, true, true], GenerationLocks.List!.Select(g => g.IsUnlockStart()));
        Assert.Equal(2, GenerationLocks.GetGenerationLocksEntityFromId(2)!.id);
    }
}
