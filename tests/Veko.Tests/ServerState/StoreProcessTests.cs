/*
 * Tests what the store keeps on disk when the server stops, mostly by running the real program
 * through ServerProcess and reading its output, exit code and files. One test kills it under load
 * and logs the known players in again after a restart; others give it refused files, refused
 * addresses or a JSON state to import. The last test restarts an in-process server instead. The
 * tests work in a temporary folder made for each and deleted in Dispose.
 */
using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;
using Veko.LocalServer;
using Veko.LocalServer.Protocol;

namespace Veko.Tests.ServerState;

/// <summary>The server's store over real processes: a kill in the middle of a crowd, refused files.</summary>
public sealed class StoreProcessTests : IDisposable
{
    internal static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(60);
    /// <summary>
    /// A new folder per test instance, so file names cannot clash and a test may assert exactly
    /// which files lie in it.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("veko-store-process-").FullName;

    public void Dispose()
    {
        // Pooled connections keep database files open, and on some platforms an open file blocks
        // the delete.
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task Every_acknowledged_registration_survives_a_kill_in_the_middle_of_32_parallel_players()
    {
        var db = Path.Combine(folder, "players.db");
        var acknowledged = new ConcurrentBag<(long Id, string Token)>();
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        using (var server = new ServerProcess("http://127.0.0.1:0", "--state", db))
        {
            var address = server.WaitUntilListening(StartLimit);
            using var stop = new CancellationTokenSource();
            var players = Enumerable.Range(0, 32).Select(n => Task.Run(async () =>
            {
                try
                {
                    // Each round uses a new device name, so the store takes in a steady stream of
                    // new players mixed with logins and option writes until the server dies.
                    for (int i = 0; !stop.IsCancellationRequested; i++)
                    {
                        var player = new WirePlayer(http, address);
                        if (await player.RegisterAsync($"crowd-{n}-{i}", stop.Token) != 200)
                            throw new InvalidOperationException("a registration was refused");
                        // Noted right after the 200 and before the login, so a player counts as
                        // soon as the server has promised it, even if the kill lands on the next
                        // request.
                        acknowledged.Add((player.PlayerId, player.Token));
                        await player.LoginAsync(stop.Token);
                        await player.SaveOptionsAsync(i % 2 == 0, stop.Token);
                    }
                }
                catch (Exception e) when (e is HttpRequestException or OperationCanceledException)
                {
                    // The server is gone: what was acknowledged before counts.
                }
            })).ToList();

            // Waits for 200 acknowledged registrations, or for a minute at most; the assertion
            // after the block then fails a run that was too slow to prove anything.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (acknowledged.Count < 200 && clock.Elapsed < TimeSpan.FromSeconds(60))
                await Task.Delay(10);
            // The kill comes before the cancel, so requests are still under way when the process
            // dies; the other way round, the server might already be idle.
            server.Kill();
            stop.Cancel();
            // Passes on what the players' filter does not catch, such as a refused registration.
            await Task.WhenAll(players);
        }
        Assert.True(acknowledged.Count >= 200, $"only {acknowledged.Count} registrations before the kill");

        using (var restarted = new ServerProcess("http://127.0.0.1:0", "--state", db))
        {
            var address = restarted.WaitUntilListening(StartLimit);
            var failed = new ConcurrentBag<long>();
            await Parallel.ForEachAsync(acknowledged, new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (known, cancel) =>
            {
                // Logs in with the id and token kept from before the kill, so a 200 shows that the
                // player and the token's digest both reached the disk.
                if (await new WirePlayer(http, address, known.Id, known.Token).LoginAsync(cancel) != 200)
                    failed.Add(known.Id);
            });
            Assert.Empty(failed);
            // No id may have been given to two registrations, which the logins alone would not
            // show as clearly.
            Assert.Equal(acknowledged.Count, acknowledged.Select(a => a.Id).Distinct().Count());
        }
    }

    [Theory]
    [MemberData(nameof(PlayerStoreTests.RefusedFiles), MemberType = typeof(PlayerStoreTests))]
    public void The_program_stops_with_the_reason_and_leaves_a_refused_file_as_it_was(string kind, string message)
    {
        var path = Path.Combine(folder, kind + ".db");
        StateFiles.Write(kind, path);
        // Closes the connections left over from writing the file, so the bytes read next are
        // settled and the program finds no open handle.
        SqliteConnection.ClearAllPools();
        var before = File.ReadAllBytes(path);

        using var server = new ServerProcess("http://127.0.0.1:0", "--state", path);
        Assert.Equal(Program.StateRefusedExit, server.WaitForExit(StartLimit));
        // Just one line may carry the program's prefix, and it must hold the reason; other output
        // is allowed beside it.
        Assert.Contains(message, Assert.Single(server.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("Veko.LocalServer:")));
        // Lines of a .NET stack trace begin this way, so this shows that the refusal was reported
        // and not thrown out of the program.
        Assert.DoesNotContain("   at ", server.Output);
        Assert.Equal(before, File.ReadAllBytes(path));
        // Nothing may appear beside the refused file either, such as a journal, a WAL file or a
        // copy.
        Assert.Equal([path], Directory.GetFiles(folder));
    }

    [Theory]
    [InlineData("http://0.0.0.0:5099", "listens on loopback only, not on 0.0.0.0")]
    [InlineData("http://192.0.2.1:5099", "listens on loopback only, not on 192.0.2.1")]
    [InlineData("127.0.0.1:5099", "is not an http address")]
    public void The_program_refuses_an_address_off_loopback_with_one_line(string address, string message)
    {
        using var server = new ServerProcess(address);
        Assert.Equal(64, server.WaitForExit(StartLimit));
        // No filter here: standard output and standard error together must come to a single line.
        Assert.Contains(message, Assert.Single(server.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.DoesNotContain("   at ", server.Output);
    }

    [Fact]
    public void A_json_state_named_for_import_is_imported_once()
    {
        var json = Path.Combine(folder, "players.json");
        StateFiles.Write("json", json);
        var db = Path.Combine(folder, "players.db");
        // Both passes use the same database and JSON file. The first imports; the second must
        // notice that this was done. Dispose kills the first server before the second starts, so
        // the import has to be on disk by the time its message appears.
        foreach (var expected in new[] { "imported the players of", "was imported into" })
        {
            using var server = new ServerProcess("http://127.0.0.1:0", "--state", db, "--import-state", json);
            server.WaitForOutput(expected, StartLimit);
        }
    }

    [Fact]
    public async Task An_in_process_server_creates_a_missing_database_and_finds_its_players_there_after_a_restart()
    {
        // The data folder does not exist yet, so the server has to create the folder as well as
        // the file.
        var db = Path.Combine(folder, "data", "local-server.db");
        using var http = new HttpClient();
        WirePlayer player;
        // The server is disposed at the end of this block, before the second one opens the same
        // file; only the id and token in player carry over.
        await using (var server = await TestServer.StartAsync(statePath: db))
        {
            player = new WirePlayer(http, server.BaseAddress);
            Assert.Equal(200, await player.RegisterAsync("device"));
        }
        Assert.True(File.Exists(db));
        await using (var server = await TestServer.StartAsync(statePath: db))
            Assert.Equal(200, await new WirePlayer(http, server.BaseAddress, player.PlayerId, player.Token).LoginAsync());
    }
}
