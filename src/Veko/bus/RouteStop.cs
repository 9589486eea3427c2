namespace Tellun;

/// <summary>One subscription that a published topic reaches, in delivery order.</summary>
internal readonly struct RouteStop
{
    public RouteStop(SubscriptionEntry entry, bool recheck, int ownerEnd)
    {
        Owner = entry.Owner;
        Event = entry.Event;
        Recheck = recheck;
        OwnerEnd = ownerEnd;
    }

    public Subscriber Owner { get; }

    public ISubscribeEvent Event { get; }

    /// <summary>
    /// Matching the topic against the patterns failed with an error: the delivery matches again
    /// when it reaches this stop, so the error comes at that point of the walk.
    /// </summary>
    public bool Recheck { get; }

    /// <summary>The place of the first stop of the next Subscriber.</summary>
    public int OwnerEnd { get; }
}
