using System.Globalization;
using System.Net.Http.Headers;
using System.Text.Json.Nodes;
using Veko.LocalServer.Protocol;

namespace Veko.TestSupport;

/// <summary>
/// One player speaking the game protocol over HTTP, without the client's queue, so many can run in
/// parallel (also in the load benchmark, which links this file).
/// </summary>
public sealed class WirePlayer(HttpClient http, Uri server)
{
    public const int AppVersion = 10500;

    private static readonly BodyCodec Codec = new(BodyKeyMaterial.Default);

    public long PlayerId { get; private set; }
    public string Token { get; private set; } = "";
    public string Session { get; private set; } = "";

    /// <summary>A player already registered elsewhere.</summary>
    public WirePlayer(HttpClient http, Uri server, long playerId, string token) : this(http, server)
    {
        PlayerId = playerId;
        Token = token;
    }

    public async Task<int> RegisterAsync(string deviceUid, CancellationToken cancel = default)
    {
        var (status, datas) = await PostAsync("api/user_register", new JsonObject
        {
            ["app_version"] = AppVersion,
            ["device_uid"] = deviceUid,
        }, cancel);
        if (status == 200)
        {
            PlayerId = (long)datas!["playerid"]!;
            Token = (string)datas["token"]!;
        }
        return status;
    }

    /// <summary>The datas of the last login's answer.</summary>
    public JsonObject? LoginDatas { get; private set; }

    public async Task<int> LoginAsync(CancellationToken cancel = default)
    {
        var (status, datas) = await PostAsync("api/user_login", new JsonObject
        {
            ["app_version"] = AppVersion,
            ["playerid"] = PlayerId,
            ["token"] = Token,
            ["device_uid"] = "wire",
        }, cancel);
        if (status == 200)
            Session = (string)datas!["session_token"]!;
        LoginDatas = datas;
        return status;
    }

    /// <summary>"api/user": reads the player's record.</summary>
    public async Task<int> ReadUserAsync(CancellationToken cancel = default) =>
        (await PostAsync("api/user", Credentials(), cancel)).Status;

    /// <summary>"api/user_option_save": writes the player's record.</summary>
    public async Task<int> SaveOptionsAsync(bool sound, CancellationToken cancel = default)
    {
        var body = Credentials();
        body["playerid"] = PlayerId;
        foreach (var flag in new[] { "bgm", "se", "voice", "push_remote_all_user", "push_local_tavoman_blue", "push_local_tavoman_red" })
            body[flag] = sound;
        return (await PostAsync("api/user_option_save", body, cancel)).Status;
    }

    /// <summary>"api/user_friend_talk_newable_disable" with these ids: the status and the answer's datas.</summary>
    public Task<(int Status, JsonObject? Datas)> ConfirmTalksAsync(JsonNode? ids, CancellationToken cancel = default)
    {
        var body = Credentials();
        body["friend_talk_ids"] = ids;
        return PostAsync("api/user_friend_talk_newable_disable", body, cancel);
    }

    /// <summary>Any endpoint with these fields added to the credentials: the status and the answer's datas.</summary>
    public async Task<(int Status, JsonObject? Datas)> CallAsync(string path, JsonObject fields, CancellationToken cancel = default)
    {
        var (status, datas, _) = await CallWithEventsAsync(path, fields, cancel);
        return (status, datas);
    }

    /// <summary>As <see cref="CallAsync"/>, with the answer's "events.start" list.</summary>
    public async Task<(int Status, JsonObject? Datas, JsonArray? Events)> CallWithEventsAsync(string path, JsonObject fields, CancellationToken cancel = default)
    {
        var (status, answer) = await SendAsync(path, fields, cancel);
        return (status, answer?["datas"] as JsonObject, answer?["events"]?["start"] as JsonArray);
    }

    /// <summary>What <see cref="OutcomeAsync"/> gives for an ask a game rule refused: status 200 with a "message" event.</summary>
    public const int Refused = -1;

    /// <summary>As <see cref="CallAsync"/>, with <see cref="Refused"/> for the status of a refusal, and its message.</summary>
    public async Task<(int Outcome, JsonObject? Datas, string? Message)> OutcomeAsync(string path, JsonObject fields, CancellationToken cancel = default)
    {
        var (status, datas, events) = await CallWithEventsAsync(path, fields, cancel);
        var message = events?.OfType<JsonObject>().FirstOrDefault(e => (string?)e["event"] == "message")?["message"]?.GetValue<string>();
        return (status == 200 && message is not null ? Refused : status, datas, message);
    }

    /// <summary>Any request with the credentials and these fields: the status and the whole answer.</summary>
    public async Task<(int Status, JsonObject? Answer)> SendAsync(string path, JsonObject fields, CancellationToken cancel = default)
    {
        var body = Credentials();
        foreach (var (key, value) in fields) body[key] = value?.DeepClone();
        return await PostAnswerAsync(path, body, cancel);
    }

    /// <summary>A request with exactly this body, no credentials added: the status and the whole answer.</summary>
    public Task<(int Status, JsonObject? Answer)> SendBareAsync(string path, JsonObject body, CancellationToken cancel = default) =>
        PostAnswerAsync(path, body, cancel);

    /// <summary>The encoded body of a request with the credentials and these fields, to send as it is, again and again.</summary>
    public byte[] Encode(JsonObject fields)
    {
        var body = Credentials();
        foreach (var (key, value) in fields) body[key] = value?.DeepClone();
        return Codec.Encode(body);
    }

    /// <summary>These very bytes, the address naming this player: the status and the whole answer.</summary>
    public async Task<(int Status, JsonObject? Answer)> SendEncodedAsync(string path, byte[] body, CancellationToken cancel = default)
    {
        var address = new Uri(server, path + "?playerid=" + PlayerId.ToString(CultureInfo.InvariantCulture));
        using var content = new ByteArrayContent(body);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        using var response = await http.PostAsync(address, content, cancel);
        int status = (int)response.StatusCode;
        if (status != 200)
            return (status, null);
        return (status, Codec.Decode(await response.Content.ReadAsByteArrayAsync(cancel)));
    }

    private JsonObject Credentials() => new()
    {
        ["app_version"] = AppVersion,
        ["playerid"] = PlayerId,
        ["token"] = Token,
        ["session_token"] = Session,
    };

    private async Task<(int Status, JsonObject? Datas)> PostAsync(string path, JsonObject body, CancellationToken cancel)
    {
        var (status, answer) = await PostAnswerAsync(path, body, cancel);
        return (status, answer?["datas"] as JsonObject);
    }

    private Task<(int Status, JsonObject? Answer)> PostAnswerAsync(string path, JsonObject body, CancellationToken cancel) =>
        SendEncodedAsync(path, Codec.Encode(body), cancel);
}
