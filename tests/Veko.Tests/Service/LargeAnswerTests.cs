using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Brennow.Service;
using Brennow.Service.API;
using Engine;
using Tellun;
using Veko.LocalServer.Protocol;
using Veko.Service.API;
using Veko.Tests.Protocol;
using Xunit.Abstractions;
using Reply = Veko.Tests.Service.LoopbackHttpServer.Reply;

namespace Veko.Tests.Service;

/// <summary>
/// Game answers through the queue that are endless, unpack to a gigabyte, or are large and real:
/// the first two end as request errors with memory bounded, the last is decoded while frames go on.
/// </summary>
[Collection(BusCollection.Name)]
public class LargeAnswerTests(ITestOutputHelper output) : RequestQueueFixture, IDisposable
{
    // The body of about 1 MiB whose gzip stream unpacks to 1 GiB of zeros, made once.
    private static readonly Lazy<byte[]> GigabyteOfZeros = new(() =>
    {
        var packed = new MemoryStream();
        using (var gzip = new GZipStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            var zeros = new byte[1 << 20];
            for (int i = 0; i < 1024; i++) gzip.Write(zeros);
        }
        return packed.ToArray();
    });

    private readonly List<(string Message, string Stack)> errors = new();

    // The host's start clears log handlers, so each test hooks in once it runs.
    private void WatchErrors() => Engine.Log.MessageReceived += OnLog;

    private void OnLog(string message, string stack, LogType type)
    {
        if (type is LogType.Error or LogType.Exception) lock (errors) errors.Add((message, stack));
    }

    [Fact]
    public void An_endless_answer_ends_as_a_transport_error_at_the_body_cap()
    {
        StartQueue();
        server.Then(Reply.NeverEnding());
        long before = GC.GetTotalAllocatedBytes(precise: true);

        Send(ProbeRequest.Make());
        RunUntil(() => Log.Count("API.Error.Other") == 1, what: "the capped answer's error");

        long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        output.WriteLine($"endless answer: {allocated:N0} bytes allocated");
        Assert.Equal($"answer body longer than {Config.Answer.kMaxBodyBytes} bytes", Log.Of("API.Error.Other").Single().Arg1);
        Assert.True(APIService.isSuspended);
        Assert.True(allocated < 4L * Config.Answer.kMaxBodyBytes, $"{allocated:N0} bytes allocated");
    }

    [Theory]
    [InlineData(null)]            // the trailer tells the truth: refused before unpacking
    [InlineData(32 * 1024 * 1024)] // the trailer claims 32 MiB: refused once that much is out and more follows
    public void An_answer_that_unpacks_to_a_gigabyte_ends_as_a_request_error_with_memory_bounded(int? claimed)
    {
        byte[] packed = (byte[])GigabyteOfZeros.Value.Clone();
        if (claimed is { } length) BinaryPrimitives.WriteUInt32LittleEndian(packed.AsSpan(packed.Length - 4), (uint)length);
        server.Then(Reply.Bytes(Sealed(packed)));
        StartQueue();
        WatchErrors();
        long before = GC.GetTotalAllocatedBytes(precise: true);

        Send(ProbeRequest.Make());
        RunUntil(() => Log.Count("API.Error.Unrecoverable") == 1, what: "the request given up");

        long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        output.WriteLine($"1 GiB unpack, trailer claims {claimed?.ToString() ?? "the truth"}: {allocated:N0} bytes allocated for a body of {packed.Length:N0}");
        Assert.Equal(0, Log.Count(ProbeRequest.Topic));
        var (message, stack) = Assert.Single(errors);
        Assert.Contains(nameof(ResponseFormatException), message);
        Assert.Contains(claimed is null ? $"more than the {Config.Answer.kMaxUnpackedBytes} allowed" : "truncated or corrupt", stack);
        // The body passes through a few copies (received, cipher, plain); the unpacked side never outgrows its claim.
        Assert.True(allocated < (claimed ?? 0) + 16L * packed.Length, $"{allocated:N0} bytes allocated for a body of {packed.Length:N0}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Frames_keep_coming_while_a_20_MB_answer_is_decoded_and_it_is_taken_on_the_main_thread(bool immediate)
    {
        const int Rows = 150_000;
        var json = new StringBuilder("{\"datas\":{\"rows\":[");
        for (int i = 0; i < Rows; i++)
            json.Append(i == 0 ? "" : ",").Append("{\"id\":").Append(i).Append(",\"name\":\"あそびどうぐ").Append(i)
                .Append("\",\"intro\":\"ひろばに おいて あそぶ どうぐ です。\",\"rarity\":").Append(i % 5).Append(",\"publish\":true}");
        json.Append("]}}");
        byte[] utf8 = Encoding.UTF8.GetBytes(json.ToString());
        Assert.InRange(utf8.Length, 20_000_000, 22_000_000);
        server.Then(Reply.Bytes(WireHelpers.Seal(BodyKeyMaterial.Default, utf8)));
        // Frames that do not wait for the answer show that its decoding runs beside them; game time
        // then races the transfer, so the time-out is out of its reach.
        host.HoldTimeForOutsideWork = false;
        StartQueue(timeOutSeconds: 1e7f);
        WatchErrors();
        var probe = ProbeRequest.Make();
        bool logOutput = Engine.Log.OutputEnabled;
        Engine.Log.OutputEnabled = false; // the debug log would copy all 20 MB of text to the test's output
        try
        {
            Publisher.Publish<APIBase>(immediate ? "API.Request.StartImmediate" : "API.Request.Start", probe);
            RunUntil(() => Log.Count(ProbeRequest.Topic) == 1, limitSeconds: 1e7, what: "the large answer taken");
        }
        finally
        {
            Engine.Log.OutputEnabled = logOutput;
        }

        Assert.NotEqual(probe.takenOnThread, probe.decodedOnThread);
        Assert.True(probe.takenOnMainThread);
        int framesWhileDecoding = probe.takenInFrame - probe.decodeStartedInFrame;
        output.WriteLine($"{utf8.Length:N0} bytes of JSON: {framesWhileDecoding} frames while decoding");
        Assert.True(framesWhileDecoding >= 3, $"{framesWhileDecoding} frames ran while the answer was decoded");
        var rows = (List<object?>)((Dictionary<string, object?>)probe.answer!["datas"]!)["rows"]!;
        Assert.Equal(Rows, rows.Count);
        Assert.Empty(errors);
        Assert.Empty(Log.Topics("API.Error."));
    }

    public void Dispose() => Engine.Log.MessageReceived -= OnLog;

    /// <summary>IV + AES-CBC under the default key of already packed bytes.</summary>
    private static byte[] Sealed(byte[] packed)
    {
        byte[] iv = new byte[16];
        Random.Shared.NextBytes(iv);
        return [.. iv, .. Brennow.Cryptography.AES.Encode(BodyKeyMaterial.Default.DeriveKey(), iv, packed)];
    }

    /// <summary>A game request that notes where and when its answer was decoded and taken.</summary>
    private sealed class ProbeRequest : VekoAPIBase
    {
        public const string Topic = "Test.Probe.Answer";

        public int decodedOnThread;
        public volatile int decodeStartedInFrame;
        public int takenOnThread;
        public bool takenOnMainThread;
        public int takenInFrame;
        public Dictionary<string, object?>? answer;

        public static ProbeRequest Make()
        {
            var request = new ProbeRequest();
            request.Setup(null);
            return request;
        }

        public override Method method => Method.POST;

        public override string endPoint => "api/probe";

        public override string responseTopic => Topic;

        public override Dictionary<string, object?> ToResponseData(byte[] responseBytes)
        {
            decodedOnThread = Environment.CurrentManagedThreadId;
            decodeStartedInFrame = Time.frameCount;
            return base.ToResponseData(responseBytes);
        }

        public override bool ProcessingResponseData(Dictionary<string, object?> responseData)
        {
            takenOnThread = Environment.CurrentManagedThreadId;
            takenOnMainThread = MainThread.IsMainThread;
            takenInFrame = Time.frameCount;
            answer = responseData;
            Publisher.Publish(Topic);
            return true;
        }
    }
}
