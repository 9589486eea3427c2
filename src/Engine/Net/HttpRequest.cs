using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;

namespace Engine.Net;

/// <summary>
/// One HTTP exchange: method, address, raw body and headers; the answer is collected in memory.
/// The transfer runs on the thread pool; its outcome is applied on the main thread through
/// <see cref="MainThread.Post"/>, so <see cref="AsyncOperation.isDone"/>, the status and the body
/// change only between frames. <see cref="AsyncOperation.error"/> holds the transport error text
/// (no connection, reset, aborted); an answer with any status is not an error.
/// </summary>
public sealed class HttpRequest : AsyncOperation
{
    /// <summary>Error text of a request ended by <see cref="Abort"/>.</summary>
    public const string AbortedText = "Request aborted";

    private static readonly HttpClient client = CreateClient();

    /// <summary>The one client every transfer of the engine goes through (downloads too).</summary>
    internal static HttpClient SharedClient => client;
    private static int transfersRunning;

    /// <summary>
    /// Whether each transfer names the announced work it runs for in <see cref="WorkHeader"/>, so a test server
    /// on the game's clock can tell back when it waits on that clock (the headless host turns it on).
    /// </summary>
    internal static bool NamesWork { get; set; }

    /// <summary>
    /// Opens the connection of a transfer to an endpoint in place of a plain connection, when it answers a
    /// stream: a program that follows a server's moves itself checks and reaches it here. Null, or null
    /// answered, connects as usual.
    /// </summary>
    public static Func<DnsEndPoint, CancellationToken, ValueTask<Stream?>>? Connector { get; set; }

    /// <summary>The header that names a transfer's announced work.</summary>
    public const string WorkHeader = "X-Outside-Work";

    private readonly List<KeyValuePair<string, string>> headers = new();
    private readonly CancellationTokenSource cancel = new();
    private long received;
    private long expected = -1;
    private bool sent;

    public HttpRequest(string method, string url, byte[]? body = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        ArgumentException.ThrowIfNullOrEmpty(url);
        this.method = method;
        this.url = url;
        uploadBody = body;
    }

    public string method { get; }

    public string url { get; }

    /// <summary>The body sent as it is (not copied); null sends none.</summary>
    public byte[]? uploadBody { get; }

    /// <summary>The answer's HTTP status; 0 while none arrived or when the transfer failed.</summary>
    public long responseCode { get; private set; }

    /// <summary>The answer body; null until an answer arrived.</summary>
    public byte[]? downloadedBytes { get; private set; }

    /// <summary>
    /// The longest answer body taken; a longer one ends the request with an error, before any of it is
    /// read when its length is announced. Set before <see cref="Send"/>.
    /// </summary>
    public long maxResponseBytes { get; set; } = long.MaxValue;

    /// <summary>True once <see cref="Abort"/> ended the request.</summary>
    public bool isAborted { get; private set; }

    /// <summary>0..1 of the answer body received (0 while its length is unknown).</summary>
    public float downloadProgress
    {
        get
        {
            if (isDone) return hasError ? 0f : 1f;
            long total = Interlocked.Read(ref expected);
            return total > 0 ? Math.Clamp((float)Interlocked.Read(ref received) / total, 0f, 1f) : 0f;
        }
    }

    /// <summary>Transfers whose network part still runs (their outcome is not yet posted).</summary>
    public static int inFlight => Volatile.Read(ref transfersRunning);

    /// <summary>Adds a request header; "Content-*" headers go with the body.</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        headers.Add(new(name, value ?? ""));
    }

    /// <summary>Starts the transfer; returns this, to be yielded from a routine. A request is sent once.</summary>
    public HttpRequest Send()
    {
        if (sent) throw new InvalidOperationException("the request was already sent");
        sent = true;
        HttpRequestMessage message;
        try
        {
            message = BuildMessage();
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or UriFormatException)
        {
            Complete(e.Message);
            return this;
        }
        Interlocked.Increment(ref transfersRunning);
        // Announced, so a headless host holds game time while the answer is on its way. The name
        // leaves out the query, which may carry a token.
        IDisposable work = MainThread.BeginExternalWork($"{method} {message.RequestUri!.GetLeftPart(UriPartial.Path)}");
        _ = Task.Run(() => TransferAsync(message, work));
        return this;
    }

    /// <summary>Ends the request at once with <see cref="AbortedText"/>; a later answer is dropped.</summary>
    public void Abort()
    {
        if (isDone) return;
        isAborted = true;
        cancel.Cancel();
        Complete(AbortedText);
    }

    private HttpRequestMessage BuildMessage()
    {
        var message = new HttpRequestMessage(new HttpMethod(method), new Uri(url, UriKind.Absolute));
        if (uploadBody is not null)
            message.Content = new ByteArrayContent(uploadBody);
        foreach (var (name, value) in headers)
        {
            if (name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase))
            {
                message.Content ??= new ByteArrayContent([]);
                if (name.Equals("Content-Type", StringComparison.OrdinalIgnoreCase))
                    message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(value);
                else
                    message.Content.Headers.TryAddWithoutValidation(name, value);
            }
            else if (!message.Headers.TryAddWithoutValidation(name, value))
            {
                throw new FormatException($"header '{name}' cannot be set");
            }
        }
        return message;
    }

    private async Task TransferAsync(HttpRequestMessage message, IDisposable work)
    {
        MainThread.RunsFor(work);
        long status = 0;
        byte[]? body = null;
        string? failure = null;
        try
        {
            using (message)
            using (HttpResponseMessage response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false))
            {
                status = (long)response.StatusCode;
                Interlocked.Exchange(ref expected, response.Content.Headers.ContentLength ?? -1);
                body = await ReadBodyAsync(response.Content).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            failure = AbortedText;
        }
        catch (Exception e)
        {
            // Whatever went wrong on the way is a transport failure of this request, never a lost one.
            failure = TransportText(e);
        }
        finally
        {
            MainThread.Post(() => Finish(status, body, failure));
            Interlocked.Decrement(ref transfersRunning);
            work.Dispose();
        }
    }

    private async Task<byte[]> ReadBodyAsync(HttpContent content)
    {
        long length = Interlocked.Read(ref expected);
        long limit = Math.Min(maxResponseBytes, Array.MaxLength);
        if (length > limit)
            throw TooLarge(limit);
        await using Stream stream = await content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
        var buffer = new MemoryStream(length > 0 ? (int)length : 4096);
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(chunk, cancel.Token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > limit)
                throw TooLarge(limit);
            buffer.Write(chunk, 0, n);
            Interlocked.Add(ref received, n);
        }
        return buffer.Length == buffer.Capacity ? buffer.GetBuffer() : buffer.ToArray();
    }

    /// <summary>Main thread: applies the outcome unless the request already ended (aborted).</summary>
    private void Finish(long status, byte[]? body, string? failure)
    {
        if (isDone) return;
        if (failure is null)
        {
            responseCode = status;
            downloadedBytes = body;
        }
        Complete(failure);
    }

    private static InvalidDataException TooLarge(long limit) => new($"answer body longer than {limit} bytes");

    private static string TransportText(Exception e)
    {
        // The innermost message names the cause (refused, reset, name not found).
        Exception inner = e;
        while (inner.InnerException is not null) inner = inner.InnerException;
        return ReferenceEquals(inner, e) ? e.Message : $"{e.Message} ({inner.Message})";
    }

    private static async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext context, CancellationToken cancel)
    {
        if (Connector is { } connector && await connector(context.DnsEndPoint, cancel).ConfigureAwait(false) is { } stream)
            return stream;
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(context.DnsEndPoint, cancel).ConfigureAwait(false);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = System.Net.DecompressionMethods.None,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            ConnectTimeout = TimeSpan.FromSeconds(30),
            ConnectCallback = ConnectAsync,
        };
        // Time limits belong to the caller (it aborts); certificates are always validated.
        return new HttpClient(new WorkNamingHandler(handler)) { Timeout = Timeout.InfiniteTimeSpan };
    }
}
