namespace Tellun;

/// <summary>The handle every subscribe operation returns: the holding Subscriber and the subscription.</summary>
public sealed class SubscribeEventChain
{
    public readonly Subscriber Subscriber;
    public readonly ISubscribeEvent Event;

    public SubscribeEventChain(Subscriber subscriber, ISubscribeEvent subscribeEvent)
    {
        Subscriber = subscriber;
        Event = subscribeEvent;
    }
}
