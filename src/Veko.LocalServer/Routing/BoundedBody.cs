using Microsoft.AspNetCore.Http;

namespace Veko.LocalServer.Routing;

/// <summary>Reads a request body up to a limit, stopping at the first byte over it.</summary>
public static class BoundedBody
{
    /// <summary>The body's bytes, or null when it is longer than <paramref name="maxBytes"/> (announced or sent).</summary>
    public static async Task<byte[]?> ReadAsync(HttpRequest request, int maxBytes)
    {
        if (request.ContentLength > maxBytes)
            return null;
        var output = new MemoryStream();
        var buffer = new byte[Math.Min(16 * 1024, maxBytes + 1)];
        int read;
        while ((read = await request.Body.ReadAsync(buffer, request.HttpContext.RequestAborted)) > 0)
        {
            if (output.Length + read > maxBytes)
                return null;
            output.Write(buffer, 0, read);
        }
        return output.ToArray();
    }
}
