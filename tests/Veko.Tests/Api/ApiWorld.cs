using System.Collections;
using Brennow.Service;
using Engine;
using Engine.Hosting;
using Tellun;
using Veko.LocalServer;
using Veko.LocalServer.Protocol;
using Veko.Service.API;
using Veko.Tests.Protocol;

namespace Veko.Tests.Api;

/// <summary>
/// The client's request road as the loading scene sets it up, on the headless host, against the local
/// server over loopback: player-state cache, request queue, request facade with a connecting animation.
/// Settings and credentials live in one temporary folder, so <see cref="Restart"/> is a new process on
/// the same disk. Records every publish and every engine log entry.
/// </summary>
internal sealed class ApiWorld : IAsyncDisposable
{
    public const string EnvName = RequestRoad.EnvName;

    private readonly string folder = TestDataFolder.NewFolder("api");
    private Subscriber? recorder;
    private bool screens;

    private ApiWorld(LocalGameServer server, VirtualClock clock)
    {
        Server = server;
        Clock = clock;
    }

    public LocalGameServer Server { get; }

    public VirtualClock Clock { get; }

    public HeadlessHost Host { get; private set; } = null!;

    /// <summary>Topics published, in order, as "topic", "topic|text" or "topic|type of the first payload".</summary>
    public List<string> Bus { get; } = [];

    /// <summary>How often the topic was published, whatever its payload.</summary>
    public int Published(string topic) => Bus.Count(t => t == topic || t.StartsWith(topic + "|", StringComparison.Ordinal));

    /// <summary>Engine log entries of this run of the client.</summary>
    // Written from the frame loop and from background decoding; read as a copy.
    private readonly List<(string Message, LogType Type)> logs = [];
    public IReadOnlyList<(string Message, LogType Type)> Logs { get { lock (logs) return logs.ToList(); } }

    public string SettingsPath => Path.Combine(folder, "settings.json");

    public string CredentialsPath => Path.Combine(folder, "credentials.json");

    public ApiUtilServiceInstance Facade => ApiUtilService.instance!;

    public bool Connecting => Facade.connectingObj!.activeSelf;

    /// <summary>With <paramref name="screens"/> the game's screen descriptions load by path, for screens over the road.</summary>
    public static async Task<ApiWorld> StartAsync(LocalServerOptions? options = null, bool screens = false)
    {
        var clock = new VirtualClock(DateTimeOffset.FromUnixTimeSeconds(1_700_000_000));
        var server = await TestServer.StartAsync(time: clock, rules: options?.Rules ?? new ServerRules(), developTools: options?.DevelopTools ?? false);
        var world = new ApiWorld(server, clock) { screens = screens };
        world.StartClient();
        return world;
    }

    /// <summary>Engine, cache, queue and facade up, as after the loading scene.</summary>
    private void StartClient()
    {
        RequestRoad.Reset();
        Host = new HeadlessHost(settingsPath: SettingsPath, clock: Clock, configure: () =>
        {
            Engine.Resources.AddProvider(new ConnectingAnimationTemplate());
            if (screens) Engine.ScreenDescriptions.ScreenLoader.Install(Veko.UI.GameComponentTypes.Create(), typeof(Veko.UI.Modal).Assembly);
        });
        Log.MessageReceived += (message, _, type) => { lock (logs) logs.Add((message, type)); };
        recorder = new Subscriber();
        recorder.SubscribeWithTopic<object?>("*", (topic, first) => Bus.Add(first switch
        {
            null => topic,
            string text => topic + "|" + text,
            _ => topic + "|" + first.GetType().Name,
        }));

        RequestRoad.Start(Host, Server.BaseAddress);
    }

    public void Restart()
    {
        StopClient();
        StartClient();
    }

    private void StopClient()
    {
        recorder?.Unsubscribe();
        Bus.Clear();
        lock (logs) logs.Clear();
        RequestRoad.Stop(Host);
    }

    /// <summary>Runs frames until the condition holds, within <paramref name="limitSeconds"/> of game time.</summary>
    public void RunUntil(Func<bool> condition, string what, double limitSeconds = 20) => Host.RunUntil(condition, limitSeconds, what);

    /// <summary>Makes one request and runs frames until its callback has run; returns the parser it got.</summary>
    public ResponseParser Call<T>(Dictionary<string, object?>? fields = null) where T : VekoAPIBase, new() => RequestRoad.Call<T>(Host, fields);

    /// <summary>Registers a new player and logs it in.</summary>
    public void RegisterAndLogIn()
    {
        Call<Init>();
        Call<UserRegister>();
        Call<UserLogin>();
    }

    public IEnumerable<string> Exceptions => Logs.Where(l => l.Type == LogType.Exception).Select(l => l.Message);

    public async ValueTask DisposeAsync()
    {
        StopClient();
        await Server.DisposeAsync();
        try { Directory.Delete(folder, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }

    /// <summary>Starts routines for a test.</summary>
    internal sealed class RoutineRunner : Behaviour
    {
        public Engine.Routine Run(IEnumerator routine) => StartRoutine(routine);
    }

    /// <summary>The "ConnectingAnimation" template: a plain object under the template root.</summary>
    internal sealed class ConnectingAnimationTemplate : IResourceProvider
    {
        private GameObject? template;

        public object? Load(string path, Type type)
        {
            if (path != global::Veko.Service.LoadingAnimation.Connecting || !type.IsAssignableFrom(typeof(GameObject))) return null;
            if (template is null)
            {
                template = new GameObject("ConnectingAnimation");
                template.transform.SetParent(Engine.Resources.TemplateRoot.transform, false);
            }
            return template;
        }
    }
}
