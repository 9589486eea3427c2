using Microsoft.AspNetCore.Http;
using Veko.LocalServer.Faults;

namespace Veko.LocalServer.Movies;

/// <summary>
/// GET "movie/{name}": the opening movie file, in one streamed body with its length announced.
/// Armed faults for "movie/{name}" apply (delay, status, truncated or corrupt file).
/// </summary>
public sealed class MovieEndpoints(ServerContext context)
{
    public const string Folder = "movie";
    private const int PacedPieces = 40;

    /// <summary>The movie's path as the configuration gives it: below the server's base, with a leading "/".</summary>
    public static string ConfiguredPath => "/" + Folder + "/" + OpeningMovie.FileName;

    public async Task HandleAsync(HttpContext http, string name)
    {
        if (name != OpeningMovie.FileName)
        {
            http.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        byte[] body = OpeningMovie.Bytes;
        var fault = context.Faults.Take(Folder + "/" + name);
        if (fault?.Kind == FaultKind.Delay)
            await context.ClockWaits.DelayAsync(http, fault.Delay);
        if (fault?.Kind == FaultKind.Status)
        {
            http.Response.StatusCode = fault.Status;
            await http.Response.WriteAsync("error page", http.RequestAborted);
            return;
        }
        if (fault?.Kind == FaultKind.TruncatedBody)
            body = body[..(body.Length / 2)];
        if (fault?.Kind == FaultKind.CorruptBody)
        {
            body = (byte[])body.Clone();
            body[body.Length / 2] ^= 0x5A;
        }
        http.Response.ContentType = "application/octet-stream";
        http.Response.ContentLength = body.Length;
        double seconds = context.Rules.OpeningMovieSendSeconds;
        if (seconds <= 0)
        {
            await http.Response.Body.WriteAsync(body, http.RequestAborted);
            return;
        }
        int piece = (body.Length + PacedPieces - 1) / PacedPieces;
        for (int at = 0; at < body.Length; at += piece)
        {
            await http.Response.Body.WriteAsync(body.AsMemory(at, Math.Min(piece, body.Length - at)), http.RequestAborted);
            await http.Response.Body.FlushAsync(http.RequestAborted);
            await context.ClockWaits.DelayAsync(http, TimeSpan.FromSeconds(seconds / PacedPieces));
        }
    }
}
