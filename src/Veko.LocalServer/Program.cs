/*
 * Runs the server as a console program: it reads the arguments, starts LocalGameServer and waits
 * until the host shuts down. Bad arguments end with exit code 64, a refused state file with
 * StateRefusedExit and a normal shutdown with 0.
 */
using Veko.LocalServer.State;

namespace Veko.LocalServer;

public static class Program
{
    public const string Usage = "usage: Veko.LocalServer [http://127.0.0.1:PORT] [--state players.db [--import-state old-players.json]] [--develop]";

    /// <summary>Exit code of a state file that cannot be used.</summary>
    public const int StateRefusedExit = 65;

    public static async Task<int> Main(string[] args)
    {
        var url = "http://127.0.0.1:5080";
        string? statePath = null, importPath = null;
        bool develop = false;
        for (var i = 0; i < args.Length; i++)
        {
            // An option that lacks its value fails the length test and falls through to the usage
            // branch, so a trailing "--state" exits with 64. A url that already differs from the
            // default marks a second address as an error.
            if (args[i] == "--develop")
                develop = true;
            else if (args[i] == "--state" && i + 1 < args.Length)
                statePath = args[++i];
            else if (args[i] == "--import-state" && i + 1 < args.Length)
                importPath = args[++i];
            else if (args[i].StartsWith("--", StringComparison.Ordinal) || url != "http://127.0.0.1:5080")
            {
                Console.Error.WriteLine(Usage);
                return 64;
            }
            else
                url = args[i];
        }
        // StartAsync would throw ArgumentException for this and for an import without a database;
        // testing both here gives a plain message instead.
        if (LocalGameServer.AddressRefusal(url) is { } refusal)
        {
            Console.Error.WriteLine("Veko.LocalServer: " + refusal);
            return 64;
        }
        if (importPath != null && statePath == null)
        {
            Console.Error.WriteLine("Veko.LocalServer: --import-state needs --state naming the database to import into");
            return 64;
        }

        LocalGameServer server;
        try
        {
            server = await LocalGameServer.StartAsync(url, new LocalServerOptions { StatePath = statePath, ImportStatePath = importPath, DevelopTools = develop });
        }
        catch (StateFileRefusedException e)
        {
            // One line, whatever the reason's text holds.
            Console.Error.WriteLine("Veko.LocalServer: " + e.Message.ReplaceLineEndings(" "));
            return StateRefusedExit;
        }
        // Leaving this block disposes the server, which also closes the database.
        await using (server)
        {
            server.Bundles.Warm();
            Console.WriteLine($"Local game server listening on {server.BaseAddress}");
            await server.WaitForShutdownAsync();
        }
        return 0;
    }
}
