#if VEKO_DEBUG
namespace Tellun;

/// <summary>Records every publish of the bus in memory, from construction until disposed.</summary>
public sealed class Recorder : IDisposable
{
    private readonly Subscriber subscriber = new();
    private readonly List<RecordedPublish> topics = new();

    public Recorder()
    {
        subscriber.SubscribeWithTopic<object?, object?, object?>("*", (topic, arg1, arg2, arg3) =>
            topics.Add(new RecordedPublish(topic, arg1, arg2, arg3)));
    }

    /// <summary>Every publish seen, in publish order.</summary>
    public IReadOnlyList<RecordedPublish> Topics => topics;

    /// <summary>Whether some publish had exactly this topic (no pattern matching).</summary>
    public bool Contains(string topic) => Find(topic) is not null;

    /// <summary>The first publish of exactly this topic, or null.</summary>
    public RecordedPublish? Find(string topic)
    {
        foreach (var record in topics)
        {
            if (string.Equals(record.Topic, topic, StringComparison.Ordinal))
            {
                return record;
            }
        }
        return null;
    }

    /// <summary>The first publish of the topic with its first argument cast to <typeparamref name="T1"/>; null when none was recorded.</summary>
    public (string Topic, T1 Arg1)? Find<T1>(string topic) =>
        Find(topic) is { } r ? (r.Topic, (T1)r.Arg1!) : null;

    public (string Topic, T1 Arg1, T2 Arg2)? Find<T1, T2>(string topic) =>
        Find(topic) is { } r ? (r.Topic, (T1)r.Arg1!, (T2)r.Arg2!) : null;

    public (string Topic, T1 Arg1, T2 Arg2, T3 Arg3)? Find<T1, T2, T3>(string topic) =>
        Find(topic) is { } r ? (r.Topic, (T1)r.Arg1!, (T2)r.Arg2!, (T3)r.Arg3!) : null;

    /// <summary>Stops recording.</summary>
    public void Dispose() => subscriber.Unsubscribe();
}
#endif
