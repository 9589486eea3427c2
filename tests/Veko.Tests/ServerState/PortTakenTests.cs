using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Logging;
using Veko.LocalServer;

namespace Veko.Tests.ServerState;

/// <summary>A port taken is the caller's to handle (a hand-over then hosts on a free one): it hears of it once, from the exception.</summary>
public sealed class PortTakenTests
{
    [Fact]
    public async Task A_start_on_a_port_taken_raises_and_logs_nothing()
    {
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        int port = ((IPEndPoint)taken.LocalEndpoint).Port;
        var log = new LogCapture();

        await Assert.ThrowsAnyAsync<IOException>(() =>
            LocalGameServer.StartAsync($"http://127.0.0.1:{port}", TestServer.Options(logging: l => l.AddProvider(log))));
        Assert.Empty(log.Lines);
    }
}
