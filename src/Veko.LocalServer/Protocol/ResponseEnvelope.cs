using System.Text.Json.Nodes;

namespace Veko.LocalServer.Protocol;

/// <summary>One answer: <c>datas</c>, the server events of <c>events.start</c>, optional master tables.</summary>
public sealed class ResponseEnvelope
{
    public JsonObject Datas { get; } = new();

    /// <summary>Entries of <c>events.start</c>, each an object naming its kind in <c>event</c>.</summary>
    public List<JsonObject> Events { get; } = new();

    public JsonObject? Masters { get; set; }

    /// <summary>Writes <c>events.start</c> even without entries (an answer that settled something, with nothing to tell).</summary>
    public bool AlwaysListEvents { get; init; }

    public ResponseEnvelope AddEvent(string kind, string? message = null)
    {
        var entry = new JsonObject { ["event"] = kind };
        if (message != null)
            entry["message"] = message;
        Events.Add(entry);
        return this;
    }

    /// <summary>The server's clock of an answer, in its <c>datas</c>.</summary>
    public const string ServerClockKey = "server_unixtime";

    /// <summary>Sets the server's clock of an encoded answer that carries one (an answer kept and sent again tells the time of now).</summary>
    public static void SetServerClock(JsonObject answer, long unixNow)
    {
        if (answer["datas"] is JsonObject datas && datas.ContainsKey(ServerClockKey))
            datas[ServerClockKey] = unixNow;
    }

    public JsonObject ToJson()
    {
        var root = new JsonObject { ["datas"] = Datas.DeepClone() };
        if (Events.Count > 0 || AlwaysListEvents)
            root["events"] = new JsonObject { ["start"] = new JsonArray(Events.Select(e => (JsonNode)e.DeepClone()).ToArray()) };
        if (Masters != null)
            root["masters"] = Masters.DeepClone();
        return root;
    }
}
