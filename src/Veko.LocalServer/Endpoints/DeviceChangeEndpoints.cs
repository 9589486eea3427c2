using System.Globalization;
using System.Net;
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
/// that same password again, which the server keeps in memory only, without a digest; every digest is made in
/// its turn, off the store's lock (<see cref="PasswordDigests"/>).
/// Wrong guesses never spoil the owner's password, nor keep the owner out: a caller has 5 tries for a player
/// per 10 minutes, 20 over all players, and then only that caller waits (<see cref="TakeOverTries"/>); over all
/// callers, a player's tries are checked one at a time, at most 4 a second (<see cref="PasswordDigests"/>), each
/// try waiting at most one turn for each other caller with a try waiting for that player; a try from the address that
/// started the take-over goes before those, so strangers flooding the player's turns delay the owner there by one
/// turn at most. With 9 x 10^11
/// twelve-digit passwords, a password's day of life lets strangers make at most 345,600 tries at it: one of
/// them finds it with odds below 1 in 2.6 x 10^6.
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

    // The clear passwords still open, by player, with the digest stored for each: never written to the store.
    private readonly Dictionary<long, (string Password, string Digest)> open = new();
    // The caller (as grouped) of each open take-over's latest start: its tries go first in the player's turns.
    private readonly Dictionary<long, IPAddress> startedFrom = new();
    // Passwords being issued, by player: a start meanwhile answers the same one.
    private readonly Dictionary<long, Task<string>> issuing = new();
    private readonly Lock gate = new();

    public void Register(EndpointTable table)
    {
        table.Post("api/device_change_start", Start);
        table.Post("api/device_change_end", End);
    }

    private long ExpireSeconds => long.Parse(server.Rules.Config()["device_change_expire_sec"]!.ToJsonString(), CultureInfo.InvariantCulture);

    private async Task<ApiResult> Start(ApiRequest request)
    {
        var player = PlayerAuth.RequireSession(request, server.Players);
        long id = player.PlayerId;
        if (request.RequireLong("playerid") != id)
            throw RequestRejectedException.BadField("playerid");
        long now = request.UnixNow;
        Task<string> issued;
        TaskCompletionSource<string>? mine = null;
        // Two starts at once hand out one password; one still open is answered again without a digest.
        lock (gate)
        {
            var stored = server.Players.Find(id)!;
            if (open.TryGetValue(id, out var still) && still.Digest == stored.DeviceChangePwDigest && now < stored.DeviceChangeExpire)
                issued = Task.FromResult(still.Password);
            else if (!issuing.TryGetValue(id, out issued!))
            {
                mine = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
                issuing[id] = issued = mine.Task;
            }
        }
        if (mine is not null)
            await IssueAsync(request, id, now, mine);
        string password = await issued;
        // The owner is here: strangers' failed tries no longer keep the owner waiting.
        server.TakeOverTries.Clear(id);
        lock (gate)
            startedFrom[id] = TakeOverTries.Group(request.Caller);
        player = server.Players.Find(id)!;
        var envelope = new ResponseEnvelope();
        envelope.Datas["server_unixtime"] = now;
        envelope.Datas["device_change_pw"] = long.Parse(password, CultureInfo.InvariantCulture);
        envelope.Datas["device_change_expire"] = player.DeviceChangeExpire;
        envelope.Datas["user"] = PlayerViews.User(player);
        return ApiResult.Ok(envelope);
    }

    /// <summary>A new password (none open, or expired; only the owner starts one), its digest made off every lock.</summary>
    private async Task IssueAsync(ApiRequest request, long id, long now, TaskCompletionSource<string> issued)
    {
        try
        {
            string password = NewPassword();
            string digest = await server.PasswordDigests.MakeAsync(request.Caller, () => Credentials.PasswordDigest(password));
            lock (gate)
            {
                issuing.Remove(id);
                server.Players.Update(id, p =>
                {
                    p.DeviceChangePwDigest = digest;
                    p.DeviceChangeStarted = now;
                    p.DeviceChangeExpire = now + ExpireSeconds;
                });
                open[id] = (password, digest);
            }
            issued.SetResult(password);
        }
        catch (Exception e)
        {
            lock (gate)
                issuing.Remove(id);
            issued.SetException(e);
        }
    }

    private async Task<ApiResult> End(ApiRequest request)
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
        var found = waits is null && playerId is { } typed ? server.Players.Find(typed) : null;
        if (waits is null)
        {
            string? digest = null;
            if (found is not null)
            {
                refusal = found.DeviceChangePwDigest is null ? "no take-over open"
                    : now >= found.DeviceChangeExpire ? "the take-over password expired"
                    : "";
                if (refusal.Length == 0) digest = found.DeviceChangePwDigest;
            }
            // One digest whatever the refusal, so no answer is quicker than another.
            bool right = false;
            bool fromOwnersAddress;
            lock (gate)
                fromOwnersAddress = startedFrom.TryGetValue(counted, out var starter) && starter.Equals(TakeOverTries.Group(request.Caller));
            try
            {
                right = await server.PasswordDigests.CheckAsync(request.Caller, counted, () => Credentials.PasswordMatches(password, digest), fromOwnersAddress);
            }
            catch (OperationCanceledException)
            {
                refusal = "the server is stopping";
            }
            if (refusal.Length == 0 && !right) refusal = "wrong password";
            if (refusal.Length == 0)
                lock (gate)
                {
                    server.Players.Update(found!.PlayerId, p =>
                    {
                        // Taken over or started anew while the digest was made: the password matched is no longer open.
                        if (p.DeviceChangePwDigest != digest)
                        {
                            refusal = "no take-over open";
                            return;
                        }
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
                        startedFrom.Remove(found.PlayerId);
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
        // Every failure but the wait answers alike; only the log tells them apart, by the caller, never with what was typed.
        if (token is null)
            return ApiResult.Refused(envelope.AddEvent("message", waits is null ? RefusedText : TryLaterText),
                $"take-over refused from {(request.Caller.IsIPv4MappedToIPv6 ? request.Caller.MapToIPv4() : request.Caller)}: {refusal}");
        // The typed id and password were the player's credentials: a resend of this body gets this answer.
        request.CredentialsChecked(found!.PlayerId);
        envelope.Datas["playerid"] = playerId;
        envelope.Datas["token"] = token;
        return ApiResult.Ok(envelope.AddEvent(ReloadEvent, MovedInText));
    }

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
