/*
 * Checks how SceneManager loads, adds and unloads scenes when a headless host drives the frames.
 * The constructor registers three small scenes, each building one root object, and starts in
 * Splash. Load and unload calls return an AsyncOperation that completes in a later host step, so
 * the tests step before they look at the result. Objects are looked up by root path to see which
 * scenes survive.
 */
using Engine.Hosting;
using Engine.SceneManagement;

namespace Engine.Tests;

public class SceneTests : IDisposable
{
    private readonly HeadlessHost host;

    public SceneTests()
    {
        // Registration happens in the configure callback because the host needs the Splash builder
        // when it opens its start scene during construction.
        host = new HeadlessHost(startScene: "Splash", configure: () =>
        {
            SceneManager.Register("Splash", _ => new GameObject("SplashRoot"));
            SceneManager.Register("Title", _ => new GameObject("TitleRoot"));
            SceneManager.Register("Overlay", _ => new GameObject("OverlayRoot"));
        });
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_replacing_load_finishes_on_a_later_frame_and_keeps_only_kept_objects()
    {
        var service = new GameObject("SceneService__");
        Object.DontDestroyOnLoad(service);
        // The reference is kept across the load so the test can tell that this very object was
        // destroyed, not just that its path is gone.
        GameObject splashRoot = GameObject.Find("/SplashRoot")!;
        var loaded = new List<string>();
        SceneManager.sceneLoaded += (s, _) => loaded.Add(s.name);

        AsyncOperation op = SceneManager.LoadSceneAsync("Title");
        // The call only queues the work: until the next step the old scene stays active.
        Assert.False(op.isDone);
        Assert.Equal("Splash", SceneManager.GetActiveScene().name);
        host.Step();
        Assert.True(op.isDone);
        Assert.False(op.hasError);
        Assert.Equal("Title", SceneManager.GetActiveScene().name);
        Assert.Equal(new[] { "Title" }, loaded);
        // The variable still holds a reference; the comparison is true because a destroyed object
        // counts as equal to null.
        Assert.True(splashRoot == null);
        Assert.True(service);
        Assert.Same(service, GameObject.Find("/SceneService__"));
        Assert.NotNull(GameObject.Find("/TitleRoot"));
    }

    [Fact]
    public void A_load_beside_keeps_the_first_scene_active_and_unload_removes_only_its_scene()
    {
        AsyncOperation op = SceneManager.LoadSceneAsync("Overlay", LoadSceneMode.Additive);
        host.Step();
        Assert.True(op.isDone);
        Assert.Equal(2, SceneManager.sceneCount);
        Assert.Equal("Splash", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("/SplashRoot"));
        GameObject overlayRoot = GameObject.Find("/OverlayRoot")!;
        // An object belongs to the scene whose builder made it, which is how the unload below
        // knows what to remove.
        Assert.Equal("Overlay", overlayRoot.scene!.name);

        AsyncOperation unload = SceneManager.UnloadSceneAsync("Overlay");
        host.Step();
        Assert.True(unload.isDone && !unload.hasError);
        Assert.True(overlayRoot == null);
        Assert.NotNull(GameObject.Find("/SplashRoot"));
    }

    [Fact]
    public void An_unknown_scene_is_an_error_that_leaves_the_loaded_scenes_alone()
    {
        var errors = new List<string>();
        Log.MessageReceived += (m, _, t) => { if (t == LogType.Error) errors.Add(m); };
        // Console output is muted for the expected error, yet MessageReceived still fires, as the
        // check on the collected errors shows.
        Log.OutputEnabled = false;
        AsyncOperation op = SceneManager.LoadSceneAsync("Nowhere");
        host.Step();
        Log.OutputEnabled = true;
        // A failed load also counts as done, so callers must read hasError before relying on the
        // new scene.
        Assert.True(op.isDone);
        Assert.True(op.hasError);
        Assert.Contains(errors, e => e.Contains("Nowhere"));
        Assert.Equal("Splash", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("/SplashRoot"));
    }

    /// <summary>
    /// Records, at the moment of Awake, whether an object created later in the same builder can
    /// already be found. The flag is static because the test has no reference to the instance.
    /// </summary>
    private sealed class AwakeReader : Behaviour
    {
        public static bool SawSibling;
        protected override void Awake() => SawSibling = GameObject.Find("/Second") is not null;
    }

    [Fact]
    public void Scene_objects_wake_after_the_whole_scene_is_built()
    {
        AwakeReader.SawSibling = false;
        SceneManager.Register("Built", _ =>
        {
            // The order matters: Second is created after the component is added, so an Awake run
            // directly by AddComponent would not find it.
            new GameObject("First").AddComponent<AwakeReader>();
            new GameObject("Second");
        });
        SceneManager.LoadSceneAsync("Built");
        host.Step();
        Assert.True(AwakeReader.SawSibling);
    }

    [Fact]
    public void Scene_source_resolves_names_not_registered()
    {
        // The source returns a builder for a name it knows and null for others, so unknown names
        // can still end as errors.
        SceneManager.SceneSource = name => name == "FromDescription" ? _ => new GameObject("Described") : null;
        AsyncOperation op = SceneManager.LoadSceneAsync("FromDescription");
        host.RunUntil(() => op.isDone, 1);
        Assert.NotNull(GameObject.Find("/Described"));
    }

    [Fact]
    public void Run_until_reports_a_timeout_with_a_clear_message()
    {
        // The condition is never true, so the limit must run out; the message carries both the
        // caller's label and the limit.
        var e = Assert.Throws<TimeoutException>(() => host.RunUntil(() => false, 0.5, "never"));
        Assert.Contains("never", e.Message);
        Assert.Contains("0.5", e.Message);
    }
}
