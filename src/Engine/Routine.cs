using System.Collections;

namespace Engine;

/// <summary>
/// Handle of a frame-stepped routine started with <see cref="Behaviour.StartRoutine(IEnumerator, string?)"/>.
/// Yield it from another routine to wait until it has finished (or was stopped).
/// </summary>
public sealed class Routine
{
    private readonly List<IEnumerator> stack = new(2);
    private List<Routine>? waiters;
    internal object? wait;
    internal double deadline;
    internal int lastStepFrame = -1;

    internal Routine(Behaviour? owner, IEnumerator body, string? name)
    {
        Owner = owner;
        Name = name;
        stack.Add(body);
        IsRunning = true;
    }

    /// <summary>A handle that is already finished (returned when a routine could not start).</summary>
    internal static Routine Finished(Behaviour? owner, string? name)
    {
        var r = new Routine(owner, EmptyBody(), name) { IsRunning = false };
        r.stack.Clear();
        return r;
    }

    private static IEnumerator EmptyBody() { yield break; }

    public string? Name { get; }
    public Behaviour? Owner { get; }
    public bool IsRunning { get; private set; }
    public bool IsDone => !IsRunning;

    /// <summary>Stops the routine; routines waiting for it go on.</summary>
    public void Stop() => Finish();

    /// <summary>Runs steps until the routine yields something that is not yet satisfied, or ends.</summary>
    internal void Advance()
    {
        while (IsRunning)
        {
            IEnumerator top = stack[^1];
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, Owner);
                Finish();
                return;
            }
            if (!IsRunning) return; // stopped from inside its own step
            if (!moved)
            {
                stack.RemoveAt(stack.Count - 1);
                if (stack.Count == 0) { Finish(); return; }
                continue; // the outer routine goes on in the same step
            }
            if (BeginWait(top.Current)) return;
        }
    }

    /// <summary>Takes a yielded value; false when it needs no waiting and the step goes on.</summary>
    private bool BeginWait(object? yielded)
    {
        wait = null;
        switch (yielded)
        {
            case null:
                wait = NextFrame.Instance;
                return true;
            case WaitEndOfFrame eof:
                wait = eof;
                Routines.QueueEndOfFrame(this);
                return true;
            case WaitSeconds ws:
                wait = ws;
                deadline = Time.timeAsDouble + ws.Seconds;
                return true;
            case WaitRealSeconds wr:
                wait = wr;
                deadline = Time.unscaledTimeAsDouble + wr.Seconds;
                return true;
            case Routine r:
                if (r.IsDone || r == this) return false;
                wait = r;
                (r.waiters ??= new List<Routine>(1)).Add(this);
                return true;
            case AsyncOperation op:
                if (op.isDone) return false;
                wait = op;
                return true;
            case CustomWait cw:
                bool waiting = StillWaiting(cw);
                if (!IsRunning) return true;
                if (!waiting) return false;
                wait = cw;
                return true;
            case IEnumerator nested:
                stack.Add(nested);
                return false;
            default:
                wait = NextFrame.Instance;
                return true;
        }
    }

    private bool StillWaiting(CustomWait cw)
    {
        try
        {
            return cw.keepWaiting;
        }
        catch (Exception e)
        {
            Log.Exception(e, Owner);
            Finish();
            return true;
        }
    }

    /// <summary>Whether the current wait is over (checked once per frame).</summary>
    internal bool WaitOver()
    {
        // Wait lengths are floats: allow for their rounding so a wait ends on the frame its time is reached.
        const double epsilon = 1e-5;
        switch (wait)
        {
            case NextFrame: return true;
            case WaitEndOfFrame: return false; // resumed by the end-of-frame phase
            case WaitSeconds: return Time.timeAsDouble + epsilon >= deadline;
            case WaitRealSeconds: return Time.unscaledTimeAsDouble + epsilon >= deadline;
            case Routine r: return r.IsDone;
            case AsyncOperation op: return op.isDone;
            case CustomWait cw: return !StillWaiting(cw) && IsRunning;
            default: return true;
        }
    }

    private void Finish()
    {
        if (!IsRunning) return;
        IsRunning = false;
        stack.Clear();
        wait = null;
        Owner?.routines?.Remove(this);
        if (waiters is null) return;
        List<Routine> toResume = waiters;
        waiters = null;
        foreach (Routine w in toResume)
        {
            if (!w.IsRunning || w.wait != this) continue;
            w.wait = null;
            w.lastStepFrame = Time.frameCount;
            w.Advance();
        }
    }

    private sealed class NextFrame
    {
        internal static readonly NextFrame Instance = new();
    }
}
