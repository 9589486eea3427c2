using Veko.LocalServer.Bundles;
using Veko.LocalServer.Protocol;
using Veko.LocalServer.State;

namespace Veko.LocalServer;

public sealed class LocalServerOptions
{
    public BodyKeyMaterial KeyMaterial { get; init; } = BodyKeyMaterial.FromEnvironment();

    /// <summary>Player state; in memory unless the program gives a state file.</summary>
    public PlayerStore? Players { get; init; }

    public ServerRules Rules { get; init; } = new();

    /// <summary>The ids the placeholder bundles are drawn for; by default those of the master tables served.</summary>
    public BundleContent? Bundles { get; init; }

    /// <summary>The master tables of every login answer, with their "master_version"; the fixture tables when none.</summary>
    public System.Text.Json.Nodes.JsonObject? Masters { get; init; }

    /// <summary>The server clock; tests pass a manual one.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;
}
