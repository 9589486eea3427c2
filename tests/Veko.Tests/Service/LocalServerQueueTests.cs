using Brennow.Service;
using Brennow.Service.API;
using Engine.Hosting;
using Tellun;
using Veko.LocalServer;
using Veko.LocalServer.Faults;
using Veko.Service.API;
using Veko.Tests.Protocol;

namespace Veko.Tests.Service;

/// <summary>Game requests through the queue to the local game server and its fault switch.</summary>
[Collection(Veko.Tests.Bus.BusCollection.Name)]
public class LocalServerQueueTests : IAsyncLifetime
{
    private const string InitAnswer = "Veko.API.Response.Init";

    private HeadlessHost host = null!;
    private LocalGameServer server = null!;
    private IdentityScope identity = null!;
    private TopicLog log = null!;

    public async Task InitializeAsync()
    {
        Deliver.ResetForTests();
        host = new HeadlessHost();
        identity = new IdentityScope(userId: 0, token: "", session: null, master: null);
        server = await TestServer.StartAsync(time: host.Clock);
        log = new TopicLog();
    }

    public async Task DisposeAsync()
    {
        log.Dispose();
        APIService.ShutDown();
        host.Dispose();
        await server.DisposeAsync();
        identity.Dispose();
        Deliver.ResetForTests();
    }

    [Fact]
    public void A_server_status_and_a_delay_past_the_time_out_each_wait_for_resume_then_the_answer_arrives()
    {
        APIService.StartUp(server.BaseAddress.ToString(), 0.2f, 5);
        server.Faults.Arm(ServerFault.HttpStatus(503));
        server.Faults.Arm(ServerFault.DelayBy(TimeSpan.FromSeconds(30)));
        Publisher.Publish<APIBase>("API.Request.Start", APIFactory<Init>.Build());

        RunUntil(() => log.Count("API.Error.HTTPStatus") == 1);
        Assert.Equal(503L, log.Of("API.Error.HTTPStatus").Single().Arg1);
        Publisher.Publish("API.Request.Resume");
        RunUntil(() => log.Count("API.Error.TimeOut") == 1);
        Publisher.Publish("API.Request.Resume");
        RunUntil(() => log.Count(InitAnswer) == 1);

        var answer = (Dictionary<string, object?>)log.Of(InitAnswer).Single().Arg1!;
        Assert.True(((Dictionary<string, object?>)answer["datas"]!).ContainsKey("server_unixtime"));
        Assert.Equal(["API.Error.HTTPStatus", "API.Error.TimeOut"], log.Topics("API.Error."));
    }

    [Fact]
    public void A_corrupt_answer_body_is_given_up_as_unrecoverable()
    {
        APIService.StartUp(server.BaseAddress.ToString(), 30f, 5);
        server.Faults.Arm(ServerFault.Corrupt());
        Publisher.Publish<APIBase>("API.Request.Start", APIFactory<Init>.Build());

        RunUntil(() => log.Count("API.Error.Unrecoverable") == 1);
        Assert.Equal(0, log.Count(InitAnswer));
        Assert.True(APIService.isSuspended);
    }

    private void RunUntil(Func<bool> condition) =>
        host.RunUntil(() =>
        {
            SpinWait.SpinUntil(() => Engine.Net.HttpRequest.inFlight == 0, 20);
            return condition();
        }, 60);
}
