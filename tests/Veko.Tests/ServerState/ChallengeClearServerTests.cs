using Engine.Hosting;
using System.Text.Json.Nodes;
using Veko.LocalServer;
using Veko.LocalServer.Challenges;
using Veko.LocalServer.Endpoints;
using Veko.LocalServer.Protocol;
using Veko.LocalServer.State;
using Veko.Tests.Protocol;

namespace Veko.Tests.ServerState;

/// <summary>
/// Challenges cleared by play on the local server: a new player does the action over the wire, the
/// answer that tells the client carries the completion, the row's reward is paid once with its
/// history, and the same action again pays nothing more.
/// </summary>
public sealed class ChallengeClearServerTests : IAsyncLifetime
{
    private const long Panda = 10001001, Lion = 10001002;
    private static readonly DateTimeOffset Start = new(2026, 6, 1, 3, 0, 0, TimeSpan.Zero);
    private readonly HttpClient http = new();
    private readonly VirtualClock clock = new(Start);
    private LocalGameServer server = null!;
    private WirePlayer player = null!;

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        http.Dispose();
        if (server is not null) await server.DisposeAsync();
    }

    /// <summary>A server whose only published friend is <paramref name="friend"/>, so an arrival is known ahead.</summary>
    private async Task StartAsync(long friend)
    {
        var masters = MasterFixture.Build(Start);
        foreach (var row in masters["friends"]!.AsArray().OfType<JsonObject>())
            row["publish"] = MasterRows.Long(row, "id") == friend;
        server = await TestServer.StartAsync(time: clock, masters: masters);
        player = new WirePlayer(http, server.BaseAddress);
        Assert.Equal(200, await player.RegisterAsync("device"));
        Assert.Equal(200, await player.LoginAsync());
    }

    private PlayerRecord Record => server.Players.Find(player.PlayerId)!;

    private void Set(Action<PlayerRecord> change) => server.Players.Update(player.PlayerId, change);

    /// <summary>Toy 1 on rest 1 of area 1, no friend staying, and a friend due now.</summary>
    private void FriendDue() => Set(p =>
    {
        foreach (var spot in p.Rests.SelectMany(r => r.Spots)) (spot.FriendId, spot.VisibleEnd) = (0, 0);
        if (p.Rests.FirstOrDefault(r => r.AreaId == 1 && r.RestNo == 1) is { } rest)
        {
            rest.ToyId = 1;
            rest.Spots = [new PlayerSpot { SpotNo = 1 }];
        }
        p.ArrivalSchedule = [clock.GetUtcNow().ToUnixTimeSeconds()];
    });

    private async Task<JsonArray> AreaAsync()
    {
        var (status, _, events) = await player.CallWithEventsAsync("api/user_area", new JsonObject { ["area_id"] = 1 });
        Assert.Equal(200, status);
        return events ?? [];
    }

    private async Task<JsonArray> ArrivalAsync()
    {
        clock.Advance(TimeSpan.FromMinutes(10));
        FriendDue();
        return await AreaAsync();
    }

    private async Task<JsonArray> AttractionAsync(long score)
    {
        // A play is started with a friend met, and its result needs the run's time behind it.
        Set(p => { if (p.Friends.All(f => f.FriendId != Panda)) p.Friends.Add(new PlayerFriend { FriendId = Panda }); });
        var (_, init) = await player.CallAsync("api/attraction_init", new JsonObject());
        long id = (long)init!["user_attraction_play"]!["id"]!;
        Assert.Equal(200, (await player.CallAsync("api/attraction_start", new JsonObject
        {
            ["user_attraction_play_id"] = id, ["ticket_type"] = "ticket", ["friend_id"] = Panda,
        })).Status);
        clock.Advance(TimeSpan.FromSeconds(60));
        var (status, _, events) = await player.CallWithEventsAsync("api/attraction_finish", new JsonObject
        {
            ["user_attraction_play_id"] = id, ["score"] = score, ["distance"] = 100, ["damage"] = 0,
        });
        Assert.Equal(200, status);
        return events ?? [];
    }

    // A friend due in area 1 while the lion stays on another rest of it.
    private async Task<JsonArray> TogetherAsync()
    {
        clock.Advance(TimeSpan.FromMinutes(10));
        FriendDue();
        Set(p =>
        {
            p.Rests.RemoveAll(r => r.AreaId == 1 && r.RestNo == 2);
            long until = clock.GetUtcNow().ToUnixTimeSeconds() + 600;
            p.Rests.Add(new PlayerRest { AreaId = 1, RestNo = 2, ToyId = 1, Spots = [new PlayerSpot { SpotNo = 1, FriendId = Lion, VisibleEnd = until }] });
        });
        return await AreaAsync();
    }

    private async Task<JsonArray> UnlockAsync()
    {
        Assert.Equal(200, (await player.CallAsync("api/user_area_unlimit", new JsonObject { ["area_id"] = 2 })).Status);
        return await AreaAsync();
    }

    private async Task<JsonArray> LockAsync()
    {
        var (status, _, events) = await player.CallWithEventsAsync("api/user_generation_lock_unlock",
            new JsonObject { ["generation_lock_id"] = 1 });
        Assert.Equal(200, status);
        return events ?? [];
    }

    public sealed record Case(string Name, long Friend, Action<PlayerRecord, DateTimeOffset> Setup, string Action, string Event, long Id,
        long Coin, long Pkpk, long Wood, long Cloth, long AttractionCoin, long Tickets, long ToyId, long TalkId)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Case> Cases => new()
    {
        // Two friends guided today already: the third clears daily 1 (coin and attraction coins).
        new("daily", Panda, (p, now) =>
        {
            ChallengeTracker.StartToday(p.Challenges, now);
            p.Challenges.NavigationsToday = 2;
            p.Challenges.FriendCleared.Add(1);
        }, "arrival", ChallengeTracker.DailyClear, 1, 100, 0, 0, 0, 5, 0, 0, 0),
        // The red panda's first visit takes it to level 2: friend challenge 1 pays take_pkpk and no materials.
        new("friend", Panda, (_, _) => { }, "arrival", ChallengeTracker.FriendClear, 1, 300, 3, 0, 0, 0, 0, 0, 0),
        // The third cat visit of event 1: its coins and free pkpk.
        new("event", Lion, (p, _) => p.Challenges.EventProgress[1] = 2, "arrival", ChallengeTracker.EventClear, 1, 500, 10, 0, 0, 0, 0, 0, 0),
        // The fourth friend in area 1 restores its third rest: area challenge 1.
        new("area", Panda, (p, _) =>
        {
            p.AreaAppearances[1] = 3;
            p.Challenges.FriendCleared.Add(1);
        }, "arrival", ChallengeTracker.AreaClear, 1, 0, 5, 0, 0, 0, 0, 7, 0),
        // Area 2 unlocked with its friend counts already met (as after play elsewhere): its area challenge,
        // shown with the next area answer.
        new("area unlocked", Panda, (p, _) => p.AreaAppearances[2] = 6, "unlock", ChallengeTracker.AreaClear, 2, 800, 5, 0, 0, 0, 0, 0, 2),
        // The red panda comes to area 1 while the lion stays there: conversation challenge 1 clears and unlocks its conversation.
        new("conversation", Panda, (p, now) =>
        {
            ChallengeTracker.StartToday(p.Challenges, now);
            p.Challenges.DailyCleared.Add(1);
            p.Challenges.FriendCleared.Add(1);
        }, "together", ChallengeTracker.FriendTalkClear, 1, 100, 1, 0, 0, 0, 0, 0, 1),
        // The first generation lock removed: its free pkpk and its conversation.
        new("generation lock", Panda, (p, _) => p.Coin = 1000, "lock", ChallengeTracker.RestoreClear, 1, 0, 50, 0, 0, 0, 0, 0, 2),
        // The third attraction play: general challenge 1.
        new("attraction plays", Panda, (p, _) => p.Challenges.CommonProgress[1] = 2, "attraction", ChallengeTracker.CommonClear, 1,
            100, 0, 0, 0, 0, 1, 0, 0),
        // A rank A run: general challenge 2, paid in free pkpk.
        new("attraction rank", Panda, (_, _) => { }, "rank", ChallengeTracker.CommonClear, 2, 0, 10, 0, 0, 20, 0, 0, 0),
    };

    private Task<JsonArray> ActAsync(string action) => action switch
    {
        "arrival" => ArrivalAsync(),
        "together" => TogetherAsync(),
        "lock" => LockAsync(),
        "unlock" => UnlockAsync(),
        "attraction" => AttractionAsync(0),
        _ => AttractionAsync(3000),
    };

    private static readonly string?[] AreaKinds =
    [
        ChallengeTracker.EventClear, ChallengeTracker.DailyClear, ChallengeTracker.FriendClear,
        ChallengeTracker.FriendTalkClear, ChallengeTracker.AreaClear, ChallengeTracker.RestoreClear,
    ];

    private static int Count(JsonArray events, string kind, long id) =>
        events.OfType<JsonObject>().Count(e => (string?)e["event"] == kind && (long?)e["id"] == id);

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task An_action_clears_its_challenge_in_the_answer_and_pays_the_row_once(Case c)
    {
        await StartAsync(c.Friend);
        Set(p => c.Setup(p, clock.GetUtcNow()));
        var before = Record;

        var events = await ActAsync(c.Action);

        Assert.Equal(1, Count(events, c.Event, c.Id));
        // Area answers never carry general clears, attraction answers only those.
        bool attraction = c.Action is "attraction" or "rank";
        var kinds = events.OfType<JsonObject>().Select(e => (string?)e["event"]).ToList();
        if (attraction) Assert.DoesNotContain(kinds, k => AreaKinds.Contains(k));
        else Assert.DoesNotContain(ChallengeTracker.CommonClear, kinds);
        var after = Record;
        var paid = Added(before, after).Where(h => h.Comment == ChallengeTracker.RewardComment).ToList();
        Assert.Single(paid);
        Assert.Equal((c.Coin, c.Pkpk, c.Wood, c.Cloth, c.AttractionCoin), (paid[0].Coin, paid[0].PkpkFree, paid[0].Materials[0], paid[0].Materials[1], paid[0].AttractionCoin));
        Assert.Equal(0, paid[0].PkpkPaid);
        Assert.Equal(c.Tickets, after.AttractionTicket - before.AttractionTicket + (attraction ? 1 : 0));
        if (c.ToyId != 0) Assert.Equal(1, after.Toys.GetValueOrDefault(c.ToyId) - before.Toys.GetValueOrDefault(c.ToyId));
        if (c.TalkId != 0) Assert.Contains(after.FriendTalks, t => t.TalkId == c.TalkId);
        AssertHistoryAddsUp(before, after);

        var again = await ActAsync(c.Action);
        Assert.Equal(0, Count(again, c.Event, c.Id));
        var last = Record;
        Assert.DoesNotContain(Added(after, last), h => h.Comment == ChallengeTracker.RewardComment);
        AssertHistoryAddsUp(after, last);
    }

    [Fact]
    public async Task A_general_clear_from_a_visit_waits_for_the_next_attraction_result()
    {
        await StartAsync(Lion);
        // General challenge 3 counts cat visits; four are done.
        Set(p => p.Challenges.CommonProgress[3] = 4);
        long toysBefore = Record.Toys.GetValueOrDefault(7);

        var area = await ArrivalAsync();
        Assert.Equal(0, Count(area, ChallengeTracker.CommonClear, 3));
        Assert.Contains(3L, Record.Challenges.CommonCleared);
        // Paid by the answer that tells of it, so no balance the client counts up from holds it before.
        Assert.Equal(toysBefore, Record.Toys.GetValueOrDefault(7));

        var result = await AttractionAsync(0);
        Assert.Equal(1, Count(result, ChallengeTracker.CommonClear, 3));
        Assert.Equal(toysBefore + 1, Record.Toys.GetValueOrDefault(7));
        Assert.Equal(0, Count(await AttractionAsync(0), ChallengeTracker.CommonClear, 3));
    }

    [Fact]
    public async Task Meeting_every_friend_a_conversation_names_gives_it_once()
    {
        await StartAsync(Lion);
        Set(p => p.Friends.Add(new PlayerFriend { FriendId = Panda }));
        await ArrivalAsync();
        Assert.Single(Record.FriendTalks, t => t.TalkId == 1);
        await ArrivalAsync();
        Assert.Single(Record.FriendTalks, t => t.TalkId == 1);
    }

    [Fact]
    public async Task The_history_tabs_list_a_printer_pull_and_an_attraction_run()
    {
        await StartAsync(Panda);
        var before = Record;
        Assert.Equal(200, (await player.CallAsync("api/gacha_pull", new JsonObject { ["gacha_id"] = 1 })).Status);
        // A play is started with a friend met, and its result needs the run's time behind it.
        Set(p => { if (p.Friends.All(f => f.FriendId != Panda)) p.Friends.Add(new PlayerFriend { FriendId = Panda }); });
        var (_, init) = await player.CallAsync("api/attraction_init", new JsonObject());
        long id = (long)init!["user_attraction_play"]!["id"]!;
        await player.CallAsync("api/attraction_start", new JsonObject { ["user_attraction_play_id"] = id, ["ticket_type"] = "ticket", ["friend_id"] = Panda });
        clock.Advance(TimeSpan.FromSeconds(60));
        Assert.Equal(200, (await player.CallAsync("api/attraction_finish", new JsonObject
        {
            ["user_attraction_play_id"] = id, ["score"] = 100, ["distance"] = 200, ["damage"] = 0, ["take_coin"] = 12, ["take_stone"] = 2,
        })).Status);

        async Task<List<(string Comment, long Amount)>> Tab(string path, string key, string amount)
        {
            var (_, datas) = await player.CallAsync(path, new JsonObject());
            return datas![key]!.AsArray().Select(r => ((string)r!["comment"]!, (long)r[amount]!)).ToList();
        }
        Assert.Equal([(GachaEndpoints.HistoryComment, -50L)], await Tab("api/user_pkpk_history", "user_pkpk_history", "pkpk_free"));
        Assert.Equal([("アトラクション", 12L)], await Tab("api/user_event_coin", "user_event_coins", "coin"));
        Assert.Equal([("アトラクション", 2L)], await Tab("api/user_event_material", "user_event_materials", "stone"));
        AssertHistoryAddsUp(before, Record);
    }

    private static IEnumerable<HoldingChange> Added(PlayerRecord before, PlayerRecord after) => after.History.Skip(before.History.Count);

    // Every balance moved between the two records is written in the history rows added.
    private static void AssertHistoryAddsUp(PlayerRecord before, PlayerRecord after)
    {
        var rows = Added(before, after).ToList();
        Assert.Equal(after.Coin - before.Coin, rows.Sum(h => h.Coin));
        Assert.Equal(after.PkpkFree - before.PkpkFree, rows.Sum(h => h.PkpkFree));
        Assert.Equal(after.PkpkPaid - before.PkpkPaid, rows.Sum(h => h.PkpkPaid));
        Assert.Equal(after.AttractionCoin - before.AttractionCoin, rows.Sum(h => h.AttractionCoin));
        for (int m = 0; m < 5; m++) Assert.Equal(after.Materials[m] - before.Materials[m], rows.Sum(h => h.Materials[m]));
    }
}
