#if VEKO_DEBUG
using Engine;

namespace Tellun;

/// <summary>
/// Development aid: logs every publish of the bus, and publishes the topic typed into its fields
/// (with an optional text argument) on the next frame after <see cref="SendTopic"/> is set.
/// </summary>
public sealed class TellunDebugger : Behaviour
{
    public string Topic = "";
    public string Arg1 = "";
    public bool SendTopic;

    protected override void OnEnable() => this.Unmute("*");

    protected override void OnDisable() => this.Mute("*");

    protected override void Start() =>
        this.SubscribeWithTopic<object?, object?, object?>("*", (topic, arg1, arg2, arg3) => Log.Info(Describe(topic, arg1, arg2, arg3)));

    protected override void Update()
    {
        if (!SendTopic)
        {
            return;
        }
        if (string.IsNullOrEmpty(Arg1))
        {
            Publisher.Publish(Topic);
        }
        else
        {
            Publisher.Publish(Topic, Arg1);
        }
        SendTopic = false;
        Topic = "";
        Arg1 = "";
    }

    // The first missing argument ends the line; later ones are not shown.
    internal static string Describe(string topic, object? arg1, object? arg2, object? arg3)
    {
        if (arg1 is null)
        {
            return $"[TellunDebugger] Topic:{topic}";
        }
        if (arg2 is null)
        {
            return $"[TellunDebugger] Topic:{topic} | Arg1:{arg1}";
        }
        if (arg3 is null)
        {
            return $"[TellunDebugger] Topic:{topic} | Arg1:{arg1} Arg2:{arg2}";
        }
        return $"[TellunDebugger] Topic:{topic} | Arg1:{arg1} Arg2:{arg2} Arg3:{arg3}";
    }
}
#endif
