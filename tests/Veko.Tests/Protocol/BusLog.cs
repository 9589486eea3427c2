/*
 * Subscribes to the wildcard topic when built and records publishes in order until disposed, so
 * create it before the action under test.
 */
using Tellun;

namespace Veko.Tests.Protocol;

/// <summary>Every publish on the bus while alive, as "topic" or "topic(arg1,arg2)".</summary>
internal sealed class BusLog : IDisposable
{
    private readonly Subscriber subscriber = new();

    /// <summary>
    /// The third argument is never printed but still counts: a publish with only that one set reads
    /// "topic(null,null)".
    /// </summary>
    public BusLog() =>
        subscriber.SubscribeWithTopic<object?, object?, object?>("*", (topic, a1, a2, a3) =>
            Entries.Add(a1 == null && a2 == null && a3 == null ? topic : $"{topic}({Show(a1)},{Show(a2)})"));

    public List<string> Entries { get; } = new();

    public void Dispose() => subscriber.Unsubscribe();

    private static string Show(object? value) => value switch
    {
        null => "null",
        string s => s,
        Dictionary<string, object?> => "answer",
        Brennow.Service.API.APIBase => "request",
        _ => value.ToString() ?? "",
    };
}
