using System.Globalization;
using System.Security.Cryptography;
using Veko.LocalServer.Protocol;
using Veko.LocalServer.Routing;
using Veko.LocalServer.State;

namespace Veko.LocalServer.Endpoints;

/// <summary>
/// Moving a player to another install. The take-over password is a bearer secret: it is sent only in
/// the "api/device_change_start" answer, stored only as a digest, single-use, expiring, and limited in
/// wrong tries per password; every failed take-over gets the same refusal and a line in the request log.
/// While one is open and usable, a start answers that same password again, which the server keeps in
/// memory only; a password locked by wrong tries is replaced by the owner's next start.
/// </summary>
public sealed class DeviceChangeEndpoints(ServerContext server) : IEndpointGroup
{
    public const string ReloadEvent = "force-reload-for-device-change";
    public const string MovedEvent = "device-change-complete-login-info-delete";
    public const string RefusedText = "ひきつぎできませんでした。\nIDとパスワードを確認してください。";
    public const string MovedInText = "データのひきつぎが完了しました。\nタイトル画面に戻ります。";
    public const int MaxFailures = 5;
    private const long PasswordFloor = 100_000_000_000L;

    // The clear passwords still open, by player: never written to the store.
    private readonly Dictionary<long, string> open = new();
    private readonly Lock gate = new();

    public void Register(EndpointTable table)
    {
        table.Post("api/device_change_start", Start);
        table.Post("api/device_change_end", End);
    }

    private long ExpireSeconds => long.Parse(server.Rules.Config()["device_change_expire_sec"]!.ToJsonString(), CultureInfo.InvariantCulture);

    private ApiResult Start(ApiRequest request)
    {
        var player = PlayerAuth.RequireSession(request, server.Players);
        if (request.RequireLong("playerid") != player.PlayerId)
            throw RequestRejectedException.BadField("playerid");
        long now = request.UnixNow;
        string password = "";
        // Checked and issued under the player's own update, so two starts at once hand out one password.
        lock (gate)
        {
            player = server.Players.Update(player.PlayerId, p =>
            {
                if (open.TryGetValue(p.PlayerId, out var still) && Usable(p, still, now))
                {
                    password = still;
                    return;
                }
                // A password locked by wrong tries (anyone's) or expired is replaced: only the owner starts one.
                password = NewPassword();
                p.DeviceChangePwDigest = Credentials.Digest(password);
                p.DeviceChangeStarted = now;
                p.DeviceChangeExpire = now + ExpireSeconds;
                p.DeviceChangeFailures = 0;
            });
            open[player.PlayerId] = password;
        }
        var envelope = new ResponseEnvelope();
        envelope.Datas["server_unixtime"] = now;
        envelope.Datas["device_change_pw"] = long.Parse(password, CultureInfo.InvariantCulture);
        envelope.Datas["device_change_expire"] = player.DeviceChangeExpire;
        envelope.Datas["user"] = PlayerViews.User(player);
        return ApiResult.Ok(envelope);
    }

    private ApiResult End(ApiRequest request)
    {
        server.Rules.RequireAppVersion(request.RequireLong("app_version"));
        var idText = request.OptionalText("playerid") ?? request.Body["playerid"]?.ToString();
        var password = request.OptionalText("device_change_pw") ?? request.Body["device_change_pw"]?.ToString();
        long now = request.UnixNow;
        string? token = null;
        string refusal = "no such player";
        if (long.TryParse(idText, NumberStyles.None, CultureInfo.InvariantCulture, out long playerId) && server.Players.Find(playerId) is { } found)
        {
            lock (gate)
            {
                server.Players.Update(found.PlayerId, p =>
                {
                    if (p.DeviceChangePwDigest is null) { refusal = "no take-over open"; return; }
                    if (now >= p.DeviceChangeExpire) { refusal = "the take-over password expired"; return; }
                    if (p.DeviceChangeFailures >= MaxFailures) { refusal = $"locked after {MaxFailures} wrong passwords"; return; }
                    if (!Credentials.Matches(password, p.DeviceChangePwDigest))
                    {
                        p.DeviceChangeFailures++;
                        refusal = $"wrong password, try {p.DeviceChangeFailures} of {MaxFailures}";
                        return;
                    }
                    token = Credentials.NewToken();
                    p.MovedTokenDigest = p.TokenDigest;
                    p.TokenDigest = Credentials.Digest(token);
                    p.SessionDigest = null;
                    p.DeviceChangePwDigest = null;
                    p.DeviceChangeExpire = 0;
                    p.DeviceChangeFailures = 0;
                });
                if (token is not null) open.Remove(found.PlayerId);
            }
            refusal = $"player {found.PlayerId}: {refusal}";
        }
        var envelope = new ResponseEnvelope();
        envelope.Datas["server_unixtime"] = now;
        // Every failure answers alike; only the log tells them apart, and it never holds the password.
        if (token is null) return ApiResult.Refused(envelope.AddEvent("message", RefusedText), "take-over refused: " + refusal);
        envelope.Datas["playerid"] = playerId;
        envelope.Datas["token"] = token;
        return ApiResult.Ok(envelope.AddEvent(ReloadEvent, MovedInText));
    }

    private static bool Usable(PlayerRecord p, string password, long now) =>
        Credentials.Matches(password, p.DeviceChangePwDigest) && now < p.DeviceChangeExpire && p.DeviceChangeFailures < MaxFailures;

    private static string NewPassword() =>
        (PasswordFloor + RandomNumberGenerator.GetInt32(0, int.MaxValue) % 900_000_000L * 1000 + RandomNumberGenerator.GetInt32(0, 1000))
            .ToString(CultureInfo.InvariantCulture);
}
