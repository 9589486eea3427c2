namespace Engine.Net;

/// <summary>
/// Receives the body of an <see cref="HttpDownload"/> chunk by chunk, on the transfer's own thread,
/// one call at a time and in order: the announced length, the chunks, then completion.
/// </summary>
public abstract class DownloadHandler
{
    /// <summary>One chunk: <paramref name="length"/> bytes at the start of <paramref name="data"/>. Answer false to stop receiving.</summary>
    protected internal abstract bool ReceiveData(byte[]? data, int length);

    /// <summary>The length the answer announced (its Content-Length).</summary>
    protected internal virtual void ReceiveContentLength(long contentLength) { }

    /// <summary>The body has ended (also after a stop or a failure); release what was held.</summary>
    protected internal virtual void CompleteContent() { }

    /// <summary>0..1 of the body received.</summary>
    public virtual float GetProgress() => 0f;
}
