using System.Text.Json.Nodes;
using Veko.LocalServer.Faults;
using Veko.LocalServer.State;

namespace Veko.LocalServer;

/// <summary>What endpoint groups share: player state, rules, reports, faults.</summary>
public sealed class ServerContext
{
    public ServerContext(IPlayerStore players, ServerRules rules, JsonObject? masters = null)
    {
        Players = players;
        Rules = rules;
        Masters = masters ?? MasterFixture.Build(DateTimeOffset.UtcNow);
        Holdings = new Holdings(Masters, rules);
        Challenges = new Challenges.ChallengeTracker(Masters, Holdings);
    }

    /// <summary>Challenge progress from play, against these master tables.</summary>
    public Challenges.ChallengeTracker Challenges { get; }

    /// <summary>The one cap rule of every grant.</summary>
    public Holdings Holdings { get; }

    /// <summary>The master tables of every login answer, their times fixed when the server started.</summary>
    public JsonObject Masters { get; }

    public IPlayerStore Players { get; }

    /// <summary>Started with the development tools: development asks of ordinary endpoints are honoured too.</summary>
    public bool DevelopTools { get; init; }
    public ServerRules Rules { get; }
    public ClientReportLog ClientReports { get; } = new();
    /// <summary>Failed take-overs, by caller and by player.</summary>
    public TakeOverTries TakeOverTries { get; } = new();
    /// <summary>The turns of password digests, off every lock.</summary>
    public PasswordDigests PasswordDigests { get; init; } = new(PasswordDigests.AtOnce);
    public FaultSwitch Faults { get; } = new();
    /// <summary>Where the server waits on its clock.</summary>
    public ClockWaits ClockWaits { get; init; } = ClockWaits.Untold(TimeProvider.System);
}
