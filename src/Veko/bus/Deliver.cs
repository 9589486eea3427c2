namespace Tellun;

/// <summary>The process-wide registry of Subscribers, walked in registration order for each publish.</summary>
public sealed class Deliver
{
    private static Deliver? instance;

    private readonly List<Subscriber> subscribers = new();
    private BookedCalls bookedEvents;

    private Deliver()
    {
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

    /// <summary>Delivers one publish to every registered Subscriber; returns the number of subscription calls it made.</summary>
    public int Publish(string topic, MessageArg[] args)
    {
        ArgumentNullException.ThrowIfNull(topic);
        ArgumentNullException.ThrowIfNull(args);
        bool opened = bookedEvents.TryOpen();
        int count = 0;
        try
        {
            // The list does not change while a publish is in progress: entries and removals are queued.
            for (int i = 0; i < subscribers.Count; i++)
            {
                count += subscribers[i].Call(topic, args);
            }
        }
        finally
        {
            // Also when a handler failed, so the registry does not stay queued for good.
            if (opened)
            {
                bookedEvents.CloseAndRun();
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
        subscribers.Add(subscriber);
    }

    public void Unsubscribe(Subscriber subscriber)
    {
        ArgumentNullException.ThrowIfNull(subscriber);
        if (bookedEvents.IsOpen)
        {
            bookedEvents.Add(() => Unsubscribe(subscriber));
            return;
        }
        subscribers.Remove(subscriber);
    }

    /// <summary>Starts over with an empty registry; for tests only.</summary>
    internal static void ResetForTests() => instance = null;
}
