namespace Tellun;

/// <summary>A subscription whose handler receives the published topic.</summary>
public sealed class SubscribeEventWithTopic : ISubscribeEvent
{
    private string[] topics;
    private readonly Action<string> callback;

    public SubscribeEventWithTopic(IReadOnlyList<string> topics, Action<string> handler)
        : this(TopicList.Copy(topics), handler)
    {
    }

    internal SubscribeEventWithTopic(string[] topics, Action<string> handler)
    {
        this.topics = topics;
        callback = handler;
    }

    public IReadOnlyList<string> Topics => topics;

    public bool Muting { get; set; }

    public Action? PostHook { get; set; }

    public static SubscribeEventWithTopic Create(string topic, Action<string> handler) => new(TopicList.One(topic), handler);

    public static SubscribeEventWithTopic Create(IReadOnlyList<string> topics, Action<string> handler) => new(TopicList.Copy(topics), handler);

    public static SubscribeEventWithTopic<A1> Create<A1>(string topic, Action<string, A1> handler) => new(TopicList.One(topic), handler);

    public static SubscribeEventWithTopic<A1> Create<A1>(IReadOnlyList<string> topics, Action<string, A1> handler) => new(TopicList.Copy(topics), handler);

    public static SubscribeEventWithTopic<A1, A2> Create<A1, A2>(string topic, Action<string, A1, A2> handler) => new(TopicList.One(topic), handler);

    public static SubscribeEventWithTopic<A1, A2> Create<A1, A2>(IReadOnlyList<string> topics, Action<string, A1, A2> handler) => new(TopicList.Copy(topics), handler);

    public static SubscribeEventWithTopic<A1, A2, A3> Create<A1, A2, A3>(string topic, Action<string, A1, A2, A3> handler) => new(TopicList.One(topic), handler);

    public static SubscribeEventWithTopic<A1, A2, A3> Create<A1, A2, A3>(IReadOnlyList<string> topics, Action<string, A1, A2, A3> handler) => new(TopicList.Copy(topics), handler);
    public void Call(string topic, MessageArg[] args) => Run(topic);

    bool ISubscribeEvent.Receive(string topic, ref PublishArgs args)
    {
        if (Muting)
        {
            return false;
        }
        Run(topic);
        return true;
    }

    private void Run(string topic)
    {
        callback(topic);
        // Read after the handler, so a hook it attached already runs now.
        PostHook?.Invoke();
    }

    public bool RemoveTopic(string topic) => TopicList.Remove(ref topics, topic);

    public override string ToString() => TopicList.Describe("SubscribeEvent", topics);
}
