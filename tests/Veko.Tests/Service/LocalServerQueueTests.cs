/*
 * Publishes game requests to the APIService queue, lets a headless host run frames, and watches
 * the topics on which answers and errors arrive. The server takes its time from the host's clock,
 * and faults armed on it spoil chosen answers. Each test starts the queue itself, with a time-out
 * suited to its fault, while InitializeAsync and DisposeAsync set up and clear the shared bus,
 * host, identity and log around it.
 */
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
    private const string FoodUseAnswer = "Veko.API.Response.FoodUse";

    private HeadlessHost host = null!;
    private LocalGameServer server = null!;
    private IdentityScope identity = null!;
    private TopicLog log = null!;

    public async Task InitializeAsync()
    {
        // The bus is cleared before anything subscribes, and the host must exist before the
        // server, which needs its clock.
        Deliver.ResetForTests();
        host = new HeadlessHost();
        identity = new IdentityScope(userId: 0, token: "", session: null, master: null);
        server = await TestServer.StartAsync(time: host.Clock);
        log = new TopicLog();
    }

    public async Task DisposeAsync()
    {
        log.Dispose();
        // The queue is shut down while the host and server still exist, so it isn't left sending
        // to a stopped server; the bus is cleared last, after everything that may use it.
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
        // Each fault is spent on one request, in the order armed: the first attempt gets the 503,
        // the second is delayed 30 seconds against a time-out of 0.2, and the third is answered
        // normally. The request is published only once, so each Resume sends the same one again.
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
        // The full list in order also shows that the last attempt raised no further error.
        Assert.Equal(["API.Error.HTTPStatus", "API.Error.TimeOut"], log.Topics("API.Error."));
    }

    [Fact]
    public void A_corrupt_answer_body_is_given_up_as_unrecoverable()
    {
        // The long time-out keeps it from ending the request before the corrupt body does.
        APIService.StartUp(server.BaseAddress.ToString(), 30f, 5);
        server.Faults.Arm(ServerFault.Corrupt());
        Publisher.Publish<APIBase>("API.Request.Start", APIFactory<Init>.Build());

        RunUntil(() => log.Count("API.Error.Unrecoverable") == 1);
        Assert.Equal(0, log.Count(InitAnswer));
        Assert.True(APIService.isSuspended);
    }

    [Fact]
    public async Task A_red_bun_resent_after_its_applied_answer_timed_out_is_paid_once_and_a_second_bun_is_paid_again()
    {
        using var http = new HttpClient();
        var player = new WirePlayer(http, server.BaseAddress);
        Assert.Equal(200, await player.RegisterAsync("device"));
        Assert.Equal(200, await player.LoginAsync());
        server.Players.Update(player.PlayerId, p =>
        {
            p.TutorialArrivalGiven = true;
            p.Toys[2] = 1;
            (p.PkpkFree, p.PkpkPaid) = (100, 0);
        });
        Assert.Equal(200, (await player.CallAsync("api/user_toy_put",
            new System.Text.Json.Nodes.JsonObject { ["area_id"] = 1, ["area_rest_no"] = 1, ["toy_id"] = 2 })).Status);
        // Queue requests now go out as the player who logged in over the wire. This scope ends
        // with the method, before DisposeAsync ends the outer one.
        using var signedIn = new IdentityScope(player.PlayerId, player.Token, player.Session, null);
        long price = server.Context.Rules.TavomanRedPkpk;
        // Free and paid amounts are summed, so the check holds whichever of them the server spends
        // first.
        long Stored() => server.Players.Find(player.PlayerId)!.PkpkFree + server.Players.Find(player.PlayerId)!.PkpkPaid;
        // Reads datas.user.pkpk from the answer at index i, counting from 0 in order of arrival.
        long Answered(int i) =>
            Convert.ToInt64(((Dictionary<string, object?>)((Dictionary<string, object?>)((Dictionary<string, object?>)
                log.Of(FoodUseAnswer).ElementAt(i).Arg1!)["datas"]!)["user"]!)["pkpk"]);
        // Builds a new request object on each call. The retry below resumes the first object,
        // whereas the second purchase has equal fields but is a separate request, and that
        // difference decides whether it is paid for.
        APIBase RedBun() => APIFactory<FoodUse>.Build(new() { ["food_type"] = "tavoman_red", ["settlement_type"] = "pkpk" });
        APIService.StartUp(server.BaseAddress.ToString(), 0.2f, 5);

        // Applied, then its answer held past the time-out: the retry gets the first answer and pays nothing more.
        server.Faults.Arm(ServerFault.AnswerLateBy(TimeSpan.FromSeconds(30)));
        Publisher.Publish("API.Request.Start", RedBun());
        RunUntil(() => log.Count("API.Error.TimeOut") == 1);
        Publisher.Publish("API.Request.Resume");
        RunUntil(() => log.Count(FoodUseAnswer) == 1);
        // Paying for the retry as well would leave 100 - 2 * price here.
        Assert.Equal(100 - price, Stored());
        Assert.Equal(100 - price, Answered(0));

        // A second bun asked with the same fields is a new purchase.
        Publisher.Publish("API.Request.Start", RedBun());
        // The log still holds the first answer, so the second bun's arrival brings the count to 2.
        RunUntil(() => log.Count(FoodUseAnswer) == 2);
        Assert.Equal(100 - 2 * price, Stored());
        Assert.Equal(100 - 2 * price, Answered(1));
    }

    private void RunUntil(Func<bool> condition) =>
        host.RunUntil(() =>
        {
            // Frames can run faster than real network traffic, so each check first gives open
            // requests up to 20 ms of real time to finish; otherwise game time could pass the 0.2
            // time-out before a normal answer arrives. A deliberately delayed request stays open,
            // so the wait gives up and the frames go on until the time-out is reached.
            SpinWait.SpinUntil(() => Engine.Net.HttpRequest.inFlight == 0, 20);
            return condition();
        }, 60);
}
