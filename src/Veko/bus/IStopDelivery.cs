namespace Tellun;

/// <summary>How one publish hands its values to each subscription its route reaches.</summary>
internal interface IStopDelivery
{
    /// <summary>Delivers to one subscription unless it is muted; false when muted.</summary>
    bool Deliver(string topic, ISubscribeEvent subscription);
}
