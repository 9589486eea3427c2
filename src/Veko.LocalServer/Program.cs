using Veko.LocalServer.State;

namespace Veko.LocalServer;

public static class Program
{
    /// <summary>Usage: [url] [--state path/to/players.json]</summary>
    public static async Task<int> Main(string[] args)
    {
        var url = "http://127.0.0.1:5080";
        string? statePath = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--state" && i + 1 < args.Length)
                statePath = args[++i];
            else
                url = args[i];
        }
        var options = new LocalServerOptions
        {
            Players = statePath == null ? PlayerStore.InMemory() : PlayerStore.OpenFile(statePath),
        };
        await using var server = await LocalGameServer.StartAsync(url, options);
        server.Bundles.Warm();
        Console.WriteLine($"Local game server listening on {server.BaseAddress}");
        await server.WaitForShutdownAsync();
        return 0;
    }
}
