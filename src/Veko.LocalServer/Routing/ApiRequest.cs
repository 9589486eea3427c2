using System.Globalization;
using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Veko.LocalServer.Routing;

/// <summary>One decoded request as a handler sees it: path, query, decoded body fields, server time.</summary>
public sealed class ApiRequest
{
    // Long enough for a client error report with its message.
    public const int MaxTextLength = 8192;

    public ApiRequest(string path, string routeTail, IReadOnlyDictionary<string, string> query, JsonObject body, DateTimeOffset now,
        IPAddress? caller = null)
    {
        Caller = caller ?? IPAddress.None;
        Path = path;
        RouteTail = routeTail;
        Query = query;
        Body = body;
        Now = now;
    }

    public string Path { get; }

    /// <summary>What follows a prefix route's path ("10500" of "api/init_cache/10500").</summary>
    public string RouteTail { get; }

    public IReadOnlyDictionary<string, string> Query { get; }

    public JsonObject Body { get; }

    public DateTimeOffset Now { get; }

    /// <summary>The connection's own remote address (never a header's claim); <see cref="IPAddress.None"/> when unknown.</summary>
    public IPAddress Caller { get; }

    public long UnixNow => Now.ToUnixTimeSeconds();

    /// <summary>The player whose credentials this request showed, once they were checked; null before or without.</summary>
    public long? CheckedPlayerId { get; private set; }

    /// <summary>The credentials of <paramref name="playerId"/> were checked and hold.</summary>
    public void CredentialsChecked(long playerId) => CheckedPlayerId = playerId;

    /// <summary>The player id of the address, which the client puts on every request.</summary>
    public long QueryPlayerId =>
        Query.TryGetValue("playerid", out var text)
        && long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id)
            ? id
            : throw RequestRejectedException.BadField("playerid");

    public long RequireLong(string key) =>
        Body[key] is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out long n)
            ? n
            : throw RequestRejectedException.BadField(key);

    /// <summary>A non-empty array of at most <paramref name="max"/> positive integers, as a set.</summary>
    public HashSet<long> RequireIds(string key, int max)
    {
        if (Body[key] is not JsonArray array || array.Count == 0 || array.Count > max)
            throw RequestRejectedException.BadField(key);
        var ids = new HashSet<long>();
        foreach (var item in array)
        {
            if (item is not JsonValue v || v.GetValueKind() != JsonValueKind.Number || !v.TryGetValue(out long id) || id <= 0)
                throw RequestRejectedException.BadField(key);
            ids.Add(id);
        }
        return ids;
    }

    public string RequireText(string key) => OptionalText(key) ?? throw RequestRejectedException.BadField(key);

    /// <summary>The text of <paramref name="key"/>; null when absent or JSON null; an error for another kind.</summary>
    public string? OptionalText(string key)
    {
        var node = Body[key];
        if (node == null)
            return null;
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String && v.GetValue<string>() is { } s
            && s.Length <= MaxTextLength)
            return s;
        throw RequestRejectedException.BadField(key);
    }
}
