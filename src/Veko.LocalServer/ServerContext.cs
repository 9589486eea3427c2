using Veko.LocalServer.Faults;
using Veko.LocalServer.State;

namespace Veko.LocalServer;

/// <summary>What endpoint groups share: player state, rules, reports, faults.</summary>
public sealed class ServerContext
{
    public ServerContext(PlayerStore players, ServerRules rules)
    {
        Players = players;
        Rules = rules;
    }

    public PlayerStore Players { get; }
    public ServerRules Rules { get; }
    public ClientReportLog ClientReports { get; } = new();
    public FaultSwitch Faults { get; } = new();
}
