namespace Tellun;

/// <summary>One registered interest of a <see cref="Subscriber"/>: topic patterns, a handler, a mute flag and a post-hook.</summary>
public interface ISubscribeEvent
{
    /// <summary>True while deliveries skip this subscription.</summary>
    bool Muting { get; set; }

    /// <summary>The topic patterns; a list once installed is never edited.</summary>
    IReadOnlyList<string> Topics { get; }

    /// <summary>Delivers one publish: runs the handler, then the post-hook.</summary>
    void Call(string topic, MessageArg[] args);

    /// <summary>
    /// Delivers one publish from the bus unless muted, with the arguments as the publisher holds
    /// them; false when muted. The subscriptions of this assembly take the arguments as they are,
    /// any other gets the array form.
    /// </summary>
    internal bool Receive(string topic, ref PublishArgs args)
    {
        if (Muting)
        {
            return false;
        }
        Call(topic, args.ToArray());
        return true;
    }

    /// <summary>Runs after each completed handler call; may be null.</summary>
    Action? PostHook { get; set; }

    string ToString();

    /// <summary>Removes the first pattern exactly equal to <paramref name="topic"/>; true when none is left.</summary>
    bool RemoveTopic(string topic);
}
