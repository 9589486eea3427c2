using Engine;

namespace Tellun;

/// <summary>
/// Holds the one <see cref="Tellun.Subscriber"/> of a scene object, shared by all its components,
/// and disposes it when destroyed, so the object's subscriptions end with it.
/// </summary>
public sealed class TellunSubscriberHost : Behaviour
{
    public TellunSubscriberHost()
    {
        // OnDestroy runs only for a host that woke; one on an object destroyed while still
        // inactive is caught at the next delivery instead.
        Subscriber.OwnerGone = () => !this;
    }

    public Subscriber Subscriber { get; private set; } = new();

    protected override void OnDestroy() => Subscriber.Dispose();
}
