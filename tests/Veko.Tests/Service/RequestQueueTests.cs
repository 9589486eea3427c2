/*
 * Checks how the API request queue sends, times out, retries, suspends and gives up, by running it
 * against a loopback server that replies from a script. The fixture makes a new host, server and
 * topic log for each test. A queue test starts the service, scripts replies, publishes requests on
 * the bus, then runs frames until the log or the server shows the awaited state. Replies are
 * scripted before the requests that take them, because an empty script answers 200. The bus and
 * the service are reached through static members, so the class joins the bus collection, whose
 * tests xunit runs one after another.
 */
using System.Net;
using System.Net.Sockets;
using Brennow.Service;
using Brennow.Service.API;
using Engine.Net;
using Tellun;
using Veko.Tests.Bus;
using Reply = Veko.Tests.Service.LoopbackHttpServer.Reply;

namespace Veko.Tests.Service;

/// <summary>The request queue against a real HTTP server on loopback.</summary>
[Collection(BusCollection.Name)]
public class RequestQueueTests : RequestQueueFixture
{
    /// <summary>
    /// Counts from the start of the test, because the fixture opens a new log each time; waits
    /// therefore compare it with a running total.
    /// </summary>
    private int Responses => Log.Count(TestRequest.ResponseTopic);

    [Fact]
    public void Requests_are_sent_one_at_a_time_in_order_and_answered_in_order()
    {
        StartQueue();
        // Each answer is held back 30 ms of real time, so a second request sent too early would
        // still find the first one running and push MaxOverlap to 2.
        for (int i = 0; i < 3; i++) server.Then(Reply.Late(TimeSpan.FromMilliseconds(30), "answer" + i));
        Send(TestRequest.Make("a"));
        Send(TestRequest.Make("b"));
        Send(TestRequest.Make("c"));
        Assert.True(APIService.isRunning);

        RunUntil(() => Responses == 3);

        Assert.Equal(1, server.MaxOverlap);
        var sent = server.Requests.ToList();
        Assert.Equal(["/api/a", "/api/b", "/api/c"], sent.Select(r => r.PathAndQuery));
        Assert.All(sent, r => Assert.Equal("POST", r.Method));
        Assert.All(sent, r => Assert.Equal("application/octet-stream", r.ContentType));
        Assert.Equal(["a", "b", "c"], sent.Select(r => r.Text));
        // The first argument is the request's name and the second the answer text. Comparing them
        // in pairs shows that each answer reached its own request, not just that three arrived.
        Assert.Equal([("a", "answer0"), ("b", "answer1"), ("c", "answer2")],
            Log.Of(TestRequest.ResponseTopic).Select(e => ((string)e.Arg1!, (string)e.Arg2!)));
        // The last response can be published before the queue has gone idle, so one more frame
        // runs before the idle state is checked.
        host.Step();
        Assert.False(APIService.isRunning);
        Assert.Equal(0f, APIService.downloadProgress);
        Assert.Empty(Log.Topics("API.Error."));
    }

    /// <summary>
    /// The first value is a key that the test compares as text to set up the failure, so a new row
    /// also needs its branch there. The second is the topic that failure must publish.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "timeout", "API.Error.TimeOut" },
        { "refused", "API.Error.Other" },
        { "status", "API.Error.HTTPStatus" },
    };

    /// <summary>
    /// A failed request stays at the head of the queue: nothing is sent until the resume, and then
    /// the same request goes out before the ones behind it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failure_suspends_the_queue_and_publishes_its_topic_until_resumed(string failure, string topic)
    {
        // With the closed port the loopback server receives nothing, so the count taken below is 0
        // in that case and 1 in the other two.
        string url = failure == "refused" ? ClosedPortUrl() : server.BaseUrl;
        StartQueue(timeOutSeconds: 0.2f, url: url);
        // The reply is 20 s late against a time-out of 0.2 s. It is not stubborn, so the server
        // drops it when the client aborts.
        if (failure == "timeout") server.Then(Reply.Late(TimeSpan.FromSeconds(20)));
        if (failure == "status") server.Then(Reply.WithStatus(503));
        Send(TestRequest.Make("first"));
        Send(TestRequest.Make("second"));

        // The stub's late answer is on real time: game time runs on past it to the time-out.
        host.HoldTimeForOutsideWork = failure != "timeout";
        RunUntil(() => Log.Count(topic) == 1, what: topic);
        // Turned back on before the resume, so that game time waits for the resent transfers and
        // the 0.2 s limit does not run out on them.
        host.HoldTimeForOutsideWork = true;
        Assert.True(APIService.isSuspended);
        Assert.True(APIService.isRunning);
        Assert.Equal(0f, APIService.downloadProgress);
        var error = Log.Of(topic).Single();
        if (failure == "status") Assert.Equal(503L, error.Arg1);
        if (failure == "refused") Assert.False(string.IsNullOrEmpty((string?)error.Arg1));
        Assert.Single(Log.Topics("API.Error."));

        // Nothing moves while suspended, however long it waits.
        int sentBefore = server.Requests.Count;
        // One second of virtual time is five times the time-out, long enough for an unwanted
        // resend to show.
        RunFor(1.0);
        Assert.Equal(sentBefore, server.Requests.Count);
        Assert.Equal(0, Responses);

        // The scripted reply is used up by now, so in the time-out and status cases the resent
        // request gets the default 200.
        Publish("API.Request.Resume");
        if (failure == "refused")
        {
            // The same head goes out again and fails again.
            RunUntil(() => Log.Count(topic) == 2);
            Assert.Equal(0, Responses);
            return;
        }
        RunUntil(() => Responses == 2);
        // Three requests for two responses: "first" failed once and was repeated, and "second"
        // went out only after it had been answered.
        Assert.Equal(["/api/first", "/api/first", "/api/second"], server.Requests.Select(r => r.PathAndQuery));
        Assert.Equal(["first", "second"], Log.Of(TestRequest.ResponseTopic).Select(e => (string)e.Arg1!));
    }

    /// <summary>
    /// For a queued request the retry count comes on top of the first try: a limit of 2 gives three
    /// attempts, which take the three scripted 500s and leave the default 200 for "next".
    /// </summary>
    [Fact]
    public void After_the_last_retry_the_request_is_given_up_in_the_same_frame_and_the_queue_goes_on()
    {
        StartQueue(maxRetryCount: 2);
        for (int i = 0; i < 3; i++) server.Then(Reply.WithStatus(500));
        Send(TestRequest.Make("doomed"));
        Send(TestRequest.Make("next"));

        for (int attempt = 1; attempt <= 3; attempt++)
        {
            // Each failure suspends the queue, so every round needs its own resume. The resume of
            // the third round follows the give-up and lets "next" go out.
            RunUntil(() => Log.Count("API.Error.HTTPStatus") == attempt);
            Assert.Equal(attempt == 3 ? 1 : 0, Log.Count("API.Error.Unrecoverable"));
            Publish("API.Request.Resume");
        }

        var last = Log.Of("API.Error.HTTPStatus").Last();
        var giveUp = Log.Of("API.Error.Unrecoverable").Single();
        // Log entries carry their frame number; equal numbers show that the give-up is published
        // along with the last failure, without waiting for a resume.
        Assert.Equal(last.Frame, giveUp.Frame);
        Assert.Null(giveUp.Arg1);

        RunUntil(() => Responses == 1);
        Assert.Equal("next", Log.Of(TestRequest.ResponseTopic).Single().Arg1);
        Assert.Equal(3, server.Requests.Count(r => r.PathAndQuery == "/api/doomed"));
    }

    [Fact]
    public void Requests_enqueued_while_suspended_wait_for_the_resume_then_go_in_order()
    {
        StartQueue();
        // Suspended before anything is queued, so the first request is held back too. The service
        // still reports itself as running, because requests are waiting.
        Publish("API.Request.Suspend");
        Send(TestRequest.Make("x"));
        Send(TestRequest.Make("y"));
        RunFor(2.0);
        Assert.Empty(server.Requests);
        Assert.True(APIService.isRunning);

        Publish("API.Request.Resume");
        RunUntil(() => Responses == 2);
        Assert.Equal(["/api/x", "/api/y"], server.Requests.Select(r => r.PathAndQuery));
    }

    [Fact]
    public void A_rejected_answer_is_sent_again_after_a_pause_without_suspending()
    {
        StartQueue();
        var request = TestRequest.Make("picky");
        // Refuses the first answer only: the server sees two requests while the log gets one
        // response.
        request.rejectAnswers = 1;
        Send(request);

        RunUntil(() => Responses == 1);
        Assert.Equal(2, server.Requests.Count);
        Assert.Empty(Log.Topics("API.Error."));
        Assert.False(APIService.isSuspended);
        // The request lets go of its data once it has been answered, even when that took a second
        // sending.
        Assert.Null(request.requestData);
    }

    /// <summary>
    /// The last value is how many requests reach the server: 1 when the answer throws, since it had
    /// to be sent first, and 0 when the body throws before sending.
    /// </summary>
    [Theory]
    [InlineData(false, "answer does not decode", 1)]
    [InlineData(true, "body cannot be made", 0)]
    public void A_request_that_cannot_be_built_or_answered_is_logged_and_given_up_without_stalling_the_queue(
        bool failBody, string error, int sent)
    {
        StartQueue();
        var broken = TestRequest.Make("broken");
        broken.throwOnAnswer = !failBody;
        broken.throwOnBody = failBody;
        var errors = new List<string>();
        // The full name is needed because plain Log means the fixture's topic log here.
        Engine.Log.MessageReceived += (message, _, type) =>
        {
            if (type == Engine.LogType.Exception) errors.Add(message);
        };
        Send(broken);
        Send(TestRequest.Make("after"));

        RunUntil(() => Log.Count("API.Error.Unrecoverable") == 1);
        Assert.Equal(sent, server.Requests.Count);
        Assert.Contains(errors, m => m.Contains(error));

        // Giving up leaves the queue suspended, so "after" goes out only on this resume.
        Publish("API.Request.Resume");
        RunUntil(() => Responses == 1);
        Assert.Equal("after", Log.Of(TestRequest.ResponseTopic).Single().Arg1);
    }

    [Fact]
    public void An_answer_arriving_after_the_time_out_is_ignored()
    {
        // The server answers only once the game has timed out, however slow or fast the machine.
        host.HoldTimeForOutsideWork = false;
        StartQueue(timeOutSeconds: 0.2f);
        var timedOut = new TaskCompletionSource();
        // The server waits for this task without watching for the client's abort, so the answer is
        // still written after the time-out.
        server.Then(Reply.WhenReleased(timedOut.Task, "too late"));
        Send(TestRequest.Make("slow"));
        // Game time stands while the request reaches the server, so the time-out cannot beat it there.
        host.RunUntil(() => HttpRequest.inFlight > 0, limitSeconds: 0.1);
        // The server records a request before it waits for the release, so a count of 1 shows the
        // request has arrived while its answer is still held.
        Assert.True(SpinWait.SpinUntil(() => server.Requests.Count == 1, TimeSpan.FromSeconds(30)), "the request never reached the server");

        RunUntil(() => Log.Count("API.Error.TimeOut") == 1);
        timedOut.SetResult();
        // The server writes its answer after the abort (in real time); then the game runs on past it.
        Assert.True(SpinWait.SpinUntil(() => server.Running == 0, TimeSpan.FromSeconds(30)), "the server never finished its late answer");
        // Gives a late answer three frames in which to surface, so the checks below would catch
        // it.
        host.Step(3);

        Assert.Equal(0, Responses);
        Assert.Single(server.Requests);
        Assert.True(APIService.isSuspended);
        Assert.Single(Log.Topics("API.Error."));
    }

    /// <summary>
    /// For an immediate request the limit is the total number of attempts: 2 here, where a queued
    /// one would get 3. Its failures publish no status topic and need no resume in between; only
    /// the final give-up is published, and that suspends the queue.
    /// </summary>
    [Fact]
    public void Immediate_requests_run_beside_the_queue_and_give_up_after_max_retry_attempts()
    {
        StartQueue(maxRetryCount: 2);
        server.Then(Reply.WithStatus(500));
        server.Then(Reply.WithStatus(500));
        Publisher.Publish<APIBase>("API.Request.StartImmediate", TestRequest.Make("now"));
        Assert.True(APIService.isRunning);

        RunUntil(() => Log.Count("API.Error.Unrecoverable") == 1);
        Assert.Equal(2, server.Requests.Count);
        Assert.Empty(Log.Topics("API.Error.HTTPStatus"));
        Assert.True(APIService.isSuspended);
        Assert.False(APIService.isRunning);
    }

    [Fact]
    public void With_no_retries_a_queued_request_is_tried_once_and_an_immediate_one_never()
    {
        StartQueue(maxRetryCount: 0);
        Publisher.Publish<APIBase>("API.Request.StartImmediate", TestRequest.Make("never"));
        // No frame has run yet: with a limit of 0 the give-up is published within the Publish call
        // itself.
        Assert.Equal(1, Log.Count("API.Error.Unrecoverable"));
        // Lifts the suspension left by that give-up; otherwise "once" would not be sent.
        Publish("API.Request.Resume");

        server.Then(Reply.WithStatus(404));
        Send(TestRequest.Make("once"));
        RunUntil(() => Log.Count("API.Error.Unrecoverable") == 2);
        Assert.Equal(["/api/once"], server.Requests.Select(r => r.PathAndQuery));
        Assert.Equal(1, Log.Count("API.Error.HTTPStatus"));
    }

    /// <summary>
    /// With POST only the forced parameters go into the address. With GET the fields come first and
    /// a forced key is added only if no field has it, so field a=1 wins over forced a=9 and p=9 is
    /// appended.
    /// </summary>
    public static TheoryData<Method, string[], string[], string> Addresses => new()
    {
        // method, field keys (value 1), forced keys (value 9), address after the base
        { Method.POST, [], [], "api/t" },
        { Method.POST, ["a"], ["a", "b"], "api/t?a=9&b=9" },
        { Method.GET, [], [], "api/t" },
        { Method.GET, ["a", "b"], [], "api/t?a=1&b=1" },
        { Method.GET, [], ["p"], "api/t?p=9" },
        { Method.GET, ["a"], ["a", "p"], "api/t?a=1&p=9" },
        { Method.GET, ["a", "p"], ["a", "p"], "api/t?a=1&p=1" },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void Addresses_join_fields_and_forced_parameters(Method method, string[] fields, string[] forced, string expected)
    {
        StartQueue(url: "http://127.0.0.1:9/");
        var request = new TestRequest { verb = method, path = "api/t" };
        request.Setup(fields.ToDictionary(k => k, _ => (object?)1));
        request.forced = forced.ToDictionary(k => k, _ => (object?)9);

        // Builds the request without queueing it, and no frame runs, so the base address needs no
        // server behind it.
        var http = APIService.instance!.CreateRequest(request);

        Assert.Equal("http://127.0.0.1:9/" + expected, http.url);
        Assert.Equal(method.ToString(), http.method);
        // A POST has a body even when it has no fields, as in the first row; a GET has none.
        Assert.Equal(method == Method.POST, http.uploadBody is not null);
    }

    [Fact]
    public void Shutting_down_drops_the_queue_and_a_fresh_start_serves_alone()
    {
        StartQueue();
        server.Then(Reply.Late(TimeSpan.FromSeconds(20)));
        Send(TestRequest.Make("lost"));
        // Waits until the server has the request, so that the shutdown hits a transfer in flight
        // and the 20 s reply is taken by "lost", not by "fresh".
        RunUntil(() => server.Requests.Count == 1);
        var old = APIService.instance!;

        APIService.ShutDown();
        Assert.False(APIService.isAlive);
        Assert.False(APIService.isRunning);
        StartQueue();
        Send(TestRequest.Make("fresh"));
        RunUntil(() => Responses == 1);

        // An engine object converts to false once it is destroyed, which shows that the old
        // instance is gone and not reused.
        Assert.False(old);
        Assert.Equal("fresh", Log.Of(TestRequest.ResponseTopic).Single().Arg1);
    }

    /// <summary>
    /// Only the values of the credential parameters are masked; names, order and the other values
    /// stay, and an address without a query is unchanged.
    /// </summary>
    [Theory]
    [InlineData("http://h/api/t", "http://h/api/t")]
    [InlineData("http://h/api/t?a=1&token=abc&session_token=s&device_change_pw=9&playerid=5", "http://h/api/t?a=1&token=****&session_token=****&device_change_pw=****&playerid=5")]
    public void Logged_addresses_hide_credential_values(string address, string shown) =>
        Assert.Equal(shown, APIServiceInstance.Shown(address));

    private static string ClosedPortUrl()
    {
        // Port 0 lets the system pick a free port. Its number is known only after Start and must
        // be read before Stop; after that nothing listens there and a connection is refused.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return $"http://127.0.0.1:{port}/";
    }
}
