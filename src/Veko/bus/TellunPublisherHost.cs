using Engine;

namespace Tellun;

/// <summary>Lets events set up in a scene (a button press, an animation event) publish a topic.</summary>
public sealed class TellunPublisherHost : Component
{
    public void Publish(string topic) => Publisher.Publish(topic);
}
