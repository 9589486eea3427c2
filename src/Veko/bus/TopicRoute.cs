namespace Tellun;

/// <summary>What one topic reaches: the exact subscriptions to it, and the delivery order built from them and the wildcards.</summary>
internal sealed class TopicRoute
{
    /// <summary>Entries of registered Subscribers with this exact topic, in no order.</summary>
    public List<SubscriptionEntry> Exact { get; } = new();

    /// <summary>Rises with every change of <see cref="Exact"/>.</summary>
    public int Version { get; set; }

    /// <summary>The stops in delivery order, as last built; a built array is never changed.</summary>
    public RouteStop[]? Stops { get; set; }

    public int BuiltVersion { get; set; }

    public int BuiltWildcardVersion { get; set; }
}
