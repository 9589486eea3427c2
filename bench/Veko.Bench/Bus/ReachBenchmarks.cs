using BenchmarkDotNet.Attributes;
using Tellun;

namespace Veko.Bench.Bus;

/// <summary>
/// One exact-topic publish of one int on a bus with many Subscribers (one subscription each), of
/// which only some take the topic: the cost should follow the receivers, not what is registered.
/// The baseline calls the receiving handlers directly.
/// </summary>
[MemoryDiagnoser]
public class ReachBenchmarks
{
    private const string Topic = "Park.Notice.Counted";

    private readonly List<Subscriber> subscribers = new();
    private Action<int>[] receiving = [];
    private long sink;

    [Params(30, 300)]
    public int Registered { get; set; }

    [Params(10, 30)]
    public int Receiving { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Deliver.ResetForTests();
        var handlers = new List<Action<int>>();
        for (int i = 0; i < Registered; i++)
        {
            // Receivers spread evenly through the registry.
            bool receives = i * Receiving / Registered != (i + 1) * Receiving / Registered;
            Action<int> handler = a => sink += a;
            var s = new Subscriber();
            s.Subscribe(receives ? Topic : $"Park.Notice.Other{i}", handler);
            subscribers.Add(s);
            if (receives)
            {
                handlers.Add(handler);
            }
        }
        receiving = handlers.ToArray();
    }

    [GlobalCleanup]
    public void Cleanup() => subscribers.ForEach(s => s.Dispose());

    [Benchmark(Baseline = true, Description = "direct Action<int> calls of the receivers")]
    public int Direct()
    {
        foreach (var handler in receiving)
        {
            handler(7);
        }
        return receiving.Length;
    }

    [Benchmark(Description = "exact topic, one Subscriber per subscription, (int)")]
    public int Publish() => Publisher.Publish(Topic, 7);
}
