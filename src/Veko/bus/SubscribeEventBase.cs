namespace Tellun;

/// <summary>
/// What every subscription shares whatever its handler's arity: the topic patterns, the mute flag, the
/// post-hook and delivery. A subclass only converts the arguments and calls its handler.
/// </summary>
public abstract class SubscribeEventBase : ISubscribeEvent
{
    private string[] topics;

    private protected SubscribeEventBase(string[] topics) => this.topics = topics;

    public IReadOnlyList<string> Topics => topics;

    public bool Muting { get; set; }

    public Action? PostHook { get; set; }

    public void Call(string topic, MessageArg[] args)
    {
        var held = PublishArgs.Of(args);
        Run(topic, ref held);
    }

    bool ISubscribeEvent.Receive(string topic, ref PublishArgs args)
    {
        if (Muting)
        {
            return false;
        }
        Run(topic, ref args);
        return true;
    }

    private void Run(string topic, ref PublishArgs args)
    {
        // Converted in order before the handler runs; the first failure ends the call.
        Invoke(topic, ref args);
        // Read after the handler, so a hook it attached already runs now.
        PostHook?.Invoke();
    }

    /// <summary>Converts the arguments to the handler's types and calls it.</summary>
    private protected abstract void Invoke(string topic, ref PublishArgs args);

    /// <summary>Ends a delivery of values taken as published: runs the post-hook; true.</summary>
    private protected bool Delivered()
    {
        PostHook?.Invoke();
        return true;
    }

    public bool RemoveTopic(string topic) => TopicList.Remove(ref topics, topic);

    public override string ToString()
    {
        var types = GetType().GetGenericArguments();
        return TopicList.Describe(types.Length == 0 ? "SubscribeEvent" : $"SubscribeEvent<{string.Join(",", types.Select(t => t.FullName))}>", topics);
    }
}
