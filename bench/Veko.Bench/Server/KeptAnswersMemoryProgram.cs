using System.Diagnostics;
using System.Globalization;
using Veko.LocalServer;
using Veko.LocalServer.State;
using Veko.TestSupport;

namespace Veko.Bench.Server;

/// <summary>
/// <c>kept-answers-memory [PLAYERS] [LOGINS]</c>: the server's memory (the managed heap after a full collection,
/// and the process's working set) and the kept answers on disk, before and after PLAYERS players (2,500 by
/// default) log in LOGINS times each (8), on a store file as play has it.
/// </summary>
internal static class KeptAnswersMemoryProgram
{
    public static bool TryRun(string[] args)
    {
        if (args.Length == 0 || args[0] != "kept-answers-memory") return false;
        int players = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 2500;
        int logins = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 8;
        RunAsync(players, logins).GetAwaiter().GetResult();
        return true;
    }

    private static async Task RunAsync(int players, int logins)
    {
        string folder = Directory.CreateTempSubdirectory("veko-kept-bench-").FullName;
        try
        {
            var server = await TestServer.StartAsync(logging: _ => { }, statePath: Path.Combine(folder, "local-server.db"));
            var store = (SqlitePlayerStore)server.Players;
            using var http = new HttpClient();
            // One login first, so what the server builds once (tables, bundles) is in the baseline.
            var first = new WirePlayer(http, server.BaseAddress);
            await first.RegisterAsync("baseline");
            await first.LoginAsync();
            Report("before", store);

            var clock = Stopwatch.StartNew();
            int next = 0;
            await Task.WhenAll(Enumerable.Range(0, 16).Select(async _ =>
            {
                while (Interlocked.Increment(ref next) is var n && n <= players)
                {
                    var player = new WirePlayer(http, server.BaseAddress);
                    if (await player.RegisterAsync("bench-" + n) != 200) throw new InvalidOperationException("register");
                    for (int i = 0; i < logins; i++)
                        if (await player.LoginAsync() != 200) throw new InvalidOperationException("login");
                }
            }));
            Console.WriteLine($"{players} players x {logins} logins in {clock.Elapsed.TotalSeconds:0.0} s");
            Report("after", store);
            await server.DisposeAsync();
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Report(string when, SqlitePlayerStore store)
    {
        long heap = GC.GetTotalMemory(forceFullCollection: true);
        using var self = Process.GetCurrentProcess();
        var (count, bytes) = store.KeptAnswers;
        long file = new FileInfo(store.Path).Length + (File.Exists(store.Path + "-wal") ? new FileInfo(store.Path + "-wal").Length : 0);
        Console.WriteLine($"{when,-7} heap {heap / 1e6:0.0} MB, working set {self.WorkingSet64 / 1e6:0.0} MB; "
            + $"{count} kept answers of {bytes / 1e6:0.0} MB (bound {KeptAnswer.AllBytes / 1e6:0.0} MB); store and log {file / 1e6:0.0} MB");
    }
}
