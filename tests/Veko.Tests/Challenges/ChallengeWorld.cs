using System.Collections;
using Brennow.Service;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.ScreenDescriptions;
using Tellun;
using Veko.LocalServer;
using Veko.LocalServer.Protocol;
using Veko.Service;
using Veko.Service.API;
using Veko.Tests.Api;
using Veko.Tests.Protocol;
using Veko.Tests.Service;
using Veko.UI;

namespace Veko.Tests.Challenges;

/// <summary>
/// A logged-in player on the headless host against the local server, with the login's master tables
/// applied, the seen marks loaded, the screen descriptions loadable and the modal service running.
/// The server's clock is a manual one; the settings file lives in a temporary folder.
/// </summary>
internal sealed class ChallengeWorld : IAsyncDisposable
{
    private readonly string folder = TestDataFolder.NewFolder("challenge");

    private ChallengeWorld(LocalGameServer server, VirtualClock clock)
    {
        Server = server;
        Clock = clock;
    }

    public LocalGameServer Server { get; }
    public VirtualClock Clock { get; }
    public HeadlessHost Host { get; private set; } = null!;
    public TopicLog Log { get; private set; } = null!;
    public string SettingsPath => Path.Combine(folder, "settings.json");

    /// <summary>Requests the server has answered for this endpoint since the world started.</summary>
    public int Answered(string endpoint) => Log.Entries.Count(e => e.Topic == "Veko.API.Response." + endpoint);

    public static async Task<ChallengeWorld> StartAsync(DateTimeOffset serverNow, System.Text.Json.Nodes.JsonObject? masters = null, bool developTools = false)
    {
        var clock = new VirtualClock(serverNow);
        var server = await TestServer.StartAsync(time: clock, rules: new ServerRules(), masters: masters, developTools: developTools);
        var world = new ChallengeWorld(server, clock);
        world.StartClient();
        return world;
    }

    private void StartClient()
    {
        RequestRoad.Reset();
        UserChallengeChecker.DeleteStored();
        GameContext.modalStack = null;
        GameContext.openModalCounter = 0;
        GameContext.movieWorking = false;
        Host = new HeadlessHost(settingsPath: SettingsPath, clock: Clock, configure: () =>
        {
            ScreenLoader.Install(GameComponentTypes.Create(), typeof(Modal).Assembly);
            Engine.Resources.AddProvider(new Api.ApiWorld.ConnectingAnimationTemplate());
        });
        Application.targetFrameRate = 30;
        new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        Log = new TopicLog();
        ApiUtilService.ShutDown();
        APIService.ShutDown();
        RequestRoad.Start(Host, Server.BaseAddress);
    }

    /// <summary>Registers a player, logs in, applies the masters and loads the seen marks, as the title does.</summary>
    /// <param name="registered">Runs with the new player's id before the login, to shape the player's server state.</param>
    public void LogIn(Action<long>? registered = null)
    {
        Call<Init>();
        Call<UserRegister>();
        registered?.Invoke(DataCache.UserId);
        Call<UserLogin>();
        var done = false;
        Runner().Run(Apply(() => done = true));
        Host.RunUntil(() => done, 10, "masters applied");
        UserChallengeChecker.Initialize();
        // A service another test left behind belongs to its host: start afresh.
        ModalService.ShutDown();
        ModalService.StartUp();
        Host.Step();
    }

    private static IEnumerator Apply(Action done)
    {
        yield return Master.MasterInitializerFromAPI.Initialize(DataCache.masters);
        DataCache.ResetMasterCache();
        done();
    }

    public ResponseParser Call<T>(Dictionary<string, object?>? fields = null) where T : VekoAPIBase, new() => RequestRoad.Call<T>(Host, fields);

    /// <summary>Opens the challenge list as its scene does and runs until it is open (the service lists it once its opening ended).</summary>
    public ChallengeModal OpenList()
    {
        Publisher.Publish(Veko.Service.Topic.Modal.Request.Open, "ChallengeModal", (object?)null);
        try
        {
            Host.RunUntil(() => ModalService.instance!.store.ContainsKey("ChallengeModal"), 15, "list open");
        }
        catch (TimeoutException e)
        {
            throw new TimeoutException($"{e.Message}; triggered {ModalService.instance!.triggered}, stack [{string.Join(",", GameContext.modalStack ?? new())}], "
                + $"topics {string.Join(" ", Log.Entries.Select(x => x.Topic).TakeLast(30))}", e);
        }
        var list = (ChallengeModal)ModalService.instance!.store["ChallengeModal"];
        Host.RunUntil(() => list.modalOn, 10, "list opened");
        return list;
    }

    private static Api.ApiWorld.RoutineRunner Runner() => new GameObject("runner").AddComponent<Api.ApiWorld.RoutineRunner>();

    public async ValueTask DisposeAsync()
    {
        ModalService.ShutDown();
        Log.Dispose();
        RequestRoad.Stop(Host);
        UserChallengeChecker.DeleteStored();
        GameContext.modalStack = null;
        GameContext.openModalCounter = 0;
        await Server.DisposeAsync();
        try { Directory.Delete(folder, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }
}
