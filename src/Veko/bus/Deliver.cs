namespace Tellun;

/// <summary>The process-wide registry of Subscribers, walked in registration order for each publish.</summary>
public sealed class Deliver
{
    private static Deliver? instance;

    private readonly List<Subscriber> subscribers = new();
    private BookedCalls bookedEvents;
    private readonly TopicIndex index;
    private long lastRegistryOrder;

    private Deliver()
    {
        index = new TopicIndex(subscribers);
    }

    public static Deliver Instance => instance ??= new Deliver();

    /// <summary>Subscribers registered now, in delivery order.</summary>
    internal IReadOnlyList<Subscriber> Subscribers => subscribers;

    /// <summary>Subscriptions of every registered Subscriber.</summary>
    internal int LiveSubscriptionCount
    {
        get
        {
            int count = 0;
            foreach (var subscriber in subscribers)
            {
                count += subscriber.Count;
            }
            return count;
        }
    }

    internal TopicIndex Index => index;

    /// <summary>Delivers one publish to every registered Subscriber; returns the number of subscription calls it made.</summary>
    public int Publish(string topic, MessageArg[] args)
    {
        ArgumentNullException.ThrowIfNull(topic);
        ArgumentNullException.ThrowIfNull(args);
        var delivery = new ErasedDelivery(PublishArgs.Of(args));
        return Publish(topic, ref delivery);
    }

    internal int Publish<TDelivery>(string topic, ref TDelivery delivery)
        where TDelivery : struct, IStopDelivery
    {
        ArgumentNullException.ThrowIfNull(topic);
        bool opened = bookedEvents.TryOpen();
        Subscriber? delivering = null;
        int count = 0;
        try
        {
            // The registry does not change while a publish is in progress: entries and removals
            // are queued. Only the Subscribers the topic reaches are walked.
            var stops = index.Resolve(topic);
            int changes = index.Changes;
            int i = 0;
            while (i < stops.Length)
            {
                var owner = stops[i].Owner;
                int end = stops[i].OwnerEnd;
                if (!owner.LeftByOwner())
                {
                    // Changes to the owner wait for the end of its outermost delivery.
                    if (owner.OpenScope())
                    {
                        delivering = owner;
                    }
                    count += CallStops(topic, ref delivery, stops.AsSpan(i, end - i));
                    if (delivering is not null)
                    {
                        delivering = null;
                        owner.CloseScope();
                    }
                }
                i = end;
                if (index.Changes != changes)
                {
                    // A handler changed subscriptions that act at once (of Subscribers not
                    // delivering): the rest of the walk follows the topic's route as it is now.
                    var now = index.Resolve(topic);
                    changes = index.Changes;
                    if (!ReferenceEquals(now, stops))
                    {
                        stops = now;
                        i = TopicIndex.FirstAfter(stops, owner.RegistryOrder);
                    }
                }
            }
        }
        finally
        {
            // Also when a handler failed, so no scope stays open for good; the changes asked
            // for so far still take effect.
            delivering?.CloseScope();
            if (opened)
            {
                bookedEvents.CloseAndRun();
            }
        }
        return count;
    }

    // Calls one Subscriber's stops of a topic's route, in its order; returns the number of calls.
    private static int CallStops<TDelivery>(string topic, ref TDelivery delivery, ReadOnlySpan<RouteStop> stops)
        where TDelivery : struct, IStopDelivery
    {
        int count = 0;
        foreach (ref readonly var stop in stops)
        {
            if (stop.Recheck && (stop.Event.Muting || !TopicList.AnyMatch(stop.Event.Topics, topic)))
            {
                continue;
            }
            if (delivery.Deliver(topic, stop.Event))
            {
                count++;
            }
        }
        return count;
    }

    public void Subscribe(Subscriber subscriber)
    {
        ArgumentNullException.ThrowIfNull(subscriber);
        if (bookedEvents.IsOpen)
        {
            bookedEvents.Add(() => Subscribe(subscriber));
            return;
        }
        // The index holds a Subscriber once; Subscribers keep themselves from entering twice.
        if (ReferenceEquals(subscriber.Registry, this))
        {
            return;
        }
        subscribers.Add(subscriber);
        subscriber.EnterRegistry(this, ++lastRegistryOrder);
        foreach (var entry in subscriber.Entries)
        {
            index.Add(entry);
        }
    }

    public void Unsubscribe(Subscriber subscriber)
    {
        ArgumentNullException.ThrowIfNull(subscriber);
        if (bookedEvents.IsOpen)
        {
            bookedEvents.Add(() => Unsubscribe(subscriber));
            return;
        }
        if (!subscribers.Remove(subscriber))
        {
            return;
        }
        foreach (var entry in subscriber.Entries)
        {
            index.Remove(entry);
        }
        subscriber.LeaveRegistry();
    }

    /// <summary>A subscription's topic list was replaced.</summary>
    internal void TopicsEdited() => index.TopicsEdited();

    /// <summary>Starts over with an empty registry; for tests only.</summary>
    internal static void ResetForTests() => instance = null;
}
