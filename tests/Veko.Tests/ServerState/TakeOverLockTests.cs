/*
 * Checks over HTTP that repeated wrong take-over passwords lock the password being guessed, that a
 * new start gives the owner a working one, and that the log reports the failures without secrets.
 * Install registers and logs in a player, Start fetches its password and End tries one, telling
 * whether the move happened. A second test races many starts for one player. The log capture is
 * attached when the server starts, so it can be searched after the requests.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Veko.LocalServer;
using Veko.LocalServer.Endpoints;
using Veko.LocalServer.Protocol;

namespace Veko.Tests.ServerState;

/// <summary>Wrong take-over passwords tried by anyone: they lock one password, never the owner's take-over, and are logged without it.</summary>
public sealed class TakeOverLockTests : IAsyncLifetime
{
    private readonly LogCapture log = new();
    private readonly HttpClient http = new();
    private LocalGameServer server = null!;

    /// <summary>
    /// Port 0 lets the system choose a free port, so requests take the address from
    /// server.BaseAddress.
    /// </summary>
    public async Task InitializeAsync() =>
        server = await LocalGameServer.StartAsync("http://127.0.0.1:0", new LocalServerOptions
        {
            KeyMaterial = BodyKeyMaterial.Default,
            Logging = logging => logging.AddProvider(log),
        });

    public async Task DisposeAsync()
    {
        http.Dispose();
        await server.DisposeAsync();
    }

    private async Task<WirePlayer> Install(string device)
    {
        var install = new WirePlayer(http, server.BaseAddress);
        Assert.Equal(200, await install.RegisterAsync(device));
        Assert.Equal(200, await install.LoginAsync());
        return install;
    }

    private static async Task<string> Start(WirePlayer owner)
    {
        var (status, datas) = await owner.CallAsync("api/device_change_start", new JsonObject());
        Assert.Equal(200, status);
        return ((long)datas!["device_change_pw"]!).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// A refusal also answers 200; only the reload event counts as a move.
    /// </summary>
    private async Task<bool> End(long playerId, string password)
    {
        var (status, answer) = await new WirePlayer(http, server.BaseAddress).SendBareAsync("api/device_change_end", new JsonObject
        {
            ["playerid"] = playerId.ToString(CultureInfo.InvariantCulture),
            ["device_change_pw"] = password,
            ["app_version"] = WirePlayer.AppVersion,
        });
        Assert.Equal(200, status);
        return (string?)answer!["events"]!["start"]![0]!["event"] == DeviceChangeEndpoints.ReloadEvent;
    }

    [Fact]
    public async Task A_brute_forced_password_is_locked_the_owner_starts_a_fresh_one_and_the_log_lists_every_failure_without_a_secret()
    {
        var owner = await Install("owner");
        string locked = await Start(owner);
        // The filter keeps the real password out of the guesses, so later checks count wrong.Count
        // rather than MaxFailures.
        var wrong = Enumerable.Range(0, DeviceChangeEndpoints.MaxFailures)
            .Select(i => (987_654_321_000L + i).ToString(CultureInfo.InvariantCulture)).Where(w => w != locked).ToList();
        foreach (var guess in wrong) Assert.False(await End(owner.PlayerId, guess));
        // The right password is refused once locked, and this refusal is logged too: hence the one
        // added to the failure count below.
        Assert.False(await End(owner.PlayerId, locked));

        string fresh = await Start(owner);
        Assert.NotEqual(locked, fresh);
        Assert.True(await End(owner.PlayerId, fresh));

        var failures = log.Lines.Where(l => l.Contains("/api/device_change_end")).ToList();
        Assert.Equal(wrong.Count + 1, failures.Count);
        Assert.All(failures, l => Assert.Contains($"take-over refused: player {owner.PlayerId}", l));
        Assert.Contains("try 1 of", failures[0]);
        Assert.Contains("locked after", failures[^1]);
        // Searches all captured lines, not just the refusals, for the guesses, both passwords and
        // the session token.
        foreach (var secret in wrong.Append(locked).Append(fresh).Append(owner.Token))
            Assert.DoesNotContain(log.Lines, l => l.Contains(secret));
    }

    [Fact]
    public async Task Starts_at_once_hand_out_one_password_which_works()
    {
        // Repeats the race with a new player each time, as one round might happen to run in order.
        for (int round = 0; round < 5; round++)
        {
            var owner = await Install("owner-" + round);
            using var go = new ManualResetEventSlim();
            // The tasks wait at one gate so that they start together. Distinct reduces 32 equal
            // passwords to one, and a second value would fail Single.
            var starts = Enumerable.Range(0, 32).Select(_ => Task.Run(() => { go.Wait(); return Start(owner); })).ToList();
            go.Set();
            var password = Assert.Single((await Task.WhenAll(starts)).Distinct());
            // Shows that the password handed out matches what the server finally stored.
            Assert.True(await End(owner.PlayerId, password));
        }
    }
}
