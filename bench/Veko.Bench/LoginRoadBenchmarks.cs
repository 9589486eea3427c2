using System.IO.Compression;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Brennow.Service;
using Brennow.Service.API;
using Engine.Hosting;
using Veko.LocalServer;
using Veko.LocalServer.Protocol;
using Veko.LocalServer.State;
using Veko.TestSupport;
using Veko.Service.API;

/// <summary>
/// One login request on the whole road, against the local server on loopback, for an answer that
/// carries about 500 kB of master tables: the full road through the request facade and the queue, and
/// the client's own steps of it one by one (build and encode, decode, parse, merge).
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Settings))]
public class LoginRoadBenchmarks
{
    private const int MasterTableBytes = 500 * 1024;
    // A login answers in milliseconds; a call that takes longer than this has failed somewhere.
    private const double CallLimitSeconds = 30;
    // Shorter than the call's limit, so a lost answer shows as the queue's time-out.
    private const float QueueTimeOutSeconds = 10;

    private LocalGameServer server = null!;
    private HeadlessHost host = null!;
    private string folder = "";
    private byte[] answerBody = [];
    private Dictionary<string, object?> decoded = null!;
    private ResponseParser parsed = null!;
    private UserLogin reader = null!;
    private byte[] bodyKey = [];
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> failures = new();
    private readonly Tellun.Subscriber errorTopics = new();

    private sealed class Settings : ManualConfig
    {
        public Settings()
        {
            AddJob(Job.ShortRun);
            // On a shared machine the mean drifts with other load; the least and middle times show the work itself.
            AddColumn(StatisticColumn.Min, StatisticColumn.Median);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        server = TestServer.StartAsync(masters: MasterTables(MasterTableBytes)).GetAwaiter().GetResult();
        folder = Path.Combine(Path.GetTempPath(), "veko-bench-" + Guid.NewGuid().ToString("N"));
        // Paced to real time: a frame waiting for the answer wakes as soon as it is posted.
        host = new HeadlessHost(settingsPath: Path.Combine(folder, "settings.json"));
        // Errors of the frame loop and of the queue end a call at once instead of leaving it waiting.
        Engine.Log.MessageReceived += OnLog;
        errorTopics.SubscribeWithTopic<object?>(["API.Error.*", "Veko.API.Error.*"], (topic, arg) => failures.Enqueue($"{topic} {arg}"));
        ApiUtilService.StartUp();
        DataCache.Initialize();
        APIService.StartUp(server.BaseAddress.ToString(), QueueTimeOutSeconds, 5);
        host.Step();
        Call<UserRegister>();
        Call<UserLogin>();

        // The very bytes the server sends for a login, taken once off the wire.
        var login = APIFactory<UserLogin>.Build();
        using var http = new HttpClient();
        var body = new ByteArrayContent(login.ToPostParameter());
        body.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        var address = new Uri(server.BaseAddress, login.endPoint + "?" + login.ForceURLParameter());
        answerBody = http.PostAsync(address, body).GetAwaiter().GetResult().Content.ReadAsByteArrayAsync().GetAwaiter().GetResult();
        reader = new UserLogin();
        bodyKey = VekoAPIBase.transCode;
        decoded = reader.ToResponseData(answerBody);
        parsed = new ResponseParser(decoded);
        if (parsed.masters is null || DataCache.masters.Count == 0)
            throw new InvalidOperationException("the login answer carries no master tables");
        Console.WriteLine($"// login answer: {answerBody.Length} bytes on the wire, {Brennow.Conversion.Json.Encode(decoded).Length} characters of JSON");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        errorTopics.Unsubscribe();
        Engine.Log.MessageReceived -= OnLog;
        ApiUtilService.ShutDown();
        APIService.ShutDown();
        host.Dispose();
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>Build, encode, send over loopback, server, decode, events, parse, merge, callback.</summary>
    [Benchmark]
    public ResponseParser FullRoad() => Call<UserLogin>();

    /// <summary>Client: the request object with its common and device fields, and its encrypted body.</summary>
    [Benchmark]
    public byte[] BuildAndEncode() => APIFactory<UserLogin>.Build().ToPostParameter();

    /// <summary>Client: AES, gunzip and JSON of the login answer.</summary>
    [Benchmark]
    public Dictionary<string, object?> Decode() => reader.ToResponseData(answerBody);

    /// <summary>The same steps straight on the platform: AES-CBC, GZipStream into a stream, JsonDocument.</summary>
    [Benchmark(Baseline = true)]
    public int RawCodecs()
    {
        using var aes = Aes.Create();
        aes.Key = bodyKey;
        byte[] zipped = aes.DecryptCbc(answerBody.AsSpan(16), answerBody.AsSpan(0, 16), PaddingMode.PKCS7);
        using var gzip = new GZipStream(new MemoryStream(zipped), CompressionMode.Decompress);
        using var plain = new MemoryStream();
        gzip.CopyTo(plain);
        using var document = JsonDocument.Parse(plain.GetBuffer().AsMemory(0, (int)plain.Length));
        return document.RootElement.GetPropertyCount();
    }

    /// <summary>Client: the typed models of the decoded answer.</summary>
    [Benchmark]
    public ResponseParser Parse() => new(decoded);

    /// <summary>Client: the merge of the parsed answer into the player-state cache.</summary>
    [Benchmark]
    public void Merge() => DataCache.UpdateCache(parsed);

    /// <summary>One request through the facade; throws as soon as an error is logged or published, or after <see cref="CallLimitSeconds"/>.</summary>
    private ResponseParser Call<T>() where T : VekoAPIBase, new()
    {
        failures.Clear();
        ResponseParser? got = null;
        ApiUtil.Request<T>(null, parser => got = parser);
        host.RunUntil(() => got is not null || failures.Count > 0, CallLimitSeconds, typeof(T).Name);
        if (got is null)
            throw new InvalidOperationException($"{typeof(T).Name} got no answer: {string.Join(" | ", failures)}");
        return got;
    }

    private void OnLog(string message, string stackTrace, Engine.LogType type)
    {
        if (type is Engine.LogType.Error or Engine.LogType.Exception) failures.Enqueue(message);
    }

    /// <summary>The fixture tables, their toy table grown with more rows until the whole is the given size of JSON.</summary>
    private static JsonObject MasterTables(int bytes)
    {
        var masters = MasterFixture.Build(DateTimeOffset.UtcNow, "bench");
        var toys = (JsonArray)masters["toys"]!;
        int size = System.Text.Encoding.UTF8.GetByteCount(masters.ToJsonString());
        for (int id = 100_000; size < bytes; id++)
        {
            var row = new JsonObject
            {
                ["id"] = id, ["sort"] = id, ["name"] = "あそびどうぐ" + id, ["intro"] = "ひろばに おいて あそぶ どうぐ です。" + id,
                ["rest_type"] = id % 2 == 0 ? "dirt" : "water", ["rarity"] = id % 5,
                ["friend_motion_extend_percent"] = 10, ["friend_motion_extend_percent_area_match"] = 20, ["bonus_area_id"] = id % 8,
                ["unlimit_wood"] = 1, ["unlimit_cloth"] = 2, ["unlimit_stone"] = 3, ["unlimit_gum"] = 4, ["unlimit_iron"] = 5,
                ["unlimit_attraction_coin"] = 6, ["barter_wood"] = 1, ["barter_cloth"] = 1, ["barter_stone"] = 1,
                ["barter_gum"] = 1, ["barter_iron"] = 1, ["barter_attraction_coin"] = 0, ["publish"] = true,
                ["publish_start"] = 1_600_000_000L,
            };
            size += System.Text.Encoding.UTF8.GetByteCount(row.ToJsonString()) + 1;
            toys.Add(row);
        }
        return masters;
    }
}
