using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Veko.LocalServer;
using Veko.LocalServer.Bundles;
using Veko.LocalServer.Protocol;
using Veko.LocalServer.State;

namespace Veko.TestSupport;

/// <summary>
/// The local server as tests start it: on a free loopback port, with the compiled-in key material
/// whatever the environment sets, on the clock it is given (a test's host clock, or the system's).
/// </summary>
public static class TestServer
{
    public const string Address = "http://127.0.0.1:0";

    public static Task<LocalGameServer> StartAsync(TimeProvider? time = null, ServerRules? rules = null, BundleContent? bundles = null,
        JsonObject? masters = null, bool developTools = false, string? statePath = null, IPlayerStore? players = null,
        Action<ILoggingBuilder>? logging = null) =>
        StartAsync(Options(time, rules, bundles, masters, developTools, statePath, players, logging));

    /// <summary>A server from options made by <see cref="Options"/> (kept, to start the same server again).</summary>
    public static Task<LocalGameServer> StartAsync(LocalServerOptions options) => LocalGameServer.StartAsync(Address, options);

    /// <param name="logging">Where the server's log goes (the console when null).</param>
    public static LocalServerOptions Options(TimeProvider? time = null, ServerRules? rules = null, BundleContent? bundles = null,
        JsonObject? masters = null, bool developTools = false, string? statePath = null, IPlayerStore? players = null,
        Action<ILoggingBuilder>? logging = null, int digestThreads = 0) => new()
    {
        KeyMaterial = BodyKeyMaterial.Default,
        Time = time ?? TimeProvider.System,
        Rules = rules ?? new ServerRules(),
        Bundles = bundles,
        Masters = masters,
        DevelopTools = developTools,
        StatePath = statePath,
        Players = players,
        Logging = logging ?? new LocalServerOptions().Logging,
        DigestThreads = digestThreads > 0 ? digestThreads : PasswordDigests.AtOnce,
        // A headless host holding time until answered moves its clock by the server's waits on it.
        WaitsOnClock = Engine.MainThread.WaitsOnClock,
    };
}
