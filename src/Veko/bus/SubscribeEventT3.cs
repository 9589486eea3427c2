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
        // Converted in order before the handler runs; the first failure ends the call.
        _ = args.Length;
        var a1 = MessageArg.At<A1>(args, 0);
        var a2 = MessageArg.At<A2>(args, 1);
        var a3 = MessageArg.At<A3>(args, 2);
        callback(a1, a2, a3);
        // Read after the handler, so a hook it attached already runs now.
        PostHook?.Invoke();
    }

    public bool RemoveTopic(string topic)
    {
        var rest = TopicList.Without(topics, topic);
        if (rest is null)
        {
            return false;
        }
        topics = rest;
        return rest.Length == 0;
    }

    public override string ToString() => TopicList.Describe($"SubscribeEvent<{typeof(A1).FullName},{typeof(A2).FullName},{typeof(A3).FullName}>", topics);
}
