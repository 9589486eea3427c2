/*
 * Compares the JSON codec with System.Text.Json, so that an error shared by its own writer and
 * reader does not go unseen. Generated values are written by one side and read by the other, and
 * AssertSame walks the expected and actual trees together. FromElement turns the platform's parsed
 * elements into the types the codec returns, which makes the two comparable.
 */
using System.Text;
using System.Text.Json;
using Brennow.Conversion;

namespace Veko.Tests.Foundation;

/// <summary>The game's codec checked against System.Text.Json on generated documents, in both directions.</summary>
public class JsonOracleTests
{
    [Fact]
    public void Round_trips_nested_values_with_edge_numbers_and_escapes()
    {
        // The text holds lone surrogates, which the codec must keep. This value goes through the
        // codec alone, because System.Text.Json does not preserve them.
        var value = new Dictionary<string, object?>
        {
            ["list"] = new List<object?> { long.MinValue, long.MaxValue, ulong.MaxValue, double.MaxValue, double.Epsilon, -0.5, 1e-300 },
            ["nested"] = new Dictionary<string, object?> { ["deeper"] = new List<object?> { new Dictionary<string, object?>(), new List<object?>() } },
            ["text"] = "\"quoted\" \\ / \b\f\n\r\t \u0000 ともだち 😀 \uD800 \uDFFF",
            ["flags"] = new List<object?> { true, false, null },
            [""] = "",
        };
        AssertSame(value, Json.Decode(Json.Encode(value)));
    }

    [Fact]
    public void Generated_documents_agree_with_system_text_json_both_ways()
    {
        var generator = new JsonDocumentGenerator(20261218);
        for (int i = 0; i < 400; i++)
        {
            var value = generator.NextObject();
            string ours = Json.Encode(value);
            Assert.True(ours.All(c => c >= ' ' && c <= '~'), "the writer emits printable ASCII only");

            // The elements read from the document's memory, so the conversion and comparison have
            // to finish before it is disposed.
            using (var document = JsonDocument.Parse(ours))
                AssertSame(value, FromElement(document.RootElement));

            string theirs = JsonSerializer.Serialize(value);
            AssertSame(value, Json.Decode(theirs));
            AssertSame(value, Json.Decode(ours));
        }
    }

    [Fact]
    public void Reads_indented_output_of_system_text_json()
    {
        var value = new JsonDocumentGenerator(7).NextObject();
        string indented = JsonSerializer.Serialize(value, new JsonSerializerOptions { WriteIndented = true });
        AssertSame(value, Json.Decode(indented));
    }

    /// <summary>
    /// Numbers are tried as long, then ulong, then double: 9223372036854775808 is one too big for
    /// long and becomes ulong. The cast to object is needed because otherwise the conditional would
    /// settle on double and turn each integer into one.
    /// </summary>
    internal static object? FromElement(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => e.EnumerateObject().Aggregate(new Dictionary<string, object?>(), (d, p) => { d[p.Name] = FromElement(p.Value); return d; }),
        JsonValueKind.Array => e.EnumerateArray().Select(FromElement).ToList(),
        JsonValueKind.String => e.GetString(),
        JsonValueKind.Number => e.TryGetInt64(out long l) ? l : e.TryGetUInt64(out ulong u) ? (object)u : e.GetDouble(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => null,
    };

    /// <summary>
    /// The expected value chooses the comparison, and the path grows with each level, as in
    /// $.list[2], so that a failure names its place. A null matches none of the type patterns and
    /// reaches the default.
    /// </summary>
    internal static void AssertSame(object? expected, object? actual, string path = "$")
    {
        switch (expected)
        {
            case Dictionary<string, object?> d:
                var ad = Assert.IsType<Dictionary<string, object?>>(actual);
                // Compares keys in sequence, so the order of the members must survive too, not
                // just the set of names.
                Assert.Equal(d.Keys, ad.Keys);
                foreach (var (k, v) in d)
                    AssertSame(v, ad[k], path + "." + k);
                break;
            case List<object?> l:
                var al = Assert.IsType<List<object?>>(actual);
                Assert.Equal(l.Count, al.Count);
                for (int i = 0; i < l.Count; i++)
                    AssertSame(l[i], al[i], $"{path}[{i}]");
                break;
            case double x when actual is long n:
                // A whole double is written without a point and reads back as a long.
                Assert.True(x == n, $"{path}: {x} vs {n}");
                break;
            default:
                // Equals on boxed values demands the same type as well: 1L and 1UL differ, so a
                // number read into the wrong type fails here.
                Assert.True(Equals(expected, actual), $"{path}: expected {Show(expected)}, got {Show(actual)}");
                break;
        }
    }

    /// <summary>
    /// Adds the type and the UTF-8 byte count, which tell apart values that print alike, such as a
    /// long and a double or strings with invisible characters.
    /// </summary>
    private static string Show(object? v) => v is null ? "null" : $"{v.GetType().Name} {Encoding.UTF8.GetByteCount(v.ToString()!)}:{v}";
}
