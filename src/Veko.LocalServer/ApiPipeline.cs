/*
 * Runs each request through stages that can end it early: route lookup, a fault taken for the
 * path, body decoding, the handler, then the encoded answer. The single fault taken steers both
 * halves. Delay, ConnectionDrop and Status act before the body is read; the other kinds act once
 * the handler has run, so its effects stand even if the client gets a late, lost or damaged
 * answer. Requests with a body go through the shared answered-bodies record, which lets a resend
 * skip the handler.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using Veko.LocalServer.Faults;
using Veko.LocalServer.Protocol;
using Veko.LocalServer.Routing;
using Veko.LocalServer.State;

namespace Veko.LocalServer;

/// <summary>
/// Turns one HTTP exchange into a handler call: route, armed fault, body decoding, answer encoding.
/// Every body that does not decode gets the same bare 400, so the answer tells nothing about the cause.
/// </summary>
internal sealed class ApiPipeline(EndpointTable routes, BodyCodec codec, ServerContext server, TimeProvider time)
{
    public const int UndecodableStatus = 400;
    /// <summary>
    /// 1,048,576 bytes; a longer body is refused with the undecodable status, not with a 413.
    /// </summary>
    public const int MaxBodyBytes = 1024 * 1024;

    private readonly AnsweredBodies answered = new(server.Players);

    public async Task HandleAsync(HttpContext http)
    {
        var path = (http.Request.Path.Value ?? "").TrimStart('/');
        if (!routes.TryFind(http.Request.Method, path, out var handler, out var tail))
        {
            RequestLog.Refuse(http, StatusCodes.Status404NotFound, "no such endpoint");
            return;
        }

        // Taken only after the route matched and only once, because the checks below must all see
        // the same fault.
        var fault = server.Faults.Take(path);
        // A delay that runs its course falls through, and the request is then handled normally.
        if (fault?.Kind == FaultKind.Delay && !await HoldAsync(fault, path, http))
            return;
        if (fault?.Kind == FaultKind.ConnectionDrop)
        {
            http.Abort();
            return;
        }
        if (fault?.Kind == FaultKind.Status)
        {
            RequestLog.Refuse(http, fault.Status, "armed fault");
            return;
        }

        JsonObject body;
        // Stays null for a GET, which therefore runs its handler each time.
        string? replayKey = null;
        if (HttpMethods.IsGet(http.Request.Method))
            body = new JsonObject();
        else
        {
            var bytes = await BoundedBody.ReadAsync(http.Request, MaxBodyBytes);
            try
            {
                // Throwing inside the try sends an oversized body down the same path as a
                // malformed one.
                body = bytes == null ? throw new BodyFormatException("body too large") : codec.Decode(bytes);
            }
            catch (BodyFormatException e)
            {
                RequestLog.Refuse(http, UndecodableStatus, e.Message);
                return;
            }
            replayKey = AnsweredBodies.KeyOf(path, bytes);
        }

        // A field given twice is joined with a comma: ?id=1&id=2 yields "1,2".
        var query = http.Request.Query.ToDictionary(q => q.Key, q => q.Value.ToString());
        var request = new ApiRequest(path, tail, query, body, time.GetUtcNow(), http.Connection.RemoteIpAddress);
        ApiResult result;
        bool again = false;
        try
        {
            // A resend of a body already handled gets the answer it missed, not the ask applied again.
            if (replayKey != null)
                (result, again) = await answered.AnswerAsync(replayKey, request, () => HandleAsync(handler, request));
            else
                result = await HandleAsync(handler, request);
        }
        catch (RequestRejectedException e)
        {
            RequestLog.Refuse(http, e.Status, e.Message);
            return;
        }

        // Called before the late and lost cases, so the callback sees an answer the client may
        // never receive.
        if (fault?.Handled is { } handled && result.HasBody)
            handled(result.ToJson());
        if (fault?.Kind == FaultKind.AnswerLate && !await HoldAsync(fault, path, http))
            return;
        if (fault?.Kind == FaultKind.AnswerLost)
        {
            http.Abort();
            return;
        }
        http.Response.StatusCode = result.Status;
        if (result.Refusal is { } reason)
            RequestLog.Note(http, reason);
        if (!result.HasBody)
            return;
        var answer = result.ToJson();
        // A replayed answer would otherwise carry the time of its first handling.
        if (again)
            ResponseEnvelope.SetServerClock(answer, time.GetUtcNow().ToUnixTimeSeconds());
        // Cloned because a JSON node can have only one parent; attaching the same event to a
        // second answer would throw.
        if (fault?.Kind == FaultKind.ServerEvent && fault.Event != null)
            AddEvent(answer, (JsonObject)fault.Event.DeepClone());
        if (fault?.Kind == FaultKind.Rewrite)
            fault.Edit!(answer);
        if (fault?.Kind == FaultKind.MastersForce)
            answer["masters_force"] = (JsonObject?)fault.ForcedMasters?.DeepClone() ?? MasterFixture.Select(server.Masters, fault.MasterTables);
        // Changes to the JSON must come before this; the two faults below damage the encoded
        // bytes.
        var encoded = codec.Encode(answer);
        // Drops the last five bytes, so 100 bytes go out as 95.
        if (fault?.Kind == FaultKind.TruncatedBody)
            encoded = encoded[..(encoded.Length - 5)];
        if (fault?.Kind == FaultKind.CorruptBody)
        {
            encoded[0] ^= 0xFF;
            encoded[^1] ^= 0xFF;
        }
        http.Response.ContentType = "application/octet-stream";
        await http.Response.Body.WriteAsync(encoded, http.RequestAborted);
    }

    /// <summary>
    /// Turns refusals into results inside the replay call, so they come back as answers, while
    /// RequestRejectedException passes through to the caller.
    /// </summary>
    private async Task<ApiResult> HandleAsync(Func<ApiRequest, Task<ApiResult>> handler, ApiRequest request)
    {
        try
        {
            return await handler(request);
        }
        catch (RuleRefusedException e)
        {
            return Refused(e, request.UnixNow);
        }
        catch (DeviceMovedException)
        {
            return ApiResult.Ok(new ResponseEnvelope().AddEvent(Endpoints.DeviceChangeEndpoints.MovedEvent));
        }
    }

    /// <summary>Waits out a held answer on the server's clock; false when the client gave up on it meanwhile.</summary>
    private async Task<bool> HoldAsync(ServerFault fault, string path, HttpContext http)
    {
        fault.Holding?.Invoke(path);
        try
        {
            await server.ClockWaits.DelayAsync(http, fault.Delay);
            return true;
        }
        catch (OperationCanceledException) when (http.RequestAborted.IsCancellationRequested)
        {
            // Only the client's own abort ends here; any other cancellation propagates.
            return false;
        }
        finally
        {
            // Runs on every outcome, pairing each Holding call with a Released one.
            fault.Released?.Invoke(path);
        }
    }

    /// <summary>The answer to a refused rule: the player as stored (the refused change undone) and the message.</summary>
    private ApiResult Refused(RuleRefusedException e, long now)
    {
        var envelope = new ResponseEnvelope();
        envelope.Datas["server_unixtime"] = now;
        // Read afresh from the store; an unknown player leaves "user" out.
        if (server.Players.Find(e.PlayerId) is { } player)
            envelope.Datas["user"] = PlayerViews.User(player);
        return ApiResult.Refused(envelope.AddEvent("message", e.PlayerMessage), e.Message);
    }

    /// <summary>Appends a server event to <c>events.start</c>, creating the list when needed.</summary>
    private static void AddEvent(JsonObject answer, JsonObject entry)
    {
        // A missing or non-object "events" is replaced: {} becomes {"events":{"start":[entry]}},
        // while an existing list keeps its entries and gains this one last.
        if (answer["events"] is not JsonObject events)
            answer["events"] = events = new JsonObject();
        if (events["start"] is not JsonArray start)
            events["start"] = start = new JsonArray();
        start.Add(entry);
    }
}
