/*
 * Passes three published values to a handler, either already typed through ReceiveAsPublished or
 * converted one by one in Invoke.
 */
namespace Tellun;

/// <summary>A subscription whose handler receives 3 typed arguments.</summary>
public sealed class SubscribeEvent<A1, A2, A3> : SubscribeEventBase
{
    private readonly Action<A1, A2, A3> callback;

    public SubscribeEvent(IReadOnlyList<string> topics, Action<A1, A2, A3> handler)
        : this(TopicList.Copy(topics), handler)
    {
    }

    internal SubscribeEvent(string[] topics, Action<A1, A2, A3> handler) : base(topics) => callback = handler;

    /// <summary>Delivers values published as exactly this subscription's types; false when muted.</summary>
    internal bool ReceiveAsPublished(A1 arg1, A2 arg2, A3 arg3)
    {
        if (Muting)
        {
            return false;
        }
        callback(arg1, arg2, arg3);
        return Delivered();
    }

    private protected override void Invoke(string topic, ref PublishArgs args)
    {
        // All three are converted before the handler runs, so it never sees part of a publish.
        // Values 4 and 5 alone give an Action<int, int, int> 4, 5, 0.
        var a1 = args.First<A1>();
        var a2 = args.Second<A2>();
        var a3 = args.Third<A3>();
        callback(a1, a2, a3);
    }
}
