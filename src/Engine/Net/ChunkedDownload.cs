using System.Security.Cryptography;

namespace Engine.Net;

/// <summary>
/// Streams an HTTP GET into a stream chunk by chunk (never the whole body in memory at once when the
/// target is a file), computing the SHA-256 digest of what arrived. Runs off the main thread.
/// </summary>
public static class ChunkedDownload
{
    public const int ChunkBytes = 64 * 1024;

    public sealed record Result(long Status, long Length, string Sha256);

    /// <summary>
    /// Downloads <paramref name="url"/> into <paramref name="target"/>. A body longer than
    /// <paramref name="maxBytes"/> is cut off with <see cref="InvalidDataException"/>; only status 200
    /// bodies are written.
    /// </summary>
    public static async Task<Result> ToStreamAsync(string url, Stream target, long maxBytes, Action<long, long>? progress, CancellationToken cancel)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(url, UriKind.Absolute));
        using var response = await HttpRequest.SharedClient.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
        long status = (long)response.StatusCode;
        if (status != 200) return new Result(status, 0, "");
        long expected = response.Content.Headers.ContentLength ?? -1;
        if (expected > maxBytes) throw new InvalidDataException($"the body of {expected} bytes is over the limit of {maxBytes}");
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        await using var body = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        var chunk = new byte[ChunkBytes];
        long length = 0;
        int n;
        while ((n = await body.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            length += n;
            if (length > maxBytes) throw new InvalidDataException($"the body is over the limit of {maxBytes} bytes");
            sha.AppendData(chunk, 0, n);
            await target.WriteAsync(chunk.AsMemory(0, n), cancel).ConfigureAwait(false);
            progress?.Invoke(length, expected);
        }
        await target.FlushAsync(cancel).ConfigureAwait(false);
        return new Result(status, length, Convert.ToHexStringLower(sha.GetHashAndReset()));
    }
}
