using System.Text.Json.Nodes;
using Veko.LocalServer.Protocol;

namespace Veko.LocalServer.Routing;

/// <summary>What a handler answers: a JSON object (status 200, encoded body) or a bare HTTP status.</summary>
public sealed class ApiResult
{
    private readonly ResponseEnvelope? envelope;
    private readonly JsonObject? raw;

    private ApiResult(ResponseEnvelope? envelope, JsonObject? raw, int status, string? refusal = null)
    {
        this.envelope = envelope;
        this.raw = raw;
        Status = status;
        Refusal = refusal;
    }

    public int Status { get; }

    /// <summary>Why a request was refused although answered 200 (for the request log); null when it was not.</summary>
    public string? Refusal { get; }

    public bool HasBody => envelope != null || raw != null;

    public static ApiResult Ok(ResponseEnvelope envelope) => new(envelope, null, 200);

    /// <summary>A 200 answer that refuses the ask (its envelope says so to the player); the reason names no value sent.</summary>
    public static ApiResult Refused(ResponseEnvelope envelope, string reason) => new(envelope, null, 200, reason);

    /// <summary>An answer object sent exactly as given (develop tools).</summary>
    public static ApiResult Verbatim(JsonObject answer) => new(null, answer, 200);

    public static ApiResult BareStatus(int status) => new(null, null, status);

    /// <summary>The answer as the store keeps it: its status, refusal and body.</summary>
    public string ToKept() =>
        new JsonObject { ["status"] = Status, ["refusal"] = Refusal, ["body"] = HasBody ? ToJson() : null }.ToJsonString();

    /// <summary>An answer kept by <see cref="ToKept"/>.</summary>
    public static ApiResult FromKept(string kept)
    {
        var read = JsonNode.Parse(kept)!.AsObject();
        return new ApiResult(null, read["body"]?.AsObject(), (int)read["status"]!, (string?)read["refusal"]);
    }

    public JsonObject ToJson() =>
        envelope?.ToJson() ?? (JsonObject?)raw?.DeepClone() ?? throw new InvalidOperationException("no body");
}
