/*
 * Checks, over the rows of one table of asks, that a change of server between an ask and its
 * resend changes the player just once. One test arms a fault that loses the answer, then starts a
 * second server in the same process over the same store, SQLite or memory. The other runs real
 * server processes on a database file, kills the first, and opens the file itself between the
 * steps to measure the player. In both, a body is encoded once and its bytes are kept, because the
 * resend has to be the very same request.
 */
using System.Text.Json.Nodes;
using Veko.LocalServer;
using Veko.LocalServer.Faults;
using Veko.LocalServer.State;
using Xunit.Abstractions;

namespace Veko.Tests.ServerState;

/// <summary>
/// A host that applied an ask and ended before its answer reached the game: the next server of the same
/// store answers the game's resend of the very bytes with the first answer, the ask applied once.
/// </summary>
public sealed class HandOverResendTests(ITestOutputHelper output) : IAsyncLifetime
{
    /// <summary>
    /// The clock belongs to the test, so both in-process servers share it and time passes only by
    /// Advance.
    /// </summary>
    private readonly Engine.Hosting.VirtualClock clock = new(new DateTimeOffset(2026, 6, 1, 12, 0, 0, TimeSpan.Zero));
    private readonly HttpClient http = new();
    private readonly string folder = Directory.CreateTempSubdirectory("veko-handover-").FullName;

    public Task InitializeAsync() => Task.CompletedTask;

    public Task DisposeAsync()
    {
        http.Dispose();
        // Pooled connections can keep the database file open after their stores are closed, which
        // would make deleting the folder fail on Windows.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
        return Task.CompletedTask;
    }

    private static PresentRecord Present(long id) => new() { Id = id, Field = "take_coin", Value = 10, Comment = "c" };

    // What each ask needs, what happens between the lost answer and the resend, and what one application leaves.
    private static readonly Dictionary<string, (string Path, JsonObject Fields, Action<PlayerRecord> Before, Action<PlayerRecord> Meanwhile, Func<PlayerRecord, long> Measure, long Once)> Asks = new()
    {
        ["a gacha pull"] = ("api/gacha_pull", new JsonObject { ["gacha_id"] = 1 },
            p => (p.PkpkFree, p.PkpkPaid) = (123, 0), _ => { }, p => p.PkpkFree + p.PkpkPaid, 73),
        ["a craft"] = ("api/user_toy_build", new JsonObject { ["toy_id"] = 1 },
            p => p.Materials = [4, 2, 0, 0, 0], _ => { }, p => p.Toys.GetValueOrDefault(1), 1),
        // Sent again, the stale count would be refused: the game would be told its trade failed.
        ["a trade"] = ("api/user_toy_barter", new JsonObject { ["toy_id"] = 1, ["client_toy_count"] = 3 },
            p => p.Toys[1] = 3, _ => { }, p => p.Toys[1], 2),
        // Receiving the whole box again would take the present that came meanwhile too.
        ["a present received"] = ("api/user_present_receive", new JsonObject(),
            p => p.Presents = [Present(1)], p => p.Presents.Add(Present(2)), p => p.Presents.Count, 1),
    };

    /// <summary>
    /// Crosses both kinds of store with the four asks, which makes eight cases. Only the name of an
    /// ask is passed, since the delegates in its row do not serialize as theory data.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        foreach (var store in new[] { "sqlite", "memory" })
            foreach (var ask in Asks.Keys)
                cases.Add(store, ask);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_resend_to_the_next_host_of_the_store_is_answered_once(string store, string ask)
    {
        var (path, fields, before, meanwhile, measure, once) = Asks[ask];
        // Exactly one of memory and statePath is set. The in-memory store is made here and not by
        // the server, so that it outlives the first host and can be handed to the next.
        var memory = store == "memory" ? new InMemoryPlayerStore() : null;
        var statePath = memory is null ? Path.Combine(folder, "players.db") : null;

        var first = await TestServer.StartAsync(clock, statePath: statePath, players: memory);
        var player = new WirePlayer(http, first.BaseAddress);
        Assert.Equal(200, await player.RegisterAsync("device"));
        Assert.Equal(200, await player.LoginAsync());
        // The holdings are set after the login and before the ask is sent, so the ask finds what
        // it needs to succeed.
        first.Players.Update(player.PlayerId, before);
        // The rows are static and shared by the cases, so Encode gets a clone and nothing it adds
        // can reach another case.
        var body = player.Encode(fields.DeepClone().AsObject());
        first.Faults.Arm(ServerFault.LoseAnswer(path));
        // The armed fault shows up at the client as a failed request, although the server has
        // applied the ask by then.
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => player.SendEncodedAsync(path, body));
        // The first server must be gone before the next starts: a SQLite store that is still open
        // refuses a second opening.
        await first.DisposeAsync();

        await using var next = await TestServer.StartAsync(clock, statePath: statePath, players: memory);
        next.Players.Update(player.PlayerId, meanwhile);
        clock.Advance(TimeSpan.FromSeconds(30));
        // The new client takes over the id and token without logging in, so the resend relies only
        // on what the store kept.
        var (status, answer) = await new WirePlayer(http, next.BaseAddress, player.PlayerId, player.Token).SendEncodedAsync(path, body);

        Assert.Equal(200, status);
        // For the gacha pull the measure starts at 123 and must be 73, so one pull takes 50 and a
        // second would leave 23.
        Assert.Equal(once, measure(next.Players.Find(player.PlayerId)!));
        var events = answer!["events"]?.ToJsonString() ?? "";
        // A refusal would still come with status 200 but tell the player something, so the events
        // are searched for a message too.
        Assert.DoesNotContain("\"message\"", events);
    }

    [Fact]
    public async Task A_resend_to_the_next_server_process_after_a_kill_is_answered_once()
    {
        var db = Path.Combine(folder, "players.db");
        var players = new Dictionary<string, (long Id, string Token, long Before)>();
        // The players are registered straight into the file and the store is closed again, because
        // the server process could not open it otherwise. Each ask gets a player of its own, so
        // one ask's change cannot disturb another's measure.
        using (var store = SqlitePlayerStore.Open(db))
            foreach (var (ask, row) in Asks)
            {
                // The plain token stays with the test for the clients, while the store is given
                // only its digest.
                var token = "token of " + ask;
                var player = store.Register("device of " + ask, Credentials.Digest(token), row.Before);
                players[ask] = (player.PlayerId, token, row.Measure(player));
            }

        var sent = new Dictionary<string, (byte[] Body, JsonObject Answer)>();
        // Port 0 lets the system choose a free port, which is why the address is read back once
        // the process listens.
        using (var first = new ServerProcess("http://127.0.0.1:0", "--state", db))
        {
            var address = first.WaitUntilListening(StoreProcessTests.StartLimit);
            foreach (var (ask, row) in Asks)
            {
                var player = new WirePlayer(http, address, players[ask].Id, players[ask].Token);
                Assert.Equal(200, await player.LoginAsync());
                var body = player.Encode(row.Fields.DeepClone().AsObject());
                var (status, answer) = await player.SendEncodedAsync(row.Path, body);
                Assert.Equal(200, status);
                sent[ask] = (body, answer!);
            }
            // Killing the process skips an orderly shutdown, so the change and its answer must
            // both have reached the file by now.
            first.Kill();
        }

        var afterOne = new Dictionary<string, (long Applied, long Meanwhile)>();
        using (var store = SqlitePlayerStore.Open(db))
            foreach (var (ask, row) in Asks)
            {
                long id = players[ask].Id;
                // The tuple is evaluated from left to right, so the first number is taken before
                // Meanwhile runs. For the present received it is 0, and 1 after the new present
                // arrives.
                afterOne[ask] = (row.Measure(store.Find(id)!), row.Measure(store.Update(id, row.Meanwhile)));
            }
        // Lets go of the file in this process before the next server process opens it.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();

        var resent = new Dictionary<string, JsonObject?>();
        using (var next = new ServerProcess("http://127.0.0.1:0", "--state", db))
        {
            var address = next.WaitUntilListening(StoreProcessTests.StartLimit);
            foreach (var (ask, row) in Asks)
            {
                var (status, answer) = await new WirePlayer(http, address, players[ask].Id, players[ask].Token).SendEncodedAsync(row.Path, sent[ask].Body);
                Assert.Equal(200, status);
                resent[ask] = answer;
            }
        }

        var afterResend = new Dictionary<string, long>();
        using (var store = SqlitePlayerStore.Open(db))
            foreach (var (ask, row) in Asks)
            {
                afterResend[ask] = row.Measure(store.Find(players[ask].Id)!);
                output.WriteLine($"{ask}: {players[ask].Before} before, {afterOne[ask].Applied} after one, " +
                    $"{afterOne[ask].Meanwhile} with what came meanwhile, {afterResend[ask]} after the resend on the new host");
            }
        foreach (var (ask, row) in Asks)
        {
            // Shows that the first application alone gives the expected number; without it, a
            // match after the resend would prove less.
            Assert.Equal(row.Once, afterOne[ask].Meanwhile);
            Assert.Equal(row.Once, afterResend[ask]);
            Assert.Equal(WithoutClock(sent[ask].Answer), WithoutClock(resent[ask]!));
        }
    }

    /// <summary>The answer as text, its sending clock left out: a resent answer carries the clock of its sending.</summary>
    private static string WithoutClock(JsonObject answer)
    {
        // Works on a copy because Remove changes the object. The rest is compared as text, so the
        // order of the fields counts as well.
        var copy = answer.DeepClone().AsObject();
        (copy["datas"] as JsonObject)?.Remove("server_unixtime");
        return copy.ToJsonString();
    }
}
