using Brennow.Service;
using Engine.Hosting;
using Engine.Net;
using Tellun;

namespace Veko.Tests.Service;

/// <summary>
/// A headless host with a fresh bus and a scripted loopback server. Frames run on the virtual
/// clock; before each frame the pump lets a transfer in flight finish (bounded), so an answer
/// reaches the game within a frame or two of virtual time however long loopback takes.
/// </summary>
public abstract class RequestQueueFixture : IAsyncLifetime
{
    private TopicLog? log;

    internal HeadlessHost host = null!;
    internal LoopbackHttpServer server = null!;
    internal TopicLog Log => log!;

    public async Task InitializeAsync()
    {
        Deliver.ResetForTests();
        host = new HeadlessHost();
        server = await LoopbackHttpServer.StartAsync();
        log = new TopicLog();
    }

    public async Task DisposeAsync()
    {
        log?.Dispose();
        APIService.ShutDown();
        host.Dispose();
        await server.DisposeAsync();
        Deliver.ResetForTests();
    }

    internal void StartQueue(float timeOutSeconds = 30f, int maxRetryCount = 5, string? url = null) =>
        APIService.StartUp(url ?? server.BaseUrl, timeOutSeconds, maxRetryCount);

    internal void RunUntil(Func<bool> condition, double limitSeconds = 30, string? what = null) =>
        host.RunUntil(() =>
        {
            SpinWait.SpinUntil(() => HttpRequest.inFlight == 0, 20);
            return condition();
        }, limitSeconds, what);

    /// <summary>Runs frames for a span of virtual time, pumping transfers as <see cref="RunUntil"/> does.</summary>
    internal void RunFor(double seconds)
    {
        double end = host.Now + seconds;
        RunUntil(() => host.Now >= end - 1e-9, seconds + 1);
    }

    internal static void Publish(string topic) => Publisher.Publish(topic);

    internal static void Send(Brennow.Service.API.APIBase request) => Publisher.Publish<Brennow.Service.API.APIBase>("API.Request.Start", request);
}
