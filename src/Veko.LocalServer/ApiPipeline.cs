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
    private const int MaxBodyBytes = 1024 * 1024;

    public async Task HandleAsync(HttpContext http)
    {
        var path = (http.Request.Path.Value ?? "").TrimStart('/');
        if (!routes.TryFind(http.Request.Method, path, out var handler, out var tail))
        {
            http.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }

        var fault = server.Faults.Take(path);
        if (fault?.Kind == FaultKind.Delay)
            await Task.Delay(fault.Delay, time, http.RequestAborted);
        if (fault?.Kind == FaultKind.ConnectionDrop)
        {
            http.Abort();
            return;
        }
        if (fault?.Kind == FaultKind.Status)
        {
            http.Response.StatusCode = fault.Status;
            return;
        }

        JsonObject body;
        if (HttpMethods.IsGet(http.Request.Method))
            body = new JsonObject();
        else
        {
            var bytes = await ReadBodyAsync(http.Request);
            try
            {
                body = bytes == null ? throw new BodyFormatException("body too large") : codec.Decode(bytes);
            }
            catch (BodyFormatException)
            {
                http.Response.StatusCode = UndecodableStatus;
                return;
            }
        }

        var query = http.Request.Query.ToDictionary(q => q.Key, q => q.Value.ToString());
        ApiResult result;
        try
        {
            result = handler(new ApiRequest(path, tail, query, body, time.GetUtcNow()));
        }
        catch (RequestRejectedException e)
        {
            result = ApiResult.BareStatus(e.Status);
        }

        http.Response.StatusCode = result.Status;
        if (!result.HasBody)
            return;
        var answer = result.ToJson();
        if (fault?.Kind == FaultKind.ServerEvent && fault.Event != null)
            AddEvent(answer, (JsonObject)fault.Event.DeepClone());
        if (fault?.Kind == FaultKind.Rewrite)
            fault.Edit!(answer);
        if (fault?.Kind == FaultKind.MastersForce)
            answer["masters_force"] = (JsonObject?)fault.ForcedMasters?.DeepClone() ?? MasterFixture.Select(server.Masters, fault.MasterTables);
        var encoded = codec.Encode(answer);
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

    /// <summary>Appends a server event to <c>events.start</c>, creating the list when needed.</summary>
    private static void AddEvent(JsonObject answer, JsonObject entry)
    {
        if (answer["events"] is not JsonObject events)
            answer["events"] = events = new JsonObject();
        if (events["start"] is not JsonArray start)
            events["start"] = start = new JsonArray();
        start.Add(entry);
    }

    private static async Task<byte[]?> ReadBodyAsync(HttpRequest request)
    {
        var output = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int read;
        while ((read = await request.Body.ReadAsync(buffer, request.HttpContext.RequestAborted)) > 0)
        {
            if (output.Length + read > MaxBodyBytes)
                return null;
            output.Write(buffer, 0, read);
        }
        return output.ToArray();
    }
}
