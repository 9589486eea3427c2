using System.Text.Json.Nodes;

namespace Veko.LocalServer.Faults;

/// <summary>One armed fault; applies to the next request of <see cref="Endpoint"/> (any endpoint when null).</summary>
public sealed record ServerFault(FaultKind Kind)
{
    public TimeSpan Delay { get; init; }
    public int Status { get; init; }
    public JsonObject? Event { get; init; }
    public string? Endpoint { get; init; }
    public Action<JsonObject>? Edit { get; init; }

    /// <summary>With no <see cref="Endpoint"/>: which endpoint paths the fault may apply to (every one when null).</summary>
    public Func<string, bool>? Applies { get; init; }

    /// <summary>Called with the endpoint path as a held answer starts its wait (a test learns the server is holding it).</summary>
    public Action<string>? Holding { get; init; }

    /// <summary>Called with the endpoint path once a held answer's wait is over, waited out or given up by the client.</summary>
    public Action<string>? Released { get; init; }

    /// <summary>Called with a copy of the answer as the request's handling gave it, before any hold (a test learns what a held answer said).</summary>
    public Action<JsonObject>? Handled { get; init; }

    /// <summary>Tables sent under <c>masters_force</c> as given; when null, the server's own tables named in <see cref="MasterTables"/>.</summary>
    public JsonObject? ForcedMasters { get; init; }

    /// <summary>Names of the server's tables to force; empty forces every table.</summary>
    public IReadOnlyCollection<string> MasterTables { get; init; } = [];

    public static ServerFault DelayBy(TimeSpan delay, string? endpoint = null) =>
        new(FaultKind.Delay) { Delay = delay, Endpoint = endpoint };

    public static ServerFault HttpStatus(int status, string? endpoint = null)
    {
        if (status is < 200 or > 599)
            throw new ArgumentOutOfRangeException(nameof(status), "a final HTTP status is 200..599");
        return new(FaultKind.Status) { Status = status, Endpoint = endpoint };
    }

    /// <summary>Handles the request as usual and holds its answer for <paramref name="delay"/> of the server's clock.</summary>
    public static ServerFault AnswerLateBy(TimeSpan delay, string? endpoint = null) =>
        new(FaultKind.AnswerLate) { Delay = delay, Endpoint = endpoint };

    public static ServerFault Drop(string? endpoint = null) => new(FaultKind.ConnectionDrop) { Endpoint = endpoint };

    public static ServerFault LoseAnswer(string? endpoint = null) => new(FaultKind.AnswerLost) { Endpoint = endpoint };

    public static ServerFault Truncated(string? endpoint = null) => new(FaultKind.TruncatedBody) { Endpoint = endpoint };

    public static ServerFault Corrupt(string? endpoint = null) => new(FaultKind.CorruptBody) { Endpoint = endpoint };

    /// <summary>Edits the answer object (its "datas", events, masters) before it is encoded.</summary>
    public static ServerFault Rewrite(Action<JsonObject> edit, string? endpoint = null) =>
        new(FaultKind.Rewrite) { Edit = edit ?? throw new ArgumentNullException(nameof(edit)), Endpoint = endpoint };

    /// <summary>The named tables of the server's own masters (every table when none is named) under <c>masters_force</c>.</summary>
    public static ServerFault ForceMasters(IReadOnlyCollection<string>? tables = null, string? endpoint = null) =>
        new(FaultKind.MastersForce) { MasterTables = tables ?? [], Endpoint = endpoint };

    /// <summary>These tables, exactly as given, under <c>masters_force</c>.</summary>
    public static ServerFault ForceMasters(JsonObject tables, string? endpoint = null) =>
        new(FaultKind.MastersForce) { ForcedMasters = tables, Endpoint = endpoint };

    /// <summary>A server event entry such as {"event":"maintenance","message":"..."}.</summary>
    public static ServerFault WithEvent(string kind, string? message = null, string? endpoint = null)
    {
        var entry = new JsonObject { ["event"] = kind };
        if (message != null)
            entry["message"] = message;
        return new(FaultKind.ServerEvent) { Event = entry, Endpoint = endpoint };
    }
}
