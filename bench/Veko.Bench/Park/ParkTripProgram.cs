using System.Diagnostics;
using Scene = Brennow.Settings.Scene;

namespace Veko.Bench.Park;

/// <summary>
/// The measuring programs of the park's round trip, outside the benchmark runner:
/// <c>park-trip [N]</c> prints the first entry and N round trips through each full-screen list step
/// by step; <c>park-memory [N]</c> makes N round trips a minute of game time apart and prints the
/// managed heap (after a full collection) and the process's resident memory after each. With
/// <c>--window</c> (under xvfb-run) every frame is drawn as the window draws it.
/// </summary>
internal static class ParkTripProgram
{
    public static readonly (Scene List, string Modal)[] Lists =
    [
        (Scene.Challenge, "ChallengeModal"), (Scene.ToyList, "ToyArchiveModal"), (Scene.WumoTalkList, "WumoTalkArchiveModal"),
    ];

    private static WindowFrameDrawer? drawer;

    public static bool TryRun(string[] args)
    {
        if (args.Length == 0 || args[0] is not ("park-trip" or "park-memory")) return false;
        int count = args.Length > 1 && int.TryParse(args[1], out int n) ? n : args[0] == "park-trip" ? 5 : 30;
        if (Environment.GetEnvironmentVariable("VEKO_BENCH_LOG") is "1") Engine.Log.MessageReceived += (text, _, type) => Console.WriteLine($"[{type}] {text}");
        using var window = args.Contains("--window") ? new WindowFrameDrawer() : null;
        drawer = window;
        using var game = new ParkRoundTrip(window is null ? null : window.Draw);
        game.Start();
        Console.WriteLine($"first entry: {game.FirstEntry}");
        if (args[0] == "park-trip") Trips(game, count);
        else Memory(game, count);
        return true;
    }

    private static void Trips(ParkRoundTrip game, int count)
    {
        foreach (var (list, modal) in Lists)
            for (int i = 0; i < count; i++)
            {
                long changes = drawer?.NativeChanges ?? 0;
                var trip = game.RoundTrip(list, modal);
                Console.WriteLine($"{list,-12} {trip}" + (drawer is null ? "" : $"; GPU uploads and releases {drawer.NativeChanges - changes}"));
            }
    }

    private static int Subscriptions() =>
        Tellun.Deliver.Instance.LiveSubscriptionCount;

    private static void Memory(ParkRoundTrip game, int count)
    {
        var process = Process.GetCurrentProcess();
        for (int i = 1; i <= count; i++)
        {
            var (list, modal) = Lists[i % Lists.Length];
            game.RoundTrip(list, modal);
            game.Idle(60);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            process.Refresh();
            Console.WriteLine($"trip {i,2} ({list,-12}): managed {GC.GetTotalMemory(false) / 1048576.0,7:0.0} MB, "
                + $"resident {process.WorkingSet64 / 1048576.0,7:0.0} MB, bus subscriptions {Subscriptions(),6}"
                + (drawer is null ? "" : $", GPU textures {drawer.Textures,4}, glyphs {drawer.Glyphs,5}"));
            // A pause for a heap dump from outside (dotnet-gcdump collect -p PID).
            if (Environment.GetEnvironmentVariable("VEKO_BENCH_DUMP_AT")?.Split(',').Contains(i.ToString()) == true)
            {
                Console.WriteLine($"dump now: pid {Environment.ProcessId}");
                Thread.Sleep(TimeSpan.FromSeconds(25));
            }
        }
    }
}
