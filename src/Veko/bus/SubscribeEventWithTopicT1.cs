namespace Tellun;

/// <summary>A subscription whose handler receives the published topic and 1 typed argument.</summary>
public sealed class SubscribeEventWithTopic<A1> : ISubscribeEvent
{
    private string[] topics;
    private readonly Action<string, A1> callback;

    public SubscribeEventWithTopic(IReadOnlyList<string> topics, Action<string, A1> handler)
        : this(TopicList.Copy(topics), handler)
    {
    }

    internal SubscribeEventWithTopic(string[] topics, Action<string, A1> handler)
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
        callback(topic, a1);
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

    public override string ToString() => TopicList.Describe($"SubscribeEvent<{typeof(A1).FullName}>", topics);
}
