/*
 * Runs the device take-over requests against a live local server and checks who is kept waiting
 * when passwords are guessed. A typical test logs an owner in, fetches a password through
 * device_change_start, then sends device_change_end from chosen loopback addresses and compares
 * the event or message in the answer. Several tests also reach into the server's context, using up
 * tries directly or blocking digest turns with a callback that waits on an event, so that requests
 * pile up in a known order. Server, clock and clients belong to one test, because xUnit builds a
 * new instance for each.
 */
using System.Globalization;
using System.Net;
using System.Text.Json.Nodes;
using Veko.LocalServer;
using Veko.LocalServer.Endpoints;
using Veko.LocalServer.State;

namespace Veko.Tests.ServerState;

/// <summary>
/// Take-over guesses by strangers, each from its own loopback address (a client bound to it as its local
/// address, so the server sees it as the connection's own): they keep only themselves waiting.
/// </summary>
public sealed class TakeOverGuessTests : IAsyncLifetime
{
    private static readonly IPAddress Owner = IPAddress.Loopback;
    /// <summary>
    /// The whole 127 block is loopback, so clients on one machine can still show the server
    /// different caller addresses.
    /// </summary>
    private static readonly IPAddress Stranger = IPAddress.Parse("127.0.0.2");

    /// <summary>
    /// Handed to the server at start. No test here moves it on, and the test that books tries
    /// directly reads its time from it to agree with the server.
    /// </summary>
    private readonly Engine.Hosting.VirtualClock clock = new(new DateTimeOffset(2026, 6, 1, 12, 0, 0, TimeSpan.Zero));
    /// <summary>
    /// One client per local address, since a client stays bound to its address. They live until
    /// DisposeAsync.
    /// </summary>
    private readonly Dictionary<IPAddress, HttpClient> clients = new();
    private LocalGameServer server = null!;

    public async Task InitializeAsync() => server = await TestServer.StartAsync(clock);

    public async Task DisposeAsync()
    {
        foreach (var client in clients.Values) client.Dispose();
        await server.DisposeAsync();
    }

    /// <summary>
    /// Has no lock: Try calls it before its first await, so even a batch started through Select
    /// looks its clients up one after another.
    /// </summary>
    private HttpClient From(IPAddress local)
    {
        if (!clients.TryGetValue(local, out var known)) clients[local] = known = LoopbackCaller.From(local);
        return known;
    }

    /// <summary>
    /// Asserts each step, so that a failed registration or login can't later pass for a refused
    /// take-over.
    /// </summary>
    private async Task<(WirePlayer Player, string Password)> OwnerWithTakeOver()
    {
        var owner = new WirePlayer(From(Owner), server.BaseAddress);
        Assert.Equal(200, await owner.RegisterAsync("owner"));
        Assert.Equal(200, await owner.LoginAsync());
        return (owner, await Start(owner));
    }

    /// <summary>
    /// The answer holds the password as a JSON number; it is turned into culture-free digits so
    /// that it can be sent back as text.
    /// </summary>
    private static async Task<string> Start(WirePlayer owner)
    {
        var (status, datas) = await owner.CallAsync("api/device_change_start", new JsonObject());
        Assert.Equal(200, status);
        return ((long)datas!["device_change_pw"]!).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A take-over try from <paramref name="from"/>: moved, or the message it was told.</summary>
    private async Task<(bool Moved, string? Message)> Try(IPAddress from, long playerId, JsonNode password)
    {
        // A new WirePlayer that neither registers nor logs in: the request names the player and
        // password in its body, and the client decides the address it comes from.
        var (status, answer) = await new WirePlayer(From(from), server.BaseAddress).SendBareAsync("api/device_change_end", new JsonObject
        {
            ["playerid"] = playerId.ToString(CultureInfo.InvariantCulture),
            ["device_change_pw"] = password,
            ["app_version"] = WirePlayer.AppVersion,
        });
        // A refusal answers 200 as well, so the outcome has to be read from the first start event.
        Assert.Equal(200, status);
        var first = answer!["events"]!["start"]![0]!;
        return ((string?)first["event"] == DeviceChangeEndpoints.ReloadEvent, (string?)first["message"]);
    }

    /// <summary>
    /// Gives a different guess for each i: 0 gives 987654321000 and 1 gives 987654321001.
    /// </summary>
    private static JsonNode Wrong(int i) => JsonValue.Create((987_654_321_000L + i).ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// The try after the bound carries the right password, to show that the waiting answer depends
    /// on the address's count and not on what was sent. The owner's move at the end also shows that
    /// these failures left the password usable.
    /// </summary>
    [Fact]
    public async Task A_strangers_guesses_keep_only_the_stranger_waiting_and_the_owner_moves_from_another_address()
    {
        var (owner, password) = await OwnerWithTakeOver();
        for (int i = 0; i < TakeOverTries.PerCaller; i++)
            Assert.Equal((false, DeviceChangeEndpoints.RefusedText), await Try(Stranger, owner.PlayerId, Wrong(i)));
        // The stranger waits, the right password too; the owner's own address does not.
        Assert.Equal((false, DeviceChangeEndpoints.TryLaterText), await Try(Stranger, owner.PlayerId, password));
        Assert.True((await Try(Owner, owner.PlayerId, password)).Moved);
    }

    [Fact]
    public async Task Guesses_sent_at_once_pass_the_callers_bound_no_further_than_one_by_one()
    {
        var (owner, password) = await OwnerWithTakeOver();
        // All tries are started before any is awaited. With a bound of n, 4n are sent, n must be
        // told they are wrong and the other 3n told to wait; a count raised only after the
        // password check would let more through.
        var answers = await Task.WhenAll(Enumerable.Range(0, 4 * TakeOverTries.PerCaller).Select(i => Try(Stranger, owner.PlayerId, Wrong(i))));
        Assert.Equal(TakeOverTries.PerCaller, answers.Count(a => a.Message == DeviceChangeEndpoints.RefusedText));
        Assert.All(answers, a => Assert.Contains(a.Message, new[] { DeviceChangeEndpoints.RefusedText, DeviceChangeEndpoints.TryLaterText }));
        Assert.True((await Try(Owner, owner.PlayerId, password)).Moved);
    }

    [Fact]
    public async Task An_id_no_player_has_answers_each_try_as_a_players_id_does()
    {
        var (owner, _) = await OwnerWithTakeOver();
        // Goes two tries past the bound, so the returned list covers both the refusals and the
        // waiting answers that follow them.
        async Task<List<string?>> Answers(IPAddress from, long id)
        {
            var told = new List<string?>();
            for (int i = 0; i < TakeOverTries.PerCaller + 2; i++) told.Add((await Try(from, id, Wrong(i))).Message);
            return told;
        }
        // Each id is tried from an address not used before in this test, so both lists start from
        // an untouched count and can be compared entry by entry.
        var known = await Answers(IPAddress.Parse("127.0.0.3"), owner.PlayerId);
        Assert.Equal(known, await Answers(IPAddress.Parse("127.0.0.4"), owner.PlayerId + 1000));
        // Without this, two equal lists would also pass if the bound had never been reached.
        Assert.Equal(DeviceChangeEndpoints.TryLaterText, known[^1]);
    }

    [Fact]
    public async Task Strangers_failing_from_many_addresses_never_keep_the_owners_right_password_out()
    {
        var (owner, password) = await OwnerWithTakeOver();
        // Take gets the server clock's seconds. In the loop, i / PerCaller is the last part of the
        // address, so twenty addresses, ending in 0 to 19, use up PerCaller tries each.
        long now = clock.GetUtcNow().ToUnixTimeSeconds();
        // Strangers rotating addresses have used up every address's tries for the player.
        for (int i = 0; i < 20 * TakeOverTries.PerCaller; i++)
            server.Context.TakeOverTries.Take(IPAddress.Parse($"127.0.1.{i / TakeOverTries.PerCaller}"), owner.PlayerId, now, out _);
        // A fresh address is still told its guess is wrong, so the other addresses' tries don't
        // count against it; the next line shows that those booked directly do bind their own
        // address.
        Assert.Equal((false, DeviceChangeEndpoints.RefusedText), await Try(Stranger, owner.PlayerId, Wrong(0)));
        Assert.Equal((false, DeviceChangeEndpoints.TryLaterText), await Try(IPAddress.Parse("127.0.1.0"), owner.PlayerId, password));
        Assert.True((await Try(Owner, owner.PlayerId, password)).Moved);
    }

    [Fact]
    public async Task The_owners_right_password_from_its_start_address_goes_before_the_strangers_tries_waiting_at_its_id()
    {
        var (owner, password) = await OwnerWithTakeOver();
        var digests = server.Context.PasswordDigests;
        // The player's turn is taken while strangers from ten addresses line up for it.
        using var release = new ManualResetEventSlim();
        // Set from inside the callback: once it is seen, the player's turn is really held and
        // whatever comes next has to queue.
        using var checking = new ManualResetEventSlim();
        // The callback blocks until release is set. The one-minute limit ends the wait if the test
        // fails before that.
        var holder = Task.Run(() => digests.CheckAsync(Stranger, owner.PlayerId, () => { checking.Set(); return release.Wait(TimeSpan.FromMinutes(1)); }));
        Assert.True(checking.Wait(TimeSpan.FromMinutes(1)));
        // ToList starts the ten tries here; Select alone would start none until it was enumerated.
        var strangers = Enumerable.Range(0, 10).Select(i => Try(IPAddress.Parse($"127.0.5.{i}"), owner.PlayerId, Wrong(i))).ToList();
        while (digests.Pending < 11) await Task.Delay(10);
        // Sent once Pending reads 11, the holder and ten strangers, so the owner is the last to
        // arrive. Pending 12 then shows its try is queued before the turn is released.
        var owners = Try(Owner, owner.PlayerId, password);
        while (digests.Pending < 12) await Task.Delay(10);

        release.Set();
        Assert.True((await owners).Moved);
        // Each stranger's try takes a turn of at least 0.25 s: behind them all, the owner would have waited for every one.
        Assert.True(strangers.Count(t => t.IsCompleted) <= 1, $"{strangers.Count(t => t.IsCompleted)} strangers' tries were answered before the owner's");
        // Going first costs the strangers nothing: each still gets its ordinary refusal, having
        // made one try from its own address.
        Assert.All(await Task.WhenAll(strangers), a => Assert.Equal((false, DeviceChangeEndpoints.RefusedText), a));
        await holder;
    }

    [Fact]
    public async Task The_owners_start_does_not_wait_behind_a_strangers_try_at_its_id()
    {
        // Two digest threads, because the stranger's check blocks one. With a single thread the
        // start would have to wait whatever the order at the player's id.
        await using var roomy = await TestServer.StartAsync(TestServer.Options(clock, digestThreads: 2));
        var owner = new WirePlayer(From(Owner), roomy.BaseAddress);
        Assert.Equal(200, await owner.RegisterAsync("owner"));
        Assert.Equal(200, await owner.LoginAsync());
        using var release = new ManualResetEventSlim();
        using var checking = new ManualResetEventSlim();
        var stranger = Task.Run(() => roomy.Context.PasswordDigests.CheckAsync(Stranger, owner.PlayerId, () =>
        {
            checking.Set();
            return release.Wait(TimeSpan.FromSeconds(20));
        }));
        Assert.True(checking.Wait(TimeSpan.FromMinutes(1)));

        var (status, datas) = await owner.CallAsync("api/device_change_start", new JsonObject());
        Assert.Equal(200, status);
        Assert.NotNull(datas!["device_change_pw"]);
        release.Set();
        // True means release was set before the 20 seconds ran out, so the start was answered
        // while the check was still held. Had the start waited behind it, the callback would have
        // timed out and given false.
        Assert.True(await stranger);
    }

    [Fact]
    public async Task A_server_stopping_answers_the_tries_still_waiting_for_a_digest_at_once()
    {
        // Not declared with await using, because stopping this server is the step under test and
        // happens by hand below.
        var lone = await TestServer.StartAsync(TestServer.Options(clock, digestThreads: 1));
        var owner = new WirePlayer(From(Owner), lone.BaseAddress);
        Assert.Equal(200, await owner.RegisterAsync("owner"));
        Assert.Equal(200, await owner.LoginAsync());
        using var release = new ManualResetEventSlim();
        using var digesting = new ManualResetEventSlim();
        // Holds the single digest thread from an unrelated address, so both requests that follow
        // have to queue.
        var holder = Task.Run(() => lone.Context.PasswordDigests.MakeAsync(IPAddress.Parse("127.0.2.1"), () =>
        {
            digesting.Set();
            return release.Wait(TimeSpan.FromSeconds(20));
        }));
        Assert.True(digesting.Wait(TimeSpan.FromMinutes(1)));
        var start = owner.CallAsync("api/device_change_start", new JsonObject());
        var end = new WirePlayer(From(Stranger), lone.BaseAddress).SendBareAsync("api/device_change_end", new JsonObject
        {
            ["playerid"] = owner.PlayerId.ToString(CultureInfo.InvariantCulture),
            ["device_change_pw"] = Wrong(0),
            ["app_version"] = WirePlayer.AppVersion,
        });

        // Three are the held digest, the start and the take-over. Stopping earlier could catch a
        // request before it was waiting.
        while (lone.Context.PasswordDigests.Pending < 3)
            await Task.Delay(10);

        // Kept as a task and awaited last: the held digest can't end until release is set further
        // down.
        var stopped = lone.DisposeAsync().AsTask();
        // Both are answered while the digest under way still runs: the take-over refused, the start failed or dropped.
        Assert.Equal(DeviceChangeEndpoints.RefusedText, (string?)(await end).Answer!["events"]!["start"]![0]!["message"]);
        // The start may end in a failing status or a broken connection; both are accepted, a 200
        // is not.
        try
        {
            Assert.NotEqual(200, (await start).Status);
        }
        catch (HttpRequestException)
        {
        }
        // Proves that the two answers came without waiting for the digest to end.
        Assert.False(holder.IsCompleted);
        release.Set();
        Assert.True(await holder);
        await stopped;
    }

    [Fact]
    public async Task A_take_over_waiting_for_its_digest_keeps_no_other_request_waiting()
    {
        var (owner, password) = await OwnerWithTakeOver();
        var other = new WirePlayer(From(Owner), server.BaseAddress);
        Assert.Equal(200, await other.RegisterAsync("other"));
        Assert.Equal(200, await other.LoginAsync());
        // Every digest turn is taken: the try waits for one.
        using var release = new ManualResetEventSlim();
        var digests = server.Context.PasswordDigests;
        // Counts one signal per digest thread, so it reaches zero only when all of them are
        // blocked.
        using var taken = new CountdownEvent(digests.Threads);
        // Each holder has its own address and its own negative id, -1, -2 and so on, so none
        // queues behind another for the same player and all can run together.
        var holders = Enumerable.Range(0, digests.Threads).Select(i => Task.Run(() => digests.CheckAsync(
            IPAddress.Parse($"127.0.2.{i}"), -1 - i, () => { taken.Signal(); return release.Wait(TimeSpan.FromMinutes(1)); }))).ToList();
        Assert.True(taken.Wait(TimeSpan.FromMinutes(1)));
        var waiting = Try(Stranger, owner.PlayerId, password);

        Assert.Equal(200, await other.ReadUserAsync());
        Assert.Equal(200, await other.SaveOptionsAsync(sound: false));
        Assert.Equal(200, await owner.ReadUserAsync());
        // The requests above count as proof only if the take-over was still waiting while they
        // were answered.
        Assert.False(waiting.IsCompleted);
        release.Set();
        Assert.True((await waiting).Moved);
        await Task.WhenAll(holders);
    }

    [Fact]
    public async Task The_password_is_taken_as_text_or_as_the_number_the_start_answer_gives()
    {
        var (first, text) = await OwnerWithTakeOver();
        // Try takes a JsonNode: the string converts to JSON text here, the long below to a JSON
        // number.
        Assert.True((await Try(Owner, first.PlayerId, text)).Moved);
        var (second, number) = await OwnerWithTakeOver();
        Assert.True((await Try(Owner, second.PlayerId, long.Parse(number, CultureInfo.InvariantCulture))).Moved);
    }

    [Fact]
    public async Task The_password_is_stored_as_a_salted_slow_digest_and_one_stored_by_an_earlier_version_still_moves()
    {
        var (owner, password) = await OwnerWithTakeOver();
        var digest = server.Players.Find(owner.PlayerId)!.DeviceChangePwDigest!;
        // The dollar signs inside the text are literal separators around the iteration count.
        Assert.StartsWith($"pbkdf2-sha256${Credentials.PasswordIterations}$", digest);
        Assert.DoesNotContain(Credentials.Digest(password), digest);
        // Digesting the same password again gives a different text, which shows the salt differs
        // between calls.
        Assert.NotEqual(digest, Credentials.PasswordDigest(password));

        var (earlier, kept) = await OwnerWithTakeOver();
        // Swaps the stored value for the plain Digest form, which the take-over must still match.
        server.Players.Update(earlier.PlayerId, p => p.DeviceChangePwDigest = Credentials.Digest(kept));
        Assert.True((await Try(Owner, earlier.PlayerId, kept)).Moved);
    }
}
