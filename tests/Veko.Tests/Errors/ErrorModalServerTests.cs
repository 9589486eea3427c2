/*
 * Connects a real local server to the request queue and the error modals, and checks what the
 * player sees when a request fails or the server orders a stop. A test starts the request service,
 * arms faults on the server, sends a request and steps the world until a modal appears; taps on
 * its button then drive the retry or the way back to the splash. An armed fault is used up by one
 * send, so the number still armed tells how many requests reached the server. Some tests go
 * through the request facade, which must be initialized first, while others publish built requests
 * straight to the queue.
 */
using Engine.Hosting;
using Brennow.Service;
using Brennow.Service.API;
using Tellun;
using Veko.LocalServer;
using Veko.LocalServer.Faults;
using Veko.LocalServer.Protocol;
using Veko.Service;
using Veko.Service.API;
using Veko.Tests.Bundles;
using Veko.Tests.Protocol;

namespace Veko.Tests.Errors;

/// <summary>Transport failures and server-ordered stops from the local server, through the request queue, to the error modals.</summary>
[Collection(BusCollection.Name)]
public sealed class ErrorModalServerTests : IAsyncLifetime
{
    /// <summary>
    /// One clock is given to both the server and the world, so they agree on the time.
    /// </summary>
    private readonly VirtualClock clock = new(DateTimeOffset.FromUnixTimeSeconds(1_700_000_000));
    private LocalGameServer server = null!;
    private ErrorModalWorld world = null!;
    private IdentityScope identity = null!;

    public async Task InitializeAsync()
    {
        // The identity is put in place before the server and the world start, and is given back
        // last, after both are gone.
        identity = new IdentityScope(userId: 0, token: "", session: null, master: null);
        server = await TestServer.StartAsync(time: clock);
        world = new ErrorModalWorld(clock);
    }

    public async Task DisposeAsync()
    {
        // The facade stops while the world still exists; the server goes down only after the world
        // that sends to it.
        ApiUtilService.ShutDown();
        world.Dispose();
        DataCache.ResetForTests();
        await server.DisposeAsync();
        identity.Dispose();
    }

    /// <summary>
    /// The third column is only the start of the log entry. The entry for a dropped connection ends
    /// at the bracket because the message after it is not fixed.
    /// </summary>
    public static TheoryData<string, Type, string> Failures => new()
    {
        { "time-out", typeof(APIErrorTimeOutModal), "API.Error.TimeOut" },
        { "status 500", typeof(APIErrorHTTPStatusModal), "API.Error.HTTPStatus(500,null)" },
        { "dropped connection", typeof(APIErrorOtherModal), "API.Error.Other(" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_transport_failure_shows_its_modal_and_retry_sends_the_same_request_whose_callback_runs(string failure, Type modal, string published)
    {
        // The last two arguments are the time-out in seconds and the number of retries. With half
        // a second, the five-minute delay below is sure to run into the time-out.
        APIService.StartUp(server.BaseAddress.ToString(), 0.5f, 5);
        // Only one fault is armed, so the first send fails and the retry gets a normal answer.
        server.Faults.Arm(failure switch
        {
            "time-out" => ServerFault.DelayBy(TimeSpan.FromMinutes(5)),
            "status 500" => ServerFault.HttpStatus(500),
            _ => ServerFault.Drop(),
        });
        StartFacade();
        int callbacks = 0;
        ApiUtil.Request<Init>(null, answer =>
        {
            Assert.NotNull(answer);
            callbacks++;
        });

        world.RunUntil(() => world.Modals().Count > 0, failure);
        world.Host.Advance(0.5);
        Assert.IsType(modal, world.Shown());
        Assert.Contains(world.Bus.Entries, e => e.StartsWith(published));
        if (failure == "status 500")
            Assert.Contains("サポートコード\n[410500]", ErrorModalWorld.Texts(world.Shown()));
        // The caller hears nothing of the failure; its callback waits for the retry's answer.
        Assert.Equal(0, callbacks);

        world.TapButton();
        world.RunUntil(() => callbacks == 1, "answer after retry");
        world.Host.Advance(0.5);
        Assert.Empty(world.Modals());
        Assert.Equal(1, world.Count("ErrorModal.Notice.ClosedAll"));
        Assert.Equal(0, server.Faults.ArmedCount);
        Assert.Empty(APIService.instance!.queue);
        // One end notice for two sends: the failed send does not count as the end of the request.
        Assert.Single(world.Bus.Entries, e => e.StartsWith("Veko.API.Notice.RequestEnd"));
    }

    [Fact]
    public async Task A_fault_during_play_reaches_the_server_as_one_masked_report()
    {
        // The server keeps a report with a token only when the token is a player's own.
        using var http = new HttpClient();
        var player = new Veko.TestSupport.WirePlayer(http, server.BaseAddress);
        Assert.Equal(200, await player.RegisterAsync("device-report"));
        APIService.StartUp(server.BaseAddress.ToString(), 60, 5);
        StartFacade();
        DataCache.UserId = player.PlayerId;
        DataCache.UserToken = player.Token;
        // The message carries the player's own token, so the report shows whether it is masked on
        // the way out.
        new Engine.GameObject("Toy").AddComponent<Thrower>().message = "lost answer for token " + DataCache.UserToken;

        world.RunUntil(() => server.Context.ClientReports.Snapshot().Count > 0, "report at the server");
        // The extra half second gives later frames the chance to send a second report, which the
        // check for a single one would catch.
        world.Host.Advance(0.5);
        var report = Assert.Single(server.Context.ClientReports.Snapshot());
        Assert.Equal(" ForceErrorAbortModal", report.Title);
        // The cache is up without a player record yet.
        Assert.StartsWith("例外エラー発生 / playerid: null / System.InvalidOperationException: lost answer for token ****", report.Message);
        // The check above covers only the start of the message; this one rules out the token in
        // the rest of it, such as a stack trace.
        Assert.DoesNotContain(player.Token, report.Message);
        Assert.IsType<ForceErrorAbortModal>(world.Shown());
    }

    /// <summary>Throws from its frame callback.</summary>
    private sealed class Thrower : Engine.Behaviour
    {
        public string message = "";

        protected override void Update() => throw new InvalidOperationException(message);
    }

    /// <summary>The request facade and the player-state cache, as the loading scene starts them.</summary>
    private void StartFacade()
    {
        // The order matters: the service's instance must exist before the routine's progress can
        // be read from it, the routine needs frames to finish, and the cache is started only when
        // the facade is ready.
        ApiUtilService.StartUp();
        world.Host.Step();
        RoutineRunner.Create().StartRoutine(ApiUtil.Initialize());
        world.Host.RunUntil(() => ApiUtilService.instance!.isInitialized, 5, "facade initialized");
        DataCache.Initialize();
        world.Host.Step();
    }

    [Fact]
    public void After_the_last_retry_the_unrecoverable_modal_follows_the_failure_and_its_button_returns_to_the_splash()
    {
        // With one retry allowed, a request is sent at most twice, and the two faults below make
        // both sends fail. The second request then finds no fault left.
        APIService.StartUp(server.BaseAddress.ToString(), 60, 1);
        server.Faults.Arm(ServerFault.HttpStatus(500));
        server.Faults.Arm(ServerFault.HttpStatus(500));
        var failing = APIFactory<Init>.Build();
        var next = APIFactory<ServerUnixtime>.Build();
        int failingCallbacks = 0, nextCallbacks = 0;
        using var callbacks = new Subscriber();
        // Each request has its own response topic, so the two counters tell which of them was
        // answered.
        callbacks.Subscribe<Dictionary<string, object?>>(failing.responseTopic, _ => failingCallbacks++);
        callbacks.Subscribe<Dictionary<string, object?>>(next.responseTopic, _ => nextCallbacks++);
        Publisher.Publish("API.Request.Start", (APIBase)failing);
        Publisher.Publish("API.Request.Start", (APIBase)next);

        world.RunUntil(() => world.Modals().Count == 1, "first failure");
        world.Host.Advance(0.5);
        world.TapButton();
        // The last failure leaves two modals: the status one on show and the unrecoverable one
        // queued behind it.
        world.RunUntil(() => world.Modals().Count == 2, "last failure");
        world.Host.Advance(0.5);
        Assert.IsType<APIErrorHTTPStatusModal>(world.Shown());
        // The first failure logged the same status entry, so the last index is taken; the next
        // error topic after it must be the unrecoverable one.
        int status = world.Bus.Entries.LastIndexOf("API.Error.HTTPStatus(500,null)");
        Assert.Equal("API.Error.Unrecoverable", world.Bus.Entries.Skip(status + 1).First(e => e.StartsWith("API.Error.")));

        // Its retry closes it; the resume makes the queue drop the failed request and go on with the next.
        world.TapButton();
        world.RunUntil(() => nextCallbacks == 1, "next request");
        world.Host.Advance(0.5);
        Assert.IsType<APIErrorUnrecoverableModal>(world.Shown());
        // A request that is given up never reaches its response topic, and it has left the queue.
        Assert.Equal(0, failingCallbacks);
        Assert.Empty(APIService.instance!.queue);

        world.TapButton();
        // The tap only asks for the scene change, so the modal stays until the splash has loaded.
        Assert.IsType<APIErrorUnrecoverableModal>(world.Shown());
        world.Host.RunUntil(() => world.SplashLoads == 1, 5, "splash");
        world.Host.Step();
        Assert.Empty(world.Modals());
    }

    /// <summary>
    /// A status the server answers every time, a missing endpoint's as a failing one's: the game's retries,
    /// each from its modal's retry, then the request given up and the unrecoverable modal, whose button
    /// leads to the title, and never another send.
    /// </summary>
    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    public void A_status_answered_every_time_ends_after_the_retries_in_the_unrecoverable_modal_and_the_title(int status)
    {
        // Uses the game's own time-out and retry count, so the expected number of sends follows
        // them if they change.
        APIService.StartUp(server.BaseAddress.ToString(), Veko.UI.InitializeLoadingSceneController.RequestTimeOutSeconds,
            Veko.UI.InitializeLoadingSceneController.RequestRetryCount);
        // Must be larger than the number of sends. A spare fault left on the server is what proves
        // that no further request came.
        const int Armed = 12;
        for (int i = 0; i < Armed; i++) server.Faults.Arm(ServerFault.HttpStatus(status));
        StartFacade();
        int callbacks = 0;
        ApiUtil.Request<Init>(null, _ => callbacks++);

        var shown = new List<string>();
        ErrorModalBase? last = null;
        // The second condition ends the loop after thirteen modals if the unrecoverable one never
        // comes, so that the comparison below fails instead of the test running on.
        while (last is not APIErrorUnrecoverableModal && shown.Count < Armed + 1)
        {
            // Waits for a modal other than the one just tapped, and for the close to be over;
            // otherwise the old modal could be read and tapped twice.
            world.RunUntil(() => world.Service is { isClosing: false, errorModalQueue.Count: > 0 } s && s.errorModalQueue.Peek() != last, $"the modal after {string.Join(", ", shown)}");
            world.Host.Advance(0.5);
            last = world.Shown();
            shown.Add(last.GetType().Name);
            if (last is APIErrorHTTPStatusModal)
                Assert.Contains($"サポートコード\n[410{status:D3}]", ErrorModalWorld.Texts(last));
            world.TapButton();
            world.Host.Step(2);
        }

        world.Host.RunUntil(() => world.SplashLoads == 1, 5, "splash");
        // The first send plus the retries. With a count of 3, for example, there would be four
        // status modals, then the unrecoverable one, and 12 - 4 = 8 faults would stay armed.
        int sends = 1 + Veko.UI.InitializeLoadingSceneController.RequestRetryCount;
        Assert.Equal([.. Enumerable.Repeat(nameof(APIErrorHTTPStatusModal), sends), nameof(APIErrorUnrecoverableModal)], shown);
        Assert.Equal(Armed - sends, server.Faults.ArmedCount);
        Assert.Equal(sends, world.Count($"API.Error.HTTPStatus({status},null)"));
        Assert.Equal(0, callbacks);
    }

    /// <summary>
    /// Columns are the kind of stop, the server's message, the modal's type, the expected text and
    /// the button's type. Where maintenance or a forced reload comes without a message, the
    /// expected text is the fixed one from VekoAPIBase.
    /// </summary>
    public static TheoryData<string, string?, Type, string, Type> Stops => new()
    {
        { "maintenance", "15:00 まで メンテナンス中", typeof(APIErrorMaintenanceModal), "15:00 まで メンテナンス中", typeof(ErrorModalToTitleButton) },
        { "maintenance", null, typeof(APIErrorMaintenanceModal), VekoAPIBase.MaintenanceText, typeof(ErrorModalToTitleButton) },
        { "force-reload", "再起動してください", typeof(ImmutableErrorModal), "再起動してください", typeof(ErrorModalToTitleButton) },
        { "force-reload", null, typeof(ImmutableErrorModal), VekoAPIBase.ForceReloadText, typeof(ErrorModalToTitleButton) },
        { "force-app-update", null, typeof(APIErrorForceAppUpdateModal), "新しいバージョンがあります。\nストアからアップデートしてください。", typeof(OpenToStoreButton) },
    };

    [Theory]
    [MemberData(nameof(Stops))]
    public void A_stop_ordered_by_the_server_shows_its_modal_with_the_servers_text_or_the_fixed_one(string kind, string? message, Type modal, string text, Type button)
    {
        APIService.StartUp(server.BaseAddress.ToString(), 60, 5);
        server.Faults.Arm(ServerFault.WithEvent(kind, message));
        Publisher.Publish("API.Request.Start", (APIBase)APIFactory<Init>.Build());

        world.RunUntil(() => world.Modals().Count > 0, kind);
        world.Host.Advance(0.5);
        var shown = world.Shown();
        Assert.IsType(modal, shown);
        Assert.Contains(text, ErrorModalWorld.Texts(shown));
        // Compares the exact type, so a button of a derived class would not pass; inactive
        // children are searched too.
        Assert.Contains(shown.gameObject.GetComponentsInChildren<Engine.Behaviour>(true), b => b.GetType() == button);
        Assert.Null(shown.GetComponentInChildren<ErrorModalAPIRetryButton>());
        // The request queue stays suspended and, with no retry button on the modal, the player has
        // no way to resume it from here.
        Assert.True(APIService.isSuspended);
    }

    /// <summary>The forced reload's fixed texts, the long one of a finished take-over too, stay inside the message's box, between the header and the button.</summary>
    [Theory]
    [InlineData("force-reload", VekoAPIBase.ForceReloadText)]
    [InlineData("device-change-complete-login-info-delete", VekoAPIBase.DeviceChangeCompleteText)]
    public void The_forced_reload_notice_holds_its_fixed_text_inside_its_message_box(string kind, string text)
    {
        APIService.StartUp(server.BaseAddress.ToString(), 60, 5);
        // No message is given, so the modal has to fall back on the fixed text for this kind.
        server.Faults.Arm(ServerFault.WithEvent(kind));
        Publisher.Publish("API.Request.Start", (APIBase)APIFactory<Init>.Build());

        world.RunUntil(() => world.Modals().Count > 0, kind);
        world.Host.Advance(0.5);
        var shown = world.Shown();
        var message = shown.transform.Find("Panel/Message")!.GetComponent<Engine.UI.Text>()!;
        Assert.Equal(text, message.text);
        var box = Bounds(message.transform);
        // The preferred height is what the text needs when laid out, so a longer text fails here
        // even though the string itself is right.
        Assert.True(message.preferredHeight <= box.Height, $"the text needs {message.preferredHeight}, its box holds {box.Height}");
        // Y grows upwards: the message lies under the header when its top is not above the
        // header's bottom, and touching edges are allowed.
        Assert.True(box.Top <= Bounds(shown.transform.Find("Panel/Header")!).Bottom, "the message's box reaches into the header");
        Assert.True(box.Bottom >= Bounds(shown.transform.Find("Panel/Button")!).Top, "the message's box reaches into the button");
    }

    /// <summary>A placed rectangle's top and bottom on the canvas (y up) and its height.</summary>
    private static (float Top, float Bottom, float Height) Bounds(Engine.Transform t)
    {
        Span<System.Numerics.Vector2> c = stackalloc System.Numerics.Vector2[4];
        ((Engine.UI.RectTransform)t).GetCanvasCorners(c);
        // Takes the largest and smallest Y of all four corners, so the result does not depend on
        // their order. Corners at Y 40 and 100 give a top of 100, a bottom of 40 and a height of
        // 60.
        float top = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        float bottom = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        return (top, bottom, top - bottom);
    }
}
