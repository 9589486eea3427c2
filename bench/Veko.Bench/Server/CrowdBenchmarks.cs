using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Veko.LocalServer;
using Veko.LocalServer.Protocol;
using Veko.TestSupport;

/// <summary>
/// 200 players at once against the local server over loopback, each registering, logging in and making
/// ten requests (reads and option saves, in turn), with its players in memory and in SQLite. One
/// operation is the whole crowd; the p50 and p99 of single requests are the columns beside it.
/// </summary>
[Config(typeof(Settings))]
public class CrowdBenchmarks
{
    private const int Players = 200;
    private const int RequestsEach = 10;

    private LocalGameServer server = null!;
    private HttpClient http = null!;
    private string folder = "";
    private RequestTimes times = null!;
    private int round;

    [Params("memory", "sqlite")]
    public string Store { get; set; } = "";

    private sealed class Settings : ManualConfig
    {
        public Settings()
        {
            AddJob(Job.Default.WithInvocationCount(1).WithUnrollFactor(1).WithWarmupCount(3).WithIterationCount(15).WithLaunchCount(1));
            AddColumn(new RequestTimeColumn(0.50), new RequestTimeColumn(0.99));
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "veko-crowd-" + Guid.NewGuid().ToString("N"));
        server = TestServer.StartAsync(statePath: Store == "sqlite" ? Path.Combine(folder, "players.db") : null, logging: _ => { })
            .GetAwaiter().GetResult();
        http = new HttpClient { Timeout = TimeSpan.FromSeconds(60) };
        // Connections opened and code jitted before anything is timed.
        times = new RequestTimes();
        Crowd().GetAwaiter().GetResult();
        times = new RequestTimes();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        times.Save(Store);
        Console.WriteLine($"// {Store}: {times.Summary()}");
        http.Dispose();
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    [Benchmark]
    public async Task Crowd()
    {
        int thisRound = Interlocked.Increment(ref round);
        await Task.WhenAll(Enumerable.Range(0, Players).Select(n => Task.Run(() => PlayAsync($"crowd-{thisRound}-{n}"))));
    }

    private async Task PlayAsync(string device)
    {
        var player = new WirePlayer(http, server.BaseAddress);
        await Timed(() => player.RegisterAsync(device));
        await Timed(() => player.LoginAsync());
        for (int i = 0; i < RequestsEach; i++)
        {
            bool sound = i % 4 == 1;
            await Timed(() => i % 2 == 0 ? player.ReadUserAsync() : player.SaveOptionsAsync(sound));
        }
    }

    private async Task Timed(Func<Task<int>> request)
    {
        long start = Stopwatch.GetTimestamp();
        int status = await request();
        times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        if (status != 200)
            throw new InvalidOperationException($"a crowd request answered {status}");
    }
}
