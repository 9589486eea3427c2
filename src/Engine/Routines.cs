/*
 * Keeps the running routines and decides when each takes its next step. Start runs the first step
 * at once, StepAll resumes those whose wait is over, and StepEndOfFrame those queued by an
 * end-of-frame wait. A routine that ends leaves its owner's list immediately but stays in the
 * active list until StepAll sweeps it, so indexes stay valid while stepping.
 */
using System.Collections;

namespace Engine;

/// <summary>The scheduler of frame-stepped routines: one step per frame after Update.</summary>
internal static class Routines
{
    private static readonly List<Routine> active = new(256);
    private static bool finishedPending;
    private static List<Routine> endOfFrame = new(16);
    private static List<Routine> endOfFrameSpare = new(16);

    internal static void Reset()
    {
        endOfFrame.Clear();
        endOfFrameSpare.Clear();
        active.Clear();
        finishedPending = false;
    }

    internal static int Count => active.Count;

    internal static Routine Start(Behaviour owner, IEnumerator body, string? name)
    {
        ArgumentNullException.ThrowIfNull(body);
        // The finished handle returned here lets a routine that yields it go straight on.
        if (owner.destroyed || !owner.HasOwner || !owner.gameObject.activeInHierarchy)
        {
            Log.Error($"routine '{name ?? body.GetType().Name}' not started: '{owner.name}' is inactive or destroyed");
            return Routine.Finished(owner, name);
        }
        // Marking this frame as stepped keeps StepAll from running a second step in it.
        var routine = new Routine(owner, body, name) { lastStepFrame = Time.frameCount };
        (owner.routines ??= new List<Routine>(2)).Add(routine);
        // Registered before the first step, so that a routine ending in that step can be removed
        // from its owner's list.
        active.Add(routine);
        routine.Advance();
        if (routine.IsDone) finishedPending = true;
        return routine;
    }

    internal static void StopByName(Behaviour owner, string name)
    {
        List<Routine>? list = owner.routines;
        if (list is null) return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            // Stop also resumes waiters, which may end and shrink the list by more than one entry.
            if (i >= list.Count) continue;
            Routine r = list[i];
            if (r.Name == name) r.Stop();
        }
        finishedPending = true;
    }

    internal static void StopAll(Behaviour owner)
    {
        List<Routine>? list = owner.routines;
        if (list is null || list.Count == 0) return;
        // Iterates a copy because each Stop removes the routine from the owner's list.
        foreach (Routine r in list.ToArray()) r.Stop();
        finishedPending = true;
    }

    internal static void QueueEndOfFrame(Routine routine) => endOfFrame.Add(routine);

    /// <summary>Resumes the routines that wait for the end of this frame; a new end-of-frame wait goes to the next frame.</summary>
    internal static void StepEndOfFrame()
    {
        if (endOfFrame.Count == 0) return;
        // Swapped before stepping, since a resumed routine may queue itself again and must not
        // alter the list being enumerated.
        List<Routine> current = endOfFrame;
        endOfFrame = endOfFrameSpare;
        endOfFrameSpare = current;
        int frame = Time.frameCount;
        foreach (Routine r in current)
        {
            // A routine stopped after queueing is still listed here.
            if (!r.IsRunning || r.wait is not WaitEndOfFrame) continue;
            r.wait = null;
            r.lastStepFrame = frame;
            r.Advance();
            if (r.IsDone) finishedPending = true;
        }
        current.Clear();
    }

    /// <summary>Steps every routine whose wait is over; routines started during this phase wait for the next frame.</summary>
    internal static void StepAll()
    {
        int frame = Time.frameCount;
        int n = active.Count;
        for (int i = 0; i < n; i++)
        {
            Routine r = active[i];
            if (!r.IsRunning) { finishedPending = true; continue; }
            // A routine waiting for another is resumed by that one's finish, not by polling.
            if (r.lastStepFrame == frame || r.wait is Routine) continue;
            if (!r.WaitOver()) continue;
            r.lastStepFrame = frame;
            r.Advance();
            if (r.IsDone) finishedPending = true;
        }
        // Removal waits until the loop is over, and keeps the stepping order.
        if (finishedPending)
        {
            finishedPending = false;
            active.RemoveAll(static r => r.IsDone);
        }
    }
}
