using Engine.Net;

namespace Engine.Bundles;

/// <summary>
/// Fetches one bundle file and opens it. A cached request (name, version hash and digest given)
/// is served from <see cref="BundleCache"/> when it holds that version, else downloaded to a file in
/// chunks, checked and stored. Every file is checked against its SHA-256 digest before it is opened:
/// a mismatch is an error and nothing is opened or kept. A file that opens as no bundle gives
/// <see cref="assetBundle"/> null without an error. Completes on the main thread.
/// </summary>
public sealed class BundleDownload : AsyncOperation, IDisposable
{
    /// <summary>Largest bundle file accepted.</summary>
    public const long MaxBytes = AssetBundle.MaxTotalBytes;

    private static int networkFetches;

    private readonly string? name;
    private readonly Hash128 hash;
    private readonly string? digest;
    private readonly CancellationTokenSource cancel = new();
    private bool sent;
    private bool disposed;

    private BundleDownload(string url, string? name, Hash128 hash, string? digest)
    {
        this.url = url;
        this.name = name;
        this.hash = hash;
        this.digest = digest;
    }

    /// <summary>A plain request (no cache); checked against <paramref name="digest"/> when one is given.</summary>
    public static BundleDownload Get(string url, string? digest = null) => new(url, null, default, digest);

    /// <summary>A request through the cache for this version of the named bundle.</summary>
    public static BundleDownload Get(string url, string name, Hash128 hash, string digest)
    {
        BundleName.Check(name);
        return new(url, name, hash, digest);
    }

    public string url { get; }

    /// <summary>The opened bundle, once done; null on error or when the file is no bundle.</summary>
    public AssetBundle? assetBundle { get; private set; }

    /// <summary>True when the file came from the disk cache.</summary>
    public bool fromCache { get; private set; }

    /// <summary>Bundle files fetched over the network since start (tests count downloads with it).</summary>
    public static int networkFetchCount => Volatile.Read(ref networkFetches);

    public BundleDownload Send()
    {
        if (sent) throw new InvalidOperationException("the request was already sent");
        sent = true;
        if (!BundleAddress.IsAllowed(url))
        {
            Complete($"refused address (https, or http to this machine only): {url}");
            return this;
        }
        if (digest is not null && !BundleDigest.IsDigestText(digest))
        {
            Complete("no valid digest to check the bundle against");
            return this;
        }
        var work = MainThread.BeginExternalWork("bundle " + name);
        _ = Task.Run(async () =>
        {
            MainThread.RunsFor(work);
            byte[]? data = null;
            string? failure = null;
            bool cached = false;
            try
            {
                (data, cached) = await FetchAsync().ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (cancel.IsCancellationRequested)
            {
                failure = "Request aborted";
            }
            catch (Exception e)
            {
                failure = Innermost(e);
            }
            finally
            {
                MainThread.Post(() => Finish(data, cached, failure));
                work.Dispose();
            }
        });
        return this;
    }

    private async Task<(byte[] Data, bool Cached)> FetchAsync()
    {
        if (name is not null && digest is not null)
        {
            var hit = BundleCache.TryRead(name, hash, digest);
            if (hit is not null) return (hit, true);
            string part = BundleCache.NewDownloadFile();
            try
            {
                ChunkedDownload.Result result;
                await using (var file = new FileStream(part, FileMode.CreateNew, FileAccess.Write))
                    result = await DownloadAsync(file).ConfigureAwait(false);
                Check(result);
                byte[] data = await File.ReadAllBytesAsync(part, cancel.Token).ConfigureAwait(false);
                // The file is read back and checked once more: what is opened is what was verified.
                if (!BundleDigest.Matches(digest, BundleDigest.Of(data))) throw new InvalidDataException("the downloaded file changed on disk");
                BundleCache.Store(name, hash, digest, part, data.Length);
                return (data, false);
            }
            finally
            {
                if (File.Exists(part)) File.Delete(part);
            }
        }
        var memory = new MemoryStream();
        Check(await DownloadAsync(memory).ConfigureAwait(false));
        return (memory.ToArray(), false);
    }

    private async Task<ChunkedDownload.Result> DownloadAsync(Stream target)
    {
        Interlocked.Increment(ref networkFetches);
        return await ChunkedDownload.ToStreamAsync(url, target, MaxBytes,
            (got, total) => MainThread.Post(() => SetProgress(total > 0 ? (float)got / total : 0f)), cancel.Token).ConfigureAwait(false);
    }

    private void Check(ChunkedDownload.Result result)
    {
        if (result.Status != 200) throw new HttpStatusFailure(result.Status);
        if (digest is not null && !BundleDigest.Matches(digest, result.Sha256))
            throw new InvalidDataException($"digest mismatch: expected {digest}, received {result.Sha256} ({result.Length} bytes)");
    }

    private void Finish(byte[]? data, bool cached, string? failure)
    {
        if (isDone) return;
        if (failure is null && data is not null && !disposed)
        {
            fromCache = cached;
            try
            {
                assetBundle = AssetBundle.LoadFromMemory(name ?? Path.GetFileName(new Uri(url).AbsolutePath), data);
            }
            catch (InvalidDataException e)
            {
                Log.Warning($"{url}: {e.Message}");
                if (name is not null) BundleCache.Remove(name);
            }
        }
        Complete(failure);
    }

    /// <summary>Releases the request: a transfer still running is stopped.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (!isDone)
        {
            cancel.Cancel();
            Complete("Request aborted");
        }
    }

    private static string Innermost(Exception e)
    {
        if (e is HttpStatusFailure or InvalidDataException) return e.Message;
        Exception inner = e;
        while (inner.InnerException is not null) inner = inner.InnerException;
        return ReferenceEquals(inner, e) ? e.Message : $"{e.Message} ({inner.Message})";
    }

    private sealed class HttpStatusFailure(long status) : Exception($"HTTP/1.1 {status}");
}
