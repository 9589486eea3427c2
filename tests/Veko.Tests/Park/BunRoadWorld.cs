using Engine;
using Tellun;
using Veko.LocalServer;
using Veko.LocalServer.Bundles;
using Veko.LocalServer.State;
using Veko.Main;
using Veko.Service.API;
using Veko.Service.API.Model;
using Veko.Tests.Flow;
using Veko.Tests.Service;

namespace Veko.Tests.Park;

/// <summary>
/// A known player in the park against the local server, with friends due within seconds of a bun; rest 1
/// holds a toy with two free spots (in place of the new player's starting park).
/// </summary>
internal sealed class BunRoadWorld : IAsyncDisposable
{
    public const long ToyId = 2;
    private readonly OverlayTapper tapper;

    private BunRoadWorld(StartupWorld world)
    {
        World = world;
        tapper = new OverlayTapper(world.Host, readsTalks: true);
    }

    public StartupWorld World { get; }
    public TopicLog Topics => World.Topics;
    public long PlayerId => DataCache.User!.playerid;
    public List<(float Time, int Pass)> Passes { get; } = new();

    /// <param name="withToy">Whether rest 1 of area 1 holds a toy with two spots.</param>
    /// <param name="firstArrivalSeconds">How long after a bun the server's first arrival is due.</param>
    /// <param name="onServer">More of the player's server state, set before the game starts.</param>
    /// <param name="arrivalSeed">The server's arrival seed, which decides who comes.</param>
    /// <param name="bundles">The bundles the server hands out; by default those of the park and its arrivals.</param>
    /// <param name="clock">The game's and the server's clock (one from the system's time now by default).</param>
    public static async Task<BunRoadWorld> StartAsync(bool withToy = true, long firstArrivalSeconds = 2, Action<PlayerRecord>? onServer = null, long arrivalSeed = 3,
        BundleContent? bundles = null, Engine.Hosting.VirtualClock? clock = null)
    {
        // Plain visits: the roads these worlds follow show no extended motion's notice.
        var rules = new ServerRules { FirstArrivalSeconds = firstArrivalSeconds, ArrivalEverySeconds = 60, ArrivalSeed = arrivalSeed, FriendMotionExtendPercent = 0 };
        bundles ??= new BundleContent
        {
            AreaIds = [1, 2], ToyIds = [1, 2], FriendIds = [1, 2, 10001001, 10001002, 10002001, 10002002, 10003001, 10004001, 10005001, 10006001, 10007001, 10008001],
            GachaIds = [1], GachaDesignIds = [1], TutorialVoices = 2,
        };
        var world = await ParkStartUpTests.KnownPlayerInPark(clock: clock, rules: rules, bundles: bundles, onServer: p =>
        {
            p.Rests.Clear();
            onServer?.Invoke(p);
            if (!withToy) return;
            p.Toys[ToyId] = 1;
            p.Rests.Add(new PlayerRest { AreaId = 1, RestNo = 1, ToyId = ToyId, Spots = [new PlayerSpot { SpotNo = 1 }, new PlayerSpot { SpotNo = 2 }] });
        });
        var road = new BunRoadWorld(world);
        new GameObject("PassProbe").AddComponent<PassProbe>().passes = road.Passes;
        return road;
    }

    /// <summary>Whether the notices of an arrival are closed as a player would, as soon as their close button takes a tap.</summary>
    public bool CloseNotices { get; set; } = true;

    public void Run(Func<bool> condition, double seconds, string what)
    {
        try
        {
            // The player taps each arriving friend as soon as its overlay takes taps, and closes each notice.
            World.RunUntil(() =>
            {
                tapper.Check();
                if (CloseNotices) TapNoticeClose();
                return condition();
            }, seconds, what);
        }
        catch (TimeoutException e)
        {
            throw new TimeoutException($"{e.Message}; modals [{(Veko.Service.ModalService.instance is { } ms ? string.Join(",", ms.store.Keys) : "")}] peek {GameContext.GetModalStackPeek()} triggered {Veko.Service.ModalService.instance?.triggered}; status '{GameContext.testString2}' '{GameContext.testString3}' '{GameContext.testString4}'; last topics: "
                + string.Join(", ", Topics.Topics().Where(t => !t.StartsWith("Audio", StringComparison.Ordinal) && !t.StartsWith("Main.Request.PocobotRoundTrip", StringComparison.Ordinal)).TakeLast(30)));
        }
    }

    /// <summary>Runs this many seconds of the host's clock (paced to real time).</summary>
    public void RunFor(double seconds)
    {
        double until = World.Host.Now + seconds;
        Run(() => World.Host.Now >= until, seconds + 1, "time passing");
    }

    /// <summary>Taps the close button of each open modal that has one; the button ignores taps until it is ready.</summary>
    public static void TapNoticeClose()
    {
        if (Veko.Service.ModalService.instance is not { triggered: false } modals) return;
        foreach (var modal in modals.store.Values.ToList())
            if (modal) modal.transform.Find("Panel/CloseButton")?.GetComponent<Veko.UI.CloseButton>()?.OnClick();
    }

    public int AreaAnswers => Topics.Count("Veko.API.Response.Area");

    public void GiveFreeBun()
    {
        Publisher.Publish(MainSceneController.TavomanDistributeTopic, TavomanDistributeType.Free);
        Run(() => Topics.Count("Veko.API.Response.FoodUse") > 0, 10, "food use answered");
    }

    public async ValueTask DisposeAsync()
    {
        await World.DisposeAsync();
    }

    /// <summary>Notes the game time of each pass of the polling loop.</summary>
    public sealed class PassProbe : Behaviour
    {
        public List<(float, int)> passes = new();
        private int last = -1;

        protected override void Update()
        {
            int pass = FriendAppearCheckService.instance ? FriendAppearCheckService.instance!.testWaitCounter : -1;
            if (pass != last && pass > 0) passes.Add((Time.time, pass));
            last = pass;
        }
    }
}
