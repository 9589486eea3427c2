using Brennow.Conversion;

namespace Veko.Tests.Foundation;

/// <summary>
/// The public JSONTestSuite parsing corpus (MIT, in the shared test data): y_ files must read, n_ and i_
/// files may read or raise the reader's error, and none may hang or take the process down.
/// </summary>
public class JsonTestSuiteTests
{
    // Valid JSON that the reader refuses by design: a number that ends the text has no delimiter after it.
    private static readonly HashSet<string> BareNumberDocuments =
        ["y_structure_lonely_int.json", "y_structure_lonely_negative_real.json"];

    private static string? SuiteFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Veko.sln")))
            {
                string folder = Path.Combine(dir.FullName, "..", "shared", "testdata", "JSONTestSuite");
                return Directory.Exists(folder) ? folder : null;
            }
        }
        return null;
    }

    [SkippableFact]
    public void Accepted_documents_read()
    {
        var files = Files("y_");
        Assert.NotEmpty(files);
        foreach (string file in files)
        {
            string name = Path.GetFileName(file);
            var outcome = DecodeWithWatchdog(file);
            if (BareNumberDocuments.Contains(name))
                Assert.True(outcome is JsonDecodeException, $"{name}: expected the bare-number error, got {outcome}");
            else
            {
                Assert.True(outcome is not Exception, $"{name}: {outcome}");
                AgreesWithSystemTextJson(file, outcome);
            }
        }
    }

    // The reader drops raw control characters inside strings; documents holding one are left out of the comparison.
    private static void AgreesWithSystemTextJson(string file, object? outcome)
    {
        string text = File.ReadAllText(file);
        if (text.Any(c => c >= (char)0x7F && c <= (char)0x9F))
            return;
        using var document = System.Text.Json.JsonDocument.Parse(text);
        JsonOracleTests.AssertSame(JsonOracleTests.FromElement(document.RootElement), outcome is "null" ? null : outcome, Path.GetFileName(file));
    }

    [SkippableFact]
    public void Refused_and_undecided_documents_never_hang_or_crash()
    {
        var files = Files("n_").Concat(Files("i_")).ToList();
        Assert.NotEmpty(files);
        foreach (string file in files)
        {
            var outcome = DecodeWithWatchdog(file);
            Assert.True(outcome is not Exception || outcome is JsonDecodeException, $"{Path.GetFileName(file)}: {outcome}");
        }
    }

    private static List<string> Files(string prefix)
    {
        string? folder = SuiteFolder();
        Skip.If(folder is null, "JSONTestSuite not found at ../shared/testdata/JSONTestSuite beside the repository");
        return Directory.GetFiles(folder!, prefix + "*.json").Order(StringComparer.Ordinal).ToList();
    }

    // Returns the decoded value (or a marker) or the exception; a reader that loops would fail here instead of stalling the run.
    private static object? DecodeWithWatchdog(string file)
    {
        string text = File.ReadAllText(file);
        var task = Task.Run(() =>
        {
            try { return Json.Decode(text) ?? "null"; }
            catch (Exception e) { return e; }
        });
        Assert.True(task.Wait(TimeSpan.FromSeconds(30)), $"{Path.GetFileName(file)}: the reader did not finish");
        return task.Result;
    }
}
