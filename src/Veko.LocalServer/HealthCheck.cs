using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Veko.LocalServer;

/// <summary>
/// "GET /health": "ok" to anyone. A server started with a lease (the key its host wrote beside its
/// address, readable by the user only) proves it holds that lease: asked with "?proof=CHALLENGE" it
/// answers "ok" and the HMAC of the challenge under the lease, so the lease itself is never told.
/// </summary>
public static class HealthCheck
{
    public const string Path = "/health";
    public const string ChallengeField = "proof";
    private const int MaxChallengeLength = 128;

    /// <summary>The answer a server holding <paramref name="lease"/> gives to <paramref name="challenge"/>.</summary>
    public static string Answer(string lease, string challenge) =>
        "ok " + Convert.ToHexString(HMACSHA256.HashData(Encoding.UTF8.GetBytes(lease), Encoding.UTF8.GetBytes(challenge)));

    public static IResult Handle(HttpContext http, string? lease)
    {
        string? challenge = http.Request.Query[ChallengeField];
        string text = lease is null || string.IsNullOrEmpty(challenge) || challenge.Length > MaxChallengeLength
            ? "ok"
            : Answer(lease, challenge);
        // A length, never chunks: a caller reads it off a raw connection it then goes on using.
        http.Response.ContentLength = Encoding.UTF8.GetByteCount(text);
        return Results.Text(text);
    }
}
