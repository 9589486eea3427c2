namespace Tellun;

// A subscription whose handler takes exactly the published types gets the values as they are;
// any other goes through the type-erased arguments, made only when one needs them. Taking a value
// out as the very type it was published as gives back the value itself, so both ways deliver the same.

/// <summary>Arguments held type-erased: array publishes and any subscription of another shape.</summary>
internal struct ErasedDelivery : IStopDelivery
{
    public PublishArgs Args;

    public ErasedDelivery(PublishArgs args) => Args = args;

    public bool Deliver(string topic, ISubscribeEvent subscription) => subscription.Receive(topic, ref Args);
}

internal struct TypedDelivery : IStopDelivery
{
    private PublishArgs none;

    public bool Deliver(string topic, ISubscribeEvent subscription) =>
        subscription is SubscribeEvent plain ? plain.ReceiveAsPublished() : subscription.Receive(topic, ref none);
}

internal struct TypedDelivery<T1> : IStopDelivery
{
    private readonly T1 arg1;
    private PublishArgs erased;
    private bool erasedMade;

    public TypedDelivery(T1 arg1) => this.arg1 = arg1;

    public bool Deliver(string topic, ISubscribeEvent subscription)
    {
        if (subscription is SubscribeEvent<T1> typed)
        {
            return typed.ReceiveAsPublished(arg1);
        }
        if (!erasedMade)
        {
            erased = new PublishArgs(MessageArg.From(arg1));
            erasedMade = true;
        }
        return subscription.Receive(topic, ref erased);
    }
}

internal struct TypedDelivery<T1, T2> : IStopDelivery
{
    private readonly T1 arg1;
    private readonly T2 arg2;
    private PublishArgs erased;
    private bool erasedMade;

    public TypedDelivery(T1 arg1, T2 arg2)
    {
        this.arg1 = arg1;
        this.arg2 = arg2;
    }

    public bool Deliver(string topic, ISubscribeEvent subscription)
    {
        if (subscription is SubscribeEvent<T1, T2> typed)
        {
            return typed.ReceiveAsPublished(arg1, arg2);
        }
        if (!erasedMade)
        {
            erased = new PublishArgs(MessageArg.From(arg1), MessageArg.From(arg2));
            erasedMade = true;
        }
        return subscription.Receive(topic, ref erased);
    }
}

internal struct TypedDelivery<T1, T2, T3> : IStopDelivery
{
    private readonly T1 arg1;
    private readonly T2 arg2;
    private readonly T3 arg3;
    private PublishArgs erased;
    private bool erasedMade;

    public TypedDelivery(T1 arg1, T2 arg2, T3 arg3)
    {
        this.arg1 = arg1;
        this.arg2 = arg2;
        this.arg3 = arg3;
    }

    public bool Deliver(string topic, ISubscribeEvent subscription)
    {
        if (subscription is SubscribeEvent<T1, T2, T3> typed)
        {
            return typed.ReceiveAsPublished(arg1, arg2, arg3);
        }
        if (!erasedMade)
        {
            erased = new PublishArgs(MessageArg.From(arg1), MessageArg.From(arg2), MessageArg.From(arg3));
            erasedMade = true;
        }
        return subscription.Receive(topic, ref erased);
    }
}
