/*
 * Passes the published topic and the first two values, each converted to its parameter type, to
 * the handler.
 */
namespace Tellun;

/// <summary>A subscription whose handler receives the published topic and 2 typed arguments.</summary>
public sealed class SubscribeEventWithTopic<A1, A2> : SubscribeEventBase
{
    private readonly Action<string, A1, A2> callback;

    public SubscribeEventWithTopic(IReadOnlyList<string> topics, Action<string, A1, A2> handler)
        : this(TopicList.Copy(topics), handler)
    {
    }

    internal SubscribeEventWithTopic(string[] topics, Action<string, A1, A2> handler) : base(topics) => callback = handler;

    private protected override void Invoke(string topic, ref PublishArgs args)
    {
        var a1 = args.First<A1>();
        // Converted before the call, so a failure here leaves the handler not run, even though the
        // first value was good.
        var a2 = args.Second<A2>();
        callback(topic, a1, a2);
    }
}
