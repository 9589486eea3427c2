namespace Tellun;

/// <summary>Publishes a topic with zero to three arguments to the whole bus.</summary>
public static class Publisher
{
    // The arguments stay on this stack for the whole delivery, so publishing allocates nothing.
    public static int Publish(string topic)
    {
        var args = default(PublishArgs);
        return Deliver.Instance.Publish(topic, ref args);
    }

    public static int Publish<T1>(string topic, T1 arg1)
    {
        var args = new PublishArgs(MessageArg.From(arg1));
        return Deliver.Instance.Publish(topic, ref args);
    }

    public static int Publish<T1, T2>(string topic, T1 arg1, T2 arg2)
    {
        var args = new PublishArgs(MessageArg.From(arg1), MessageArg.From(arg2));
        return Deliver.Instance.Publish(topic, ref args);
    }

    public static int Publish<T1, T2, T3>(string topic, T1 arg1, T2 arg2, T3 arg3)
    {
        var args = new PublishArgs(MessageArg.From(arg1), MessageArg.From(arg2), MessageArg.From(arg3));
        return Deliver.Instance.Publish(topic, ref args);
    }
}
