using BenchmarkDotNet.Attributes;
using Brennow.Conversion;
using Master;
using Veko.LocalServer.State;

/// <summary>
/// Converting a whole master set as the login answer carries it: the local server's fixture, and a
/// synthetic set with every table ten times as long.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class MasterConversionBenchmarks
{
    private Dictionary<string, object?> fixture = new();
    private Dictionary<string, object?> tenfold = new();

    [GlobalSetup]
    public void Setup()
    {
        var json = MasterFixture.Build(DateTimeOffset.UtcNow).ToJsonString();
        fixture = (Dictionary<string, object?>)Json.Decode(json)!;
        fixture.Remove(MasterFixture.MasterVersionKey);
        tenfold = fixture.ToDictionary(t => t.Key, t => (object?)Enumerable.Repeat((List<object?>)t.Value!, 10).SelectMany(r => r).ToList());
    }

    [Benchmark(Baseline = true)]
    public void Fixture() => MasterInitializerFromAPI.UpdateMasters(fixture);

    [Benchmark]
    public void TenTimesLarger() => MasterInitializerFromAPI.UpdateMasters(tenfold);
}
