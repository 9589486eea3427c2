using BenchmarkDotNet.Attributes;
using Tellun;

namespace Veko.Bench.Bus;

/// <summary>
/// One publish tested against 100 wildcard subscriptions of which 1 or 10 match, beside the
/// matching handlers called directly as delegates.
/// </summary>
[MemoryDiagnoser]
public class WildcardPublishBenchmarks
{
    private const int Subscriptions = 100;

    private readonly Subscriber subscriber = new();
    private Action<int, Kind>[] matching = [];
    private string topic = "";
    private long sink;

    [Params(1, 10)]
    public int Matching { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Deliver.ResetForTests();
        // Every pattern shares the "API.Error." prefix, so each is walked before it fails; every
        // tenth is the family pattern when ten are to match.
        topic = Matching == 1 ? "API.Error.Family42.Lost" : "API.Error.Family.Lost";
        var handlers = new List<Action<int, Kind>>();
        for (int i = 0; i < Subscriptions; i++)
        {
            string pattern = Matching == 10 && i % 10 == 0 ? "API.Error.*" : $"API.Error.Family{i}.*";
            Action<int, Kind> handler = (a, k) => sink += a + (int)k;
            if (Sevik.Text.MiniRegex.IsMatch(topic, pattern))
            {
                handlers.Add(handler);
            }
            subscriber.Subscribe(pattern, handler);
        }
        matching = handlers.ToArray();
        if (matching.Length != Matching)
        {
            throw new InvalidOperationException($"{matching.Length} subscriptions match, not {Matching}.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => subscriber.Dispose();

    [Benchmark(Baseline = true, Description = "direct Action<int, enum> calls of the matching handlers")]
    public int Direct()
    {
        foreach (var handler in matching)
        {
            handler(7, Kind.Second);
        }
        return matching.Length;
    }

    [Benchmark(Description = "100 wildcard subscriptions, (int, enum)")]
    public int Wildcard() => Publisher.Publish(topic, 7, Kind.Second);

    public enum Kind
    {
        First,
        Second,
    }
}
