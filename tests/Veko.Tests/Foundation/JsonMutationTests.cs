/*
 * Feeds the JSON reader 3,000 slightly broken documents and fails on any exception other than
 * JsonDecodeException. Each document is generated, encoded to valid text and then damaged by
 * Mutate with one to three edits. Both random sources have fixed seeds, so a failure comes back on
 * the next run.
 */
using Brennow.Conversion;

namespace Veko.Tests.Foundation;

/// <summary>Damaged documents: the reader returns a value or raises its own error, nothing else.</summary>
public class JsonMutationTests
{
    private const string Noise = "{}[]\",:\\u0123456789-+.eEtfn \t\r\n\u0000\u0085é犬\uD83D\uDE00x";

    [Fact]
    public void Damaged_documents_read_or_raise_the_reader_error()
    {
        var random = new Random(4242);
        var generator = new JsonDocumentGenerator(99);
        var previous = Json.ErrorLog;
        // Damaged numbers would flood the log. The hook is static, so the finally block has to put
        // the previous one back for other tests.
        Json.ErrorLog = _ => { };
        try
        {
            for (int i = 0; i < 3000; i++)
            {
                string text = Mutate(Json.Encode(generator.NextObject()), random);
                try
                {
                    Json.Decode(text);
                }
                catch (JsonDecodeException)
                {
                }
                catch (Exception e)
                {
                    Assert.Fail($"{e.GetType().Name} on {text}: {e.Message}");
                }
            }
        }
        finally
        {
            Json.ErrorLog = previous;
        }
    }

    /// <summary>
    /// Works on single UTF-16 units, so it can insert half of the surrogate pair in Noise. A cut at
    /// position 0 empties the text, and the loop then stops because no position is left to draw.
    /// </summary>
    private static string Mutate(string text, Random random)
    {
        var chars = new List<char>(text);
        int edits = random.Next(1, 4);
        for (int e = 0; e < edits && chars.Count > 0; e++)
        {
            int at = random.Next(chars.Count);
            switch (random.Next(4))
            {
                case 0: chars.RemoveRange(at, chars.Count - at); break;            // cut short
                case 1: chars.RemoveAt(at); break;
                case 2: chars.Insert(at, Noise[random.Next(Noise.Length)]); break;
                default: chars[at] = Noise[random.Next(Noise.Length)]; break;
            }
        }
        return new string(chars.ToArray());
    }
}
