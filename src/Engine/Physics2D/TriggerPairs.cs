/*
 * Turns the registered colliders into enter and exit calls by comparing this step's overlapping
 * pairs with the last step's. Step fills the buckets, lets Test record pairs in current, queues
 * the differences in events, swaps the two dictionaries and only then calls Notify. Handlers
 * therefore run after the scan of the collider list has ended, and may enable or disable bodies.
 * Buckets, dictionaries and lists are reused from step to step.
 */
namespace Engine.Physics2D;

/// <summary>
/// The trigger pairs of the previous frame and the search for this frame's. Bodies are sorted into
/// per-layer buckets first, so only layer pairs that meet in the matrix are compared.
/// </summary>
internal sealed class TriggerPairs
{
    private readonly List<Collider2D>[] triggers = NewBuckets();
    private readonly List<Collider2D>[] solids = NewBuckets();
    private Dictionary<long, (Collider2D a, Collider2D b)> previous = new();
    private Dictionary<long, (Collider2D a, Collider2D b)> current = new();
    private readonly List<(Collider2D a, Collider2D b, bool enter)> events = new();
    private readonly List<ITriggerHandler2D> handlers = new();

    private static List<Collider2D>[] NewBuckets()
    {
        var b = new List<Collider2D>[LayerMask.LayerCount];
        for (int i = 0; i < b.Length; i++) b[i] = new List<Collider2D>();
        return b;
    }

    public void Clear()
    {
        previous.Clear();
        current.Clear();
    }

    public void Step(IReadOnlyList<Collider2D> colliders)
    {
        // One bit per layer holding a trigger; solids set none, so layers with only solids are
        // skipped as la.
        uint occupied = 0;
        for (int i = 0; i < LayerMask.LayerCount; i++) { triggers[i].Clear(); solids[i].Clear(); }
        foreach (Collider2D c in colliders)
        {
            int layer = c.gameObject.layer & 31;
            (c.isTrigger ? triggers : solids)[layer].Add(c);
            if (c.isTrigger) occupied |= 1u << layer;
        }
        current.Clear();
        for (int la = 0; la < LayerMask.LayerCount; la++)
        {
            if ((occupied & (1u << la)) == 0) continue;
            List<Collider2D> ta = triggers[la];
            for (int lb = 0; lb < LayerMask.LayerCount; lb++)
            {
                if (!Physics2D.LayersMeet(la, lb)) continue;
                foreach (Collider2D t in ta)
                {
                    foreach (Collider2D s in solids[lb]) Test(t, s);
                    // two triggers: each pair once, from the lower layer (or lower id on one layer)
                    if (lb < la) continue;
                    foreach (Collider2D u in triggers[lb])
                        if (lb > la || u.id > t.id) Test(t, u);
                }
            }
        }
        events.Clear();
        foreach (var (key, pair) in current)
            if (!previous.ContainsKey(key)) events.Add((pair.a, pair.b, true));
        // Unregister sets registryIndex to -1, so a pair with a body that has left the registry
        // ends silently here.
        foreach (var (key, pair) in previous)
            if (!current.ContainsKey(key) && pair.a.registryIndex >= 0 && pair.b.registryIndex >= 0) events.Add((pair.a, pair.b, false));
        (previous, current) = (current, previous);
        foreach (var (a, b, enter) in events)
        {
            Notify(a, b, enter);
            Notify(b, a, enter);
        }
    }

    private void Test(Collider2D a, Collider2D b)
    {
        if (ReferenceEquals(a.gameObject, b.gameObject) || !Physics2D.Overlaps(a, b)) return;
        // The smaller id fills the high 32 bits, so order doesn't matter: ids 7 and 3 give (3 <<
        // 32) | 7 either way.
        long key = a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;
        current[key] = (a, b);
    }

    private void Notify(Collider2D self, Collider2D other, bool enter)
    {
        // Checked for each call, because a handler run earlier in this step may have destroyed
        // either body.
        if (!self || !other) return;
        handlers.Clear();
        self.gameObject.GetComponents(handlers);
        foreach (ITriggerHandler2D h in handlers)
        {
            if (h is Behaviour b && !b.isActiveAndEnabled) continue;
            // Caught per handler, so one that throws doesn't keep the remaining handlers and
            // events from running.
            try
            {
                if (enter) h.OnTriggerEnter2D(other);
                else h.OnTriggerExit2D(other);
            }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
