/*
 * Creates player accounts, logs them in and sends the player record again to a session.
 * Registration hands out a token, login checks that token and swaps it for a session token, and
 * the record request is accepted on a session. Registration and login share an in-memory table of
 * devices that registered but have not logged in, guarded by one lock, so a repeated registration
 * can get its first answer again. Login ends that reuse by dropping the table entry and stamping
 * the login time on the player.
 */
using Veko.LocalServer.Protocol;
using Veko.LocalServer.Routing;
using Veko.LocalServer.State;

namespace Veko.LocalServer.Endpoints;

/// <summary>Registration and login.</summary>
public sealed class AccountEndpoints(ServerContext server) : IEndpointGroup
{
    /// <summary>Device fields of the login body; each, when present, must be text.</summary>
    public static readonly string[] DeviceFields =
    [
        "device_uid", "device_mac_addr", "device_imei_meid", "device_iccid", "device_imsi", "device_serial",
        "device_androidid", "device_idfv", "device_token", "firebase_token", "device_model", "device_name",
        "device_os", "device_os_version", "device_generation", "device_system_memory", "device_graphics_memory",
        "device_graphics_device_name", "device_graphics_vendor", "device_graphics_version",
        "device_graphics_shader_level", "device_processor_count", "device_processor_frequency",
        "device_processor_type", "device_copy_texture_support", "device_graphics_id", "device_graphics_type",
        "device_graphics_vendorid", "device_graphics_multi_threaded", "device_uv_starts_at_top",
        "device_max_cubemap_size", "device_max_texture_size", "device_npot_support", "device_os_family",
        "device_supported_render_target_count", "device_supports_3d_textures", "device_supports_accelerometer",
        "device_supports_audio", "device_supports_compute_shaders", "device_supports_cubemap_array_textures",
        "device_supports_gyroscope", "device_supports_image_effects", "device_supports_instancing",
        "device_supports_location_service", "device_supports_motion_vectors",
        "device_supports_raw_shaddow_depth_sampling", "device_supports_render_textures",
        "device_supports_render_to_cubemap", "device_supports_shadows", "device_supports_sparse_texture",
        "device_supports_vibration",
    ];

    /// <summary>Devices whose registration token is kept for a registration sent again.</summary>
    public const int MaxAwaitingLogin = 4096;

    // The token of a player registered and not logged in yet, by device, in memory only: a registration
    // sent again from that device (the answer lost, or many sent at once) answers that same token, so
    // every answer logs in and none spoils another's.
    private readonly Dictionary<string, (long PlayerId, string Token)> awaitingLogin = new();
    /// <summary>
    /// Held for every use of awaitingLogin, since a plain Dictionary does not support concurrent
    /// writes.
    /// </summary>
    private readonly Lock gate = new();

    public void Register(EndpointTable table)
    {
        table.Post("api/user_register", UserRegister);
        table.Post("api/user_login", UserLogin);
        table.Post("api/user", UserApi);
    }

    /// <summary>
    /// Without a device id there is no key to recognise a repeat by, so each such request makes a
    /// new player.
    /// </summary>
    private ApiResult UserRegister(ApiRequest request)
    {
        // Checked before anything is created, so a refused version leaves no player behind.
        server.Rules.RequireAppVersion(request.RequireLong("app_version"));
        var deviceUid = request.OptionalText("device_uid") ?? "";
        var (player, token) = deviceUid.Length == 0 ? PlayerSeed.Register(server, request.UnixNow) : RegisterFrom(deviceUid, request.UnixNow);
        var envelope = new ResponseEnvelope();
        envelope.Datas["playerid"] = player.PlayerId;
        envelope.Datas["token"] = token;
        envelope.Datas["server_unixtime"] = request.UnixNow;
        envelope.Datas["user"] = PlayerViews.User(player);
        return ApiResult.Ok(envelope);
    }

    private (PlayerRecord Player, string Token) RegisterFrom(string deviceUid, long now)
    {
        // The lock spans lookup, creation and storing: two simultaneous requests from one device
        // would otherwise both miss the entry and create two players.
        lock (gate)
        {
            // The kept token is reused only while its player exists, has never logged in, still
            // has this device id and still matches the token's digest. If a device's first request
            // made player 7, its second gets player 7 and the same token; once player 7 has logged
            // in, LastLoginAt is no longer 0 and a further request makes a new player.
            if (awaitingLogin.TryGetValue(deviceUid, out var earlier) && server.Players.Find(earlier.PlayerId) is { LastLoginAt: 0 } waiting
                && waiting.DeviceUid == deviceUid && Credentials.Matches(earlier.Token, waiting.TokenDigest))
                return (waiting, earlier.Token);
            var made = PlayerSeed.Register(server, now, deviceUid);
            // Room is made only for a new device; a known one overwrites its own entry, so the
            // table stays within MaxAwaitingLogin. A device whose entry was dropped gets a new
            // player if it registers again.
            if (awaitingLogin.Count >= MaxAwaitingLogin && !awaitingLogin.ContainsKey(deviceUid)) awaitingLogin.Remove(awaitingLogin.Keys.First());
            awaitingLogin[deviceUid] = (made.Player.PlayerId, made.Token);
            return made;
        }
    }

    private ApiResult UserLogin(ApiRequest request)
    {
        server.Rules.RequireAppVersion(request.RequireLong("app_version"));
        // The body's id is taken when the request is built, the address's when it is sent: both must name the player.
        if (request.RequireLong("playerid") != request.QueryPlayerId)
            throw RequestRejectedException.Unauthorized();
        var player = PlayerAuth.RequireToken(request, server.Players);
        // Looks up the device id stored before this login, so it must run before the update below
        // replaces it. The id check spares an entry that now belongs to another player from the
        // same device.
        lock (gate)
            if (awaitingLogin.TryGetValue(player.DeviceUid, out var kept) && kept.PlayerId == player.PlayerId) awaitingLogin.Remove(player.DeviceUid);
        // The values are discarded; the reads only enforce that present fields are text, before a
        // session is made.
        foreach (var field in DeviceFields)
            request.OptionalText(field);
        var deviceUid = request.OptionalText("device_uid") ?? "";

        var session = Credentials.NewToken();
        // Only the digest of the session token is stored, so the plain token exists just in this
        // answer. The returned record replaces player, so the views below show the updated state.
        // A login without a device id stores an empty one.
        player = server.Players.Update(player.PlayerId, p =>
        {
            p.SessionDigest = Credentials.Digest(session);
            p.LastLoginAt = request.UnixNow;
            p.DeviceUid = deviceUid;
        });
        var envelope = new ResponseEnvelope();
        envelope.Datas["session_token"] = session;
        envelope.Datas["server_unixtime"] = request.UnixNow;
        envelope.Datas["data_version"] = server.Rules.DataVersion;
        envelope.Datas["config"] = server.Rules.Config();
        envelope.Datas["user"] = PlayerViews.User(player);
        envelope.Datas["user_friend_talks"] = PlayerViews.FriendTalks(player);
        envelope.Datas["user_presents"] = PlayerViews.Presents(player);
        envelope.Datas["user_toys"] = PlayerViews.Toys(player);
        envelope.Datas["user_friends"] = PlayerViews.Friends(player.Friends);
        // The attraction's start screen shows the player's record from the first start on, before any play.
        envelope.Datas["user_attraction_ranking"] = new Attraction.RankingBoard(server.Players).View(player);
        // Daily clears are listed only if the stored daily date is today's, hence the full request
        // time here.
        Challenges.ChallengeTracker.AddViews(envelope.Datas, player.Challenges, request.Now);
        GenerationViews.Add(envelope.Datas, player, server.Masters);
        // Master tables travel with the login answer; the record request below leaves them out.
        envelope.Masters = server.Masters;
        return ApiResult.Ok(envelope);
    }

    // The player record again, for a logged-in session.
    private ApiResult UserApi(ApiRequest request)
    {
        // Needs the session token from login, and changes nothing in the player's record here.
        var player = PlayerAuth.RequireSession(request, server.Players);
        var envelope = new ResponseEnvelope();
        envelope.Datas["server_unixtime"] = request.UnixNow;
        envelope.Datas["user"] = PlayerViews.User(player);
        envelope.Datas["user_toys"] = PlayerViews.Toys(player);
        Challenges.ChallengeTracker.AddViews(envelope.Datas, player.Challenges, request.Now);
        GenerationViews.Add(envelope.Datas, player, server.Masters);
        return ApiResult.Ok(envelope);
    }
}
