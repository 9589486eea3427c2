namespace Veko.LocalServer;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var url = args.Length > 0 ? args[0] : "http://127.0.0.1:5080";
        await using var server = await LocalGameServer.StartAsync(url);
        Console.WriteLine($"Local game server listening on {server.BaseAddress}");
        await server.WaitForShutdownAsync();
        return 0;
    }
}
