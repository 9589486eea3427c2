/*
 * Runs the challenge tracker directly, with no server or network: each test hands it a fresh
 * progress object plus one kind of play event, then checks the clear events it returns and what it
 * left in that object. The tracker takes the progress and the time as arguments, so a test plays
 * out a day or a series of visits by calling it repeatedly with the same object. The master tables
 * are built once and shared, so a test must not change them. The last test routes the same calls
 * through the SQLite player store to check that progress outlives closing and reopening the
 * database.
 */
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Veko.LocalServer.Challenges;
using Veko.LocalServer.State;

namespace Veko.Tests.ServerState;

/// <summary>The local server's challenge progress from play, against its fixture master tables.</summary>
public sealed class ChallengeTrackerTests : IDisposable
{
    /// <summary>
    /// Must stay above Masters, because static initialisers run in textual order and Masters is
    /// built from this value. Local noon leaves room for tests that add a few minutes without
    /// reaching another calendar date.
    /// </summary>
    private static readonly DateTimeOffset Now = new(new DateTime(2026, 12, 10, 12, 0, 0, DateTimeKind.Local));
    private static readonly JsonObject Masters = MasterFixture.Build(Now);
    private readonly ChallengeTracker tracker = new(Masters, new Holdings(Masters, new LocalServer.ServerRules()));
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each gets its own directory
    /// and database file.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("veko-challenges-").FullName;

    /// <summary>
    /// The pools are cleared first because a pooled SQLite connection can keep the database file
    /// open, and deleting the folder would then fail on Windows.
    /// </summary>
    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Turns event objects into value tuples that the assertions can compare directly. ToList also
    /// forces lazy input, so tracker calls placed inside a SelectMany really run here. An event
    /// without "event" or "id" makes the cast throw.
    /// </summary>
    private static List<(string, long)> Named(IEnumerable<JsonObject> events) =>
        events.Select(e => ((string)e["event"]!, (long)e["id"]!)).ToList();

    [Fact]
    public void A_friend_met_at_its_level_clears_its_friend_challenge_once()
    {
        // The same friend is met at levels 1, 2 and 6, and the clear must come from the second
        // call alone. The checks look for one pair instead of an empty list because meeting
        // friends also advances other challenges, such as the dailies.
        var state = new PlayerChallenges();
        // Red panda (challenge 1 wants level 2).
        Assert.DoesNotContain((ChallengeTracker.FriendClear, 1L), Named(tracker.FriendMet(state, 10001001, 1, Now)));
        Assert.Contains((ChallengeTracker.FriendClear, 1L), Named(tracker.FriendMet(state, 10001001, 2, Now)));
        Assert.DoesNotContain((ChallengeTracker.FriendClear, 1L), Named(tracker.FriendMet(state, 10001001, 6, Now)));
        Assert.Equal([1L], state.FriendCleared);
    }

    [Fact]
    public void Friends_guided_clear_the_dailies_at_their_counts_once_a_server_day()
    {
        var state = new PlayerChallenges();
        var cleared = new List<(string, long)>();
        // Five visits one minute apart are enough for both dailies. The results are filtered to
        // daily clears but keep their order, so challenge 1 must clear before challenge 2 and
        // neither may repeat.
        for (int i = 0; i < 5; i++) cleared.AddRange(Named(tracker.FriendMet(state, 10002001, 1, Now.AddMinutes(i))));
        Assert.Equal([(ChallengeTracker.DailyClear, 1L), (ChallengeTracker.DailyClear, 2L)], cleared.Where(c => c.Item1 == ChallengeTracker.DailyClear));

        // The next day starts the dailies afresh.
        var tomorrow = Named(Enumerable.Range(0, 3).SelectMany(i => tracker.FriendMet(state, 10002001, 1, Now.AddDays(1).AddMinutes(i))));
        // Three visits suffice although the same state already holds both clears from the day
        // before, which shows that the daily record depends on the date passed in.
        Assert.Contains((ChallengeTracker.DailyClear, 1L), tomorrow);
    }

    [Fact]
    public void A_friend_of_a_group_counts_for_the_group_event_inside_its_period()
    {
        var state = new PlayerChallenges();
        var events = new List<(string, long)>();
        // Event 1 counts three visits of the cat group (10001002, 10003001).
        for (int i = 0; i < 3; i++) events.AddRange(Named(tracker.FriendMet(state, i % 2 == 0 ? 10001002 : 10003001, 1, Now)));
        Assert.Single(events, e => e == (ChallengeTracker.EventClear, 1L));
        Assert.Equal(3, state.EventProgress[1]);
        // A fourth visit after the clear must leave the progress at 3 instead of counting on to 4.
        tracker.FriendMet(state, 10001002, 1, Now);
        Assert.Equal(3, state.EventProgress[1]);
    }

    /// <summary>
    /// Columns are the area, the number of rest spots restored one after another, and the challenge
    /// ids expected to clear.
    /// </summary>
    public static TheoryData<long, int, long[]> Restores => new()
    {
        // Areas 1 and 2 want 3 restored rest spots; area 3's challenge is published only next week.
        { 1, 2, [] },
        { 1, 3, [1] },
        { 1, 5, [1] },
        { 2, 3, [2] },
        { 3, 2, [] },
    };

    [Theory]
    [MemberData(nameof(Restores))]
    public void Restoring_rest_spots_clears_the_area_challenge_at_its_count_once(long area, int restored, long[] clears)
    {
        var state = new PlayerChallenges();
        // Reports the running total 1, 2, 3 and so on, as play would. With 5 restored spots the
        // target of 3 is met by the third, fourth and fifth calls, yet one event is expected. The
        // whole sequence is compared, so an event of another kind would fail the test too.
        var events = Enumerable.Range(1, restored).SelectMany(n => Named(tracker.RestsUsable(state, area, n, Now))).ToList();
        Assert.Equal(clears.Select(id => (ChallengeTracker.AreaClear, id)), events);
    }

    /// <summary>
    /// These have to be constants because the InlineData attributes below use them, and attribute
    /// arguments must be known at compile time.
    /// </summary>
    private const long Panda = 10001001, Lion = 10001002, Capybara = 10002001, Penguin = 10002002, Cat = 10003001;

    // Conversation 1 wants the red panda and the lion in area 1, conversation 2 the capybara and the penguin
    // in area 2; conversation 3 (area 1) is published only next week.
    [Theory]
    [InlineData(1, new[] { Panda, Lion }, 1L)]
    [InlineData(2, new[] { Capybara, Penguin, Panda }, 2L)]
    [InlineData(1, new[] { Capybara, Penguin }, 0L)]
    [InlineData(2, new[] { Panda, Lion }, 0L)]
    [InlineData(2, new[] { Capybara }, 0L)]
    [InlineData(1, new[] { Panda, Cat }, 0L)]
    public void A_conversation_challenge_clears_when_its_friends_stay_together_in_its_area(long area, long[] staying, long cleared)
    {
        // A cleared value of 0 stands for no event. The second row adds the panda to the wanted
        // pair and still clears, so extra company does no harm, while a missing partner or the
        // wrong area does.
        var state = new PlayerChallenges();
        var events = Named(tracker.FriendsTogether(state, area, staying.ToHashSet(), Now));
        Assert.Equal(cleared == 0 ? [] : [(ChallengeTracker.FriendTalkClear, cleared)], events);
        // The identical call is repeated: a conversation that cleared must not clear twice, and
        // one that did not must not clear merely because it was asked again.
        Assert.Empty(tracker.FriendsTogether(state, area, staying.ToHashSet(), Now));
    }

    [Fact]
    public void A_conversation_seen_clears_nothing_and_a_generation_lock_opened_clears_once()
    {
        var state = new PlayerChallenges();
        // Seeing talk 2 must not record conversation challenge 2, which is earned by its friends
        // staying together.
        tracker.TalkSeen(state, 2);
        Assert.Empty(state.FriendTalkCleared);
        Assert.Equal([(ChallengeTracker.RestoreClear, 1L)], Named(tracker.GenerationUnlocked(state, 1, Now)));
        Assert.Empty(tracker.GenerationUnlocked(state, 1, Now));
        // An id with no matching challenge, here 99, yields an empty result and no exception.
        Assert.Empty(tracker.GenerationUnlocked(state, 99, Now));
    }

    [Fact]
    public void Attraction_plays_clear_the_play_count_challenge_at_its_count()
    {
        var state = new PlayerChallenges();
        // Four plays with score 0 must give one clear in total, so the play count challenge is
        // reached within them and does not fire again.
        var events = Enumerable.Range(0, 4).SelectMany(_ => Named(tracker.AttractionPlayed(state, 0, Now))).ToList();
        Assert.Equal([(ChallengeTracker.CommonClear, 1L)], events);
        // Challenge 2 wants rank A (3000): a B run leaves it open, an A run clears it once.
        Assert.DoesNotContain((ChallengeTracker.CommonClear, 2L), Named(tracker.AttractionPlayed(state, 2999, Now)));
        // Exactly 3000 is enough while 2999 was not, so the bound is inclusive. Equality over the
        // full list also shows that the play count challenge stays silent once cleared.
        Assert.Equal([(ChallengeTracker.CommonClear, 2L)], Named(tracker.AttractionPlayed(state, 3000, Now)));
        Assert.Empty(tracker.AttractionPlayed(state, 9000, Now));
    }

    [Fact]
    public void Challenge_progress_is_kept_in_the_database_across_a_restart()
    {
        var path = Path.Combine(folder, "players.db");
        long id;
        // The id is needed after the block, so it is declared outside. Leaving the block disposes
        // the store, which together with clearing the pools makes the second store open the file
        // anew.
        using (var store = SqlitePlayerStore.Open(path))
        {
            id = store.Create(p => p.TokenDigest = Credentials.Digest("token")).PlayerId;
            store.Update(id, p =>
            {
                tracker.FriendMet(p.Challenges, 10001001, 5, Now);
                tracker.RestsUsable(p.Challenges, 1, 1, Now);
            });
        }
        SqliteConnection.ClearAllPools();
        using var again = SqlitePlayerStore.Open(path);
        var state = again.Find(id)!.Challenges;
        Assert.Equal([1L], state.FriendCleared);
        // One restored spot is below the target of 3, so this checks that unfinished progress is
        // stored as well as clears.
        Assert.Equal(1, state.RestsRestored[1]);
        Assert.Equal(5, state.FriendLevels[10001001]);
        // A copy handed out is the caller's own.
        state.FriendCleared.Add(9);
        // Challenge 9 was added to the returned object and not through Update, so a new lookup
        // must not show it.
        Assert.Equal([1L], again.Find(id)!.Challenges.FriendCleared);
        // Cleared before the restart: not cleared again.
        var events = new List<JsonObject>();
        // The events are carried out of the callback through the captured list, so the assertion
        // relies on Update having run the callback by the time it returns.
        again.Update(id, p => events = tracker.FriendMet(p.Challenges, 10001001, 9, Now));
        Assert.DoesNotContain((ChallengeTracker.FriendClear, 1L), Named(events));
    }
}
