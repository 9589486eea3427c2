using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Extensions.Logging;

namespace Veko.LocalServer.Routing;

/// <summary>
/// Logs every refused or failed request (also a refusal answered 200): endpoint, status and reason. Never the query, a header or the
/// body, and of an exception only its type and stack (library messages can quote the body).
/// </summary>
public sealed class RequestLog(ILogger<RequestLog> log)
{
    private const string ReasonKey = "veko.refusal";

    /// <summary>Answers <paramref name="status"/> and keeps why, for the log; the reason names no value sent.</summary>
    public static void Refuse(HttpContext http, int status, string reason)
    {
        http.Response.StatusCode = status;
        http.Items[ReasonKey] = reason;
    }

    /// <summary>Keeps why a request answered 200 was refused, for the log; the reason names no value sent.</summary>
    public static void Note(HttpContext http, string reason) => http.Items[ReasonKey] = reason;

    // The path as sent may be long or hold line breaks; the log gets a short, single-line form.
    private static string Endpoint(HttpContext http)
    {
        var path = http.Request.Path.Value ?? "";
        if (path.Length > 120)
            path = path[..120] + "...";
        return string.Create(path.Length, path, (span, text) =>
        {
            for (int i = 0; i < text.Length; i++)
                span[i] = char.IsControl(text[i]) ? '?' : text[i];
        });
    }

    public async Task InvokeAsync(HttpContext http, RequestDelegate next)
    {
        try
        {
            await next(http);
        }
        catch (BadHttpRequestException e)
        {
            if (!http.Response.HasStarted)
                Refuse(http, e.StatusCode, "request not readable (" + ReasonPhrases.GetReasonPhrase(e.StatusCode) + ")");
        }
        catch (OperationCanceledException) when (http.RequestAborted.IsCancellationRequested)
        {
            log.LogInformation("{Method} {Endpoint}: the client went away", http.Request.Method, Endpoint(http));
            return;
        }
        catch (Exception e)
        {
            log.LogError("{Method} {Endpoint} -> 500: {Type} {Stack}", http.Request.Method, Endpoint(http),
                e.GetType().FullName, e.StackTrace);
            if (http.Response.HasStarted)
                throw;
            http.Response.Clear();
            http.Response.StatusCode = StatusCodes.Status500InternalServerError;
            return;
        }
        int status = http.Response.StatusCode;
        var noted = http.Items[ReasonKey] as string;
        if (status < 400 && noted is null)
            return;
        var reason = noted ?? ReasonPhrases.GetReasonPhrase(status);
        log.Log(status >= 500 ? LogLevel.Error : LogLevel.Warning, "{Method} {Endpoint} -> {Status}: {Reason}",
            http.Request.Method, Endpoint(http), status, reason);
    }
}
