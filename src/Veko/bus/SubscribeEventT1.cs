namespace Tellun;

/// <summary>A subscription whose handler receives 1 typed argument.</summary>
public sealed class SubscribeEvent<A1> : ISubscribeEvent
{
    private string[] topics;
    private readonly Action<A1> callback;

    public SubscribeEvent(IReadOnlyList<string> topics, Action<A1> handler)
        : this(TopicList.Copy(topics), handler)
    {
    }

    internal SubscribeEvent(string[] topics, Action<A1> handler)
    {
        this.topics = topics;
        callback = handler;
    }

    public IReadOnlyList<string> Topics => topics;

    public bool Muting { get; set; }

    public Action? PostHook { get; set; }

    public void Call(string topic, MessageArg[] args)
    {
        var held = PublishArgs.Of(args);
        Run(topic, ref held);
    }

    /// <summary>Delivers values published as exactly this subscription's types; false when muted.</summary>
    internal bool ReceiveAsPublished(A1 arg1)
    {
        if (Muting)
        {
            return false;
        }
        callback(arg1);
        PostHook?.Invoke();
        return true;
    }

    bool ISubscribeEvent.Receive(string topic, ref PublishArgs args)
    {
        if (Muting)
        {
            return false;
        }
        Run(topic, ref args);
        return true;
    }

    private void Run(string topic, ref PublishArgs args)
    {
        // Converted in order before the handler runs; the first failure ends the call.
        var a1 = args.First<A1>();
        callback(a1);
        // Read after the handler, so a hook it attached already runs now.
        PostHook?.Invoke();
    }

    public bool RemoveTopic(string topic) => TopicList.Remove(ref topics, topic);

    public override string ToString() => TopicList.Describe($"SubscribeEvent<{typeof(A1).FullName}>", topics);
}
