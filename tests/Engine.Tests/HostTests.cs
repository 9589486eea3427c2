/*
 * Drives a headless host frame by frame and checks what game code sees of input, posted work,
 * time, object lifetime and resource templates. Small Behaviour classes record what reaches them,
 * and the tests read their fields after stepping. Engine state such as Time and MainThread is
 * static and outlives a single host, so several tests check that creating a host resets it and
 * disposing one destroys its objects.
 */
using Engine.Hosting;
using Engine.Input;

namespace Engine.Tests;

public class HostTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Stamps events with the frame number, so a test can tell which frame an input landed in as
    /// well as that it came.
    /// </summary>
    private sealed class InputRecorder : Behaviour
    {
        public readonly List<string> Events = new();

        protected override void Update()
        {
            if (Engine.Input.Input.GetPointerDown()) Events.Add($"down@{Time.frameCount}:{Engine.Input.Input.pointerPosition.X}");
            if (Engine.Input.Input.GetPointerUp()) Events.Add($"up@{Time.frameCount}");
            if (Engine.Input.Input.GetKeyDown(KeyCode.Escape)) Events.Add($"esc-down@{Time.frameCount}");
            if (Engine.Input.Input.GetKey(KeyCode.Escape)) Events.Add($"esc-held@{Time.frameCount}");
            if (Engine.Input.Input.GetKeyUp(KeyCode.Escape)) Events.Add($"esc-up@{Time.frameCount}");
            if (Engine.Input.Input.inputString.Length > 0) Events.Add($"typed:{Engine.Input.Input.inputString}");
        }
    }

    [Fact]
    public void Injected_clicks_keys_and_text_arrive_as_frame_input()
    {
        var rec = new GameObject("Rec").AddComponent<InputRecorder>();
        host.Click(100, 200);
        host.PressKey(KeyCode.Escape);
        host.TypeText("あa😀");
        host.Step();
        // The click and the key press each take two frames, one down and one up. A key also counts
        // as held in the frame it goes down. The emoji is two UTF-16 units and must arrive
        // unsplit.
        Assert.Equal(new[] { "down@1:100", "up@2", "esc-down@3", "esc-held@3", "esc-up@4", "typed:あa😀" }, rec.Events);
    }

    [Fact]
    public void A_second_pointer_is_seen_only_while_multi_touch_is_on_and_a_vanished_one_is_released()
    {
        host.PointerDown(10, 10, id: 0);
        host.PointerDown(50, 50, id: 1);
        host.Step();
        Assert.True(Engine.Input.Input.GetPointerDown(1));
        // Finger 1 is still down at this point. Hiding it must report a release for one frame, or
        // game code would believe it held for good.
        Engine.Input.Input.multiTouchEnabled = false;
        host.Step();
        Assert.True(Engine.Input.Input.GetPointerUp(1)); // the hidden finger lets go once
        host.Step();
        Assert.False(Engine.Input.Input.TryGetPointer(1, out _));
        Assert.True(Engine.Input.Input.GetPointer(0));
    }

    [Fact]
    public void Posted_work_and_awaits_come_back_on_the_next_frame_on_the_main_thread()
    {
        var ran = new List<int>();
        var thread = new Thread(() => MainThread.Post(() => ran.Add(Time.frameCount)));
        thread.Start();
        // Joining ensures the work is already queued, so the empty list shows that posting does
        // not run it.
        thread.Join();
        Assert.Empty(ran);
        host.Step();
        Assert.Equal(new[] { 1 }, ran);

        var awaiter = new GameObject("Awaiter").AddComponent<Awaiting>();
        host.Step();
        host.RunUntil(() => awaiter.ResumedFrame > 0, 5);
        Assert.True(awaiter.ResumedOnMain);
        Assert.True(awaiter.ResumedFrame > awaiter.StartFrame);
    }

    private sealed class Awaiting : Behaviour
    {
        public int StartFrame, ResumedFrame;
        public bool ResumedOnMain;

        protected override async void Start()
        {
            StartFrame = Time.frameCount;
            // Announces the wait so the host can hold its frames for it. ConfigureAwait(true)
            // brings the rest of the method back through the captured context, here the main
            // thread.
            using (MainThread.BeginExternalWork())
                await Task.Run(() => Thread.Sleep(20)).ConfigureAwait(true);
            ResumedOnMain = MainThread.IsMainThread;
            ResumedFrame = Time.frameCount;
        }
    }

    [Fact]
    public void Work_announced_before_a_reset_does_not_count_against_work_announced_after_it()
    {
        var stale = MainThread.BeginExternalWork();
        using (var fresh = new HeadlessHost())
        {
            var current = MainThread.BeginExternalWork();
            // Creating the second host reset the count, so ending work from before it must leave
            // the count at 1.
            stale.Dispose();
            Assert.Equal(1, MainThread.ExternalWorkInFlight);
            current.Dispose();
            // Ending the same work twice counts once; the total stays at 0 instead of going
            // negative.
            current.Dispose();
            Assert.Equal(0, MainThread.ExternalWorkInFlight);
        }
    }

    [Fact]
    public void Time_scale_stops_scaled_time_but_not_unscaled_time()
    {
        Application.targetFrameRate = 30;
        // Thirty frames at 30 per second make one second. The next thirty, at scale 0, add a
        // second to unscaled time only.
        host.Step(30);
        Assert.Equal(1.0, Time.timeAsDouble, 6);
        Time.timeScale = 0;
        host.Step(30);
        Assert.Equal(1.0, Time.timeAsDouble, 6);
        Assert.Equal(2.0, Time.unscaledTimeAsDouble, 6);
        Assert.Equal(2.0, Time.realtimeSinceStartupAsDouble, 6);
        Assert.Equal(0f, Time.deltaTime);
        Assert.Equal(1 / 30f, Time.unscaledDeltaTime, 5);
        Assert.Equal(60, Time.frameCount);
    }

    [Fact]
    public void Disposing_a_host_destroys_its_objects_and_a_new_host_starts_clean()
    {
        var kept = new GameObject("Kept");
        Object.DontDestroyOnLoad(kept);
        Time.timeScale = 0.5f;
        host.Step(3);
        host.Dispose();
        // The variable still holds a reference; the engine's own == reports a destroyed object as
        // null, which Assert.Null would not see. DontDestroyOnLoad does not spare an object from
        // the host's disposal.
        Assert.True(kept == null);

        using var next = new HeadlessHost();
        Assert.Equal(0, Time.frameCount);
        Assert.Equal(1f, Time.timeScale);
        Assert.Null(GameObject.Find("/Kept"));
        Assert.Equal(SceneManagement.SceneManager.InitialSceneName, SceneManagement.SceneManager.GetActiveScene().name);
    }

    private sealed class TemplateProvider : IResourceProvider
    {
        public int Builds;

        public object? Load(string path, Type type)
        {
            if (path != "Modal/Test") return null;
            Builds++;
            var root = new GameObject("TestModal");
            // Parenting comes before AddComponent: under the inactive template root the new
            // component does not wake, while on a live object Awake would run here.
            root.transform.SetParent(Resources.TemplateRoot.transform, worldPositionStays: false);
            root.AddComponent<Counting>();
            return root;
        }
    }

    private sealed class Counting : Behaviour
    {
        /// <summary>
        /// Static, so it counts across instances and must be set to 0 before a test relies on it.
        /// </summary>
        public static int Awakes;
        protected override void Awake() => Awakes++;
    }

    [Fact]
    public void Resource_templates_stay_dormant_and_their_instances_wake()
    {
        Counting.Awakes = 0;
        Resources.AddProvider(new TemplateProvider());
        GameObject template = Resources.Load<GameObject>("Modal/Test")!;
        Assert.False(template.activeInHierarchy);
        Assert.Equal(0, Counting.Awakes);
        Assert.Null(GameObject.Find("TestModal"));

        // The copy is not placed under the template root, so it is active and wakes once. The
        // search below finds it at the top level with "(Clone)" added to its name.
        GameObject live = Object.Instantiate(template);
        Assert.True(live.activeInHierarchy);
        Assert.Equal(1, Counting.Awakes);
        Assert.Same(live, GameObject.Find("/TestModal(Clone)"));

        // No provider knows this path. The request still finishes, with an error flag and a null
        // asset, rather than throwing.
        ResourceRequest missing = Resources.LoadAsync<GameObject>("Modal/None");
        host.Step();
        Assert.True(missing.isDone);
        Assert.True(missing.hasError);
        Assert.Null(missing.asset);
    }
}
