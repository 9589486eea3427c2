using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text.Json.Nodes;
using Veko.LocalServer;
using Veko.LocalServer.Endpoints;
using Veko.LocalServer.State;
using Veko.TestSupport;

namespace Veko.Bench.Server;

/// <summary>
/// <c>server-stall [SECONDS]</c>, two measures of password digests against the other players.
/// <para>Stall: how long another player's "api/user" takes (median, 95th percentile and max over SECONDS of
/// back-to-back asks, 10 by default) while the server is idle, while one caller asks, on 4 connections at once,
/// for the first take-over password of fresh accounts of its own (one digest each; the accounts registered and logged
/// in before the phase), and while 30 callers, each from a loopback address of its own, do.</para>
/// <para>Take-over: an owner starts a take-over and, 20 s later, sends its right password, from the address of its start
/// and then from another one, while strangers (10, 30, then 100 at once, each moving to a fresh address after 5 tries)
/// send wrong passwords for its id: whether it moved and how long its start and its take-over waited.</para>
/// Run it pinned to one core (<c>taskset -c 0</c>) to see a small machine.
/// </summary>
internal static class ServerStallProgram
{
    private const int LanesPerCaller = 4;
    // More first passwords than one core makes in a second (about 4), so no lane runs out of fresh accounts.
    private const double FirstPasswordsASecond = 8;
    private static readonly TimeSpan OwnerTypes = TimeSpan.FromSeconds(20);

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

        Console.WriteLine($"another player's api/user over {phase.TotalSeconds:0} s a phase ({Environment.ProcessorCount} cores, "
            + $"{server.Context.PasswordDigests.Threads} digest threads)");
        Console.WriteLine($"idle:              {await MeasureAsync(measured, phase)}");
        foreach (int callers in new[] { 1, 30 })
        {
            using var stop = new CancellationTokenSource();
            var clients = Enumerable.Range(0, callers).Select(c => LoopbackCaller.From(IPAddress.Parse($"127.0.{10 + callers}.{10 + c}"))).ToList();
            // Each lane's fresh accounts are registered and logged in before anything is timed, so what the phase
            // measures is the digests, not a crowd of logins.
            int perLane = Math.Max(2, (int)Math.Ceiling(FirstPasswordsASecond * phase.TotalSeconds / (callers * LanesPerCaller))) + 1;
            var accounts = await Task.WhenAll(clients.Select((client, c) => FreshAccountsAsync(client, server.BaseAddress, $"flood-{callers}-{c}", perLane)));
            var floods = accounts.Select(lanes => FirstPasswordsAsync(lanes, stop.Token)).ToList();
            // The flood under way before anything is timed.
            await Task.Delay(500);
            var times = await MeasureAsync(measured, phase);
            stop.Cancel();
            int digests = (await Task.WhenAll(floods)).Sum();
            bool ranOut = digests >= accounts.Sum(lanes => lanes.Sum(lane => lane.Count));
            Console.WriteLine($"{callers,2} caller{(callers == 1 ? " " : "s")} flooding: {times}; {digests / (phase.TotalSeconds + 0.5):0.0} first passwords a second"
                + (ranOut ? " (ran out of fresh accounts: the flood ended early)" : ""));
            foreach (var client in clients) client.Dispose();
            await DrainAsync(server);
        }

        Console.WriteLine($"the owner's right password {OwnerTypes.TotalSeconds:0} s after its start, strangers sending wrong ones for its id");
        int block = 0;
        foreach (bool elsewhere in new[] { false, true })
        {
            Console.WriteLine(elsewhere ? "sent from another address than its start's" : "sent from the address of its start (every game on this machine calls from 127.0.0.1)");
            foreach (int strangers in new[] { 10, 30, 100 })
            {
                Console.WriteLine($"{strangers,3} strangers at once: {await TakeOverAsync(server, strangers, ++block, elsewhere)}");
                await DrainAsync(server);
            }
        }
    }

    /// <summary>
    /// Waits until the digests a phase left behind are made: a request whose caller gave up is still answered
    /// (a resend waits for that answer), so its digest is made all the same.
    /// </summary>
    private static async Task DrainAsync(LocalGameServer server)
    {
        while (server.Context.PasswordDigests.Pending > 0)
            await Task.Delay(100);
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
        return $"{times.Count,5} asks, median {times[times.Count / 2],6:0.0} ms, p95 {times[times.Count * 95 / 100],6:0.0} ms, max {times[^1],6:0.0} ms";
    }

    /// <summary>One caller's fresh accounts, registered and logged in: <paramref name="perLane"/> for each of its <see cref="LanesPerCaller"/> lanes.</summary>
    private static async Task<List<WirePlayer>[]> FreshAccountsAsync(HttpClient http, Uri server, string device, int perLane) =>
        await Task.WhenAll(Enumerable.Range(0, LanesPerCaller).Select(async lane =>
        {
            var own = new List<WirePlayer>();
            for (int n = 0; n < perLane; n++)
            {
                var player = new WirePlayer(http, server);
                Check(await player.RegisterAsync($"{device}-{lane}-{n}"));
                Check(await player.LoginAsync());
                own.Add(player);
            }
            return own;
        }));

    /// <summary>One caller's flood, a lane a connection: each fresh account's first take-over password, one after another; how many were answered.</summary>
    private static async Task<int> FirstPasswordsAsync(List<WirePlayer>[] lanes, CancellationToken stop)
    {
        int answered = 0;
        await Task.WhenAll(lanes.Select(async own =>
        {
            foreach (var player in own)
            {
                if (stop.IsCancellationRequested) return;
                try
                {
                    var (status, _) = await player.CallAsync("api/device_change_start", new JsonObject(), stop);
                    Check(status);
                    Interlocked.Increment(ref answered);
                }
                catch (OperationCanceledException) when (stop.IsCancellationRequested)
                {
                }
            }
        }));
        return answered;
    }

    /// <summary>One owner's take-over against <paramref name="strangers"/> strangers guessing at its id.</summary>
    private static async Task<string> TakeOverAsync(LocalGameServer server, int strangers, int block, bool elsewhere)
    {
        using var ownerHttp = LoopbackCaller.From(IPAddress.Loopback);
        var owner = new WirePlayer(ownerHttp, server.BaseAddress);
        Check(await owner.RegisterAsync($"owner-{block}"));
        Check(await owner.LoginAsync());
        using var stop = new CancellationTokenSource();
        int next = 0, refused = 0, told = 0;
        var guessing = Enumerable.Range(0, strangers).Select(_ => Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                // A fresh address for every few tries, so no address's own bound is ever reached.
                int a = Interlocked.Increment(ref next);
                using var http = LoopbackCaller.From(IPAddress.Parse($"127.{100 + block}.{a / 250 % 250}.{1 + a % 250}"));
                var stranger = new WirePlayer(http, server.BaseAddress);
                for (int i = 0; i < TakeOverTries.PerCaller && !stop.IsCancellationRequested; i++)
                {
                    try
                    {
                        var (_, answer) = await stranger.SendBareAsync("api/device_change_end", new JsonObject
                        {
                            ["playerid"] = owner.PlayerId.ToString(CultureInfo.InvariantCulture),
                            ["device_change_pw"] = (100_000_000_000L + Random.Shared.NextInt64(900_000_000_000L)).ToString(CultureInfo.InvariantCulture),
                            ["app_version"] = WirePlayer.AppVersion,
                        }, stop.Token);
                        Interlocked.Increment(ref (string?)answer?["events"]?["start"]?[0]?["message"] == DeviceChangeEndpoints.RefusedText ? ref refused : ref told);
                    }
                    catch (OperationCanceledException) when (stop.IsCancellationRequested)
                    {
                    }
                }
            }
        })).ToList();
        await Task.Delay(500);

        long started = Stopwatch.GetTimestamp();
        var (status, datas) = await owner.CallAsync("api/device_change_start", new JsonObject());
        Check(status);
        var startWait = Stopwatch.GetElapsedTime(started);
        string password = ((long)datas!["device_change_pw"]!).ToString(CultureInfo.InvariantCulture);
        await Task.Delay(OwnerTypes);

        using var elsewhereHttp = elsewhere ? LoopbackCaller.From(IPAddress.Parse($"127.0.{200 + block}.1")) : null;
        long sent = Stopwatch.GetTimestamp();
        var (_, answer) = await new WirePlayer(elsewhereHttp ?? ownerHttp, server.BaseAddress).SendBareAsync("api/device_change_end", new JsonObject
        {
            ["playerid"] = owner.PlayerId.ToString(CultureInfo.InvariantCulture),
            ["device_change_pw"] = password,
            ["app_version"] = WirePlayer.AppVersion,
        });
        var endWait = Stopwatch.GetElapsedTime(sent);
        var first = answer?["events"]?["start"]?[0];
        bool moved = (string?)first?["event"] == DeviceChangeEndpoints.ReloadEvent;
        double lasted = Stopwatch.GetElapsedTime(started).TotalSeconds;
        stop.Cancel();
        await Task.WhenAll(guessing);
        return $"{(moved ? "moved" : "NOT moved: " + ((string?)first?["message"])?.ReplaceLineEndings(" "))}; the start waited {startWait.TotalSeconds:0.00} s, "
            + $"the take-over {endWait.TotalSeconds:0.00} s; strangers' tries checked {refused / lasted:0.0} a second ({refused} in all), {told} told to wait";
    }

    private static void Check(int status)
    {
        if (status != 200) throw new InvalidOperationException($"answered {status}");
    }
}
