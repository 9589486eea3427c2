/*
 * Tests the challenge list modal, the row builder behind it and the counters on its screen, with a
 * logged-in player and a clock the test controls. A test prepares the client's config or the
 * server's player record, opens the list with world.OpenList, and drives it by starting its tab
 * routine, sending swipes or letting time pass. It then checks rows, headers and logged topics.
 * Config and server changes are made before the list opens, because its tabs and rows are built
 * from the cached data. GameContext flags are static and are set back once used.
 */
using System.Globalization;
using Engine.UI;
using Tellun;
using Veko.Service.API;
using Veko.Service.API.Model;
using Veko.UI;

namespace Veko.Tests.Challenges;

/// <summary>The challenge list against the local server, with a logged-in player.</summary>
public sealed class ChallengeListTests
{
    /// <summary>
    /// Midday keeps these tests well away from midnight, where an open list asks the server for the
    /// time again and would add requests.
    /// </summary>
    private static readonly DateTimeOffset Noon = new(new DateTime(2026, 12, 10, 12, 0, 0, DateTimeKind.Local));

    private static async Task<ChallengeWorld> LoggedIn(DateTimeOffset now)
    {
        var world = await ChallengeWorld.StartAsync(now);
        world.LogIn();
        return world;
    }

    /// <summary>
    /// Puts a new config in the client's cache without asking the server. generation_lock_publish
    /// is set as well, since a config built from these keys has nothing else to take it from.
    /// </summary>
    private static void SetAttractionPublish(bool on)
    {
        var config = new ServerConfig(new Dictionary<string, object?> { ["attraction_publish"] = on, ["generation_lock_publish"] = true });
        DataCache.UpdateCache(new Dictionary<string, object?>(), new Dictionary<string, object?> { ["config"] = config }, null);
    }

    [Fact]
    public async Task The_counters_refresh_answered_before_the_screen_waits_still_shows_it_and_the_notices_come_in_order()
    {
        await using var world = await LoggedIn(Noon);
        var list = world.OpenList();

        Assert.True(list.modalOn);
        Assert.Equal(ChallengeModal.TabLimited, list.currentTab);
        // Keeps only the player answers and the counter topics, in the order they were logged, so
        // that unrelated messages cannot disturb the comparison.
        var topics = world.Log.Entries.Select(e => e.Topic)
            .Where(t => t is "Veko.API.Response.UserApi" or CounterTopics.PkpkUpdateFinished or CounterTopics.CoinUpdate or CounterTopics.CoinUpdateFinished)
            .ToList();
        // Creation draws the coin counter (its finish notice), the player answer draws the pkpk counter,
        // then the opening routine asks the coin counter again.
        Assert.Equal([CounterTopics.CoinUpdateFinished, "Veko.API.Response.UserApi", CounterTopics.PkpkUpdateFinished,
            CounterTopics.CoinUpdate, CounterTopics.CoinUpdateFinished], topics);
        var coin = list.transform.Find("Counters/Coin/Amount")!.GetComponent<Text>()!;
        // The format groups thousands and still shows a zero: 1234567 becomes 1,234,567 and 0
        // stays 0.
        Assert.Equal(DataCache.User!.coin.ToString("#,0", CultureInfo.InvariantCulture), coin.text);
    }

    [Fact]
    public async Task The_wait_ends_at_once_for_an_answer_that_came_first_and_else_on_the_screens_own_answer()
    {
        await using var world = await LoggedIn(Noon);
        var screen = new Engine.GameObject("Screen");
        var counter = new Engine.GameObject("Pkpk").AddComponent<UserPkpk>();
        // The counter is placed under the screen so that a wait given the screen's transform can
        // find it. A counter outside that tree is not waited for.
        counter.transform.SetParent(screen.transform);
        world.Host.RunUntil(() => !counter.Refreshing, 10, "first answer");
        // The routine is stepped by hand: a false from the first MoveNext means it ended without
        // waiting for a single frame.
        Assert.False(UserPkpk.WaitRefreshed(counter).MoveNext());

        // An update without an argument redraws without asking the server.
        int asked = world.Log.Count("Veko.API.Response.UserApi");
        Publisher.Publish(CounterTopics.PkpkUpdate);
        Assert.False(counter.Refreshing);

        // Another screen's counter asking does not hold this screen.
        var other = new Engine.GameObject("OtherPkpk").AddComponent<UserPkpk>();
        // The other counter's request is still open here, yet the wait ends at once, because the
        // screen's own counter is already up to date.
        Assert.False(UserPkpk.WaitRefreshed(screen.transform).MoveNext());
        world.Host.RunUntil(() => !other.Refreshing, 10, "the other counter's answer");
        // The one extra answer belongs to the other counter, which also proves that the update
        // without an argument sent no request.
        Assert.Equal(asked + 1, world.Log.Count("Veko.API.Response.UserApi"));

        // Makes the screen's counter ask the server again. The same routine must first wait and
        // then, after the answer, end on its next step.
        counter.UpdateDisplayStep1(true);
        var second = UserPkpk.WaitRefreshed(screen.transform);
        Assert.True(second.MoveNext());
        world.Host.RunUntil(() => !counter.Refreshing, 10, "second answer");
        Assert.False(second.MoveNext());
        // The four notices are the first answer, the redraw without a request, the other counter's
        // answer and the second answer.
        Assert.Equal(4, world.Log.Count(CounterTopics.PkpkUpdateFinished));
    }

    /// <summary>
    /// The columns are whether attractions are published, the starting tab, whether the swipe is to
    /// the left, and the tab reached. Without attractions tab 1 is skipped, so a left swipe from 0
    /// gives 2. The ends join: left from 4 gives 0, and right from 0 gives 4.
    /// </summary>
    public static TheoryData<bool, int, bool, int> Swipes => new()
    {
        { false, 0, true, 2 },
        { false, 2, false, 0 },
        { false, 4, true, 0 },
        { false, 0, false, 4 },
        { true, 0, true, 1 },
        { true, 2, false, 1 },
    };

    [Theory]
    [MemberData(nameof(Swipes))]
    public async Task Swipes_go_to_the_next_or_previous_reachable_tab(bool attractions, int from, bool left, int to)
    {
        await using var world = await LoggedIn(Noon);
        // Has to come before the list opens, which shows or hides tab 1 by this setting.
        SetAttractionPublish(attractions);
        var list = world.OpenList();
        Assert.Equal(attractions, list.transform.Find("Tabs/Tab1")!.gameObject.activeSelf);
        // SwitchTab is a routine and does nothing until it is started. Two frames let it finish
        // before the swipe.
        list.StartRoutine(list.SwitchTab(from));
        world.Host.Step(2);

        list.OnFlick(left);
        world.Host.Step(2);
        Assert.Equal(to, list.currentTab);

        // With a modal open over the list a swipe does nothing.
        GameContext.openModalCounter = 1;
        list.OnFlick(left);
        world.Host.Step(2);
        Assert.Equal(to, list.currentTab);
        // The counter is static, so it is put back to zero, or later swipes would be ignored as
        // well.
        GameContext.openModalCounter = 0;
    }

    [Fact]
    public async Task Headers_count_cleared_and_listed_rows_and_tab_three_reads_its_format()
    {
        await using var world = await LoggedIn(Noon);
        SetAttractionPublish(false);
        // The flag is on while the list opens and again while the test builds its own rows, so
        // both are made under the same conditions and their counts can be compared.
        GameContext.generation2ndRecovered = true;
        var list = world.OpenList();
        GameContext.generation2ndRecovered = false;

        GameContext.generation2ndRecovered = true;
        // The habitory rows depend on the area in focus, so the list's own area is passed on. With
        // another area the row count could differ from the header's.
        var rows = ChallengeRows.Build(ChallengeModal.TabHabitory, ChallengeFilter.Everything, list.focusAreaId, out _)!;
        Assert.Contains(rows, r => r.type == ChallengeListViewOrder.Type.Restore);
        Assert.Contains(rows, r => r.type == ChallengeListViewOrder.Type.Area);
        GameContext.generation2ndRecovered = false;
        Assert.Equal($"ハビトリーチャレンジ 0/{rows.Count}", Header(list, 3));
        Assert.Equal("ハビトリー", list.transform.Find("Tabs/Tab3/Text")!.GetComponent<Text>()!.text);
        var limited = ChallengeRows.Build(ChallengeModal.TabLimited, ChallengeFilter.Everything, 0, out _)!;
        Assert.Equal($"げんていチャレンジ 0/{limited.Count}", Header(list, 0));
    }

    /// <summary>
    /// The panel index is the tab's number, so 0 is the limited tab, 3 the habitory tab and 4 the
    /// friend tab.
    /// </summary>
    private static string? Header(ChallengeModal list, int panel) => list.subPanels[panel]!.Find("Text")!.GetComponent<Text>()!.text;

    /// <summary>
    /// The dates start 30 seconds before midnight, which leaves time for the log-in. When 31 is
    /// followed by 1 the day number falls, so a check for a larger day number would miss the
    /// change.
    /// </summary>
    public static TheoryData<DateTime> DayChanges => new()
    {
        new DateTime(2026, 12, 5, 23, 59, 30, DateTimeKind.Local),
        // Into a lower day of the month.
        new DateTime(2026, 12, 31, 23, 59, 30, DateTimeKind.Local),
        new DateTime(2027, 1, 31, 23, 59, 30, DateTimeKind.Local),
    };

    [Theory]
    [MemberData(nameof(DayChanges))]
    public async Task A_day_change_while_open_asks_the_server_time_once(DateTime beforeMidnight)
    {
        await using var world = await LoggedIn(new DateTimeOffset(beforeMidnight));
        var list = world.OpenList();
        // The list asks for the time once when it opens. That answer is awaited first, so that the
        // counts below can begin from one.
        world.Host.RunUntil(() => world.Answered("ServerUnixtime") == 1, 10, "the opening's clock request");

        // The log-in took game time: up to a second before midnight.
        int beforeTheDayEnds = (int)(beforeMidnight.Date.AddDays(1) - DataCache.ServerNowDate()).TotalSeconds - 1;
        // The fraction is cut off and one second is held back: opened 20.4 s before midnight, this
        // gives 19, so the first advance ends 1.4 s early. At least two seconds are needed for the
        // check before midnight to mean anything.
        Assert.True(beforeTheDayEnds >= 2, $"the list opened {beforeTheDayEnds + 1} s before midnight");
        Advance(world, beforeTheDayEnds);
        Assert.Equal(1, world.Answered("ServerUnixtime"));
        // Ten seconds are enough to cross midnight, and the crossing must bring exactly one more
        // request. The five seconds after it must bring none.
        Advance(world, 10);
        Assert.Equal(2, world.Answered("ServerUnixtime"));
        Assert.Equal(beforeMidnight.Date.AddDays(1), DataCache.ServerNowDate().Date);
        Advance(world, 5);
        Assert.Equal(2, world.Answered("ServerUnixtime"));
        Assert.True(list.modalOn);
    }

    // The server's clock and the client's move together, a second at a time.
    private static void Advance(ChallengeWorld world, int seconds)
    {
        for (int i = 0; i < seconds; i++)
            world.Host.Advance(1);
        world.Host.Step(2);
        // Requests may still be running after the last second. Waiting for them makes the counts
        // cover answers and not just requests sent.
        world.Host.RunUntil(() => !Brennow.Service.APIService.isRunning, 10, "requests answered");
    }

    [Fact]
    public async Task Leaving_a_tab_marks_its_rows_seen_and_rebuilds_them_without_the_new_flag()
    {
        await using var world = await LoggedIn(Noon);
        var list = world.OpenList();
        list.StartRoutine(list.SwitchTab(ChallengeModal.TabFriend));
        world.Host.Step(2);
        Assert.Contains(list.viewOrders[ChallengeModal.TabFriend]!, r => r.newable);
        // Showing the tab does not mark its rows as seen. They stay unseen until the player moves
        // to another tab.
        Assert.True(UserChallengeChecker.ExistsUncheckedFriend());
        int updates = world.Log.Count(ChallengeModal.ChallengeUpdate);

        list.StartRoutine(list.SwitchTab(ChallengeModal.TabHabitory));
        world.Host.Step(2);
        Assert.False(UserChallengeChecker.ExistsUncheckedFriend());
        Assert.DoesNotContain(list.viewOrders[ChallengeModal.TabFriend]!, r => r.newable);
        // This is the notice the park's challenge button listens to, so without it the New mark
        // there would stay on.
        Assert.True(world.Log.Count(ChallengeModal.ChallengeUpdate) > updates);
        Assert.False(list.tabs[ChallengeModal.TabFriend]!.transform.Find("New")!.gameObject.activeSelf);
        // The limited tab was shown when the list opened and left by the first switch, so its rows
        // count as seen too.
        Assert.False(UserChallengeChecker.ExistsUncheckedLimited());
    }

    [Fact]
    public async Task The_filter_lists_achieved_or_not_achieved_rows_in_their_order()
    {
        await using var world = await LoggedIn(Noon);
        var rows = ChallengeRows.Build(ChallengeModal.TabHabitory, ChallengeFilter.Everything, 1, out _)!;
        var done = rows.Where(r => r.complete).ToList();
        // The filter's three switches are everything, achieved and not achieved, in that order, as
        // the two comparisons below show.
        var notDone = ChallengeRows.Build(ChallengeModal.TabHabitory, new ChallengeFilter(false, false, true), 1, out _)!;
        // The type is compared along with the id because this tab mixes restore and area rows,
        // whose ids may be equal.
        Assert.Equal(rows.Where(r => !r.complete).Select(r => (r.type, r.id)), notDone.Select(r => (r.type, r.id)));
        Assert.Equal(done.Select(r => r.id), ChallengeRows.Build(ChallengeModal.TabHabitory, new ChallengeFilter(false, true, false), 1, out _)!.Select(r => r.id));
        // All off and neither of the others on: the rows not achieved.
        Assert.Equal(notDone.Count, ChallengeRows.Build(ChallengeModal.TabHabitory, new ChallengeFilter(false, false, false), 1, out _)!.Count);
        // Tabs run from 0 to 4, and a number past them gives null, not an empty list.
        Assert.Null(ChallengeRows.Build(5, ChallengeFilter.Everything, 1, out _));
    }

    [Fact]
    public async Task A_friend_challenge_the_server_cleared_reaches_the_list_as_achieved()
    {
        await using var world = await LoggedIn(Noon);
        var server = world.Server.Context;
        server.Players.Update(DataCache.User!.playerid, p => server.Challenges.FriendMet(p.Challenges, 10001001, 5, world.Clock.GetUtcNow()));
        // The clear above was written on the server only. Reading the player again brings it into
        // the client's cache, which the list is built from, so this must come before the list
        // opens.
        world.Call<UserApi>(new Dictionary<string, object?> { ["playerid"] = DataCache.User!.playerid });
        Assert.Equal([1L], DataCache.UserChallengeFriendIds);

        var list = world.OpenList();
        list.StartRoutine(list.SwitchTab(ChallengeModal.TabFriend));
        world.Host.Step(2);
        var rows = list.viewOrders[ChallengeModal.TabFriend]!;
        Assert.True(rows.Single(r => r.id == 1).complete);
        // Challenge 2 shows once challenge 1 is cleared.
        Assert.Contains(rows, r => r.id == 2 && !r.complete);
        Assert.StartsWith("フレンズあーかいぶチャレンジ 1/", Header(list, 4));
    }

    [Fact]
    public async Task The_attraction_tab_rebuilds_once_when_a_challenge_opens_and_a_past_time_never_blocks_the_timer()
    {
        await using var world = await LoggedIn(Noon);
        SetAttractionPublish(true);
        var list = world.OpenList();
        // A stale time from before: cleared when the timer is set again.
        list.challengeCommonRefreshLast = 1;
        // Taken from the server's time, the same clock the list compares with. The row opens 90
        // seconds from now and stays published for another 1000.
        long opensIn90 = DataCache.ServerNowTime() + 90;
        var row = new Master.ChallengeEntity { id = 99, challenge_start = opensIn90, publish_end = opensIn90 + 1000 };
        list.SetChallengeCommonRefreshTimer([row]);
        // The old value of 1 has given way to the new opening time. Had it been kept, the timer
        // would not wait for the coming challenge.
        Assert.Equal(opensIn90, list.challengeCommonRefreshLast);

        // Set directly and not through SwitchTab, so that no tab change adds an update of its own
        // to the count.
        list.currentTab = ChallengeModal.TabAttraction;
        int before = world.Log.Count(ChallengeModal.ChallengeCommonUpdate);
        // At 89 seconds the challenge is still closed and nothing may be rebuilt. Two more seconds
        // make 91, past the opening at 90, and bring exactly one update.
        world.Host.Advance(89);
        Assert.Equal(before, world.Log.Count(ChallengeModal.ChallengeCommonUpdate));
        world.Host.Advance(2);
        Assert.Equal(before + 1, world.Log.Count(ChallengeModal.ChallengeCommonUpdate));
    }

    [Fact]
    public async Task The_challenge_scene_opens_the_list_and_closing_it_goes_back_to_the_park()
    {
        await using var world = await LoggedIn(Noon);
        // A single marker object stands in for the park, so the test can return to a scene named
        // Main without loading the real one.
        Engine.SceneManagement.SceneManager.Register("Main", _ => new Engine.GameObject("park marker"));
        Engine.SceneManagement.SceneManager.LoadSceneNow("Main");
        Brennow.Service.SceneService.StartUp();
        Veko.Service.BackGroundFrameService.StartUp();
        try
        {
            world.Host.Step();
            Publisher.Publish("Scene.Request.Change", Brennow.Settings.Scene.Challenge);
            // The modal can be in the store before it has finished opening, so the wait also asks
            // for modalOn.
            world.Host.RunUntil(() => Veko.Service.ModalService.instance!.store.GetValueOrDefault("ChallengeModal") is ChallengeModal { modalOn: true }, 10, "list open");
            var list = (ChallengeModal)Veko.Service.ModalService.instance!.store["ChallengeModal"];
            world.Host.Advance(1);
            list.CloseButtonSp();
            // The scene name can change while the service is still finishing, so both are awaited
            // before the services are shut down.
            world.Host.RunUntil(() => Engine.SceneManagement.SceneManager.GetActiveScene().name == "Main" && !Brennow.Service.SceneService.isRunning, 10, "back in the park");
        }
        finally
        {
            // The services are stopped in the reverse of their starting order, and the current
            // scene is put back, even when a check fails, because all of this is static and
            // outlives the test.
            Veko.Service.BackGroundFrameService.ShutDown();
            Brennow.Service.SceneService.ShutDown();
            GameContext.currentScene = Brennow.Settings.Scene.Splash;
        }
    }
}
