using Engine;
using Engine.Hosting;
using Engine.UI;
using Master;
using Tellun;
using Veko.Service;
using Veko.Service.API;
using Veko.Service.API.Model;
using Veko.Tests.Models;
using Veko.Tests.Service;
using Scene = Brennow.Settings.Scene;

namespace Veko.Tests.Services;

/// <summary>
/// The navigation-modal service on the headless host with a stand-in park button layer that
/// answers hide and show one frame later, a topic log, and helpers to read the shown screen.
/// </summary>
internal sealed class NavigationWorld : IDisposable
{
    public const string Start = "NavigationModal.Request.Start";
    public const string Opened = "NavigationModal.Notice.Opened";
    public const string Closed = "NavigationModal.Notice.Closed";
    public const string NextPage = "NavigationModal.Request.NextPage";
    public const string SE = "Audio.Request.SE.PlayName";

    private readonly Subscriber parkButtons = new();
    private readonly Func<string, Engine.Rendering.Texture?>? previousLookup;

    public NavigationWorld()
    {
        Reset();
        Host = ServiceHost.Create();
        Models = new ModelWorld();
        Log = new TopicLog();
        parkButtons.Subscribe("Main.Request.HideUI", () => Later(() => Publisher.Publish("Main.Notice.HideUIFinished")));
        parkButtons.Subscribe("Main.Request.ShowUI", () => Later(() => Publisher.Publish("Main.Notice.ShowUIFinished")));
        // Kept before the placeholder art is installed, so that Dispose can put the earlier lookup
        // back.
        previousLookup = Engine.Rendering.SpriteRenderer.TextureLookup;
        PlaceholderArt.Install();
        Veko.UI.ImageAsync.PictureLoader = (_, asset) => new Veko.Tests.UI.FakePictureLoad(PlaceholderArt.Get(asset));
        new GameObject("EventSystem").AddComponent<Engine.UI.EventSystem>();
        // Started last, when the host, the picture loader and the event system are in place.
        NavigationModalService.StartUp();
    }

    public HeadlessHost Host { get; }
    public ModelWorld Models { get; }
    public TopicLog Log { get; }

    private readonly List<(int Frame, Action Act)> later = new();

    private void Later(Action act) => later.Add((Time.frameCount, act));

    /// <summary>Runs frames, answering the park layer's requests one frame after they were made.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.Step();
            // The strict comparison holds back a request made in the frame just run: one made in
            // frame 10 is answered after frame 11. The copy is needed because the loop removes
            // entries and an answer may queue new ones.
            foreach (var due in later.Where(l => l.Frame < Time.frameCount).ToList())
            {
                // Removed before it acts, so an answer that leads to further steps is not
                // delivered twice.
                later.Remove(due);
                due.Act();
            }
        }
    }

    /// <summary>
    /// The condition is tested before the first frame, so one that already holds costs no time. The
    /// limit counts the host's time, not real time.
    /// </summary>
    public void RunUntil(Func<bool> condition, double seconds = 5, string? what = null)
    {
        double end = Host.Now + seconds;
        while (!condition())
        {
            if (Host.Now >= end) throw new TimeoutException("not reached: " + what);
            Step();
        }
    }

    public static NavigationModalServiceInstance Service => NavigationModalService.instance!;

    public GameObject? Screen => Service.naviObj;

    /// <summary>
    /// Screens without a PanelContainer use their root instead. A screen must be showing, or this
    /// throws.
    /// </summary>
    public Transform Container => Screen!.transform.Find("Panel/PanelContainer") ?? Screen!.transform;

    public string? PageText => Container.Find("Panel/Text")?.GetComponent<Text>()?.text;

    public Transform? Find(string path) => Screen?.transform.Find(path);

    /// <summary>
    /// A missing screen, a missing node and a node under an inactive parent all count as not shown.
    /// </summary>
    public bool Shown(string path) => Find(path) is { } t && t.gameObject.activeInHierarchy;

    /// <summary>
    /// Counts notices since this world was made, not since the last call: a second talk has to wait
    /// for 2, or the wait ends at once on the first notice.
    /// </summary>
    public void WaitOpened(int count = 1) => RunUntil(() => Log.Count(Opened) >= count, 5, "opened " + count);

    public void WaitClosed(int count = 1) => RunUntil(() => Log.Count(Closed) >= count, 5, "closed " + count);

    /// <summary>Taps the page on and lets the page's minimum time pass.</summary>
    public void Tap()
    {
        Advance(0.12);
        Publisher.Publish(NextPage);
        Step(2);
    }

    public void Advance(double seconds)
    {
        // The small margin absorbs rounding in the summed frame times, which could otherwise cost
        // an extra frame.
        double end = Host.Now + seconds;
        while (Host.Now < end - 1e-9) Step();
    }

    public static void StartTalk(string phase, int face, params string[] pages) => Publisher.Publish(Start, phase, face, pages.ToList());

    /// <summary>
    /// Only the arguments given become cache keys. Null leaves a key out of the update, while an
    /// empty dictionary is passed on as an empty value.
    /// </summary>
    public void SetCache(User? user = null, ServerConfig? config = null, Dictionary<long, UserFriend>? friends = null,
        Dictionary<long, UserArea>? areas = null, TavomanTiming[]? timings = null, long? serverTime = null)
    {
        var models = new Dictionary<string, object?>();
        if (user is not null) models["user"] = user;
        if (config is not null) models["config"] = config;
        if (friends is not null) models["user_friends"] = friends;
        if (areas is not null) models["user_areas"] = areas;
        if (timings is not null) models["tavoman_timings"] = timings;
        if (serverTime is not null) models["server_unixtime"] = serverTime.Value;
        DataCache.UpdateCache(new Dictionary<string, object?>(), models, null);
    }

    /// <summary>
    /// The name is put into the JSON as it stands, so it must not contain quotes or backslashes.
    /// </summary>
    public static User UserNamed(string name, long coin = 0, long area = 1) =>
        new(ModelWorld.Json($$"""{"playerid":1,"name":"{{name}}","coin":{{coin}},"last_accessed_area_id":{{area}}}"""));

    public void LoadFriends(params FriendEntity[] rows) => Models.Load<Friend, FriendEntity>(rows);

    private static void Reset()
    {
        GameContext.currentScene = Scene.Splash;
        GameContext.tutorialProgress = GameContext.TP.Finished;
        GameContext.openModalCounter = 0;
        GameContext.friendAppearSoonTimer = 0;
        GameContext.invalidTapTimerToFriendRoSparkle = 0;
        GameContext.tavomanCastResultProcessNow = false;
        GameContext.safeAreaExists = false;
        GameContext.debugInfoDraw = false;
    }

    public void Dispose()
    {
        // The service stops while the host still runs; the statics are reset last, after
        // everything that could still change them is gone.
        NavigationModalService.ShutDown();
        Engine.Rendering.SpriteRenderer.TextureLookup = previousLookup;
        Veko.UI.ImageAsync.PictureLoader = Veko.UI.ImageAsync.LoadFromBundles;
        parkButtons.Unsubscribe();
        Log.Dispose();
        Models.Dispose();
        Host.Dispose();
        DataCache.ResetForTests();
        Reset();
    }
}
