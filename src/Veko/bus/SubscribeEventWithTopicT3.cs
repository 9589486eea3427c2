/*
 * Passes the published topic and three converted values to the handler; the base class runs the
 * post-hook afterwards.
 */
namespace Tellun;

/// <summary>A subscription whose handler receives the published topic and 3 typed arguments.</summary>
public sealed class SubscribeEventWithTopic<A1, A2, A3> : SubscribeEventBase
{
    private readonly Action<string, A1, A2, A3> callback;

    public SubscribeEventWithTopic(IReadOnlyList<string> topics, Action<string, A1, A2, A3> handler)
        : this(TopicList.Copy(topics), handler)
    {
    }

    internal SubscribeEventWithTopic(string[] topics, Action<string, A1, A2, A3> handler) : base(topics) => callback = handler;

    private protected override void Invoke(string topic, ref PublishArgs args)
    {
        var a1 = args.First<A1>();
        var a2 = args.Second<A2>();
        var a3 = args.Third<A3>();
        // Publishing "door" with only 7 calls an Action<string, int, int, int> with "door", 7, 0,
        // 0.
        callback(topic, a1, a2, a3);
    }
}
