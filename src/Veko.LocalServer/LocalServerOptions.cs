using Microsoft.Extensions.Logging;
using Veko.LocalServer.Bundles;
using Veko.LocalServer.Protocol;
using Veko.LocalServer.State;

namespace Veko.LocalServer;

public sealed class LocalServerOptions
{
    public BodyKeyMaterial KeyMaterial { get; init; } = BodyKeyMaterial.FromEnvironment();

    /// <summary>Player state given by the caller, who keeps it; when null, see <see cref="StatePath"/>.</summary>
    public IPlayerStore? Players { get; init; }

    /// <summary>The players' SQLite database, created when missing; in memory when this is null too.</summary>
    public string? StatePath { get; init; }

    /// <summary>A JSON state file of an earlier version, imported once into <see cref="StatePath"/>.</summary>
    public string? ImportStatePath { get; init; }

    /// <summary>Where the server's log goes; by default one line per entry on the console.</summary>
    public Action<ILoggingBuilder> Logging { get; init; } = logging => logging.AddSimpleConsole(o => o.SingleLine = true);

    public ServerRules Rules { get; init; } = new();

    /// <summary>How many password digests are made at once, each on a thread of its own.</summary>
    public int DigestThreads { get; init; } = PasswordDigests.AtOnce;

    /// <summary>The ids the placeholder bundles are drawn for; by default those of the master tables served.</summary>
    public BundleContent? Bundles { get; init; }

    /// <summary>The master tables of every login answer, with their "master_version"; the fixture tables when none.</summary>
    public System.Text.Json.Nodes.JsonObject? Masters { get; init; }

    /// <summary>
    /// Serves the development endpoints ("api/develop_*", "api/echo", "develop/http-status/"), which
    /// grant anything to anyone logged in: off unless asked for, and then refused nowhere else.
    /// </summary>
    public bool DevelopTools { get; init; }

    /// <summary>The lease of the program that hosts this server for others to join, which "/health" proves (<see cref="HealthCheck"/>); null for none.</summary>
    public string? Lease { get; init; }

    /// <summary>The server clock; tests pass a manual one.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>
    /// Told when a request that names its work (<see cref="ClockWaits.WorkHeader"/>) waits on <see cref="Time"/>
    /// and until when, then null once it no longer does: a test host on the same virtual clock moves time by it.
    /// </summary>
    public Action<long, DateTimeOffset?>? WaitsOnClock { get; init; }
}
