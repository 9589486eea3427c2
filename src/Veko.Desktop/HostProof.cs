using System.Globalization;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Veko.LocalServer;

namespace Veko.Desktop;

/// <summary>
/// Asks a server, over a connection just opened, to prove the lease its host wrote beside its address
/// (<see cref="HealthCheck"/>). A connection that passed carries the game's requests on: they reach the
/// very process that proved it, whoever listens on that port later.
/// </summary>
internal static class HostProof
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(2);
    private const int MaxHead = 4096, MaxBody = 256;

    /// <summary>Opens a connection to <paramref name="server"/>; null when nothing listens there.</summary>
    public static async Task<Stream?> OpenAsync(Uri server, CancellationToken cancel)
    {
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(server.Host, server.Port, cancel).ConfigureAwait(false);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch (SocketException)
        {
            socket.Dispose();
            return null;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    /// <summary>Whether the server at the other end of <paramref name="stream"/> proves <paramref name="lease"/>; the stream is left after the answer.</summary>
    public static async Task<bool> CheckAsync(Stream stream, Uri server, string lease, CancellationToken cancel)
    {
        string challenge = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        limit.CancelAfter(Limit);
        try
        {
            var ask = Encoding.ASCII.GetBytes($"GET {HealthCheck.Path}?{HealthCheck.ChallengeField}={challenge} HTTP/1.1\r\nHost: {server.Authority}\r\n\r\n");
            await stream.WriteAsync(ask, limit.Token).ConfigureAwait(false);
            var (status, length) = await ReadHeadAsync(stream, limit.Token).ConfigureAwait(false);
            if (status != 200 || length is not (> 0 and <= MaxBody)) return false;
            var body = new byte[length];
            await stream.ReadExactlyAsync(body, limit.Token).ConfigureAwait(false);
            return CryptographicOperations.FixedTimeEquals(body, Encoding.UTF8.GetBytes(HealthCheck.Answer(lease, challenge)));
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return false;  // a listener that does not answer in time is not the host
        }
        catch (Exception e) when (e is IOException or EndOfStreamException or SocketException)
        {
            return false;
        }
    }

    // The status and the Content-Length of an answer's head, read byte by byte so nothing past it is taken.
    private static async Task<(int Status, int Length)> ReadHeadAsync(Stream stream, CancellationToken cancel)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (head.Count < MaxHead)
        {
            await stream.ReadExactlyAsync(one, cancel).ConfigureAwait(false);
            head.Add(one[0]);
            if (head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n') break;
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n");
        var statusLine = lines[0].Split(' ');
        int status = statusLine.Length > 1 && int.TryParse(statusLine[1], NumberStyles.None, CultureInfo.InvariantCulture, out var s) ? s : 0;
        int length = -1;
        foreach (var line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            if (colon > 0 && line[..colon].Trim().Equals("Content-Length", StringComparison.OrdinalIgnoreCase)
                && int.TryParse(line[(colon + 1)..].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var n))
                length = n;
        }
        return (status, length);
    }
}
