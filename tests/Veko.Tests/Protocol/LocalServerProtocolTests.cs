using Engine;
using Engine.Hosting;
using System.Text.Json.Nodes;
using Brennow.Service.API;
using Veko.LocalServer;
using Veko.LocalServer.Faults;
using Veko.LocalServer.Protocol;
using Veko.Service.API;

namespace Veko.Tests.Protocol;

/// <summary>The client's request objects against the running local server over loopback HTTP.</summary>
[Collection(BusCollection.Name)]
public class LocalServerProtocolTests : IAsyncLifetime
{
    private readonly VirtualClock clock = new(DateTimeOffset.FromUnixTimeSeconds(1_700_000_000));
    private LocalGameServer server = null!;
    private HttpClient http = null!;
    private IdentityScope identity = null!;

    public async Task InitializeAsync()
    {
        identity = new IdentityScope(userId: 0, token: "", session: null, master: null);
        server = await TestServer.StartAsync(time: clock, developTools: true);
        http = new HttpClient();
    }

    public async Task DisposeAsync()
    {
        http.Dispose();
        await server.DisposeAsync();
        identity.Dispose();
    }

    [Fact]
    public async Task Init_register_login_and_server_time_succeed_end_to_end()
    {
        var init = await AnswerOf<Init>();
        Assert.Equal(1_700_000_000L, Datas(init)["server_unixtime"]);
        Assert.Equal(600L, ((Dictionary<string, object?>)Datas(init)["config"]!)["day_begin_time"]);

        var register = await AnswerOf<UserRegister>();
        var id = (long)Datas(register)["playerid"]!;
        var token = (string)Datas(register)["token"]!;
        Assert.True(id > 0);
        Assert.Equal(id, ((Dictionary<string, object?>)Datas(register)["user"]!)["playerid"]);
        DataCache.UserId = id;
        DataCache.UserToken = token;

        var login = await AnswerOf<UserLogin>();
        var user = (Dictionary<string, object?>)Datas(login)["user"]!;
        Assert.Equal(37, user.Count);
        Assert.Equal(1000L, user["coin"]);
        DataCache.SessionToken = (string)Datas(login)["session_token"]!;

        clock.Advance(TimeSpan.FromSeconds(90));
        var time = await AnswerOf<ServerUnixtime>();
        Assert.Equal(1_700_000_090L, Datas(time)["server_unixtime"]);
        Assert.Equal(id, server.Players.Find(id)!.PlayerId);
    }

    [Fact]
    public async Task The_server_checks_what_the_client_claims()
    {
        await LogInAsync();
        var realToken = DataCache.UserToken;
        DataCache.UserToken = "forged";
        Assert.Equal(401, (await Send(APIFactory<UserLogin>.Build())).Status);
        DataCache.UserToken = realToken;

        // A login body naming another player than the address is refused.
        var login = APIFactory<UserLogin>.Build();
        DataCache.UserId += 1;
        Assert.Equal(401, (await Send(login)).Status);
    }

    [Fact]
    public async Task A_client_report_without_a_token_is_kept_as_anonymous_and_one_naming_a_player_needs_the_players_token()
    {
        var message = new string('x', 2000);
        ClientReport Report() => APIFactory<ClientReport>.Build(new() { ["playerid"] = 7L, ["title"] = " User : KeyNotFoundException", ["message"] = message });
        Assert.Equal(200, (await Send(Report())).Status);
        var received = Assert.Single(server.Context.ClientReports.Snapshot());
        Assert.Equal((0L, " User : KeyNotFoundException", message), (received.PlayerId, received.Title, received.Message));
        Assert.Equal(400, (await Send(APIFactory<ClientReport>.Build(new() { ["title"] = 5L, ["message"] = "m" }))).Status);

        await LogInAsync();
        Assert.Equal(200, (await Send(Report())).Status);
        Assert.Equal(DataCache.UserId, server.Context.ClientReports.Snapshot()[^1].PlayerId);
        // Another player's id, or a token that is not the player's, is refused and kept nowhere.
        foreach (var (id, token) in new[] { (DataCache.UserId + 1, DataCache.UserToken), (DataCache.UserId, "forged") })
        {
            using var claim = new IdentityScope(userId: id, token: token, session: DataCache.SessionToken, master: null);
            Assert.Equal(401, (await Send(Report())).Status);
        }
        Assert.Equal(2, server.Context.ClientReports.Snapshot().Count);
    }

    [Fact]
    public async Task Every_undecodable_body_gets_the_same_answer()
    {
        var answers = new List<(int, string)>();
        foreach (var body in new[]
        {
            new byte[5],
            new BodyCodec(WireHelpers.OtherKey()).Encode(new JsonObject()),
            WireHelpers.SealWithBadPadding(BodyKeyMaterial.Default),
            WireHelpers.Seal(BodyKeyMaterial.Default, WireHelpers.Utf8("{}"), gzip: false),
            WireHelpers.Seal(BodyKeyMaterial.Default, WireHelpers.Utf8("[1]")),
        })
        {
            var (status, reply) = await WireHelpers.PostRawAsync(http, server.BaseAddress, "api/user_register", body);
            answers.Add((status, Convert.ToHexString(reply)));
        }
        Assert.All(answers, a => Assert.Equal((400, ""), a));
        Assert.Equal(0, server.Players.Count);
    }

    [Theory]
    [InlineData("force-app-update", "Veko.API.Error.ForceAppUpdate")]
    [InlineData("force-reload", "Veko.API.Error.ForceReload(stop,null)")]
    [InlineData("maintenance", "Veko.API.Error.Maintenance(stop,null)")]
    public async Task An_injected_blocking_event_suspends_and_swallows_the_answer(string kind, string topic)
    {
        server.Faults.Arm(ServerFault.WithEvent(kind, "stop", endpoint: "api/user_register"));
        using var bus = new BusLog();
        var (status, body) = await Send(APIFactory<UserRegister>.Build());
        Assert.True(APIFactory<UserRegister>.Build().PostProcessing(body));
        Assert.Equal(200, status);
        Assert.Equal(["API.Request.Suspend", topic], bus.Entries);
    }

    [Fact]
    public async Task Injected_data_transfer_events_merge_or_forget_the_identity_then_reload()
    {
        using var host = new Engine.Hosting.HeadlessHost();  // the cache and the deletions use a settings file of their own
        using var bus = new BusLog();
        DataCache.ResetForTests();
        try
        {
            server.Faults.Arm(ServerFault.WithEvent("force-reload-for-device-change", "moved"));
            var (_, moved) = await Send(APIFactory<Init>.Build());
            APIFactory<Init>.Build().PostProcessing(moved);
            Assert.NotNull(DataCache.ServerConfig);  // the answer was merged before the reload

            DataCache.UserId = 9;
            DataCache.UserToken = "tok";
            DataCache.Save();
            server.Faults.Arm(ServerFault.WithEvent("device-change-complete-login-info-delete", "ignored"));
            var (_, done) = await Send(APIFactory<Init>.Build());
            APIFactory<Init>.Build().PostProcessing(done);
            DataCache.InitializeUserId();
            Assert.False(DataCache.HasUserId());
            Assert.True(Option.CacheClear.beExecuted);
        }
        finally
        {
            DataCache.ResetForTests();
        }
        Assert.Equal(
        [
            "API.Request.Suspend", "Veko.API.Error.ForceReload(moved,null)",
            "API.Request.Suspend", $"Veko.API.Error.ForceReload({VekoAPIBase.DeviceChangeCompleteText},null)",
        ], bus.Entries);
    }

    [Theory]
    [InlineData("news-list", "Title.Notice.News")]
    [InlineData("message", "Modal.Request.Open(CommonMessageModal,stop)")]
    public async Task An_injected_notice_event_goes_on_to_the_answer(string kind, string topic)
    {
        server.Faults.Arm(ServerFault.WithEvent(kind, "stop"));
        using var bus = new BusLog();
        var (_, body) = await Send(APIFactory<Init>.Build());
        APIFactory<Init>.Build().PostProcessing(body);
        Assert.Equal([topic, "Veko.API.Response.Init(answer,request)"], bus.Entries);
    }

    [Fact]
    public async Task Injected_status_truncated_and_corrupt_bodies_reach_the_client_as_errors()
    {
        server.Faults.Arm(ServerFault.HttpStatus(503));
        server.Faults.Arm(ServerFault.Truncated());
        server.Faults.Arm(ServerFault.Corrupt());

        Assert.Equal(503, (await Send(APIFactory<Init>.Build())).Status);
        using var bus = new BusLog();
        for (var i = 0; i < 2; i++)
        {
            var (status, body) = await Send(APIFactory<Init>.Build());
            Assert.Equal(200, status);
            Assert.Throws<ResponseFormatException>(() => APIFactory<Init>.Build().PostProcessing(body));
        }
        Assert.Empty(bus.Entries);
        Assert.Equal(200, (await Send(APIFactory<Init>.Build())).Status);
    }

    [Fact]
    public async Task An_injected_delay_holds_the_answer_until_the_server_clock_passes_it()
    {
        server.Faults.Arm(ServerFault.DelayBy(TimeSpan.FromSeconds(61)));
        var pending = Send(APIFactory<Init>.Build());
        while (clock.PendingTimers == 0)
            await Task.Yield();
        Assert.False(pending.IsCompleted);
        clock.Advance(TimeSpan.FromSeconds(61));
        Assert.Equal(200, (await pending).Status);
    }

    [Fact]
    public async Task A_disarmed_fault_leaves_the_others_armed()
    {
        var held = ServerFault.DelayBy(TimeSpan.FromSeconds(61));
        server.Faults.Arm(held);
        server.Faults.Arm(ServerFault.HttpStatus(503));
        Assert.True(server.Faults.Disarm(held));
        Assert.False(server.Faults.Disarm(held));
        Assert.Equal(503, (await Send(APIFactory<Init>.Build())).Status);
        Assert.Equal(0, server.Faults.ArmedCount);
    }

    [Fact]
    public async Task An_answer_held_after_handling_has_its_request_applied_before_the_hold_and_a_filtered_fault_waits_for_its_endpoint()
    {
        string? held = null;
        server.Faults.Arm(ServerFault.AnswerLateBy(TimeSpan.FromSeconds(61)) with { Applies = e => !e.StartsWith("api/init_cache", StringComparison.Ordinal), Holding = e => held = e });
        Assert.Equal(200, (await Send(APIFactory<Init>.Build())).Status);
        Assert.Equal(1, server.Faults.ArmedCount);
        var pending = Send(APIFactory<UserRegister>.Build());
        while (clock.PendingTimers == 0)
            await Task.Yield();
        Assert.Equal("api/user_register", held);
        Assert.Equal(1, server.Players.Count);
        Assert.False(pending.IsCompleted);
        clock.Advance(TimeSpan.FromSeconds(61));
        Assert.Equal(200, (await pending).Status);
        Assert.Equal(1, server.Players.Count);
    }

    [Fact]
    public async Task A_delayed_answer_tells_its_wait_on_the_clock_for_the_work_its_request_names()
    {
        Assert.Equal(Engine.Net.HttpRequest.WorkHeader, ClockWaits.WorkHeader);
        using var work = MainThread.BeginExternalWork("held request");
        long id = await Task.Run(() => { MainThread.RunsFor(work); return MainThread.CurrentExternalWork; });
        http.DefaultRequestHeaders.Add(ClockWaits.WorkHeader, id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        server.Faults.Arm(ServerFault.DelayBy(TimeSpan.FromSeconds(61)));
        var pending = Send(APIFactory<Init>.Build());
        Assert.True(SpinWait.SpinUntil(() => MainThread.AllExternalWorkWaitsOnClock(clock.GetUtcNow()), 5000), "the wait was never told");
        // It waits for the delay's end, not past it.
        Assert.False(MainThread.AllExternalWorkWaitsOnClock(clock.GetUtcNow().AddSeconds(61)));
        clock.Advance(TimeSpan.FromSeconds(61));
        Assert.Equal(200, (await pending).Status);
        Assert.False(MainThread.AllExternalWorkWaitsOnClock(clock.GetUtcNow()));
    }

    [Trait("Build", "Differs")]
    [Fact]
    public async Task A_client_that_gives_up_on_a_delayed_answer_is_not_answered()
    {
        server.Faults.Arm(ServerFault.DelayBy(TimeSpan.FromSeconds(61)));
        using var abort = new CancellationTokenSource();
        var pending = Send(APIFactory<Init>.Build(), abort.Token);
        while (clock.PendingTimers == 0)
            await Task.Yield();
        abort.Cancel();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => pending);
    }

#if VEKO_DEBUG
    [Trait("Build", "Differs")]
    [Fact]
    public async Task Develop_echo_and_http_status_answer_as_asked()
    {
        var echo = APIFactory<Echo>.Build(new()
        {
            ["json"] = "{\"responseTopic\":\"Veko.API.Response.EchoTest\",\"datas\":{\"x\":1}}",
        });
        using var bus = new BusLog();
        var (_, body) = await Send(echo);
        echo.PostProcessing(body);
        Assert.Equal(["Veko.API.Response.EchoTest(answer,request)"], bus.Entries);

        Assert.Equal(418, (await Send(APIFactory<HttpStatus>.Build(new() { ["http_status"] = 418 }))).Status);
        Assert.Equal(200, (await Send(APIFactory<HttpStatus>.Build(new() { ["http_status"] = 200 }))).Status);
    }
#endif

    private async Task LogInAsync()
    {
        var register = await AnswerOf<UserRegister>();
        DataCache.UserId = (long)Datas(register)["playerid"]!;
        DataCache.UserToken = (string)Datas(register)["token"]!;
        DataCache.SessionToken = (string)Datas(await AnswerOf<UserLogin>())["session_token"]!;
    }

    private Task<(int Status, byte[] Body)> Send(APIBase api, CancellationToken cancel = default) =>
        WireHelpers.SendAsync(http, server.BaseAddress, api, cancel);

    private async Task<Dictionary<string, object?>> AnswerOf<T>() where T : VekoAPIBase, new()
    {
        var api = APIFactory<T>.Build();
        var (status, body) = await Send(api);
        Assert.Equal(200, status);
        return api.ToResponseData(body);
    }

    private static Dictionary<string, object?> Datas(Dictionary<string, object?> answer) =>
        (Dictionary<string, object?>)answer["datas"]!;
}
