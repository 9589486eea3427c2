using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text.Json.Nodes;
using Veko.LocalServer;
using Veko.LocalServer.Endpoints;
using Veko.TestSupport;

namespace Veko.Bench.Server;

/// <summary>
/// <c>server-stall [SECONDS]</c>: how long another player's "api/user" takes (median and max over SECONDS of
/// back-to-back asks, 10 by default) while the server is idle, while one caller sends password-digest
/// asks as fast as the server answers them, and while 30 callers, each from a loopback address of its
/// own, do. Each flooding caller has a player of its own and keeps asking, on 4 connections at once,
/// for its own take-over password ("api/device_change_start") and for take-overs with wrong passwords, of
/// the measured player or of ids no player has, the address naming the measured player ("api/device_change_end").
/// </summary>
internal static class ServerStallProgram
{
    private const int LanesPerCaller = 4;

    public static bool TryRun(string[] args)
    {
        if (args.Length == 0 || args[0] != "server-stall") return false;
        double seconds = args.Length > 1 && double.TryParse(args[1], CultureInfo.InvariantCulture, out double s) ? s : 10;
        RunAsync(TimeSpan.FromSeconds(seconds)).GetAwaiter().GetResult();
        return true;
    }

    private static async Task RunAsync(TimeSpan phase)
    {
        await using var server = await TestServer.StartAsync(logging: _ => { });
        using var http = LoopbackCaller.From(IPAddress.Loopback);
        var measured = new WirePlayer(http, server.BaseAddress);
        Check(await measured.RegisterAsync("measured"));
        Check(await measured.LoginAsync());

        Console.WriteLine($"another player's api/user over {phase.TotalSeconds:0} s a phase ({Environment.ProcessorCount} cores)");
        Console.WriteLine($"idle:              {await MeasureAsync(measured, phase)}");
        foreach (int callers in new[] { 1, 30 })
        {
            using var stop = new CancellationTokenSource();
            var floods = new List<Task<(int Asks, int Digests)>>();
            var clients = new List<HttpClient>();
            for (int c = 0; c < callers; c++)
            {
                var client = LoopbackCaller.From(IPAddress.Parse($"127.0.{10 + callers}.{10 + c}"));
                clients.Add(client);
                floods.Add(FloodAsync(client, server.BaseAddress, measured.PlayerId, $"flood-{callers}-{c}", stop.Token));
            }
            // The flood under way before anything is timed.
            await Task.Delay(500);
            var times = await MeasureAsync(measured, phase);
            stop.Cancel();
            var counts = await Task.WhenAll(floods);
            Console.WriteLine($"{callers,2} caller{(callers == 1 ? " " : "s")} flooding: {times}; {counts.Sum(c => c.Asks) / (phase.TotalSeconds + 0.5):0.0} "
                + $"asks a second answered, {counts.Sum(c => c.Digests)} take-over tries among them refused after a digest");
            foreach (var client in clients) client.Dispose();
        }
    }

    private static async Task<string> MeasureAsync(WirePlayer player, TimeSpan phase)
    {
        var times = new List<double>();
        var until = Stopwatch.GetTimestamp() + (long)(phase.TotalSeconds * Stopwatch.Frequency);
        while (Stopwatch.GetTimestamp() < until)
        {
            long start = Stopwatch.GetTimestamp();
            Check(await player.ReadUserAsync());
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            await Task.Delay(10);
        }
        times.Sort();
        return $"{times.Count,5} asks, median {times[times.Count / 2],8:0.0} ms, max {times[^1],8:0.0} ms";
    }

    /// <summary>
    /// One caller's flood on <see cref="LanesPerCaller"/> connections: how many asks were answered, and how many
    /// take-over tries were refused as wrong (each after a digest; a try told to wait spent none).
    /// </summary>
    private static async Task<(int Asks, int Digests)> FloodAsync(HttpClient http, Uri server, long victim, string device, CancellationToken stop)
    {
        var own = new WirePlayer(http, server);
        Check(await own.RegisterAsync(device));
        Check(await own.LoginAsync());
        var stranger = new WirePlayer(http, server, victim, "");
        int answered = 0, digests = 0;
        await Task.WhenAll(Enumerable.Range(0, LanesPerCaller).Select(async lane =>
        {
            for (long n = 0; !stop.IsCancellationRequested; n++)
            {
                try
                {
                    if ((n + lane) % 2 == 0)
                        await own.CallAsync("api/device_change_start", new JsonObject(), stop);
                    else
                    {
                        var (_, answer) = await stranger.SendBareAsync("api/device_change_end", new JsonObject
                        {
                            // The measured player's id, or an id no player has (tried and counted alike).
                            ["playerid"] = (n % 4 == 1 ? victim : victim + 1000 + Random.Shared.Next(1_000_000)).ToString(CultureInfo.InvariantCulture),
                            ["device_change_pw"] = (100_000_000_000L + Random.Shared.NextInt64(900_000_000_000L)).ToString(CultureInfo.InvariantCulture),
                            ["app_version"] = WirePlayer.AppVersion,
                        }, stop);
                        if ((string?)answer?["events"]?["start"]?[0]?["message"] == DeviceChangeEndpoints.RefusedText)
                            Interlocked.Increment(ref digests);
                    }
                    Interlocked.Increment(ref answered);
                }
                catch (OperationCanceledException) when (stop.IsCancellationRequested)
                {
                }
            }
        }));
        return (answered, digests);
    }

    private static void Check(int status)
    {
        if (status != 200) throw new InvalidOperationException($"answered {status}");
    }
}
