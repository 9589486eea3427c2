/*
 * Gives the handler the published topic alone, and supplies the Create factories for the variants
 * that add one to three values. Deliveries reach the handler through the base class, which checks
 * the mute flag in Receive, calls Invoke and then runs the post-hook.
 */
namespace Tellun;

/// <summary>A subscription whose handler receives the published topic.</summary>
public sealed class SubscribeEventWithTopic : SubscribeEventBase
{
    private readonly Action<string> callback;

    public SubscribeEventWithTopic(IReadOnlyList<string> topics, Action<string> handler)
        : this(TopicList.Copy(topics), handler)
    {
    }

    /// <summary>
    /// Stores the array without copying; the factories below pass one obtained from TopicList.
    /// </summary>
    internal SubscribeEventWithTopic(string[] topics, Action<string> handler) : base(topics) => callback = handler;

    public static SubscribeEventWithTopic Create(string topic, Action<string> handler) => new(TopicList.One(topic), handler);

    public static SubscribeEventWithTopic Create(IReadOnlyList<string> topics, Action<string> handler) => new(TopicList.Copy(topics), handler);

    /// <summary>
    /// The return type decides which class new builds, and A1 can be inferred from the handler.
    /// </summary>
    public static SubscribeEventWithTopic<A1> Create<A1>(string topic, Action<string, A1> handler) => new(TopicList.One(topic), handler);

    public static SubscribeEventWithTopic<A1> Create<A1>(IReadOnlyList<string> topics, Action<string, A1> handler) => new(TopicList.Copy(topics), handler);

    public static SubscribeEventWithTopic<A1, A2> Create<A1, A2>(string topic, Action<string, A1, A2> handler) => new(TopicList.One(topic), handler);

    public static SubscribeEventWithTopic<A1, A2> Create<A1, A2>(IReadOnlyList<string> topics, Action<string, A1, A2> handler) => new(TopicList.Copy(topics), handler);

    public static SubscribeEventWithTopic<A1, A2, A3> Create<A1, A2, A3>(string topic, Action<string, A1, A2, A3> handler) => new(TopicList.One(topic), handler);

    public static SubscribeEventWithTopic<A1, A2, A3> Create<A1, A2, A3>(IReadOnlyList<string> topics, Action<string, A1, A2, A3> handler) => new(TopicList.Copy(topics), handler);

    /// <summary>
    /// The values are not read, so neither a wrong type nor a missing argument list can make this
    /// fail.
    /// </summary>
    private protected override void Invoke(string topic, ref PublishArgs args) => callback(topic);
}
