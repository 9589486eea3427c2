using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Veko.WindowTests;

/// <summary>
/// Another program listening on a port the local server had: it answers every request "ok", as a
/// health check of an earlier version did, and keeps the first line of each request it got.
/// </summary>
public sealed class StrangerListener : IDisposable
{
    private readonly TcpListener listener;
    private readonly List<string> asked = new();
    private readonly CancellationTokenSource stop = new();

    public StrangerListener(int port)
    {
        listener = new TcpListener(IPAddress.Loopback, port);
        listener.Start();
        _ = Task.Run(AcceptAsync);
    }

    /// <summary>The request lines received ("GET /health?... HTTP/1.1").</summary>
    public IReadOnlyList<string> Asked
    {
        get { lock (asked) return asked.ToList(); }
    }

    private async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException) { return; }
            _ = Task.Run(() => AnswerAsync(client));
        }
    }

    private async Task AnswerAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                using var reader = new StreamReader(client.GetStream(), Encoding.ASCII, false, 1024, leaveOpen: true);
                string? line = await reader.ReadLineAsync(stop.Token);
                if (line is null) return;
                lock (asked) asked.Add(line);
                while (!string.IsNullOrEmpty(await reader.ReadLineAsync(stop.Token))) { }
                await client.GetStream().WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 2\r\nConnection: close\r\n\r\nok"u8.ToArray(), stop.Token);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException) { }
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}
