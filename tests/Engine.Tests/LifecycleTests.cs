/*
 * Drives behaviours through their lives frame by frame and compares a journal of callback names
 * with the expected order. Probe adds entries such as "a.Awake" to one static list, so tests clear
 * it when only later entries matter. Creating, activating and enabling objects journal at once,
 * while Start, the updates and destruction wait for host.Step. The nested behaviours cover what
 * Probe cannot: spawning in mid-frame, throwing, and counting updates.
 */
using Engine.Hosting;

namespace Engine.Tests;

public class LifecycleTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// The journal is static and outlives the test instance; xunit builds a new instance for each
    /// test, so entries left by an earlier one are dropped here.
    /// </summary>
    public LifecycleTests() => Probe.Journal.Clear();

    public void Dispose() => host.Dispose();

    private static Probe AddProbe(GameObject go, string label)
    {
        // Label is set after Awake has run, so construct on an inactive object to label first.
        bool wasActive = go.activeSelf;
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        p.Label = label;
        // For an object that was active, Awake and OnEnable run inside this call, with the label
        // already set. One that came in inactive stays so and journals nothing yet.
        go.SetActive(wasActive);
        return p;
    }

    [Fact]
    public void Callbacks_run_in_engine_order_through_a_whole_life()
    {
        var go = new GameObject("A");
        AddProbe(go, "a");
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Probe.Journal);

        host.Step();
        // The journal was not cleared, so the first two entries also show that the frame did not
        // repeat Awake or OnEnable.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }, Probe.Journal);

        Probe.Journal.Clear();
        Object.Destroy(go);
        Assert.True(go); // still there until the end of the frame
        host.Step();
        // Destroy only marks the object: it still gets a full Update and LateUpdate, and the
        // closing callbacks follow in the same frame.
        Assert.Equal(new[] { "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, Probe.Journal);
        Assert.False(go);
        // The variable still holds a reference; it is the overloaded operator that reports a
        // destroyed object as null.
        Assert.True(go == null);
    }

    [Fact]
    public void Awake_waits_for_the_object_to_become_active_and_start_for_first_enable()
    {
        var go = new GameObject("A");
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        p.Label = "a";
        // Disabling before activation separates the two conditions: Awake needs only an active
        // object, while OnEnable and Start also need an enabled component.
        p.enabled = false;
        host.Step();
        Assert.Empty(Probe.Journal);

        go.SetActive(true);
        Assert.Equal(new[] { "a.Awake" }, Probe.Journal);
        host.Step();
        Assert.Equal(new[] { "a.Awake" }, Probe.Journal);

        p.enabled = true;
        host.Step();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }, Probe.Journal);
    }

    [Fact]
    public void Deactivating_a_parent_disables_the_children_and_reactivating_enables_them()
    {
        var parent = new GameObject("P");
        var child = new GameObject("C");
        child.transform.SetParent(parent.transform);
        AddProbe(child, "c");
        // Gets Start out of the way, so the lists below show only what the switching causes.
        host.Step();
        Probe.Journal.Clear();

        parent.SetActive(false);
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);
        host.Step();
        Assert.Equal(new[] { "c.OnDisable" }, Probe.Journal);

        parent.SetActive(true);
        host.Step();
        // No second Awake or Start: those run once in a life, while OnEnable comes back with each
        // reactivation.
        Assert.Equal(new[] { "c.OnDisable", "c.OnEnable", "c.Update", "c.LateUpdate" }, Probe.Journal);
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children_with_their_callbacks()
    {
        var parent = new GameObject("P");
        var child = new GameObject("C");
        child.transform.SetParent(parent.transform);
        AddProbe(parent, "p");
        AddProbe(child, "c");
        host.Step();
        Probe.Journal.Clear();

        Object.Destroy(parent);
        host.Step();
        // Each phase covers both objects before the next begins, so p.OnDestroy comes after
        // c.OnDisable. Here p is both the parent and the first one added.
        Assert.Equal(new[] { "p.Update", "c.Update", "p.LateUpdate", "c.LateUpdate", "p.OnDisable", "c.OnDisable", "p.OnDestroy", "c.OnDestroy" }, Probe.Journal);
        Assert.True(child == null);
    }

    [Fact]
    public void Destroying_a_component_leaves_the_object()
    {
        var go = new GameObject("A");
        Probe p = AddProbe(go, "a");
        Object.Destroy(p);
        // The component can still be looked up until the frame ends.
        Assert.NotNull(go.GetComponent<Probe>());
        host.Step();
        Assert.Null(go.GetComponent<Probe>());
        Assert.True(p == null);
        Assert.True(go);
    }

    [Fact]
    public void Application_events_reach_active_behaviours()
    {
        var go = new GameObject("A");
        AddProbe(go, "a");
        var off = new GameObject("B");
        AddProbe(off, "b");
        // Switched off before the journal is cleared, so b's own OnDisable does not show up in the
        // expected list.
        off.SetActive(false);
        Probe.Journal.Clear();

        host.SetFocused(false);
        host.SetPaused(true);
        host.SetPaused(false);
        host.Quit();
        // No frame is stepped: the events arrive during the host calls themselves.
        Assert.Equal(new[] { "a.Focus(False)", "a.Pause(True)", "a.Pause(False)", "a.Quit" }, Probe.Journal);
    }

    private sealed class Spawner : Behaviour
    {
        protected override void Update()
        {
            // Spawns in the first frame only; without the guard the second step would add another
            // probe and more entries.
            if (Time.frameCount != 1) return;
            var go = new GameObject("Spawned");
            go.SetActive(false);
            go.AddComponent<Probe>().Label = "s";
            go.SetActive(true);
        }
    }

    [Fact]
    public void A_component_added_during_update_starts_in_the_next_frame_before_its_first_update()
    {
        new GameObject("Spawner").AddComponent<Spawner>();
        host.Step();
        // LateUpdate of the same frame comes after this Update, yet the new probe is left out of
        // it until its Start has run.
        Assert.Equal(new[] { "s.Awake", "s.OnEnable" }, Probe.Journal);
        host.Step();
        Assert.Equal(new[] { "s.Awake", "s.OnEnable", "s.Start", "s.Update", "s.LateUpdate" }, Probe.Journal);
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom in update");
    }

    private sealed class Counter : Behaviour
    {
        public int Updates;
        protected override void Update() => Updates++;
    }

    [Fact]
    public void An_exception_in_one_update_reaches_the_error_hook_and_the_others_still_run()
    {
        var seen = new List<(string Message, string Stack, LogType Type)>();
        Log.MessageReceived += (m, s, t) => seen.Add((m, s, t));
        bool output = Log.OutputEnabled;
        // Silences the log output for the expected exceptions; the MessageReceived hook still gets
        // them. The earlier setting is put back in the finally block because it is static.
        Log.OutputEnabled = false;
        try
        {
            new GameObject("Bad").AddComponent<Thrower>();
            var counter = new GameObject("Good").AddComponent<Counter>();
            host.Step(3);
            Assert.Equal(3, counter.Updates);
            // Three frames give three exceptions, so a behaviour that throws is neither disabled
            // nor skipped afterwards.
            Assert.Equal(3, seen.Count(e => e.Type == LogType.Exception));
            (string message, string stack, _) = seen.First(e => e.Type == LogType.Exception);
            Assert.Contains("boom in update", message);
            Assert.Contains(nameof(Thrower), stack);
        }
        finally
        {
            Log.OutputEnabled = output;
        }
    }
}
