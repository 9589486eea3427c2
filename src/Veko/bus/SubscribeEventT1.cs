namespace Tellun;

/// <summary>A subscription whose handler receives 1 typed argument.</summary>
public sealed class SubscribeEvent<A1> : SubscribeEventBase
{
    private readonly Action<A1> callback;

    public SubscribeEvent(IReadOnlyList<string> topics, Action<A1> handler)
        : this(TopicList.Copy(topics), handler)
    {
    }

    internal SubscribeEvent(string[] topics, Action<A1> handler) : base(topics) => callback = handler;

    /// <summary>Delivers values published as exactly this subscription's types; false when muted.</summary>
    internal bool ReceiveAsPublished(A1 arg1)
    {
        if (Muting)
        {
            return false;
        }
        callback(arg1);
        return Delivered();
    }

    private protected override void Invoke(string topic, ref PublishArgs args)
    {
        var a1 = args.First<A1>();
        callback(a1);
    }
}
