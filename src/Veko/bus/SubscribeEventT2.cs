namespace Tellun;

/// <summary>A subscription whose handler receives 2 typed arguments.</summary>
public sealed class SubscribeEvent<A1, A2> : SubscribeEventBase
{
    private readonly Action<A1, A2> callback;

    public SubscribeEvent(IReadOnlyList<string> topics, Action<A1, A2> handler)
        : this(TopicList.Copy(topics), handler)
    {
    }

    internal SubscribeEvent(string[] topics, Action<A1, A2> handler) : base(topics) => callback = handler;

    /// <summary>Delivers values published as exactly this subscription's types; false when muted.</summary>
    internal bool ReceiveAsPublished(A1 arg1, A2 arg2)
    {
        if (Muting)
        {
            return false;
        }
        callback(arg1, arg2);
        return Delivered();
    }

    private protected override void Invoke(string topic, ref PublishArgs args)
    {
        var a1 = args.First<A1>();
        var a2 = args.Second<A2>();
        callback(a1, a2);
    }
}
