/*
 * Checks when routines advance, wait and stop, by letting them write marks into a shared trace,
 * often with the frame number. A test starts routines on an Owner, drives frames with host.Step or
 * host.Advance, and compares the trace, so both the order and the frame of a resume matter. Steps,
 * WaitThenMark, Outer, EndOfFrames and Failing are the routine bodies. xUnit makes a new instance
 * for each test, which gives it a fresh host and an empty trace.
 */
using System.Collections;
using Engine.Hosting;

namespace Engine.Tests;

public class RoutineTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> trace = new();

    public void Dispose() => host.Dispose();

    private sealed class Owner : Behaviour
    {
    }

    private static Owner NewOwner() => new GameObject("Owner").AddComponent<Owner>();

    /// <summary>
    /// Leaves count marks, one a frame, and the end mark a frame after the last: with count 2
    /// started at frame 0 the end comes at frame 2.
    /// </summary>
    private IEnumerator Steps(string label, int count)
    {
        for (int i = 0; i < count; i++)
        {
            trace.Add($"{label}{i}@{Time.frameCount}");
            yield return null;
        }
        trace.Add($"{label}end@{Time.frameCount}");
    }

    [Fact]
    public void First_step_runs_inside_start_and_then_one_step_per_frame()
    {
        Owner owner = NewOwner();
        Routine r = owner.StartRoutine(Steps("a", 2));
        // Checked before the host has stepped, so this mark can come just from StartRoutine
        // itself.
        Assert.Equal(new[] { "a0@0" }, trace);
        Assert.True(r.IsRunning);
        host.Step();
        host.Step();
        Assert.Equal(new[] { "a0@0", "a1@1", "aend@2" }, trace);
        Assert.True(r.IsDone);
    }

    /// <summary>
    /// Takes the wait as an object because a routine may yield instructions, handles or operations;
    /// the mark shows when it was released.
    /// </summary>
    private IEnumerator WaitThenMark(object wait, string mark)
    {
        yield return wait;
        trace.Add(mark);
    }

    [Fact]
    public void Scaled_seconds_follow_the_time_scale_and_real_seconds_do_not()
    {
        Owner owner = NewOwner();
        Time.timeScale = 0;
        owner.StartRoutine(WaitThenMark(new WaitSeconds(0.5f), "scaled"));
        owner.StartRoutine(WaitThenMark(new WaitRealSeconds(0.2f), "real"));
        // 0.15 s is short of the 0.2 real seconds; the next 0.05 reaches them.
        host.Advance(0.15);
        Assert.Empty(trace);
        host.Advance(0.05);
        Assert.Equal(new[] { "real" }, trace);
        // With time scale 0 even five seconds add nothing to the scaled wait.
        host.Advance(5);
        Assert.Equal(new[] { "real" }, trace);

        Time.timeScale = 2;
        // At scale 2 this counts as 0.4 of the 0.5 s needed; the following 0.05 adds the missing
        // 0.1.
        host.Advance(0.2);
        Assert.Equal(new[] { "real" }, trace);
        host.Advance(0.05);
        Assert.Equal(new[] { "real", "scaled" }, trace);
    }

    [Fact]
    public void Wait_seconds_at_thirty_frames_per_second_ends_on_the_frame_the_time_is_reached()
    {
        Application.targetFrameRate = 30;
        Owner owner = NewOwner();
        host.Step();
        int startFrame = Time.frameCount;
        owner.StartRoutine(WaitThenMark(new WaitSeconds(0.2f), "done"));
        // Five frames of 1/30 s make about 0.167 s; the sixth reaches 0.2, and rounding in the sum
        // must not push the end to a seventh.
        host.Step(5);
        Assert.Empty(trace);
        host.Step();
        Assert.Equal(new[] { "done" }, trace);
        Assert.Equal(startFrame + 6, Time.frameCount);
    }

    [Fact]
    public void Deactivating_or_destroying_the_owner_stops_its_routines_but_disabling_the_component_does_not()
    {
        Owner a = NewOwner(), b = NewOwner(), c = NewOwner();
        Routine ra = a.StartRoutine(Steps("a", 100));
        Routine rb = b.StartRoutine(Steps("b", 100));
        Routine rc = c.StartRoutine(Steps("c", 100));
        a.gameObject.SetActive(false);
        Object.Destroy(b.gameObject);
        c.enabled = false;
        host.Step(2);
        Assert.True(ra.IsDone);
        Assert.True(rb.IsDone);
        Assert.True(rc.IsRunning);
        // Deactivating stops a before its second step, so "a1" is forbidden. For b the limit is
        // "b2": one more step after Destroy is tolerated.
        Assert.DoesNotContain(trace, t => t.StartsWith("a1") || t.StartsWith("b2"));
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        Owner owner = NewOwner();
        owner.gameObject.SetActive(false);
        Log.OutputEnabled = false;
        Routine r = owner.StartRoutine(Steps("x", 3));
        Log.OutputEnabled = true;
        // A refused start still returns a handle, already done, and the body has not run at all.
        Assert.True(r.IsDone);
        Assert.Empty(trace);
    }

    private IEnumerator Outer(Owner owner)
    {
        trace.Add($"outer-start@{Time.frameCount}");
        yield return Steps("n", 2); // nested: runs as part of this routine
        trace.Add($"outer-after-nested@{Time.frameCount}");
        yield return owner.StartRoutine(Steps("w", 1)); // handle: wait for it
        trace.Add($"outer-after-wait@{Time.frameCount}");
    }

    [Fact]
    public void Nested_enumerators_run_inline_and_a_routine_handle_is_waited_for()
    {
        Owner owner = NewOwner();
        Routine r = owner.StartRoutine(Outer(owner));
        host.Step(5);
        // No frame is lost at the joins: the nested end and the outer's next mark share frame 2,
        // as does the first step of the routine it then starts. The wait on that handle ends in
        // frame 3, the frame it finishes.
        Assert.Equal(new[]
        {
            "outer-start@0", "n0@0", "n1@1", "nend@2", "outer-after-nested@2",
            "w0@2", "wend@3", "outer-after-wait@3",
        }, trace);
        Assert.True(r.IsDone);
    }

    private sealed class LateMarker : Behaviour
    {
        /// <summary>
        /// Nullable because it is assigned after AddComponent; until then LateUpdate writes
        /// nothing.
        /// </summary>
        public List<string>? Trace;
        protected override void LateUpdate() => Trace?.Add($"late@{Time.frameCount}");
    }

    private IEnumerator EndOfFrames()
    {
        trace.Add($"start@{Time.frameCount}");
        yield return WaitEndOfFrame.Instance;
        trace.Add($"eof@{Time.frameCount}");
        yield return WaitEndOfFrame.Instance;
        trace.Add($"eof@{Time.frameCount}");
    }

    [Fact]
    public void End_of_frame_waits_resume_after_late_update_of_the_same_frame()
    {
        var marker = new GameObject("Late").AddComponent<LateMarker>();
        marker.Trace = trace;
        host.Step();
        // Started between frames, so the count still reads 1, but the first end of frame it can
        // meet is that of frame 2.
        marker.StartRoutine(EndOfFrames());
        host.Step(2);
        Assert.Equal(new[] { "late@1", "start@1", "late@2", "eof@2", "late@3", "eof@3" }, trace);
    }

    [Fact]
    public void Stop_by_name_and_stop_all()
    {
        Owner owner = NewOwner();
        // Two routines share the name "A", and a single StopRoutine call must end both while
        // leaving "B" running.
        Routine a1 = owner.StartRoutine(Steps("a", 100), "A");
        Routine a2 = owner.StartRoutine(Steps("a", 100), "A");
        Routine b = owner.StartRoutine(Steps("b", 100), "B");
        owner.StopRoutine("A");
        Assert.True(a1.IsDone && a2.IsDone);
        Assert.True(b.IsRunning);
        owner.StopAllRoutines();
        Assert.True(b.IsDone);
    }

    [Fact]
    public void Until_while_custom_and_async_waits_hold_until_their_condition()
    {
        Owner owner = NewOwner();
        bool flag = false;
        var op = new AsyncOperation();
        owner.StartRoutine(WaitThenMark(new WaitUntil(() => flag), "until"));
        owner.StartRoutine(WaitThenMark(new WaitWhile(() => !flag), "while"));
        owner.StartRoutine(WaitThenMark(op, "op"));
        owner.StartRoutine(WaitThenMark(new WaitUntil(() => true), "already"));
        Assert.Equal(new[] { "already" }, trace); // a satisfied wait costs no frame
        host.Step(3);
        // Three frames pass with the conditions unmet, so the immediate mark must still stand
        // alone.
        Assert.Single(trace);
        flag = true;
        op.Complete();
        host.Step();
        // One step releases the three waits, in the order in which they were started.
        Assert.Equal(new[] { "already", "until", "while", "op" }, trace);
    }

    private IEnumerator Failing()
    {
        trace.Add("before");
        // Puts the exception in a later frame, so that it is thrown while the host steps and not
        // inside StartRoutine.
        yield return null;
        throw new InvalidOperationException("routine failed");
    }

    [Fact]
    public void An_exception_in_a_routine_ends_it_logs_it_and_releases_its_waiters()
    {
        Owner owner = NewOwner();
        var types = new List<LogType>();
        Log.MessageReceived += (_, _, t) => types.Add(t);
        Log.OutputEnabled = false;
        Routine failing = owner.StartRoutine(Failing());
        // Waits on the failing routine's handle; "released" must appear after a single step, the
        // one in which the exception is thrown.
        owner.StartRoutine(WaitThenMark(failing, "released"));
        host.Step();
        Log.OutputEnabled = true;
        Assert.True(failing.IsDone);
        Assert.Equal(new[] { "before", "released" }, trace);
        // The message still reaches the listener although output was switched off.
        Assert.Contains(LogType.Exception, types);
    }
}
