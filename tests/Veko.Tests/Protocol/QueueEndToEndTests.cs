/*
 * Drives API requests through the static APIService queue to a local server started for each test,
 * and watches the message bus for what comes back. Tests publish API.Request.Start, then let
 * RunUntil advance the headless host until the awaited message or error shows up. Faults armed on
 * the server make an answer late, damaged, lost or blocking; after such an error the queue stays
 * suspended until API.Request.Resume is published. Each test calls APIService.StartUp itself,
 * because the time-out differs between them.
 */
using Brennow.Service;
using Brennow.Service.API;
using Engine;
using Engine.Hosting;
using Tellun;
using Veko.LocalServer;
using Veko.LocalServer.Faults;
using Veko.LocalServer.Protocol;
using Veko.Service.API;

namespace Veko.Tests.Protocol;

/// <summary>Requests through the real request queue, on the headless host, against the local server.</summary>
[Collection(BusCollection.Name)]
public sealed class QueueEndToEndTests : IAsyncLifetime
{
    /// <summary>
    /// Server and host share this clock, so advancing the host also moves the server's time. Its
    /// start value is what the server_unixtime check expects.
    /// </summary>
    private readonly VirtualClock clock = new(DateTimeOffset.FromUnixTimeSeconds(1_700_000_000));
    private LocalGameServer server = null!;
    private HeadlessHost host = null!;
    private IdentityScope identity = null!;

    public async Task InitializeAsync()
    {
        // Starts each test with no user id, token or session, so the identity seen later can only
        // come from the server's answers.
        identity = new IdentityScope(userId: 0, token: "", session: null, master: null);
        server = await TestServer.StartAsync(time: clock);
        host = new HeadlessHost(clock: clock);
    }

    public async Task DisposeAsync()
    {
        // The queue stops before the host that runs it and the server it talks to are disposed;
        // the identity is put away last.
        APIService.ShutDown();
        host.Dispose();
        await server.DisposeAsync();
        identity.Dispose();
    }

    [Fact]
    public void Init_register_login_and_server_time_through_the_queue()
    {
        APIService.StartUp(server.BaseAddress.ToString(), 60, 5);

        Assert.NotNull(Datas(Request<Init>())["config"]);
        var register = Datas(Request<UserRegister>());
        // Login identifies the player by the id and token in DataCache, so both must be stored
        // before that request is built.
        DataCache.UserId = (long)register["playerid"]!;
        DataCache.UserToken = (string)register["token"]!;
        var login = Datas(Request<UserLogin>());
        Assert.Equal(DataCache.UserId, ((Dictionary<string, object?>)login["user"]!)["playerid"]);
        DataCache.SessionToken = (string)login["session_token"]!;
        Assert.Equal(1_700_000_000L, Datas(Request<ServerUnixtime>())["server_unixtime"]);
    }

    [Theory]
    [InlineData("maintenance", "Veko.API.Error.Maintenance")]
    [InlineData("force-reload", "Veko.API.Error.ForceReload")]
    [InlineData("force-app-update", "Veko.API.Error.ForceAppUpdate")]
    public void A_blocking_event_suspends_the_queue_and_the_next_request_waits(string kind, string topic)
    {
        APIService.StartUp(server.BaseAddress.ToString(), 60, 5);
        server.Faults.Arm(ServerFault.WithEvent(kind));
        using var bus = new BusLog();
        // Two requests are queued: the first meets the armed event, the second must stay unsent
        // while the queue is suspended.
        Publisher.Publish("API.Request.Start", (APIBase)APIFactory<Init>.Build());
        Publisher.Publish("API.Request.Start", (APIBase)APIFactory<Init>.Build());
        RunUntil(() => bus.Entries.Any(e => e.StartsWith(topic)), topic);
        // Gives the second request time to go out wrongly; without this step the check for absent
        // responses could pass too early.
        host.Advance(1);

        Assert.True(APIService.isSuspended);
        Assert.DoesNotContain(bus.Entries, e => e.StartsWith("Veko.API.Response."));
        Publisher.Publish("API.Request.Resume");
        RunUntil(() => bus.Entries.Any(e => e.StartsWith("Veko.API.Response.Init")), "second answer");
    }

    [Fact]
    public void An_injected_delay_past_the_time_out_is_a_time_out_and_an_injected_status_a_status_error()
    {
        APIService.StartUp(server.BaseAddress.ToString(), 0.5f, 5);
        // Faults are used up in the order armed, one per attempt. The first attempt waits five
        // minutes against a time-out of 0.5 and times out, the resend after the first resume gets
        // status 500, and the one after the second resume is answered normally.
        server.Faults.Arm(ServerFault.DelayBy(TimeSpan.FromMinutes(5)));
        server.Faults.Arm(ServerFault.HttpStatus(500));
        using var bus = new BusLog();
        Publisher.Publish("API.Request.Start", (APIBase)APIFactory<Init>.Build());
        RunUntil(() => bus.Entries.Contains("API.Error.TimeOut"), "time-out");
        Publisher.Publish("API.Request.Resume");
        RunUntil(() => bus.Entries.Any(e => e.StartsWith("API.Error.HTTPStatus")), "status");
        Assert.Contains("API.Error.HTTPStatus(500,null)", bus.Entries);
        Publisher.Publish("API.Request.Resume");
        RunUntil(() => bus.Entries.Any(e => e.StartsWith("Veko.API.Response.Init")), "answer after resume");
    }

    [Fact]
    public void A_registration_whose_answer_was_lost_is_sent_again_by_the_queue_and_makes_one_player()
    {
        APIService.StartUp(server.BaseAddress.ToString(), 60, 5);
        server.Faults.Arm(ServerFault.LoseAnswer("api/user_register"));
        using var bus = new BusLog();
        Dictionary<string, object?>? answer = null;
        using var subscriber = new Subscriber();
        subscriber.Subscribe<Dictionary<string, object?>>("Veko.API.Response.UserRegister", a => answer = a);
        Publisher.Publish("API.Request.Start", (APIBase)APIFactory<UserRegister>.Build());
        RunUntil(() => bus.Entries.Any(e => e.StartsWith("API.Error.Other")), "lost answer");
        // The server created the player before the answer was lost, so the count is already 1
        // while the client knows nothing of it. The retry must return that same player and leave
        // the count at 1.
        Assert.Equal(1, server.Players.Count);

        Publisher.Publish("API.Request.Resume");
        RunUntil(() => answer != null, "answer of the retry");
        Assert.Equal(1, server.Players.Count);
        DataCache.UserId = (long)Datas(answer!)["playerid"]!;
        DataCache.UserToken = (string)Datas(answer!)["token"]!;
        // Logging in with the retry's id and token proves that the repeated answer carries working
        // credentials, not just a matching count.
        Assert.Equal(DataCache.UserId, ((Dictionary<string, object?>)Datas(Request<UserLogin>())["user"]!)["playerid"]);

        // Once that player has logged in, a registration from the device is a new player.
        Request<UserRegister>();
        Assert.Equal(2, server.Players.Count);
    }

    [Theory]
    [InlineData(FaultKind.CorruptBody)]
    [InlineData(FaultKind.TruncatedBody)]
    public void A_damaged_answer_reaches_the_queue_as_an_error_and_publishes_no_answer(FaultKind kind)
    {
        APIService.StartUp(server.BaseAddress.ToString(), 60, 5);
        server.Faults.Arm(new ServerFault(kind));
        var errors = new List<string>();
        void Record(string message, string stack, Engine.LogType type)
        {
            // Other log messages are ignored, so the wait below ends on an exception and errors[0]
            // is the first one logged.
            if (type == Engine.LogType.Exception)
                errors.Add(message);
        }
        Log.MessageReceived += Record;
        try
        {
            using var bus = new BusLog();
            Publisher.Publish("API.Request.Start", (APIBase)APIFactory<Init>.Build());
            RunUntil(() => errors.Count > 0, "decode error");
            Assert.StartsWith(typeof(ResponseFormatException).FullName!, errors[0]);
            Assert.DoesNotContain(bus.Entries, e => e.StartsWith("Veko.API.Response."));
        }
        finally
        {
            // Runs even when an assertion fails; otherwise Record would go on receiving messages
            // from later tests.
            Log.MessageReceived -= Record;
        }
    }

    /// <summary>
    /// Sends one request and returns its whole answer, from which Datas takes the payload. The
    /// subscription comes before the publish so that the answer cannot be missed, and it ends with
    /// the method, so a second call for the same type starts fresh.
    /// </summary>
    private Dictionary<string, object?> Request<T>() where T : VekoAPIBase, new()
    {
        var api = APIFactory<T>.Build();
        Dictionary<string, object?>? answer = null;
        using var subscriber = new Subscriber();
        subscriber.Subscribe<Dictionary<string, object?>>(api.responseTopic, a => answer = a);
        Publisher.Publish("API.Request.Start", (APIBase)api);
        RunUntil(() => answer != null, api.responseTopic);
        return answer!;
    }

    private void RunUntil(Func<bool> condition, string what) => host.RunUntil(condition, 10, what);

    private static Dictionary<string, object?> Datas(Dictionary<string, object?> answer) =>
        (Dictionary<string, object?>)answer["datas"]!;
}
