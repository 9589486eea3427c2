/*
 * Passes the published topic and the first value, converted to A1, to the handler.
 */
namespace Tellun;

/// <summary>A subscription whose handler receives the published topic and 1 typed argument.</summary>
public sealed class SubscribeEventWithTopic<A1> : SubscribeEventBase
{
    private readonly Action<string, A1> callback;

    public SubscribeEventWithTopic(IReadOnlyList<string> topics, Action<string, A1> handler)
        : this(TopicList.Copy(topics), handler)
    {
    }

    internal SubscribeEventWithTopic(string[] topics, Action<string, A1> handler) : base(topics) => callback = handler;

    private protected override void Invoke(string topic, ref PublishArgs args)
    {
        // With no value published this is default(A1); a missing argument list throws instead,
        // before the handler runs.
        var a1 = args.First<A1>();
        callback(topic, a1);
    }
}
