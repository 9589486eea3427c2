using Engine;
using Tellun;

namespace Veko.TestSupport;

/// <summary>Every publish on the bus while alive, with the frame it happened in.</summary>
public sealed class TopicLog : IDisposable
{
    private readonly Subscriber subscriber = new();

    public TopicLog() =>
        subscriber.SubscribeWithTopic<object?, object?, object?>("*", (topic, a1, a2, a3) =>
            Entries.Add(new Entry(topic, a1, a2, a3, Time.frameCount)));

    public List<Entry> Entries { get; } = new();

    public int Count(string topic) => Entries.Count(e => e.Topic == topic);

    public IEnumerable<Entry> Of(string topic) => Entries.Where(e => e.Topic == topic);

    /// <summary>The topics seen, in order, whose name starts with <paramref name="prefix"/>.</summary>
    public List<string> Topics(string prefix = "") => Entries.Where(e => e.Topic.StartsWith(prefix, StringComparison.Ordinal)).Select(e => e.Topic).ToList();

    public void Dispose() => subscriber.Unsubscribe();

    public sealed record Entry(string Topic, object? Arg1, object? Arg2, object? Arg3, int Frame);
}
