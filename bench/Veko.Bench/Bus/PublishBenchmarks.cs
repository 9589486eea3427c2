using BenchmarkDotNet.Attributes;
using Tellun;

namespace Veko.Bench.Bus;

/// <summary>Cost of one publish of an exact topic that reaches 10 Subscribers.</summary>
[MemoryDiagnoser]
public class PublishBenchmarks
{
    private const string NoArgumentTopic = "Main.Notice.Initialized";
    private const string OneIntTopic = "Park.Notice.Counted";
    private const string ThreeTopic = "Attraction.Notice.Scored";

    private readonly List<Subscriber> subscribers = new();
    private long sink;

    [GlobalSetup]
    public void Setup()
    {
        Deliver.ResetForTests();
        for (int i = 0; i < 10; i++)
        {
            var s = new Subscriber();
            s.Subscribe(NoArgumentTopic, () => sink++);
            s.Subscribe<int>(OneIntTopic, a => sink += a);
            s.Subscribe<int, float, string>(ThreeTopic, (a, b, c) => sink += a + (long)b + c.Length);
            subscribers.Add(s);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => subscribers.ForEach(s => s.Dispose());

    [Benchmark(Description = "exact, 10 subscribers, no argument")]
    public int ExactNoArgument() => Publisher.Publish(NoArgumentTopic);

    [Benchmark(Description = "exact, 10 subscribers, (int)")]
    public int ExactOneInt() => Publisher.Publish(OneIntTopic, 7);

    [Benchmark(Description = "exact, 10 subscribers, (int, float, text)")]
    public int ExactThree() => Publisher.Publish(ThreeTopic, 7, 1.5f, "abc");
}
