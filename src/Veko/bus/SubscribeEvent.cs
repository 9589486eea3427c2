namespace Tellun;

/// <summary>A subscription whose handler receives no argument.</summary>
public sealed class SubscribeEvent : ISubscribeEvent
{
    private string[] topics;
    private readonly Action callback;

    public SubscribeEvent(IReadOnlyList<string> topics, Action handler)
        : this(TopicList.Copy(topics), handler)
    {
    }

    internal SubscribeEvent(string[] topics, Action handler)
    {
        this.topics = topics;
        callback = handler;
    }

    public IReadOnlyList<string> Topics => topics;

    public bool Muting { get; set; }

    public Action? PostHook { get; set; }

    public static SubscribeEvent Create(string topic, Action handler) => new(TopicList.One(topic), handler);

    public static SubscribeEvent Create(IReadOnlyList<string> topics, Action handler) => new(TopicList.Copy(topics), handler);

    public static SubscribeEvent<A1> Create<A1>(string topic, Action<A1> handler) => new(TopicList.One(topic), handler);

    public static SubscribeEvent<A1> Create<A1>(IReadOnlyList<string> topics, Action<A1> handler) => new(TopicList.Copy(topics), handler);

    public static SubscribeEvent<A1, A2> Create<A1, A2>(string topic, Action<A1, A2> handler) => new(TopicList.One(topic), handler);

    public static SubscribeEvent<A1, A2> Create<A1, A2>(IReadOnlyList<string> topics, Action<A1, A2> handler) => new(TopicList.Copy(topics), handler);

    public static SubscribeEvent<A1, A2, A3> Create<A1, A2, A3>(string topic, Action<A1, A2, A3> handler) => new(TopicList.One(topic), handler);

    public static SubscribeEvent<A1, A2, A3> Create<A1, A2, A3>(IReadOnlyList<string> topics, Action<A1, A2, A3> handler) => new(TopicList.Copy(topics), handler);

    public void Call(string topic, MessageArg[] args) => Run();

    /// <summary>Delivers values published as exactly this subscription's types; false when muted.</summary>
    internal bool ReceiveAsPublished()
    {
        if (Muting)
        {
            return false;
        }
        callback();
        PostHook?.Invoke();
        return true;
    }

    bool ISubscribeEvent.Receive(string topic, ref PublishArgs args)
    {
        if (Muting)
        {
            return false;
        }
        Run();
        return true;
    }

    private void Run()
    {
        callback();
        // Read after the handler, so a hook it attached already runs now.
        PostHook?.Invoke();
    }

    public bool RemoveTopic(string topic) => TopicList.Remove(ref topics, topic);

    public override string ToString() => TopicList.Describe("SubscribeEvent", topics);
}
