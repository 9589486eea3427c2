using Sevik.Text;

namespace Tellun;

/// <summary>
/// One receiver on the bus: an ordered list of subscriptions. Changes asked for while it delivers
/// are queued and run, in order, when its outermost delivery ends.
/// </summary>
public sealed class Subscriber : IDisposable
{
    private readonly List<ISubscribeEvent> subscribeEvents = new();
    private BookedCalls bookedEvents;
    private bool registered;

    /// <summary>Number of subscriptions held now.</summary>
    internal int Count => subscribeEvents.Count;

    /// <summary>
    /// Set by an owner that may go without being told (a scene object destroyed before it ever
    /// woke): once it reports true, the next delivery empties this Subscriber instead.
    /// </summary>
    internal Func<bool>? OwnerGone { get; set; }

    public SubscribeEventChain Subscribe(ISubscribeEvent se)
    {
        ArgumentNullException.ThrowIfNull(se);
        if (bookedEvents.IsOpen)
        {
            bookedEvents.Add(() => Subscribe(se));
        }
        else
        {
            if (!registered)
            {
                registered = true;
                Deliver.Instance.Subscribe(this);
            }
            subscribeEvents.Add(se);
        }
        return new SubscribeEventChain(this, se);
    }

    public SubscribeEventChain Subscribe(string topic, Action handler) => Subscribe(SubscribeEvent.Create(topic, handler));

    public SubscribeEventChain Subscribe(IReadOnlyList<string> topics, Action handler) => Subscribe(SubscribeEvent.Create(topics, handler));

    public SubscribeEventChain Subscribe<A1>(string topic, Action<A1> handler) => Subscribe(SubscribeEvent.Create<A1>(topic, handler));

    public SubscribeEventChain Subscribe<A1>(IReadOnlyList<string> topics, Action<A1> handler) => Subscribe(SubscribeEvent.Create<A1>(topics, handler));

    public SubscribeEventChain Subscribe<A1, A2>(string topic, Action<A1, A2> handler) => Subscribe(SubscribeEvent.Create<A1, A2>(topic, handler));

    public SubscribeEventChain Subscribe<A1, A2>(IReadOnlyList<string> topics, Action<A1, A2> handler) => Subscribe(SubscribeEvent.Create<A1, A2>(topics, handler));

    public SubscribeEventChain Subscribe<A1, A2, A3>(string topic, Action<A1, A2, A3> handler) => Subscribe(SubscribeEvent.Create<A1, A2, A3>(topic, handler));

    public SubscribeEventChain Subscribe<A1, A2, A3>(IReadOnlyList<string> topics, Action<A1, A2, A3> handler) => Subscribe(SubscribeEvent.Create<A1, A2, A3>(topics, handler));

    public SubscribeEventChain SubscribeWithTopic(string topic, Action<string> handler) => Subscribe(SubscribeEventWithTopic.Create(topic, handler));

    public SubscribeEventChain SubscribeWithTopic(IReadOnlyList<string> topics, Action<string> handler) => Subscribe(SubscribeEventWithTopic.Create(topics, handler));

    public SubscribeEventChain SubscribeWithTopic<A1>(string topic, Action<string, A1> handler) => Subscribe(SubscribeEventWithTopic.Create<A1>(topic, handler));

    public SubscribeEventChain SubscribeWithTopic<A1>(IReadOnlyList<string> topics, Action<string, A1> handler) => Subscribe(SubscribeEventWithTopic.Create<A1>(topics, handler));

    public SubscribeEventChain SubscribeWithTopic<A1, A2>(string topic, Action<string, A1, A2> handler) => Subscribe(SubscribeEventWithTopic.Create<A1, A2>(topic, handler));

    public SubscribeEventChain SubscribeWithTopic<A1, A2>(IReadOnlyList<string> topics, Action<string, A1, A2> handler) => Subscribe(SubscribeEventWithTopic.Create<A1, A2>(topics, handler));

    public SubscribeEventChain SubscribeWithTopic<A1, A2, A3>(string topic, Action<string, A1, A2, A3> handler) => Subscribe(SubscribeEventWithTopic.Create<A1, A2, A3>(topic, handler));

    public SubscribeEventChain SubscribeWithTopic<A1, A2, A3>(IReadOnlyList<string> topics, Action<string, A1, A2, A3> handler) => Subscribe(SubscribeEventWithTopic.Create<A1, A2, A3>(topics, handler));
    /// <summary>Removes every subscription and leaves the registry.</summary>
    public void Unsubscribe()
    {
        if (bookedEvents.IsOpen)
        {
            bookedEvents.Add(() => Unsubscribe());
            return;
        }
        subscribeEvents.Clear();
        Deliver.Instance.Unsubscribe(this);
        registered = false;
    }

    /// <summary>Removes that exact topic string from every subscription; drops those left with none.</summary>
    public void Unsubscribe(string topic)
    {
        ArgumentNullException.ThrowIfNull(topic);
        if (bookedEvents.IsOpen)
        {
            bookedEvents.Add(() => Unsubscribe(topic));
            return;
        }
        for (int i = subscribeEvents.Count - 1; i >= 0; i--)
        {
            if (subscribeEvents[i].RemoveTopic(topic))
            {
                subscribeEvents.RemoveAt(i);
            }
        }
    }

    /// <summary>Removes every entry that is this very subscription.</summary>
    public void Unsubscribe(ISubscribeEvent se)
    {
        ArgumentNullException.ThrowIfNull(se);
        if (bookedEvents.IsOpen)
        {
            bookedEvents.Add(() => Unsubscribe(se));
            return;
        }
        subscribeEvents.RemoveAll(entry => ReferenceEquals(entry, se));
    }

    /// <summary>Removes the chain's subscription from this Subscriber.</summary>
    public void Unsubscribe(SubscribeEventChain sec)
    {
        ArgumentNullException.ThrowIfNull(sec);
        Unsubscribe(sec.Event);
    }

    public void Mute(bool mute)
    {
        if (bookedEvents.IsOpen)
        {
            bookedEvents.Add(() => Mute(mute));
            return;
        }
        foreach (var se in subscribeEvents)
        {
            se.Muting = mute;
        }
    }

    /// <summary>
    /// Mutes every subscription with a subscribed string that <paramref name="topic"/> matches
    /// (the topic is the input, as in delivery). Muting covers the whole subscription.
    /// </summary>
    public void Mute(string topic, bool mute)
    {
        ArgumentNullException.ThrowIfNull(topic);
        if (bookedEvents.IsOpen)
        {
            bookedEvents.Add(() => Mute(topic, mute));
            return;
        }
        foreach (var se in subscribeEvents)
        {
            var topics = se.Topics;
            for (int k = 0; k < topics.Count; k++)
            {
                if (MiniRegex.IsMatch(topic, topics[k]))
                {
                    se.Muting = mute;
                    break;
                }
            }
        }
    }

    public void Mute(ISubscribeEvent se, bool mute)
    {
        ArgumentNullException.ThrowIfNull(se);
        if (bookedEvents.IsOpen)
        {
            bookedEvents.Add(() => Mute(se, mute));
            return;
        }
        foreach (var entry in subscribeEvents)
        {
            if (ReferenceEquals(entry, se))
            {
                entry.Muting = mute;
            }
        }
    }

    public void Unmute() => Mute(false);

    public void Unmute(string topic) => Mute(topic, false);

    public void Unmute(ISubscribeEvent se) => Mute(se, false);

    /// <summary>
    /// Delivers one publish to this Subscriber: each unmuted subscription is called once, at its
    /// first matching pattern. Returns the number of calls.
    /// </summary>
    public int Call(string topic, MessageArg[] args)
    {
        ArgumentNullException.ThrowIfNull(topic);
        if (OwnerGone is not null && OwnerGone())
        {
            Unsubscribe();
            return 0;
        }
        bool opened = bookedEvents.TryOpen();
        int count = 0;
        try
        {
            // The list does not change during the walk: changes are queued until the scope closes.
            for (int i = 0; i < subscribeEvents.Count; i++)
            {
                var se = subscribeEvents[i];
                if (se.Muting)
                {
                    continue;
                }
                var topics = se.Topics;
                for (int k = 0; k < topics.Count; k++)
                {
                    if (MiniRegex.IsMatch(topic, topics[k]))
                    {
                        count++;
                        se.Call(topic, args);
                        break;
                    }
                }
            }
        }
        finally
        {
            // Also when a handler failed: the changes asked for so far still take effect.
            if (opened)
            {
                bookedEvents.CloseAndRun();
            }
        }
        return count;
    }

    public int Call(string topic) => Call(topic, []);

    public int Call<T1>(string topic, T1 arg1) => Call(topic, [MessageArg.From(arg1)]);

    public int Call<T1, T2>(string topic, T1 arg1, T2 arg2) => Call(topic, [MessageArg.From(arg1), MessageArg.From(arg2)]);

    public int Call<T1, T2, T3>(string topic, T1 arg1, T2 arg2, T3 arg3) => Call(topic, [MessageArg.From(arg1), MessageArg.From(arg2), MessageArg.From(arg3)]);
    public void Dispose() => Unsubscribe();
}
