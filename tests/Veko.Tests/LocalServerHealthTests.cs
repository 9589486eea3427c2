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
    public async Task Refuses_to_bind_outside_loopback()
    {
        await Assert.ThrowsAsync<ArgumentException>(() => LocalGameServer.StartAsync("http://0.0.0.0:0"));
    }
}
