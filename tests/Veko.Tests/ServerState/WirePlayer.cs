/*
 * Sends encoded JSON bodies to the game server and decodes its answers, keeping the id, token and
 * session that identify one player. RegisterAsync, or the constructor taking an existing player,
 * supplies the id and token; LoginAsync then obtains the session, and later calls send all three.
 * Everything ends in CallAsync, either directly or through PostAsync, which narrows the answer to
 * its datas. Calls are neither queued nor retried.
 */
using System.Globalization;
using System.Net.Http.Headers;
using System.Text.Json.Nodes;
using Veko.LocalServer.Protocol;

namespace Veko.Tests.ServerState;

/// <summary>
/// One player speaking the game protocol over HTTP, without the client's queue, so many can run in
/// parallel (also in the load benchmark, which links this file).
/// </summary>
internal sealed class WirePlayer(HttpClient http, Uri server)
{
    public const int AppVersion = 10500;

    /// <summary>
    /// Shared by all players, which may run in parallel, so encoding and decoding must not rely on
    /// state kept between calls.
    /// </summary>
    private static readonly BodyCodec Codec = new(BodyKeyMaterial.Default);

    public long PlayerId { get; private set; }
    public string Token { get; private set; } = "";
    public string Session { get; private set; } = "";

    /// <summary>A player already registered elsewhere.</summary>
    public WirePlayer(HttpClient http, Uri server, long playerId, string token) : this(http, server)
    {
        // Session stays empty, so LoginAsync is still needed before calls that depend on a
        // session.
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
        // A failed registration leaves the earlier id and token in place; the caller learns of it
        // only from the status.
        if (status == 200)
        {
            PlayerId = (long)datas!["playerid"]!;
            Token = (string)datas["token"]!;
        }
        return status;
    }

    public async Task<int> LoginAsync(CancellationToken cancel = default)
    {
        // The body is written out rather than taken from Credentials because the session token is
        // what this call obtains.
        var (status, datas) = await PostAsync("api/user_login", new JsonObject
        {
            ["app_version"] = AppVersion,
            ["playerid"] = PlayerId,
            ["token"] = Token,
            ["device_uid"] = "wire",
        }, cancel);
        if (status == 200)
            Session = (string)datas!["session_token"]!;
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
        // A JsonNode can have only one parent, so each call needs an ids node of its own; null is
        // sent as a JSON null.
        body["friend_talk_ids"] = ids;
        return PostAsync("api/user_friend_talk_newable_disable", body, cancel);
    }

    /// <summary>
    /// Builds a new object on each call, since callers add their own fields to it.
    /// </summary>
    private JsonObject Credentials() => new()
    {
        ["app_version"] = AppVersion,
        ["playerid"] = PlayerId,
        ["token"] = Token,
        ["session_token"] = Session,
    };

    private async Task<(int Status, JsonObject? Datas)> PostAsync(string path, JsonObject body, CancellationToken cancel)
    {
        // Bare, because callers here pass a complete body; registration in particular must not
        // send the still empty credentials.
        var (status, answer) = await CallAsync(path, body, cancel, bare: true);
        // Datas is null on a status other than 200, and also when the answer has no datas object.
        return (status, answer?["datas"] as JsonObject);
    }

    /// <summary>Any endpoint with this body (the player's credentials added unless <paramref name="bare"/>); the whole answer.</summary>
    public async Task<(int Status, JsonObject? Answer)> CallAsync(string path, JsonObject body, CancellationToken cancel = default, bool bare = false)
    {
        // Fills in only what the caller left out or set to null, so a test can send a credential
        // of its own. This changes the caller's body. The clone is needed because the value
        // already belongs to the credentials object, and a node can't be attached twice.
        if (!bare)
            foreach (var (key, value) in Credentials())
                body[key] ??= value?.DeepClone();
        var address = new Uri(server, path + "?playerid=" + PlayerId.ToString(CultureInfo.InvariantCulture));
        using var content = new ByteArrayContent(Codec.Encode(body));
        content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        using var response = await http.PostAsync(address, content, cancel);
        int status = (int)response.StatusCode;
        // An error status is returned, not thrown, and its body is not decoded; a failed
        // connection still throws from PostAsync.
        if (status != 200)
            return (status, null);
        return (status, Codec.Decode(await response.Content.ReadAsByteArrayAsync(cancel)));
    }
}
