/*
 * Drives behaviours from first activation to destruction and runs their callbacks. RefreshActive
 * and ActivateRoots mark objects active, then RefreshEnabled runs Awake and OnEnable and queues
 * Start; RunStarts must have handled a behaviour before RunUpdates or RunLateUpdates will call it.
 * RequestDestroy only queues, and ProcessDestroys later tears the objects down and compacts the
 * lists. Flags on each behaviour (awoken, enabledNow, startQueued, started, destroyed) record how
 * far it has come, and they are set before the matching callback, except destroyed, which follows
 * OnDestroy. Callbacks may re-enter these methods, so the code checks the flags again after
 * running them.
 */
using Engine.SceneManagement;

namespace Engine;

/// <summary>
/// The engine's registries of live behaviours and the per-frame phases over them. Lists are
/// walked by index over a count taken at the start of a phase, so callbacks may add or destroy
/// objects; destroyed entries are compacted once per frame.
/// </summary>
internal static class World
{
    /// <summary>
    /// Entered once, at Awake, and kept while disabled; the phases skip entries by flag. Update
    /// order is therefore the order of waking.
    /// </summary>
    internal static readonly List<Behaviour> updateList = new(1024);
    internal static readonly List<Behaviour> lateUpdateList = new(256);
    internal static readonly List<Behaviour> awoken = new(1024);
    private static List<Behaviour> startPending = new(256);
    /// <summary>
    /// Swapped with startPending by RunStarts, so behaviours queued during a Start go into one list
    /// while the other is walked.
    /// </summary>
    private static List<Behaviour> startSpare = new(256);
    private static readonly List<Object> destroyQueue = new(64);
    /// <summary>
    /// Set by destruction, so frames in which nothing was destroyed skip the list scans.
    /// </summary>
    private static bool compactPending;

    /// <summary>
    /// Only empties the registries: no OnDisable or OnDestroy runs, and the flags on the behaviours
    /// stay as they were.
    /// </summary>
    internal static void Reset()
    {
        updateList.Clear();
        lateUpdateList.Clear();
        awoken.Clear();
        startPending.Clear();
        startSpare.Clear();
        destroyQueue.Clear();
        compactPending = false;
    }

    // ---- activation -------------------------------------------------------------------

    /// <summary>Brings a behaviour's Awake/OnEnable/OnDisable state in line with its flags.</summary>
    internal static void RefreshEnabled(Behaviour b)
    {
        if (b.destroyed || !b.HasOwner) return;
        GameObject go = b.gameObject;
        if (go.activeInHierarchyValue && !b.awoken)
        {
            // Set before Awake runs, so a nested call made from Awake cannot wake the behaviour a
            // second time.
            b.awoken = true;
            awoken.Add(b);
            if ((b.callbacks & BehaviourCallbacks.Update) != 0) updateList.Add(b);
            if ((b.callbacks & BehaviourCallbacks.LateUpdate) != 0) lateUpdateList.Add(b);
            Invoke(b, Callback.Awake);
            if (b.destroyed) return;
        }
        // Worked out after Awake, which may have disabled the behaviour or switched its object
        // off; in that case OnEnable is not run.
        bool want = b.enabled && go.activeInHierarchyValue && b.awoken && !b.destroyed;
        if (want && !b.enabledNow)
        {
            b.enabledNow = true;
            // startQueued keeps a single entry: enabling, disabling and enabling again before the
            // first Start queues it once.
            if (!b.started && !b.startQueued)
            {
                b.startQueued = true;
                startPending.Add(b);
            }
            Invoke(b, Callback.OnEnable);
        }
        else if (!want && b.enabledNow)
        {
            b.enabledNow = false;
            Invoke(b, Callback.OnDisable);
        }
    }

    /// <summary>Recomputes active-in-hierarchy below <paramref name="go"/> and runs the callbacks of the change.</summary>
    internal static void RefreshActive(GameObject go)
    {
        Transform? parent = go.transform.parentValue;
        // A root counts as having an active parent unless its scene is still being built; then it
        // stays inactive until ActivateRoots wakes the roots together.
        bool parentActive = parent is null ? !(go.sceneValue?.building ?? false) : parent.gameObject.activeInHierarchyValue;
        bool value = go.activeSelf && parentActive && !go.destroyed;
        if (value == go.activeInHierarchyValue) return;
        if (value) Activate(go);
        else Deactivate(go);
    }

    /// <summary>Marks the whole tree active first, then wakes it, so an Awake sees all of its tree alive.</summary>
    private static void Activate(GameObject go)
    {
        var woken = new List<GameObject>();
        MarkActive(go, woken);
        Wake(woken);
    }

    /// <summary>Wakes the roots of a freshly built scene together.</summary>
    internal static void ActivateRoots(GameObject[] roots)
    {
        var woken = new List<GameObject>();
        // Marks all eligible roots before waking any, so an Awake in the first root already sees
        // the last one active. Roots that are switched off, already active or parented by now are
        // passed over.
        foreach (GameObject root in roots)
            if (root.activeSelf && !root.destroyed && !root.activeInHierarchyValue && root.transform.parentValue is null)
                MarkActive(root, woken);
        Wake(woken);
    }

    private static void Wake(List<GameObject> woken)
    {
        foreach (GameObject g in woken)
        {
            List<Component> comps = g.components;
            // Count is read again on each turn, so a component added by an Awake is reached too;
            // RefreshEnabled does nothing for one already up to date.
            for (int i = 0; i < comps.Count; i++)
            {
                if (!g.activeInHierarchyValue) break; // a callback switched it off again
                if (comps[i] is Behaviour b) RefreshEnabled(b);
            }
        }
    }

    /// <summary>
    /// Lists parents before their children, which makes Awake run parent first. A child that is
    /// switched off itself ends the descent, and its subtree stays inactive.
    /// </summary>
    private static void MarkActive(GameObject go, List<GameObject> woken)
    {
        go.activeInHierarchyValue = true;
        woken.Add(go);
        foreach (Transform child in go.transform.children)
        {
            GameObject c = child.gameObject;
            if (c.activeSelf && !c.destroyed && !c.activeInHierarchyValue) MarkActive(c, woken);
        }
    }

    private static void Deactivate(GameObject go)
    {
        // Cleared first, because RefreshEnabled reads this flag to decide that OnDisable is due.
        go.activeInHierarchyValue = false;
        List<Component> comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (go.activeInHierarchyValue) return; // a callback switched it on again
            if (comps[i] is not Behaviour b) continue;
            // Routines stop even on a behaviour that was already disabled, for which
            // RefreshEnabled runs no callback.
            Routines.StopAll(b);
            RefreshEnabled(b);
        }
        List<Transform> children = go.transform.children;
        if (children.Count == 0) return;
        // Walks a copy, since an OnDisable may move children; those that moved away or are already
        // inactive are skipped.
        foreach (Transform child in children.ToArray())
            if (child.parentValue == go.transform && child.gameObject.activeInHierarchyValue) Deactivate(child.gameObject);
    }

    internal static void SetSceneRecursive(GameObject go, Scene? scene)
    {
        go.sceneValue = scene;
        foreach (Transform child in go.transform.children) SetSceneRecursive(child.gameObject, scene);
    }

    // ---- destruction ------------------------------------------------------------------

    internal static void RequestDestroy(Object? obj)
    {
        if (obj is null || obj.destroyed || obj.destroyRequested) return;
        if (obj is Transform)
        {
            Log.Error($"cannot destroy the transform of '{obj.name}'; destroy its game object instead");
            return;
        }
        // Makes a repeated request a no-op, so an object is queued only once.
        obj.destroyRequested = true;
        destroyQueue.Add(obj);
    }

    /// <summary>End of frame: destroys what was asked, including what those callbacks ask for.</summary>
    internal static void ProcessDestroys()
    {
        // Count is read on each turn, so objects requested by an OnDisable or OnDestroy join the
        // end of the queue and go in this same pass.
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            Object obj = destroyQueue[i];
            if (obj is GameObject go) DestroyNow(go);
            else if (obj is Component c) DestroyComponentNow(c);
        }
        destroyQueue.Clear();
        Compact();
    }

    internal static void Compact()
    {
        // Removal shifts indexes, so this must not run while a phase is walking a list. startSpare
        // is left out because RunStarts empties it after its walk.
        if (!compactPending) return;
        compactPending = false;
        updateList.RemoveAll(static b => b.destroyed);
        lateUpdateList.RemoveAll(static b => b.destroyed);
        awoken.RemoveAll(static b => b.destroyed);
        startPending.RemoveAll(static b => b.destroyed);
    }

    /// <summary>Destroys an object and its children now: OnDisable for the whole tree, then OnDestroy, parent first.</summary>
    internal static void DestroyNow(GameObject go)
    {
        if (go.destroyed) return;
        DisableTree(go);
        Scene? scene = go.sceneValue; // read before the tree lets go of its scene
        DestroyTree(go);
        Transform t = go.transform;
        Transform? parent = t.parentValue;
        // Only the top of the tree is unlinked; transforms further down keep their parent links.
        if (parent is not null) parent.children.Remove(t);
        else scene?.roots.Remove(go);
        t.parentValue = null;
        if (parent is not null && !parent.destroyed) parent.NotifyChildrenChanged();
        compactPending = true;
    }

    /// <summary>
    /// Clears enabledNow directly instead of going through RefreshEnabled. It finishes the whole
    /// tree before DestroyTree begins, so no OnDestroy of this tree runs ahead of its OnDisable
    /// calls.
    /// </summary>
    private static void DisableTree(GameObject go)
    {
        go.activeInHierarchyValue = false;
        List<Component> comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b) continue;
            Routines.StopAll(b);
            if (b.enabledNow)
            {
                b.enabledNow = false;
                Invoke(b, Callback.OnDisable);
            }
        }
        foreach (Transform child in go.transform.children.ToArray()) DisableTree(child.gameObject);
    }

    private static void DestroyTree(GameObject go)
    {
        if (go.destroyed) return;
        // From here a destroy request for this object, such as one from its own OnDestroy, is
        // ignored.
        go.destroyRequested = true;
        List<Component> comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (c.destroyed) continue;
            if (c is Behaviour b)
            {
                Routines.StopAll(b);
                // A behaviour that never had Awake, for example on an object that was never
                // active, gets no OnDestroy either.
                if (b.awoken) Invoke(b, Callback.OnDestroy);
            }
            // Set after OnDestroy, so the component does not yet count as destroyed inside its own
            // callback.
            c.destroyed = true;
        }
        go.destroyed = true;
        foreach (Transform child in go.transform.children.ToArray()) DestroyTree(child.gameObject);
        go.sceneValue = null;
    }

    private static void DestroyComponentNow(Component c)
    {
        // Already destroyed when its game object came earlier in the same queue; the second entry
        // then does nothing.
        if (c.destroyed || !c.HasOwner) return;
        GameObject go = c.gameObject;
        if (c is Behaviour b)
        {
            Routines.StopAll(b);
            if (b.enabledNow)
            {
                b.enabledNow = false;
                Invoke(b, Callback.OnDisable);
            }
            if (b.awoken) Invoke(b, Callback.OnDestroy);
        }
        c.destroyed = true;
        go.components.Remove(c);
        compactPending = true;
    }

    // ---- frame phases -----------------------------------------------------------------

    internal static void RunStarts()
    {
        // Each pass starts what is enabled and puts the rest back. If A's Start enables a new D
        // while C is disabled, the first pass starts A and requeues C, the second starts D and
        // requeues C, and the loop ends because nothing left is ready.
        while (startPending.Count > 0)
        {
            List<Behaviour> current = startPending;
            startPending = startSpare;
            startSpare = current;
            for (int i = 0; i < current.Count; i++)
            {
                Behaviour b = current[i];
                if (b.destroyed) continue;
                if (!b.enabledNow)
                {
                    startPending.Add(b); // starts when it is first enabled
                    continue;
                }
                // Set before Start, so a behaviour whose Start throws still counts as started and
                // receives updates.
                b.started = true;
                b.startQueued = false;
                Invoke(b, Callback.Start);
            }
            // Must be empty before the next swap, when this list becomes startPending again.
            current.Clear();
            // Components enabled during Start start in this frame too; only disabled ones wait.
            bool anyReady = false;
            foreach (Behaviour b in startPending)
                if (b.enabledNow && !b.destroyed) { anyReady = true; break; }
            if (!anyReady) break;
        }
    }

    internal static void RunUpdates()
    {
        List<Behaviour> list = updateList;
        // Behaviours woken during this walk land beyond n and wait for a later phase.
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            Behaviour b = list[i];
            if (!b.enabledNow || !b.started || b.destroyed) continue;
            // Caught per behaviour, so one that throws does not keep the rest from updating.
            try { b.InvokeUpdate(); }
            catch (Exception e) { Log.Exception(e, b); }
        }
    }

    internal static void RunLateUpdates()
    {
        List<Behaviour> list = lateUpdateList;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            Behaviour b = list[i];
            // Flags are read afresh, so a behaviour disabled during Update gets no LateUpdate.
            if (!b.enabledNow || !b.started || b.destroyed) continue;
            try { b.InvokeLateUpdate(); }
            catch (Exception e) { Log.Exception(e, b); }
        }
    }

    /// <summary>Application pause, focus or quit, to every awake behaviour on an active object.</summary>
    internal static void Broadcast(Callback kind, bool value)
    {
        // A copy, because a callback may wake behaviours and so grow the list; those do not get
        // this broadcast. Disabled behaviours do, as only the object's active state is checked.
        Behaviour[] snapshot = awoken.ToArray();
        foreach (Behaviour b in snapshot)
        {
            if (b.destroyed || !b.gameObject.activeInHierarchyValue) continue;
            Invoke(b, kind, value);
        }
    }

    /// <summary>
    /// Logs an exception instead of passing it on, so activation and teardown carry on after a
    /// failing callback. The value reaches only Pause and Focus.
    /// </summary>
    internal static void Invoke(Behaviour b, Callback kind, bool value = false)
    {
        try
        {
            switch (kind)
            {
                case Callback.Awake: b.InvokeAwake(); break;
                case Callback.OnEnable: b.InvokeOnEnable(); break;
                case Callback.Start: b.InvokeStart(); break;
                case Callback.OnDisable: b.InvokeOnDisable(); break;
                case Callback.OnDestroy: b.InvokeOnDestroy(); break;
                case Callback.Pause: b.InvokePause(value); break;
                case Callback.Focus: b.InvokeFocus(value); break;
                case Callback.Quit: b.InvokeQuit(); break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, b);
        }
    }

    internal enum Callback { Awake, OnEnable, Start, OnDisable, OnDestroy, Pause, Focus, Quit }
}
