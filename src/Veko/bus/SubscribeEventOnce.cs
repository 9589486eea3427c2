namespace Tellun;

public static class SubscribeEventOnce
{
    /// <summary>
    /// Makes the subscription end after its first completed call. The removal is queued by the
    /// delivering Subscriber, so it takes effect when that Subscriber's outermost delivery ends.
    /// </summary>
    public static SubscribeEventChain Once(this SubscribeEventChain sec)
    {
        ArgumentNullException.ThrowIfNull(sec);
        Action remove = () => sec.Subscriber.Unsubscribe(sec);
        sec.Event.PostHook += remove;
        return sec;
    }
}
