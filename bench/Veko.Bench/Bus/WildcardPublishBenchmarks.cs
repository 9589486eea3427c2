using BenchmarkDotNet.Attributes;
using Tellun;

namespace Veko.Bench.Bus;

/// <summary>Cost of one publish tested against 100 wildcard subscriptions, one of which matches.</summary>
[MemoryDiagnoser]
public class WildcardPublishBenchmarks
{
    private const string Topic = "API.Error.Family42.Lost";

    private readonly Subscriber subscriber = new();
    private long sink;

    [GlobalSetup]
    public void Setup()
    {
        Deliver.ResetForTests();
        for (int i = 0; i < 100; i++)
        {
            // Every pattern shares the "API.Error." prefix, so each is walked before it fails.
            subscriber.Subscribe<int, Kind>($"API.Error.Family{i}.*", (a, k) => sink += a + (int)k);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => subscriber.Dispose();

    [Benchmark(Description = "100 wildcard subscriptions, (int, enum)")]
    public int Wildcard() => Publisher.Publish(Topic, 7, Kind.Second);

    public enum Kind
    {
        First,
        Second,
    }
}
