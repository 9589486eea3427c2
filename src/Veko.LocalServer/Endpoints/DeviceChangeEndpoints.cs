using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Veko.LocalServer.Protocol;
using Veko.LocalServer.Routing;
using Veko.LocalServer.State;

namespace Veko.LocalServer.Endpoints;

/// <summary>
/// Moving a player to another install. The take-over password is a bearer secret: it is sent only in
/// the "api/device_change_start" answer, stored only as a salted slow digest, single-use and expiring; every
/// failed take-over gets the same refusal and a line in the request log. While one is open, a start answers
/// that same password again, which the server keeps in memory only.
/// Wrong guesses never spoil the owner's password: they are bounded in time instead (<see cref="TakeOverTries"/>),
/// per caller and per player. A caller has 5 tries for a player per 10 minutes, 20 over all players; every
/// caller together has 50 for one player, and the owner's own start (with the player's token) opens them
/// again. With 9 x 10^11 twelve-digit passwords, 50 tries per 10 minutes are 7,200 a day, one password's day
/// of life: a guess finds a given password with odds of about 1 in 1.25 x 10^8, and a search of half the
/// space takes about 170,000 years.
/// </summary>
public sealed class DeviceChangeEndpoints(ServerContext server) : IEndpointGroup
{
    public const string ReloadEvent = "force-reload-for-device-change";
    public const string MovedEvent = "device-change-complete-login-info-delete";
    public const string RefusedText = "ひきつぎできませんでした。\nIDとパスワードを確認してください。";
    public const string MovedInText = "データのひきつぎが完了しました。\nタイトル画面に戻ります。";
    public const string TryLaterText = "入力の失敗が続きました。\nしばらくしてから\nもう一度お試しください。";
    /// <summary>Failed take-overs of one caller for one player within <see cref="TryWindowSeconds"/> before its tries wait.</summary>
    public const int MaxFailures = TakeOverTries.PerCaller;
    public const long TryWindowSeconds = TakeOverTries.WindowSeconds;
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
                // None open, or expired: a new one (only the owner starts one).
                password = NewPassword();
                p.DeviceChangePwDigest = Credentials.PasswordDigest(password);
                p.DeviceChangeStarted = now;
                p.DeviceChangeExpire = now + ExpireSeconds;
            });
            open[player.PlayerId] = password;
            // The owner is here: strangers' failed tries no longer keep the owner waiting.
            server.TakeOverTries.Clear(player.PlayerId);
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
        long? playerId = TypedPlayerId(request);
        var password = TypedPassword(request);
        long now = request.UnixNow;
        string? token = null;
        // An id that is no player's is tried and counted as any other, so the answers tell nothing of which ids exist.
        long counted = playerId ?? 0;
        string? waits = server.TakeOverTries.Take(request.Caller, counted, now, out int nth);
        string refusal = waits ?? "no such player";
        if (waits is null)
        {
            var found = playerId is { } id ? server.Players.Find(id) : null;
            if (found is null)
                Credentials.PasswordMatches(password, null);
            else
                lock (gate)
                {
                    server.Players.Update(found.PlayerId, p =>
                    {
                        refusal = p.DeviceChangePwDigest is null ? "no take-over open"
                            : now >= p.DeviceChangeExpire ? "the take-over password expired"
                            : "";
                        // One digest whatever the refusal, so no answer is quicker than another.
                        bool right = Credentials.PasswordMatches(password, refusal.Length == 0 ? p.DeviceChangePwDigest : null);
                        if (refusal.Length == 0 && !right) refusal = "wrong password";
                        if (refusal.Length > 0) return;
                        token = Credentials.NewToken();
                        p.MovedTokenDigest = p.TokenDigest;
                        p.TokenDigest = Credentials.Digest(token);
                        p.SessionDigest = null;
                        p.DeviceChangePwDigest = null;
                        p.DeviceChangeExpire = 0;
                    });
                    if (token is not null)
                    {
                        open.Remove(found.PlayerId);
                        server.TakeOverTries.Clear(found.PlayerId);
                    }
                }
            if (token is null)
                refusal += $", try {nth} of {MaxFailures}";
        }
        else
            refusal += ": tries wait";
        var envelope = new ResponseEnvelope();
        envelope.Datas["server_unixtime"] = now;
        // Every failure but the wait answers alike; only the log tells them apart, and it never holds the password.
        if (token is null)
            return ApiResult.Refused(envelope.AddEvent("message", waits is null ? RefusedText : TryLaterText), $"take-over refused: player {counted}: {refusal}");
        envelope.Datas["playerid"] = playerId;
        envelope.Datas["token"] = token;
        return ApiResult.Ok(envelope.AddEvent(ReloadEvent, MovedInText));
    }

    private static bool Usable(PlayerRecord p, string password, long now) =>
        now < p.DeviceChangeExpire && Credentials.PasswordMatches(password, p.DeviceChangePwDigest);

    /// <summary>
    /// The password as typed, as text; also as a whole number, the form the start answer gives it in.
    /// Null when there is none (or it is neither).
    /// </summary>
    private static string? TypedPassword(ApiRequest request)
    {
        if (request.Body["device_change_pw"] is JsonValue v && v.GetValueKind() == JsonValueKind.Number)
            return v.TryGetValue(out long n) && n >= 0 ? n.ToString(CultureInfo.InvariantCulture) : null;
        return request.OptionalText("device_change_pw");
    }

    /// <summary>
    /// The player id typed on the take-over screen comes as text, the test screen's as a number; both name
    /// the player. Null when it names none.
    /// </summary>
    private static long? TypedPlayerId(ApiRequest request)
    {
        if (request.Body["playerid"] is JsonValue v && v.GetValueKind() == JsonValueKind.Number)
            return v.TryGetValue(out long n) ? n : null;
        return long.TryParse(request.OptionalText("playerid"), NumberStyles.None, CultureInfo.InvariantCulture, out long id) ? id : null;
    }

    // Twelve digits, each of the 9 x 10^11 values alike likely.
    private static string NewPassword() =>
        (PasswordFloor + RandomNumberGenerator.GetInt32(0, 900_000_000) * 1000L + RandomNumberGenerator.GetInt32(0, 1000))
            .ToString(CultureInfo.InvariantCulture);
}
