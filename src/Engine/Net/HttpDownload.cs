namespace Engine.Net;

/// <summary>
/// A GET whose body streams into a <see cref="DownloadHandler"/> in chunks of the handler's buffer
/// size, never held whole in memory. Only a 2xx answer's body reaches the handler; any other status
/// is reported in <see cref="responseCode"/> with an empty body. <see cref="AsyncOperation.error"/>
/// holds the transport error text (no connection, reset, aborted). The outcome is applied on the
/// main thread, between frames.
/// </summary>
public sealed class HttpDownload : AsyncOperation
{
    private readonly CancellationTokenSource cancel = new();
    private readonly int bufferSize;
    private bool sent;

    public HttpDownload(string url, DownloadHandler handler, int bufferSize)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        ArgumentNullException.ThrowIfNull(handler);
        ArgumentOutOfRangeException.ThrowIfLessThan(bufferSize, 1);
        this.url = url;
        downloadHandler = handler;
        this.bufferSize = bufferSize;
    }

    public string url { get; }

    public DownloadHandler downloadHandler { get; }

    /// <summary>The answer's HTTP status; 0 while none arrived or when the transfer failed.</summary>
    public long responseCode { get; private set; }

    /// <summary>The handler's progress while running; 1 once done without error.</summary>
    public float downloadProgress => isDone ? (hasError ? 0f : 1f) : downloadHandler.GetProgress();

    /// <summary>True for a finished download without transport error and with a 2xx status.</summary>
    public bool succeeded => isDone && !hasError && responseCode is >= 200 and < 300;

    public HttpDownload Send()
    {
        if (sent) throw new InvalidOperationException("the download was already sent");
        sent = true;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            Complete($"not an absolute address: {url}");
            return this;
        }
        IDisposable work = MainThread.BeginExternalWork("download " + uri.GetLeftPart(UriPartial.Path));
        _ = Task.Run(() => TransferAsync(uri, work));
        return this;
    }

    public void Abort()
    {
        if (isDone) return;
        cancel.Cancel();
        Complete(HttpRequest.AbortedText);
    }

    private async Task TransferAsync(Uri uri, IDisposable work)
    {
        MainThread.RunsFor(work);
        long status = 0;
        string? failure = null;
        try
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, uri);
            using var response = await HttpRequest.SharedClient.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            status = (long)response.StatusCode;
            if (status is >= 200 and < 300)
            {
                if (response.Content.Headers.ContentLength is { } length) downloadHandler.ReceiveContentLength(length);
                await using Stream body = await response.Content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
                var buffer = new byte[bufferSize];
                int n;
                while ((n = await body.ReadAsync(buffer, cancel.Token).ConfigureAwait(false)) > 0)
                    if (!downloadHandler.ReceiveData(buffer, n)) break;
            }
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            failure = HttpRequest.AbortedText;
        }
        catch (Exception e)
        {
            failure = e.InnerException is { } inner ? $"{e.Message} ({inner.Message})" : e.Message;
        }
        finally
        {
            try { downloadHandler.CompleteContent(); }
            catch (Exception e) { failure ??= e.Message; }
            MainThread.Post(() => Finish(status, failure));
            work.Dispose();
        }
    }

    private void Finish(long status, string? failure)
    {
        if (isDone) return;
        if (failure is null) responseCode = status;
        Complete(failure);
    }
}
