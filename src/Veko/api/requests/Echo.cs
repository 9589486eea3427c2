#if VEKO_DEBUG
using Brennow.Conversion;
using Brennow.Service.API;

namespace Veko.Service.API;

/// <summary>
/// POST "api/echo" (debug builds): sends a prepared answer, given as the caller's <c>json</c> object text,
/// whose member <c>responseTopic</c> names the answer topic. Only answer topics may be chosen.
/// </summary>
public sealed class Echo : VekoAPIBase
{
    public const string TopicPrefix = "Veko.API.Response.";

    private string topic = TopicPrefix + nameof(Echo);

    public override Method method => Method.POST;

    public override string endPoint => "api/echo";

    public override string responseTopic => topic;

    public override Dictionary<string, object?> ToRequestData(Dictionary<string, object?> data)
    {
        if (!data.TryGetValue("json", out var text) || text is not string json
            || Json.Decode(json) is not Dictionary<string, object?> body)
            throw new ArgumentException("Echo needs a 'json' field holding a JSON object text");
        if (!body.TryGetValue("responseTopic", out var chosen) || chosen is not string chosenTopic
            || !chosenTopic.StartsWith(TopicPrefix, StringComparison.Ordinal) || chosenTopic.Length == TopicPrefix.Length)
            throw new ArgumentException($"Echo's responseTopic must start with \"{TopicPrefix}\"");
        topic = chosenTopic;
        body.Remove("responseTopic");
        return body;
    }
}
#endif
