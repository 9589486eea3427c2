/*
 * Holds a handler without parameters and supplies the Create factories for the subscriptions with
 * zero to three typed arguments. A delivery comes either through ReceiveAsPublished or through the
 * base class, which calls Invoke; both run the post-hook after the handler.
 */
namespace Tellun;

/// <summary>A subscription whose handler receives no argument.</summary>
public sealed class SubscribeEvent : SubscribeEventBase
{
    private readonly Action callback;

    public SubscribeEvent(IReadOnlyList<string> topics, Action handler)
        : this(TopicList.Copy(topics), handler)
    {
    }

    /// <summary>
    /// Keeps the array as given, so the caller must not share or change it afterwards.
    /// </summary>
    internal SubscribeEvent(string[] topics, Action handler) : base(topics) => callback = handler;

    public static SubscribeEvent Create(string topic, Action handler) => new(TopicList.One(topic), handler);

    public static SubscribeEvent Create(IReadOnlyList<string> topics, Action handler) => new(TopicList.Copy(topics), handler);

    /// <summary>
    /// Being on the non-generic class, it lets the compiler infer A1 from the handler.
    /// </summary>
    public static SubscribeEvent<A1> Create<A1>(string topic, Action<A1> handler) => new(TopicList.One(topic), handler);

    public static SubscribeEvent<A1> Create<A1>(IReadOnlyList<string> topics, Action<A1> handler) => new(TopicList.Copy(topics), handler);

    public static SubscribeEvent<A1, A2> Create<A1, A2>(string topic, Action<A1, A2> handler) => new(TopicList.One(topic), handler);

    public static SubscribeEvent<A1, A2> Create<A1, A2>(IReadOnlyList<string> topics, Action<A1, A2> handler) => new(TopicList.Copy(topics), handler);

    public static SubscribeEvent<A1, A2, A3> Create<A1, A2, A3>(string topic, Action<A1, A2, A3> handler) => new(TopicList.One(topic), handler);

    public static SubscribeEvent<A1, A2, A3> Create<A1, A2, A3>(IReadOnlyList<string> topics, Action<A1, A2, A3> handler) => new(TopicList.Copy(topics), handler);

    /// <summary>Delivers a publish without values; false when muted.</summary>
    internal bool ReceiveAsPublished()
    {
        if (Muting)
        {
            // The post-hook is skipped too, so a muted Once subscription is not used up.
            return false;
        }
        callback();
        // Not reached when the handler throws, so the hook runs only after a completed call.
        return Delivered();
    }

    private protected override void Invoke(string topic, ref PublishArgs args) => callback();
}
