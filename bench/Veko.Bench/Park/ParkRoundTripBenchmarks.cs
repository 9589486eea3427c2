using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Scene = Brennow.Settings.Scene;

namespace Veko.Bench.Park;

/// <summary>
/// Back to the park from a full-screen list: from the list's close to the park's buttons asked for,
/// the park's whole start-up run again (no cast result to present, no first-visit talk). The frames
/// run back to back at 30 frames a second of game time; the time of each step and the first entry
/// after the title (from the end of the master tables' loading) are printed at the end.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 12, invocationCount: 1)]
[MemoryDiagnoser]
public class ParkRoundTripBenchmarks
{
    private ParkRoundTrip game = null!;
    private readonly List<Trip> trips = new();

    [Params(Scene.Challenge, Scene.ToyList, Scene.WumoTalkList)]
    public Scene List { get; set; }

    private string Modal => List switch
    {
        Scene.Challenge => "ChallengeModal",
        Scene.ToyList => "ToyArchiveModal",
        _ => "WumoTalkArchiveModal",
    };

    [GlobalSetup]
    public void Setup()
    {
        game = new ParkRoundTrip();
        game.Start();
    }

    [IterationSetup]
    public void OpenList() => game.Open(List, Modal);

    [Benchmark]
    public int BackToPark()
    {
        var trip = game.Close();
        trips.Add(trip);
        return trip.Frames;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// first entry: {game.FirstEntry}");
        foreach (var trip in trips) Console.WriteLine($"// {List}: {trip}");
        game.Dispose();
    }
}
