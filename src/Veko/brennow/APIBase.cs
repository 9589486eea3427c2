using System.Globalization;
using System.Text;

namespace Brennow.Service.API;

/// <summary>
/// One server request as the request queue sees it: the queue asks it for method, address, body and
/// query, and hands the answer body back to it.
/// </summary>
public abstract class APIBase
{
    /// <summary>Query-string builder shared by the class; used inside one synchronous call at a time.</summary>
    protected static readonly StringBuilder builder = new(1024);

    /// <summary>The request's fields, made by <see cref="Setup"/>; cleared when the queue is done.</summary>
    public Dictionary<string, object?>? requestData;

    public abstract Method method { get; }

    public abstract string endPoint { get; }

    public abstract Dictionary<string, object?> ToRequestData(Dictionary<string, object?> data);

    public abstract byte[] ToPostParameter();

    private byte[]? postBody;

    /// <summary>
    /// The body as first built: every resend of this request sends the same bytes, so the server can tell a
    /// resend of an ask it may already have applied from a new ask.
    /// </summary>
    public byte[] PostBody() => postBody ??= ToPostParameter();

    public virtual Dictionary<string, object?> ForceURLParam() => new();

    public abstract string responseTopic { get; }

    public abstract Dictionary<string, object?> ToResponseData(byte[] responseBytes);

    /// <summary>True when the answer was taken; false makes the attempt count as failed.</summary>
    public abstract bool ProcessingResponseData(Dictionary<string, object?> responseData);

    public void Setup(Dictionary<string, object?>? data)
    {
        var copy = data == null ? new Dictionary<string, object?>() : new Dictionary<string, object?>(data);
        requestData = ToRequestData(copy);
        postBody = null;
    }

    /// <summary>"k=v&amp;k=v" of <see cref="requestData"/>, percent-encoded; empty when there are no fields.</summary>
    public string ToGetParameter()
    {
        if (requestData == null || requestData.Count == 0)
            return "";
        builder.Clear();
        foreach (var (key, value) in requestData)
            AppendPair(key, value);
        return builder.ToString();
    }

    /// <summary>The forced query pairs; for a GET, a key that the fields already carry is left out.</summary>
    public string ForceURLParameter()
    {
        var forced = ForceURLParam();
        if (forced.Count == 0)
            return "";
        var skip = method == Method.GET ? requestData : null;
        builder.Clear();
        foreach (var (key, value) in forced)
        {
            if (skip != null && skip.ContainsKey(key))
            {
                OutputDebug("key: Duplicate: " + key);
                continue;
            }
            AppendPair(key, value);
        }
        return builder.ToString();
    }

    public bool PostProcessing(byte[] bytes) => ProcessingResponseData(ToResponseData(bytes));

    public void Clear()
    {
        requestData = null;
        postBody = null;
    }

    /// <summary>Debug-build log line of the transport; release builds write nothing.</summary>
    protected virtual void OutputDebug(string message)
    {
    }

    private static void AppendPair(string key, object? value)
    {
        if (builder.Length > 0)
            builder.Append('&');
        builder.Append(Uri.EscapeDataString(key)).Append('=')
            .Append(Uri.EscapeDataString(Convert.ToString(value, CultureInfo.InvariantCulture) ?? ""));
    }
}
