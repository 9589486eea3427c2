/*
 * Measures decoding and encoding of one generated answer held in three forms: text, its UTF-8
 * bytes and the decoded object graph. Setup fills all three from BuildAnswer before the benchmarks
 * read them. The throughput column takes its size from AnswerSize, which encodes a separately
 * built answer on first use and then keeps the result.
 */
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Brennow.Conversion;

/// <summary>Reading and writing a server answer of about 1 MB: the game's codec beside System.Text.Json.</summary>
[MemoryDiagnoser]
[Config(typeof(Settings))]
public class JsonBenchmarks
{
    private string text = "";
    private byte[] utf8 = [];
    private object? decoded;

    private sealed class Settings : ManualConfig
    {
        public Settings()
        {
            AddJob(Job.ShortRun);
            AddColumn(new ThroughputColumn(() => AnswerSize / 1e6));
        }
    }

    // Columns are computed in the host process, which never runs the setup: the size is derived there the same way.
    private static readonly Lazy<int> Size = new(() => Encoding.UTF8.GetByteCount(Json.Encode(BuildAnswer())));

    internal static int AnswerSize => Size.Value;

    [GlobalSetup]
    public void Setup()
    {
        text = Json.Encode(BuildAnswer());
        utf8 = Encoding.UTF8.GetBytes(text);
        // The two writers get the graph that the codec itself decoded, not the one BuildAnswer
        // made.
        decoded = Json.Decode(text);
    }

    [Benchmark(Baseline = true)]
    public object? Decode() => Json.Decode(text);

    /// <summary>
    /// Parsing a string includes converting it to UTF-8, a step the byte variant below skips.
    /// </summary>
    [Benchmark]
    public int JsonDocumentParseString()
    {
        using var document = JsonDocument.Parse(text);
        return document.RootElement.GetArrayLength();
    }

    [Benchmark]
    public int JsonDocumentParseUtf8()
    {
        using var document = JsonDocument.Parse(utf8);
        return document.RootElement.GetArrayLength();
    }

    [Benchmark]
    public string Encode() => Json.Encode(decoded);

    [Benchmark]
    public string JsonSerializerWrite() => JsonSerializer.Serialize(decoded);

    // Shaped like a login answer: rows of ids, counts, times, flags and Japanese names, about 1 MB in all.
    private static List<object?> BuildAnswer()
    {
        // The fixed seed makes the host process and the benchmark process build the same rows;
        // adding or reordering draws changes the values that follow.
        var random = new Random(42);
        var rows = new List<object?>();
        int size = 0;
        for (int i = 0; size < 1_000_000; i++)
        {
            // The long literal in publish_start keeps the sum from overflowing: the largest draw
            // gives 1,700,000,000 + 2,147,483,646 = 3,847,483,646, beyond an int.
            var row = new Dictionary<string, object?>
            {
                ["id"] = 10001000L + i,
                ["friend_id"] = (long)random.Next(1, 500),
                ["name"] = "ともだち" + i,
                ["comment"] = "Visit the toys in area " + random.Next(1, 30) + " and play/rest.",
                ["count"] = (long)random.Next(0, 999),
                ["rate"] = random.NextDouble(),
                ["publish"] = random.Next(2) == 0,
                ["publish_start"] = 1_700_000_000L + random.Next(),
                ["materials"] = new List<object?> { (long)random.Next(9), (long)random.Next(9), (long)random.Next(9), (long)random.Next(9), (long)random.Next(9) },
                ["note"] = null,
            };
            // Counts characters, not bytes, plus one for the separating comma. The limit is tested
            // before a row is built, so the last row can carry the total past 1,000,000.
            size += Json.Encode(row).Length + 1;
            rows.Add(row);
        }
        return rows;
    }
}
