namespace Tellun;

/// <summary>
/// One receiver on the bus: an ordered list of subscriptions. Changes asked for while it delivers
/// are queued and run, in order, when its outermost delivery ends.
/// </summary>
public sealed class Subscriber : IDisposable
{
    private readonly List<SubscriptionEntry> subscribeEvents = new();
    private BookedCalls bookedEvents;
    private bool registered;

    /// <summary>Number of subscriptions held now.</summary>
    internal int Count => subscribeEvents.Count;

    internal IReadOnlyList<SubscriptionEntry> Entries => subscribeEvents;

    /// <summary>The registry this Subscriber is in now (its entry done, not only queued), or null.</summary>
    internal Deliver? Registry { get; private set; }

    /// <summary>Rises with each entry into the registry: the delivery order of Subscribers.</summary>
    internal long RegistryOrder { get; private set; }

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
            var entry = new SubscriptionEntry(this, se);
            subscribeEvents.Add(entry);
            Registry?.Index.Add(entry);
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
        foreach (var entry in subscribeEvents)
        {
            Registry?.Index.Remove(entry);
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
            var entry = subscribeEvents[i];
            if (entry.Event.RemoveTopic(topic))
            {
                subscribeEvents.RemoveAt(i);
                Registry?.Index.Remove(entry);
            }
            else if (!ReferenceEquals(entry.Event.Topics, entry.IndexedTopics))
            {
                Registry?.Index.TopicsEdited();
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
        for (int i = subscribeEvents.Count - 1; i >= 0; i--)
        {
            var entry = subscribeEvents[i];
            if (ReferenceEquals(entry.Event, se))
            {
                subscribeEvents.RemoveAt(i);
                Registry?.Index.Remove(entry);
            }
        }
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
        foreach (var entry in subscribeEvents)
        {
            entry.Event.Muting = mute;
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
        foreach (var entry in subscribeEvents)
        {
            if (TopicList.AnyMatch(entry.Event.Topics, topic))
            {
                entry.Event.Muting = mute;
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
            if (ReferenceEquals(entry.Event, se))
            {
                se.Muting = mute;
            }
        }
    }

    public void Unmute() => Mute(false);

    public void Unmute(string topic) => Mute(topic, false);

    public void Unmute(ISubscribeEvent se) => Mute(se, false);

    /// <summary>
    /// Delivers one publish to this Subscriber alone: each unmuted subscription is called once, at
    /// its first matching pattern. Returns the number of calls.
    /// </summary>
    public int Call(string topic, MessageArg[] args)
    {
        var held = PublishArgs.Of(args);
        return Call(topic, ref held);
    }

    public int Call(string topic)
    {
        var held = default(PublishArgs);
        return Call(topic, ref held);
    }

    public int Call<T1>(string topic, T1 arg1)
    {
        var held = new PublishArgs(MessageArg.From(arg1));
        return Call(topic, ref held);
    }

    public int Call<T1, T2>(string topic, T1 arg1, T2 arg2)
    {
        var held = new PublishArgs(MessageArg.From(arg1), MessageArg.From(arg2));
        return Call(topic, ref held);
    }

    public int Call<T1, T2, T3>(string topic, T1 arg1, T2 arg2, T3 arg3)
    {
        var held = new PublishArgs(MessageArg.From(arg1), MessageArg.From(arg2), MessageArg.From(arg3));
        return Call(topic, ref held);
    }

    public void Dispose() => Unsubscribe();

    internal void EnterRegistry(Deliver registry, long order)
    {
        Registry = registry;
        RegistryOrder = order;
    }

    internal void LeaveRegistry() => Registry = null;

    /// <summary>
    /// Whether the owner went without being told; this Subscriber is then emptied (as it would be
    /// by its owner) and gets nothing of the publish.
    /// </summary>
    internal bool LeftByOwner()
    {
        if (OwnerGone is null || !OwnerGone())
        {
            return false;
        }
        Unsubscribe();
        return true;
    }

    // The queue scope of a delivery driven by the registry's walk.
    internal bool OpenScope() => bookedEvents.TryOpen();

    internal void CloseScope() => bookedEvents.CloseAndRun();

    private int Call(string topic, ref PublishArgs args)
    {
        ArgumentNullException.ThrowIfNull(topic);
        if (LeftByOwner())
        {
            return 0;
        }
        bool opened = bookedEvents.TryOpen();
        int count = 0;
        try
        {
            for (int i = 0; i < subscribeEvents.Count; i++)
            {
                var se = subscribeEvents[i].Event;
                if (!se.Muting && TopicList.AnyMatch(se.Topics, topic) && se.Receive(topic, ref args))
                {
                    count++;
                }
            }
        }
        finally
        {
            if (opened)
            {
                bookedEvents.CloseAndRun();
            }
        }
        return count;
    }
}
