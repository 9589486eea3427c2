using System.Runtime.InteropServices;

namespace Tellun;

/// <summary>
/// Which subscriptions of the registered Subscribers a published topic reaches, in delivery order
/// (registry order, then list order). Exact topics are indexed; a topic's route, its exact entries
/// with the wildcard entries that match it, is built at its first publish and kept until an entry
/// it depends on changes. The matcher is pure, so a kept route answers as a fresh walk would.
/// </summary>
internal sealed class TopicIndex
{
    // Routes of topics that nothing subscribes to exactly are only caches; past this many they go.
    private const int MaxRoutes = 4096;

    private readonly IReadOnlyList<Subscriber> registry;
    private readonly Dictionary<string, TopicRoute> routes = new(StringComparer.Ordinal);
    private readonly List<SubscriptionEntry> wildcards = new();
    private readonly List<(SubscriptionEntry Entry, bool Recheck)> building = new();

    // Topics are mostly literals, published as the same string each time: the last route of each
    // slot is found by reference before the text is hashed.
    private readonly (string? Topic, TopicRoute? Route)[] recent = new (string?, TopicRoute?)[64];
    private int wildcardVersion;
    private bool topicsEdited;

    public TopicIndex(IReadOnlyList<Subscriber> registry) => this.registry = registry;

    /// <summary>Rises with every change of what some topic reaches; a walk in progress watches it.</summary>
    public int Changes { get; private set; }

    public void Add(SubscriptionEntry entry)
    {
        Changes++;
        if (entry.ExactTopics is not { } exact)
        {
            wildcards.Add(entry);
            wildcardVersion++;
            return;
        }
        foreach (var topic in exact)
        {
            var route = RouteOf(topic);
            route.Exact.Add(entry);
            route.Version++;
        }
    }

    public void Remove(SubscriptionEntry entry)
    {
        Changes++;
        if (entry.ExactTopics is not { } exact)
        {
            wildcards.Remove(entry);
            wildcardVersion++;
            return;
        }
        foreach (var topic in exact)
        {
            if (routes.TryGetValue(topic, out var route) && route.Exact.Remove(entry))
            {
                route.Version++;
            }
        }
    }

    /// <summary>A subscription's topic list was replaced: every entry is read again before the next route.</summary>
    public void TopicsEdited()
    {
        topicsEdited = true;
        Changes++;
    }

    /// <summary>The stops of one publish of <paramref name="topic"/>; the array is never changed afterwards.</summary>
    public RouteStop[] Resolve(string topic)
    {
        if (topicsEdited)
        {
            Reindex();
        }
        ref var last = ref recent[RecentSlot(topic)];
        var route = last.Route;
        if (!ReferenceEquals(last.Topic, topic))
        {
            if (!routes.TryGetValue(topic, out route))
            {
                route = RouteOf(topic);
            }
            last = (topic, route);
        }
        if (route!.Stops is { } stops && route.BuiltVersion == route.Version && route.BuiltWildcardVersion == wildcardVersion)
        {
            return stops;
        }
        return Build(topic, route);
    }

    /// <summary>The place in <paramref name="stops"/> after every stop of Subscribers up to the one at <paramref name="registryOrder"/>.</summary>
    public static int FirstAfter(RouteStop[] stops, long registryOrder)
    {
        int i = 0;
        while (i < stops.Length && stops[i].Owner.RegistryOrder <= registryOrder)
        {
            i++;
        }
        return i;
    }

    // Cheap to compute and spread enough over dotted names; a clash only costs a dictionary lookup.
    private int RecentSlot(string topic) =>
        topic.Length == 0 ? 0 : (topic.Length * 7 + topic[^1] + topic[topic.Length / 2]) & (recent.Length - 1);

    private TopicRoute RouteOf(string topic)
    {
        if (routes.Count >= MaxRoutes && !routes.ContainsKey(topic))
        {
            DropCachedRoutes();
        }
        ref var route = ref CollectionsMarshal.GetValueRefOrAddDefault(routes, topic, out _);
        return route ??= new TopicRoute();
    }

    private void DropCachedRoutes()
    {
        Array.Clear(recent);
        foreach (var (topic, route) in routes)
        {
            if (route.Exact.Count == 0)
            {
                routes.Remove(topic);
            }
        }
    }

    private RouteStop[] Build(string topic, TopicRoute route)
    {
        foreach (var entry in route.Exact)
        {
            building.Add((entry, false));
        }
        foreach (var entry in wildcards)
        {
            bool matches;
            bool recheck = false;
            try
            {
                matches = TopicList.AnyMatch(entry.IndexedTopics, topic);
            }
            catch (Exception)
            {
                // A malformed pattern: its error belongs to the delivery that walks into it.
                matches = true;
                recheck = true;
            }
            if (matches)
            {
                building.Add((entry, recheck));
            }
        }
        building.Sort(static (a, b) =>
        {
            int byOwner = a.Entry.Owner.RegistryOrder.CompareTo(b.Entry.Owner.RegistryOrder);
            return byOwner != 0 ? byOwner : a.Entry.Order.CompareTo(b.Entry.Order);
        });
        var stops = new RouteStop[building.Count];
        int end = stops.Length;
        for (int i = stops.Length - 1; i >= 0; i--)
        {
            if (i + 1 < stops.Length && !ReferenceEquals(building[i].Entry.Owner, building[i + 1].Entry.Owner))
            {
                end = i + 1;
            }
            stops[i] = new RouteStop(building[i].Entry, building[i].Recheck, end);
        }
        building.Clear();
        route.Stops = stops;
        route.BuiltVersion = route.Version;
        route.BuiltWildcardVersion = wildcardVersion;
        return stops;
    }

    private void Reindex()
    {
        topicsEdited = false;
        foreach (var route in routes.Values)
        {
            route.Exact.Clear();
            route.Version++;
        }
        wildcards.Clear();
        foreach (var subscriber in registry)
        {
            foreach (var entry in subscriber.Entries)
            {
                entry.ReadTopics();
                Add(entry);
            }
        }
        wildcardVersion++;
    }
}
