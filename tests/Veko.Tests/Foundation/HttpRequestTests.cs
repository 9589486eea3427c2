/*
 * Sends real requests to a local server and checks what the request object reports after success,
 * abort, refusal and an oversized answer. Network work runs off the main thread and its outcome
 * waits in a queue until the host runs a frame. The tests use that gap: they wait for
 * HttpRequest.inFlight to reach zero, then step the host, and read the results after that. A fresh
 * host and server are made for each test.
 */
using System.Text;
using Engine;
using Engine.Hosting;
using Engine.Net;
using Veko.Tests.Service;

namespace Veko.Tests.Foundation;

/// <summary>The platform HTTP request against a loopback server; outcomes land on the main thread.</summary>
public class HttpRequestTests : IAsyncLifetime
{
    private HeadlessHost host = null!;
    private LoopbackHttpServer server = null!;

    public async Task InitializeAsync()
    {
        host = new HeadlessHost();
        server = await LoopbackHttpServer.StartAsync();
    }

    public async Task DisposeAsync()
    {
        host.Dispose();
        await server.DisposeAsync();
    }

    [Fact]
    public void A_post_sends_its_raw_body_and_header_and_completes_only_in_a_frame()
    {
        server.Then(LoopbackHttpServer.Reply.WithStatus(202));
        var body = new byte[] { 0, 1, 2, 255 };
        var request = new HttpRequest("POST", server.BaseUrl + "api/x?y=1", body);
        request.SetRequestHeader("Content-Type", "application/octet-stream");
        request.Send();

        // Waits for the network side alone, without running a frame. The answer has arrived by
        // then, yet isDone must still be false until the step below delivers it.
        SpinWait.SpinUntil(() => HttpRequest.inFlight == 0, 5000);
        Assert.False(request.isDone); // not before the main thread has taken it
        host.Step();

        Assert.True(request.isDone);
        Assert.Null(request.error);
        Assert.Equal(202, request.responseCode);
        Assert.Equal(1f, request.downloadProgress);
        var received = Assert.Single(server.Requests);
        Assert.Equal(("POST", "/api/x?y=1", "application/octet-stream"), (received.Method, received.PathAndQuery, received.ContentType));
        Assert.Equal(body, received.Body);
    }

    [Fact]
    public void An_answer_that_arrives_after_the_abort_is_dropped()
    {
        var request = new HttpRequest("GET", server.BaseUrl + "api/quick").Send();
        // Both conditions matter: nothing in flight means the answer is in, and a pending item
        // means it has not been delivered. The abort then falls exactly between arrival and
        // delivery.
        Assert.True(SpinWait.SpinUntil(() => HttpRequest.inFlight == 0 && MainThread.Pending > 0, 5000));

        request.Abort();
        host.Step();

        Assert.True(request.isAborted);
        Assert.Equal(HttpRequest.AbortedText, request.error);
        // The queued answer must leave no trace, so code, bytes and progress keep the values of a
        // request that received nothing.
        Assert.Equal(0, request.responseCode);
        Assert.Null(request.downloadedBytes);
        Assert.Equal(0f, request.downloadProgress);
    }

    [Fact]
    public void A_refused_connection_is_a_transport_error_with_its_text()
    {
        // Port 0 lets the system choose a free port. Stopping the listener leaves that port with
        // nobody listening, so the connection is refused.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();

        var request = new HttpRequest("GET", $"http://127.0.0.1:{port}/").Send();
        // Each check gives the network up to 20 ms before reading isDone, which keeps the loop
        // from spinning through frames while the request is still out.
        host.RunUntil(() => { SpinWait.SpinUntil(() => HttpRequest.inFlight == 0, 20); return request.isDone; });

        Assert.False(string.IsNullOrEmpty(request.error));
        Assert.False(request.isAborted);
        Assert.Equal(0, request.responseCode);
    }

    /// <summary>
    /// 262,144 bytes; a body of exactly this size is still accepted.
    /// </summary>
    private const int Cap = 256 * 1024;

    [Theory]
    [InlineData("exactly the cap", true)]
    [InlineData("one byte over", false)]
    [InlineData("announced over", false)]
    [InlineData("never ending", false)]
    public void An_answer_body_beyond_its_cap_ends_the_request_with_an_error(string what, bool taken)
    {
        // The refusals take different routes: one byte too many is found by counting, an announced
        // length of 2 to the power 40 is over the cap before any body is read, and an endless body
        // would not finish unless the request stopped it.
        server.Then(what switch
        {
            "exactly the cap" => LoopbackHttpServer.Reply.Bytes(new byte[Cap]),
            "one byte over" => LoopbackHttpServer.Reply.Bytes(new byte[Cap + 1]),
            "announced over" => LoopbackHttpServer.Reply.Announcing(1L << 40),
            _ => LoopbackHttpServer.Reply.NeverEnding(),
        });
        var request = new HttpRequest("GET", server.BaseUrl + "api/big") { maxResponseBytes = Cap }.Send();
        host.RunUntil(() => { SpinWait.SpinUntil(() => HttpRequest.inFlight == 0, 20); return request.isDone; }, what: what);

        if (taken)
        {
            Assert.Null(request.error);
            Assert.Equal(Cap, request.downloadedBytes!.Length);
            return;
        }
        Assert.Equal($"answer body longer than {Cap} bytes", request.error);
        Assert.Null(request.downloadedBytes);
        // The server did answer, but an oversized body fails the request as a whole, so the status
        // code is withheld too.
        Assert.Equal(0, request.responseCode);
    }
}
