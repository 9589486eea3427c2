using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Brennow.Service.API;
using Veko.Service.API;

/// <summary>The body format of one request (login) and one answer of about 100 kB: JSON, gzip, AES-CBC.</summary>
[MemoryDiagnoser]
[Config(typeof(Settings))]
public class ProtocolBodyBenchmarks
{
    private UserLogin login = null!;
    private byte[] answerBody = [];
    private UserApi reader = null!;

    private sealed class Settings : ManualConfig
    {
        public Settings() => AddJob(Job.ShortRun);
    }

    [GlobalSetup]
    public void Setup()
    {
        Engine.SettingsStore.Configure(Path.Combine(Path.GetTempPath(), "veko-bench-settings.json"));
        login = APIFactory<UserLogin>.Build();
        var answer = new Dictionary<string, object?>
        {
            ["datas"] = new Dictionary<string, object?>
            {
                ["user_toys"] = Enumerable.Range(1, 1000).Select(i => (object?)new Dictionary<string, object?>
                {
                    ["toy_id"] = (long)i, ["count"] = 3L, ["name"] = "おもちゃ" + i, ["newable"] = i % 2 == 0,
                }).ToList(),
            },
        };
        // An answer body made by a request's own encoder: same key and layout as the server's.
        var echo = new UserApi { requestData = answer };
        answerBody = echo.ToPostParameter();
        reader = new UserApi();
    }

    [Benchmark]
    public byte[] EncodeLoginBody() => login.ToPostParameter();

    [Benchmark]
    public Dictionary<string, object?> DecodeAnswer() => reader.ToResponseData(answerBody);
}
