namespace Tellun;

/// <summary>Publishes a topic with zero to three arguments to the whole bus.</summary>
public static class Publisher
{
    // The values stay on this stack for the whole delivery, so publishing allocates nothing.
    public static int Publish(string topic)
    {
        var delivery = default(TypedDelivery);
        return Deliver.Instance.Publish(topic, ref delivery);
    }

    public static int Publish<T1>(string topic, T1 arg1)
    {
        var delivery = new TypedDelivery<T1>(arg1);
        return Deliver.Instance.Publish(topic, ref delivery);
    }

    public static int Publish<T1, T2>(string topic, T1 arg1, T2 arg2)
    {
        var delivery = new TypedDelivery<T1, T2>(arg1, arg2);
        return Deliver.Instance.Publish(topic, ref delivery);
    }

    public static int Publish<T1, T2, T3>(string topic, T1 arg1, T2 arg2, T3 arg3)
    {
        var delivery = new TypedDelivery<T1, T2, T3>(arg1, arg2, arg3);
        return Deliver.Instance.Publish(topic, ref delivery);
    }
}
