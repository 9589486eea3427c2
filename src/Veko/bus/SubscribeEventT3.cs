namespace Tellun;

/// <summary>A subscription whose handler receives 3 typed arguments.</summary>
public sealed class SubscribeEvent<A1, A2, A3> : ISubscribeEvent
{
    private string[] topics;
    private readonly Action<A1, A2, A3> callback;

    public SubscribeEvent(IReadOnlyList<string> topics, Action<A1, A2, A3> handler)
        : this(TopicList.Copy(topics), handler)
    {
    }

    internal SubscribeEvent(string[] topics, Action<A1, A2, A3> handler)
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
    internal bool ReceiveAsPublished(A1 arg1, A2 arg2, A3 arg3)
    {
        if (Muting)
        {
            return false;
        }
        callback(arg1, arg2, arg3);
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
        var a2 = args.Second<A2>();
        var a3 = args.Third<A3>();
        callback(a1, a2, a3);
        // Read after the handler, so a hook it attached already runs now.
        PostHook?.Invoke();
    }

    public bool RemoveTopic(string topic) => TopicList.Remove(ref topics, topic);

    public override string ToString() => TopicList.Describe($"SubscribeEvent<{typeof(A1).FullName},{typeof(A2).FullName},{typeof(A3).FullName}>", topics);
}
