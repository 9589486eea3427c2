/*
 * Starts a real local server for each test, registers a player against it, then logs in and feeds
 * the tables in the answer to the client's static master lists. The tests cover three routes for
 * those tables: the paced load run as a coroutine, a direct update with the tables forced by a
 * fault switch, and the response parser, which applies forced tables itself. Server and client
 * clocks start at the same second, so publication windows written relative to the server's start
 * are judged at that same moment.
 */
using System.Collections;
using Brennow.Service.API;
using Engine;
using Engine.Hosting;
using Master;
using Area = Master.Area;
using Challenge = Master.Challenge;
using ChallengeEvent = Master.ChallengeEvent;
using ChallengeFriend = Master.ChallengeFriend;
using Gacha = Master.Gacha;
using Veko.LocalServer;
using Veko.LocalServer.Faults;
using Veko.LocalServer.Protocol;
using Veko.Service.API;
using Veko.Tests.Protocol;

namespace Veko.Tests.MasterData;

/// <summary>The master tables the local server sends at login, decoded and applied by the client.</summary>
[Collection(BusCollection.Name)]
public class LocalServerMastersTests : IAsyncLifetime
{
    private const long Start = 1_800_000_000;
    private readonly VirtualClock serverClock = new(DateTimeOffset.FromUnixTimeSeconds(Start));
    /// <summary>
    /// Must begin at the same second as the server clock: with the two apart, the client would
    /// judge the fixture's windows at another moment and the expected ids would shift.
    /// </summary>
    private readonly MasterClockScope clientClock = new(Start);
    private LocalGameServer server = null!;
    private HttpClient http = null!;
    private IdentityScope identity = null!;

    public async Task InitializeAsync()
    {
        identity = new IdentityScope(userId: 0, token: "", session: null, master: null);
        server = await TestServer.StartAsync(time: serverClock);
        http = new HttpClient();
        // Registration has to precede a login, since its answer supplies the player id and token
        // that the cache holds from here on.
        var register = await AnswerOf<UserRegister>();
        DataCache.UserId = (long)Datas(register)["playerid"]!;
        DataCache.UserToken = (string)Datas(register)["token"]!;
    }

    /// <summary>
    /// Undoes the set-up in reverse: the client goes before the server it talks to, and the static
    /// identity and clock readers are put back last.
    /// </summary>
    public async Task DisposeAsync()
    {
        http.Dispose();
        await server.DisposeAsync();
        identity.Dispose();
        clientClock.Dispose();
    }

    private sealed class Runner : Behaviour
    {
        public bool Done;

        public void Run(IEnumerator routine) => StartRoutine(Wrap(routine));

        /// <summary>
        /// The nested routine is run to its end before the next statement, so the flag turns true
        /// only after the last table was applied.
        /// </summary>
        private IEnumerator Wrap(IEnumerator routine)
        {
            yield return routine;
            Done = true;
        }
    }

    [Fact]
    public async Task The_login_answer_carries_every_table_and_the_paced_load_applies_them()
    {
        var login = await AnswerOf<UserLogin>();
        var masters = (Dictionary<string, object?>)login["masters"]!;
        Assert.Equal("1", masters["master_version"]);
        // 31 entries are the version string plus 30 tables, the 30 that the pacing check below
        // counts on.
        Assert.Equal(31, masters.Count);

        using var host = new HeadlessHost();
        clientClock.Config = Veko.Tests.Models.ModelWorld.ConfigWith(("attraction_publish", true));
        // Emptied first, so that the friends counted below can only come from this load.
        Load("friends");
        var runner = new GameObject("loader").AddComponent<Runner>();
        runner.Run(MasterInitializerFromAPI.Initialize(masters));
        host.RunUntil(() => runner.Done, 10);
        // 30 waits of 0.1 s make 3.0 s; each wait may end up to one frame late, hence the 30
        // frames of slack above.
        Assert.InRange(host.Now, 3.0 - 1e-6, 3.0 + 30 * host.FrameSeconds);   // 30 tables, one per 0.1 s

        // Times in the fixture are relative to the server's start: the windows hold around its now.
        Assert.Equal([1, 2, 5, 51], Area.PublishedListAllGenerations.Select(a => a.id));
        Assert.Equal(9, Friend.PublishedList.Count);
        Assert.Equal("toy_0007", Toy.GetById(7)!.GetAssetBundleName());
        Assert.NotNull(AreaRest.GetByPK(1, 1));

        // Challenge, attraction, printer and exchange tables of the same answer.
        clientClock.VisibleIds = [0];
        Assert.Equal([1, 2], Challenge.AttractionPublishedVisibleList.Select(c => c.id));   // 3 waits for 2, 4 not started, 5 over
        Assert.Equal([1, 2], Master.ChallengeDaily.PublishedList.Select(d => d.id));
        Assert.Equal([1], ChallengeEvent.ChallengeEventPeriodList.Select(e => e.id));
        Assert.Equal([1, 2], ChallengeArea.PublishedList(3).Select(c => c.id));
        Assert.Equal([1, 2], ChallengeFriend.PublishedList.Select(c => c.id));
        Assert.Equal([1], ChallengeFriendTalk.GetByAreaId(1)!.Select(c => c.friend_talk_id));
        Assert.Equal(2, AttractionRanking.Current!.id);
        Assert.Equal("A", AttractionRank.GetCodeByScore(4000));
        // A score below zero still gets a code instead of null or an exception.
        Assert.Equal("C", AttractionRank.GetCodeByScore(-1));
        Assert.Equal([1, 2], Gacha.PublishedList.Select(g => g.id));
        Assert.Equal(2, BarterPkpkToCoins.PublishedList.Count);
        Assert.Single(BarterPkpkToAttractionTickets.PublishedList);
    }

    [Fact]
    public async Task Forced_tables_arrive_on_request_of_the_fault_switch()
    {
        Load("toys");
        server.Faults.Arm(ServerFault.ForceMasters(["toys", "areas"], "api/user_login"));
        var login = await AnswerOf<UserLogin>();
        var forced = (Dictionary<string, object?>)login["masters_force"]!;
        // Requested as toys, areas but expected as areas, toys: the order follows the answer, not
        // the request.
        Assert.Equal(["areas", "toys"], forced.Keys);
        MasterInitializerFromAPI.UpdateMasters(forced);
        Assert.Equal(7, Toy.List!.Count);

        server.Faults.Arm(ServerFault.ForceMasters(new System.Text.Json.Nodes.JsonObject
        {
            ["toys"] = new System.Text.Json.Nodes.JsonArray(new System.Text.Json.Nodes.JsonObject { ["id"] = "x" }),
        }, "api/user_login"));
        var bad = (Dictionary<string, object?>)(await AnswerOf<UserLogin>())["masters_force"]!;
        // The id "x" can't be converted to a number, so the update throws; the seven toys applied
        // before must survive it.
        Assert.Throws<FormatException>(() => MasterInitializerFromAPI.UpdateMasters(bad));
        Assert.Equal(7, Toy.List!.Count);
    }

    [Fact]
    public async Task The_response_parser_applies_forced_tables_while_it_reads_the_answer()
    {
        Load("friends");
        server.Faults.Arm(ServerFault.ForceMasters(["friends"], "api/user_login"));
        var answer = await AnswerOf<UserLogin>();
        // Decoding the answer applies nothing by itself; only building the parser on the next line
        // fills the list.
        Assert.Empty(Friend.List!);
        _ = new ResponseParser(answer);
        // The full list holds 10 rows, where the login test finds 9 published.
        Assert.Equal(10, Friend.List!.Count);
        Assert.Equal("レッサーパンダ", Friend.GetById(10001001)!.name);
    }

    /// <summary>
    /// Replaces the table with no rows, leaving its list empty rather than null.
    /// </summary>
    private static void Load(string table) => MasterInitializerFromAPI.UpdateMaster(table, new List<object?>());

    /// <summary>
    /// Sends the request over HTTP and decodes the body with the API object's own method, so the
    /// tests see what the client would; any status but 200 fails the test here.
    /// </summary>
    private async Task<Dictionary<string, object?>> AnswerOf<T>() where T : VekoAPIBase, new()
    {
        var api = APIFactory<T>.Build();
        var (status, body) = await WireHelpers.SendAsync(http, server.BaseAddress, api);
        Assert.Equal(200, status);
        return api.ToResponseData(body);
    }

    private static Dictionary<string, object?> Datas(Dictionary<string, object?> answer) =>
        (Dictionary<string, object?>)answer["datas"]!;
}
