/*
 * Registers one device name with an in-process server over HTTP, at once and in sequence, and
 * checks which player id each answer carries and that its token logs in. xUnit builds a new
 * instance for each test, so InitializeAsync and DisposeAsync give each one its own server and
 * HttpClient, and no device name carries over between tests.
 */
using Veko.LocalServer;

namespace Veko.Tests.ServerState;

/// <summary>Registrations sent again from one device: every answer's token logs in as the one player made.</summary>
public sealed class RegistrationServerTests : IAsyncLifetime
{
    private readonly HttpClient http = new();
    private LocalGameServer server = null!;

    public async Task InitializeAsync() => server = await TestServer.StartAsync();

    public async Task DisposeAsync()
    {
        http.Dispose();
        await server.DisposeAsync();
    }

    [Fact]
    public async Task Registrations_at_once_from_one_device_all_answer_one_player_whose_every_token_logs_in()
    {
        // Holds the tasks back until Set, so the requests overlap instead of trickling out as the
        // pool starts them; a task that starts after Set passes straight through.
        using var go = new ManualResetEventSlim();
        var installs = Enumerable.Range(0, 30).Select(_ => new WirePlayer(http, server.BaseAddress)).ToList();
        var asks = installs.Select(i => Task.Run(() => { go.Wait(); return i.RegisterAsync("one-device"); })).ToList();
        go.Set();

        Assert.All(await Task.WhenAll(asks), status => Assert.Equal(200, status));
        Assert.Single(installs.Select(i => i.PlayerId).Distinct());
        Assert.Equal(1, server.Players.Count);
        foreach (var install in installs) Assert.Equal(200, await install.LoginAsync());
    }

    [Fact]
    public async Task A_registration_sent_again_before_the_login_keeps_the_first_token_working_and_one_after_it_makes_a_new_player()
    {
        var first = new WirePlayer(http, server.BaseAddress);
        var again = new WirePlayer(http, server.BaseAddress);
        Assert.Equal(200, await first.RegisterAsync("device"));
        Assert.Equal(200, await again.RegisterAsync("device"));
        Assert.Equal(first.PlayerId, again.PlayerId);
        Assert.Equal(200, await first.LoginAsync());
        Assert.Equal(200, await again.LoginAsync());

        // A login has now happened, so the same device name yields a new id, while the first token
        // still has to open the older player.
        var later = new WirePlayer(http, server.BaseAddress);
        Assert.Equal(200, await later.RegisterAsync("device"));
        Assert.NotEqual(first.PlayerId, later.PlayerId);
        Assert.Equal(200, await first.LoginAsync());
    }
}
