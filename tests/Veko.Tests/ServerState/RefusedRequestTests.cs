/*
 * Sends refused, failing and borderline requests over HTTP to a local game server, then checks the
 * status, the log lines and the player state left behind. xUnit builds a new instance per test, so
 * the log, clock and server start fresh, and assertions over the whole log rely on that. Bad
 * bodies go out sealed through WireHelpers, offer wall claims go out as plain JSON, and take-overs
 * go through WirePlayer. Take-over tests run Install, then Start for the password, then Try or
 * End, and move the shared virtual clock to pass the waiting time.
 */
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Veko.LocalServer;
using Veko.LocalServer.Endpoints;
using Veko.LocalServer.Faults;
using Veko.LocalServer.OfferWall;
using Veko.LocalServer.Protocol;
using Veko.Tests.Protocol;

namespace Veko.Tests.ServerState;

/// <summary>Requests the server refuses or fails: each answered plainly and logged without what was sent.</summary>
public sealed class RefusedRequestTests : IAsyncLifetime
{
    /// <summary>
    /// Planted in request bodies and in an exception's message, so finding it in a captured line
    /// proves that sent or internal text leaked into the log.
    /// </summary>
    private const string Secret = "secret-value-never-logged";

    private readonly LogCapture log = new();
    private readonly HttpClient http = new();
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test body runs.
    /// </summary>
    private LocalGameServer server = null!;

    /// <summary>
    /// The server takes its time from this clock, so tests cross a waiting window by advancing it
    /// instead of sleeping.
    /// </summary>
    private readonly Engine.Hosting.VirtualClock clock = new(new DateTimeOffset(2026, 6, 1, 12, 0, 0, TimeSpan.Zero));

    public async Task InitializeAsync() =>
        server = await TestServer.StartAsync(clock, logging: logging => logging.AddProvider(log));

    public async Task DisposeAsync()
    {
        // The client goes first, which closes its pooled connections before the server shuts down.
        http.Dispose();
        await server.DisposeAsync();
    }

    [Theory]
    [InlineData("api/user_register", """{"app_version": 10500, "app_version": 10500}""", "not JSON text")]
    [InlineData("api/user_register", """{"app_version": 10500, "device_uid": "a\ud800"}""", "invalid UTF-16 escape")]
    [InlineData("api/client_report", """{"title": "t", "message": "\udc00 alone"}""", "invalid UTF-16 escape")]
    [InlineData("api/client_report", """{"title": "t", "message": "m", "extra": {"k": 1, "k": 2}}""", "not JSON text")]
    [InlineData("api/user_register", """{"app_version": -1}""", "field 'app_version'")]
    [InlineData("api/user_register", """{"app_version": 1000000}""", "field 'app_version'")]
    [InlineData("api/user_login", """{"app_version": -1, "playerid": 0}""", "field 'app_version'")]
    public async Task A_bad_body_answers_400_and_is_logged_without_the_body(string path, string json, string reason)
    {
        // Plants the secret before every closing brace, nested ones included: {"app_version": -1}
        // becomes {"app_version": -1, "token": "secret-value-never-logged"}. The original defect
        // stays in place, so the expected reason still applies.
        var sealedBody = WireHelpers.Seal(BodyKeyMaterial.Default, Encoding.UTF8.GetBytes(json.Replace("}", $", \"token\": \"{Secret}\"}}")));
        var (status, _) = await WireHelpers.PostRawAsync(http, server.BaseAddress, path, sealedBody);
        Assert.Equal(400, status);
        // Exactly one line may mention the path, so a refusal logged twice fails here too.
        var line = Assert.Single(log.Lines, l => l.Contains("/" + path));
        Assert.Contains("-> 400", line);
        Assert.Contains(reason, line);
        Assert.DoesNotContain(log.Lines, l => l.Contains(Secret));
    }

    [Fact]
    public async Task An_app_version_inside_the_range_registers()
    {
        var player = new WirePlayer(http, server.BaseAddress);
        Assert.Equal(200, await player.RegisterAsync("device"));
        // A successful registration must leave the captured log empty; otherwise the single-line
        // checks in the other tests would count ordinary traffic.
        Assert.Empty(log.Lines);
    }

    [Fact]
    public async Task A_request_that_fails_inside_answers_500_and_logs_the_exception_type_without_its_text()
    {
        // The armed fault throws while this path is being answered, with the secret as the
        // exception's message. A log line that printed the message and not just the type would
        // therefore show it.
        server.Faults.Arm(ServerFault.Rewrite(_ => throw new InvalidOperationException(Secret), "api/server_unixtime"));
        var sealedBody = WireHelpers.Seal(BodyKeyMaterial.Default, "{}"u8.ToArray());
        var (status, _) = await WireHelpers.PostRawAsync(http, server.BaseAddress, "api/server_unixtime", sealedBody);
        Assert.Equal(500, status);
        // No filter here: the failure must be the only line captured during the whole test.
        var line = Assert.Single(log.Lines);
        Assert.StartsWith("Error", line);
        Assert.Contains("/api/server_unixtime -> 500: System.InvalidOperationException", line);
        Assert.DoesNotContain(Secret, line);
    }

    [Fact]
    public async Task The_offer_wall_credits_only_the_logged_in_player_asking_for_itself_once()
    {
        var player = await LoggedInAsync("device-1");
        var other = await LoggedInAsync("device-2");
        long otherBefore = server.Players.Find(other.PlayerId)!.PkpkFree;

        // Names the right player but carries neither token nor session, so it is refused as
        // unauthenticated.
        Assert.Equal(HttpStatusCode.Unauthorized, (await CreditAsync(player.PlayerId, new JsonObject { ["user_id"] = Id(player), ["offer_id"] = "daily_play" })).Status);
        // The token is right and only the session differs, which shows that the token alone is not
        // enough.
        Assert.Equal(HttpStatusCode.Unauthorized, (await CreditAsync(player.PlayerId, Body(player, session: "stale"))).Status);
        // Own credentials for another player's address, and another player named with one's own.
        Assert.Equal(HttpStatusCode.Unauthorized, (await CreditAsync(other.PlayerId, Body(player))).Status);
        // Here the credentials match the address and only user_id in the body differs, so the
        // answer is 403 instead of 401.
        var forOther = Body(player);
        forOther["user_id"] = Id(other);
        Assert.Equal(HttpStatusCode.Forbidden, (await CreditAsync(player.PlayerId, forOther)).Status);
        Assert.Equal(otherBefore, server.Players.Find(other.PlayerId)!.PkpkFree);

        // Read after the refusals, so the difference checked below spans just the two accepted
        // claims: 50 from the first and 0 from the repeat, which still answers 200.
        long before = server.Players.Find(player.PlayerId)!.PkpkFree;
        Assert.Equal((HttpStatusCode.OK, """{"credited":50}"""), await CreditAsync(player.PlayerId, Body(player)));
        Assert.Equal((HttpStatusCode.OK, """{"credited":0}"""), await CreditAsync(player.PlayerId, Body(player)));
        Assert.Equal(before + 50, server.Players.Find(player.PlayerId)!.PkpkFree);

        // Three 401 answers and one 403 share the prefix "-> 40", which gives 4; the two accepted
        // claims must not add to it.
        Assert.Equal(4, log.Lines.Count(l => l.Contains("/offerwall/credit -> 40")));
        Assert.Contains(log.Lines, l => l.Contains("-> 403: the offer names another player"));
        Assert.DoesNotContain(log.Lines, l => l.Contains(player.Token) || l.Contains(player.Session));
    }

    /// <summary>
    /// Columns are a label, the body, whether a Content-Length is announced, and the expected
    /// status. No row carries credentials, yet none expects 401: a malformed body, an unknown offer
    /// or an oversized body is reported ahead of missing credentials.
    /// </summary>
    public static TheoryData<string, byte[], bool, int> BadCreditBodies => new()
    {
        { "array", """[{"user_id": "1"}]"""u8.ToArray(), true, 400 },
        { "repeated name", """{"offer_id": "daily_play", "offer_id": "daily_play"}"""u8.ToArray(), true, 400 },
        { "lone surrogate", """{"offer_id": "\ud800"}"""u8.ToArray(), true, 400 },
        { "not UTF-8", [0x7B, 0xFF, 0xFE, 0x7D], true, 400 },
        { "unknown offer", """{"offer_id": "free_money"}"""u8.ToArray(), true, 400 },
        { "announced too long", new byte[OfferWallCredits.MaxBodyBytes + 1], true, 413 },
        { "sent too long", new byte[64 * 1024], false, 413 },
    };

    [Theory]
    [MemberData(nameof(BadCreditBodies))]
    public async Task A_bad_offer_wall_body_is_a_clear_refusal(string what, byte[] body, bool withLength, int status)
    {
        var player = await LoggedInAsync("device");
        var address = new Uri(server.BaseAddress, $"{OfferWallCredits.Path}?playerid={player.PlayerId}");
        HttpContent content = withLength ? new ByteArrayContent(body) : new StreamContent(new MemoryStream(body));
        using var message = new HttpRequestMessage(HttpMethod.Post, address) { Content = content };
        // StreamContent can work out the length of a seekable MemoryStream and would announce it.
        // Chunked encoding drops the header, so the server can only find the excess while reading.
        if (!withLength)
            message.Headers.TransferEncodingChunked = true;
        using var response = await http.SendAsync(message);
        // Passes the row's label as the failure message, since the status alone would not tell
        // which body was mishandled.
        Assert.True(status == (int)response.StatusCode, what);
        Assert.Contains(log.Lines, l => l.Contains($"/offerwall/credit -> {status}"));
    }

    private async Task<WirePlayer> LoggedInAsync(string device)
    {
        var player = new WirePlayer(http, server.BaseAddress);
        Assert.Equal(200, await player.RegisterAsync(device));
        Assert.Equal(200, await player.LoginAsync());
        return player;
    }

    private static string Id(WirePlayer player) => player.PlayerId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// A null session means the player's own; any other text replaces it while the token stays
    /// valid. The offer is fixed, so sending this body twice repeats the same claim.
    /// </summary>
    private static JsonObject Body(WirePlayer player, string? session = null) => new()
    {
        ["user_id"] = Id(player),
        ["offer_id"] = "daily_play",
        ["token"] = player.Token,
        ["session_token"] = session ?? player.Session,
    };

    /// <summary>
    /// The address id and the body's user_id are supplied separately, which lets a test make them
    /// disagree.
    /// </summary>
    private async Task<(HttpStatusCode Status, string Body)> CreditAsync(long addressId, JsonObject body)
    {
        var address = new Uri(server.BaseAddress, $"{OfferWallCredits.Path}?playerid={addressId}");
        using var response = await http.PostAsync(address, new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json"));
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    // Take-overs: wrong passwords tried by anyone make the player's tries wait a while, never spoil the owner's password, and are logged with the caller's address, without what was typed.

    private async Task<WirePlayer> Install(string device)
    {
        var install = new WirePlayer(http, server.BaseAddress);
        Assert.Equal(200, await install.RegisterAsync(device));
        Assert.Equal(200, await install.LoginAsync());
        return install;
    }

    private static async Task<string> Start(WirePlayer owner)
    {
        var (status, datas) = await owner.CallAsync("api/device_change_start", new JsonObject());
        Assert.Equal(200, status);
        // The password arrives as a JSON number and is turned into culture-independent text, the
        // form in which Try sends it back.
        return ((long)datas!["device_change_pw"]!).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A take-over try as the take-over screen sends it (the id as text) or as the test screen does (as a number).</summary>
    private async Task<(bool Moved, string? Message)> Try(long playerId, string password, bool idAsNumber = false)
    {
        // Uses a new WirePlayer that has neither registered nor logged in, as a device taking over
        // would. Refused and successful tries both answer 200, so the outcome has to be read from
        // the first start event.
        var (status, answer) = await new WirePlayer(http, server.BaseAddress).SendBareAsync("api/device_change_end", new JsonObject
        {
            ["playerid"] = idAsNumber ? JsonValue.Create(playerId) : JsonValue.Create(playerId.ToString(CultureInfo.InvariantCulture)),
            ["device_change_pw"] = password,
            ["app_version"] = WirePlayer.AppVersion,
        });
        Assert.Equal(200, status);
        var first = answer!["events"]!["start"]![0]!;
        return ((string?)first["event"] == DeviceChangeEndpoints.ReloadEvent, (string?)first["message"]);
    }

    private async Task<bool> End(long playerId, string password) => (await Try(playerId, password)).Moved;

    [Fact]
    public async Task Wrong_guesses_make_the_tries_wait_but_never_spoil_the_owners_password_and_the_log_lists_every_failure_without_a_secret()
    {
        var owner = await Install("owner");
        string password = await Start(owner);
        // Goes three past the bound so that some guesses land while tries already wait. The filter
        // drops a guess that happens to equal the real password, which is why later checks use
        // wrong.Count and not the constant.
        var wrong = Enumerable.Range(0, DeviceChangeEndpoints.MaxFailures + 3)
            .Select(i => (987_654_321_000L + i).ToString(CultureInfo.InvariantCulture)).Where(w => w != password).ToList();
        foreach (var guess in wrong) Assert.False(await End(owner.PlayerId, guess));

        // While the tries wait, the owner is told to come back later, and the password stays the one issued.
        Assert.Equal((false, DeviceChangeEndpoints.TryLaterText), await Try(owner.PlayerId, password));
        // Asking again during the wait must return the same password, so failed guesses neither
        // cancel nor replace it.
        Assert.Equal(password, await Start(owner));
        clock.Advance(TimeSpan.FromSeconds(DeviceChangeEndpoints.TryWindowSeconds));
        Assert.True(await End(owner.PlayerId, password));

        var failures = log.Lines.Where(l => l.Contains("/api/device_change_end")).ToList();
        // The extra one is the owner's correct password, refused during the wait. The successful
        // take-over after the clock moves must add no line.
        Assert.Equal(wrong.Count + 1, failures.Count);
        // Each names the caller's address, never the id or the password typed.
        Assert.All(failures, l => Assert.Contains("take-over refused from 127.0.0.1:", l));
        Assert.DoesNotContain(log.Lines, l => l.Contains(owner.PlayerId.ToString(CultureInfo.InvariantCulture)));
        Assert.Contains("try 1 of", failures[0]);
        // The last failure is that refused correct password, so its line reports the wait and not
        // a try count.
        Assert.Contains("tries wait", failures[^1]);
        foreach (var secret in wrong.Append(password).Append(owner.Token))
            Assert.DoesNotContain(log.Lines, l => l.Contains(secret));
    }

    [Fact]
    public async Task Guesses_spread_over_time_stay_within_the_bound_per_window()
    {
        var owner = await Install("owner");
        string password = await Start(owner);
        int told = 0;
        // Two windows' worth of guesses, one a minute: each window lets through only its first tries.
        for (int minute = 0; minute < 20; minute++)
        {
            if ((await Try(owner.PlayerId, "123")).Message == DeviceChangeEndpoints.TryLaterText) told++;
            clock.Advance(TimeSpan.FromMinutes(1));
        }
        // The 20 guesses fall into two windows, and each window answers MaxFailures of them as
        // ordinary failures; the rest are told to wait. The loop length is thus tied to
        // TryWindowSeconds, and changing one may require changing the other.
        Assert.Equal(20 - 2 * DeviceChangeEndpoints.MaxFailures, told);
        // Lets the last window run out, since a correct password is refused too while tries wait.
        clock.Advance(TimeSpan.FromSeconds(DeviceChangeEndpoints.TryWindowSeconds));
        Assert.True(await End(owner.PlayerId, password));
    }

    [Fact]
    public async Task The_take_over_names_the_player_as_text_or_as_a_number()
    {
        var first = await Install("first");
        Assert.True((await Try(first.PlayerId, await Start(first), idAsNumber: false)).Moved);
        var second = await Install("second");
        Assert.True((await Try(second.PlayerId, await Start(second), idAsNumber: true)).Moved);
    }

    [Fact]
    public async Task Starts_at_once_hand_out_one_password_which_works()
    {
        // Repeats with a new player because a race may not show in a single round.
        for (int round = 0; round < 5; round++)
        {
            var owner = await Install("owner-" + round);
            using var go = new ManualResetEventSlim();
            // ToList creates the tasks before the gate opens; a lazy Select would start them only
            // inside WhenAll, after Set, and they would overlap less.
            var starts = Enumerable.Range(0, 32).Select(_ => Task.Run(() => { go.Wait(); return Start(owner); })).ToList();
            go.Set();
            // Distinct reduces the 32 answers to their different values, so Single fails if two
            // calls were given different passwords.
            var password = Assert.Single((await Task.WhenAll(starts)).Distinct());
            Assert.True(await End(owner.PlayerId, password));
        }
    }
}
