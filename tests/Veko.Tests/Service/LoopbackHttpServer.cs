using System.Collections.Concurrent;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Veko.Tests.Service;

/// <summary>
/// A scripted HTTP server on 127.0.0.1: records every request and answers each with the next
/// scripted reply (by default 200 with "ok:" and the path). Counts how many requests overlap.
/// </summary>
internal sealed class LoopbackHttpServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly ConcurrentQueue<Reply> script = new();
    private int running;
    private int maxOverlap;

    private LoopbackHttpServer(WebApplication app, string baseUrl)
    {
        this.app = app;
        BaseUrl = baseUrl;
    }

    public string BaseUrl { get; }

    public ConcurrentQueue<Received> Requests { get; } = new();

    public int MaxOverlap => Volatile.Read(ref maxOverlap);

    public int Running => Volatile.Read(ref running);

    public static async Task<LoopbackHttpServer> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        LoopbackHttpServer? self = null;
        app.Run(context => self!.Handle(context));
        await app.StartAsync();
        string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        self = new LoopbackHttpServer(app, address.TrimEnd('/') + "/");
        return self;
    }

    /// <summary>Answers the next request that comes in.</summary>
    public void Then(Reply reply) => script.Enqueue(reply);

    private async Task Handle(HttpContext context)
    {
        int now = Interlocked.Increment(ref running);
        InterlockedMax(ref maxOverlap, now);
        try
        {
            using var body = new MemoryStream();
            await context.Request.Body.CopyToAsync(body);
            string pathAndQuery = context.Request.Path + context.Request.QueryString;
            Requests.Enqueue(new Received(context.Request.Method, pathAndQuery, context.Request.ContentType, body.ToArray()));
            Reply reply = script.TryDequeue(out Reply? r) ? r : Reply.Ok("ok:" + context.Request.Path.Value!.TrimStart('/'));
            if (reply.Release is { } release) await release;
            if (reply.Delay > TimeSpan.Zero)
            {
                try { await Task.Delay(reply.Delay, reply.Stubborn ? CancellationToken.None : context.RequestAborted); }
                catch (OperationCanceledException) { return; }
            }
            context.Response.StatusCode = reply.Status;
            if (reply.Endless)
            {
                await WriteEndlessly(context);
                return;
            }
            byte[] bytes = reply.Raw ?? Encoding.UTF8.GetBytes(reply.Body);
            if (reply.AnnouncedLength is { } announced) context.Response.ContentLength = announced;
            await context.Response.Body.WriteAsync(bytes);
        }
        finally
        {
            Interlocked.Decrement(ref running);
        }
    }

    /// <summary>Sends chunks with no announced length until the client goes away.</summary>
    private static async Task WriteEndlessly(HttpContext context)
    {
        var chunk = new byte[64 * 1024];
        Array.Fill(chunk, (byte)'x');
        try
        {
            while (!context.RequestAborted.IsCancellationRequested)
                await context.Response.Body.WriteAsync(chunk, context.RequestAborted);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or InvalidOperationException)
        {
        }
    }

    private static void InterlockedMax(ref int target, int value)
    {
        int seen;
        while ((seen = Volatile.Read(ref target)) < value && Interlocked.CompareExchange(ref target, value, seen) != seen) { }
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }

    public sealed record Received(string Method, string PathAndQuery, string? ContentType, byte[] Body)
    {
        public string Text => Encoding.UTF8.GetString(Body);
    }

    /// <param name="Stubborn">Answers after the delay even when the client has gone.</param>
    /// <param name="Release">Answers only once this ends, whether the client is still there or not.</param>
    /// <param name="Raw">Body bytes sent instead of <paramref name="Body"/>.</param>
    /// <param name="AnnouncedLength">A Content-Length to announce, true or not.</param>
    /// <param name="Endless">A body that never ends.</param>
    public sealed record Reply(int Status, string Body, TimeSpan Delay, bool Stubborn = false, byte[]? Raw = null,
        long? AnnouncedLength = null, bool Endless = false, Task? Release = null)
    {
        public static Reply Bytes(byte[] body) => new(200, "", TimeSpan.Zero, Raw: body);

        public static Reply Announcing(long length) => new(200, "", TimeSpan.Zero, Raw: [], AnnouncedLength: length);

        public static Reply NeverEnding() => new(200, "", TimeSpan.Zero, Endless: true);

        public static Reply Ok(string body) => new(200, body, TimeSpan.Zero);

        public static Reply WithStatus(int status) => new(status, "", TimeSpan.Zero);

        public static Reply Late(TimeSpan delay, string body = "late") => new(200, body, delay);

        /// <summary>Answers once <paramref name="release"/> ends, even when the client has gone by then.</summary>
        public static Reply WhenReleased(Task release, string body = "late") => new(200, body, TimeSpan.Zero, Release: release);
    }
}
