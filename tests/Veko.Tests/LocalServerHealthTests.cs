/*
 * Starts the local game server in process and queries its health address over HTTP, with and
 * without a lease challenge, and checks that an address outside loopback is refused. Each test
 * starts the servers it needs, reads their address from BaseAddress and disposes them at its end.
 */
using Veko.LocalServer;

namespace Veko.Tests;

public class LocalServerHealthTests
{
    [Fact]
    public async Task Answers_health_on_loopback()
    {
        await using var server = await LocalGameServer.StartAsync();
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        Assert.Equal("ok", await http.GetStringAsync("health"));
    }

    [Fact]
    public async Task A_server_started_with_a_lease_proves_it_to_a_challenge_without_telling_it()
    {
        const string lease = "the-hosts-own-lease";
        await using var leased = await LocalGameServer.StartAsync(options: new LocalServerOptions { Lease = lease });
        await using var plain = await LocalGameServer.StartAsync();
        using var http = new HttpClient();
        foreach (var (server, challenge, expected) in new[]
        {
            (leased, "first", HealthCheck.Answer(lease, "first")),
            (leased, "second", HealthCheck.Answer(lease, "second")),
            (leased, "", "ok"),
            (plain, "first", "ok"),
        })
        {
            // With a lease the answer depends on lease and challenge; an empty challenge or a
            // server without a lease gives plain "ok".
            string answer = await http.GetStringAsync(new Uri(server.BaseAddress, "health?proof=" + challenge));
            Assert.Equal(expected, answer);
            Assert.DoesNotContain(lease, answer);
        }
        // The loop takes its expected values from HealthCheck.Answer itself, so only these two
        // lines show that both the challenge and the lease change the answer.
        Assert.NotEqual(HealthCheck.Answer(lease, "first"), HealthCheck.Answer(lease, "second"));
        Assert.NotEqual(HealthCheck.Answer(lease, "first"), HealthCheck.Answer("another-lease", "first"));
    }

    [Fact]
    public async Task Refuses_to_bind_outside_loopback()
    {
        await Assert.ThrowsAsync<ArgumentException>(() => LocalGameServer.StartAsync("http://0.0.0.0:0"));
    }
}
