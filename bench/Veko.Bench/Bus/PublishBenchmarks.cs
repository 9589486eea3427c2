/*
 * Compares topic delivery with plain delegate calls for three argument shapes: none, one int, and
 * int, float and string. Setup creates ten handlers per shape and gives the same delegate
 * instances to an array and to ten Subscribers, so both sides of a pair run identical handler
 * code. Each Direct method loops over its array, while its Exact partner makes a single Publish
 * call with the same arguments.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Tellun;

namespace Veko.Bench.Bus;

/// <summary>
/// One publish of an exact topic that reaches 10 Subscribers, beside the same 10 handlers called
/// directly as delegates (the baseline of each category, so the ratio is the bus's overhead).
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class PublishBenchmarks
{
    /// <summary>
    /// Sizes the arrays and the setup loop; the "10" in the benchmark descriptions is plain text
    /// and has to be changed along with it.
    /// </summary>
    private const int Receivers = 10;
    private const string NoArgumentTopic = "Main.Notice.Initialized";
    private const string OneIntTopic = "Park.Notice.Counted";
    private const string ThreeTopic = "Attraction.Notice.Scored";

    private readonly List<Subscriber> subscribers = new();
    private readonly Action[] noArgument = new Action[Receivers];
    private readonly Action<int>[] oneInt = new Action<int>[Receivers];
    private readonly Action<int, float, string>[] three = new Action<int, float, string>[Receivers];
    /// <summary>
    /// Every handler adds to this field, so none of them has an empty body.
    /// </summary>
    private long sink;

    [GlobalSetup]
    public void Setup()
    {
        Deliver.ResetForTests();
        for (int i = 0; i < Receivers; i++)
        {
            noArgument[i] = () => sink++;
            oneInt[i] = a => sink += a;
            // The cast drops the fraction: 7, 1.5f and "abc" add 7 + 1 + 3 = 11 per handler, 110
            // for all ten.
            three[i] = (a, b, c) => sink += a + (long)b + c.Length;
            var s = new Subscriber();
            s.Subscribe(NoArgumentTopic, noArgument[i]);
            s.Subscribe(OneIntTopic, oneInt[i]);
            s.Subscribe(ThreeTopic, three[i]);
            subscribers.Add(s);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => subscribers.ForEach(s => s.Dispose());

    /// <summary>
    /// The category text must equal its partner's, because grouping and the ratio go by category.
    /// </summary>
    [BenchmarkCategory("no argument"), Benchmark(Baseline = true, Description = "10 direct Action calls")]
    public int DirectNoArgument()
    {
        foreach (var handler in noArgument)
        {
            handler();
        }
        return Receivers;
    }

    [BenchmarkCategory("no argument"), Benchmark(Description = "exact, 10 subscribers, no argument")]
    public int ExactNoArgument() => Publisher.Publish(NoArgumentTopic);

    [BenchmarkCategory("(int)"), Benchmark(Baseline = true, Description = "10 direct Action<int> calls")]
    public int DirectOneInt()
    {
        foreach (var handler in oneInt)
        {
            handler(7);
        }
        return Receivers;
    }

    [BenchmarkCategory("(int)"), Benchmark(Description = "exact, 10 subscribers, (int)")]
    public int ExactOneInt() => Publisher.Publish(OneIntTopic, 7);

    [BenchmarkCategory("(int, float, text)"), Benchmark(Baseline = true, Description = "10 direct Action<int, float, string> calls")]
    public int DirectThree()
    {
        foreach (var handler in three)
        {
            handler(7, 1.5f, "abc");
        }
        return Receivers;
    }

    [BenchmarkCategory("(int, float, text)"), Benchmark(Description = "exact, 10 subscribers, (int, float, text)")]
    public int ExactThree() => Publisher.Publish(ThreeTopic, 7, 1.5f, "abc");
}
