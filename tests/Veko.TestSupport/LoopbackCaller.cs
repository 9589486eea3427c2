using System.Net;
using System.Net.Sockets;

namespace Veko.TestSupport;

/// <summary>
/// HTTP clients whose connections leave from a loopback address of their own (bound as the local address),
/// so the server sees each as another caller by the connection's own address.
/// </summary>
public static class LoopbackCaller
{
    public static HttpClient From(IPAddress local)
    {
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, cancel) =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                try
                {
                    socket.Bind(new IPEndPoint(local, 0));
                    await socket.ConnectAsync(context.DnsEndPoint, cancel);
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            },
        };
        return new HttpClient(handler) { Timeout = TimeSpan.FromMinutes(5) };
    }
}
