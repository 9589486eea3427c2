/*
 * Scans the repository's own sources for wording that strays from the agreed names. AllTexts
 * gathers every JSON string value and quoted C# literal under Roots, and each row of the first
 * test searches them for one unwanted spelling. The second test reads just the text properties of
 * screen resources and rejects bare object names. Offenders are collected as file and text, so one
 * failure lists them all. The files are found from RepoRoot, so the tests must run from inside a
 * checkout.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Veko.Tests.Resources;

/// <summary>
/// Each thing has one name in every text a player can meet: screen descriptions, the local server's fixture
/// and pages, and the texts written in code.
/// </summary>
public class OneNamePerThingTests
{
    /// <summary>
    /// The tests folder is not listed, so the unwanted spellings in the patterns below do not
    /// report themselves.
    /// </summary>
    private static readonly string[] Roots = ["src/Veko", "src/Veko.LocalServer", "src/Engine", "src/Veko.Desktop", "src/Veko.Showcases"];

    /// <summary>Texts the game shows as given, where the old spelling is the right one (the app's own name).</summary>
    private static readonly string[] Kept = ["うものフレンズはびとりー", "はびとりーLv."];
    /// <summary>
    /// Exempt only as a complete text; inside a longer text the name is still checked, unless a
    /// Kept phrase covers it.
    /// </summary>
    private const string AppName = "はびとりー";

    /// <summary>
    /// Each row pairs a pattern for the unwanted wording with the name to use. Lookbehinds spare
    /// correct compounds: コイン alone is reported, while ハビトコイン is not, because ハビト stands before it.
    /// </summary>
    [Theory]
    [InlineData(@"べこパーク|Veko Park", "はびとりー")]
    [InlineData(@"はびとりー", "ハビトリー")]
    [InlineData(@"パクパク", "ピカピカ")]
    [InlineData(@"(?<![ァ-ヺ])ブン|パン(?!ダ)", "タボまん")]
    // The name may break between its two words on a button too narrow for it.
    [InlineData(@"(?<!ネズミの)おもちゃ|(?<!あそび\n?)どうぐ", "あそびどうぐ")]
    [InlineData(@"かいわ", "うもトーク")]
    [InlineData(@"もりのエリア", "さばんなエリア")]
    [InlineData(@"閉じる", "とじる")]
    [InlineData(@"(?<!ハビト|アトラクション)コイン", "ハビトコイン")]
    // A material's caption, alone or before its count.
    [InlineData(@"^(?:ざいもく|もくざい)(?:[×x]|$)", "木")]
    [InlineData(@"^ぬの(?:[×x]|$)", "布")]
    [InlineData(@"^いし(?:[×x]|$)", "石")]
    [InlineData(@"^ごむ(?:[×x]|$)", "ゴム")]
    [InlineData(@"^てつ(?:[×x]|$)", "鉄")]
    public void Texts_and_fixture_use_the_one_name(string wrong, string right)
    {
        var pattern = new Regex(wrong);
        // Kept phrases are cut out before matching, so the rest of the text is still checked. With
        // はびとりーLv.5 only 5 remains and the はびとりー row does not match.
        var offenders = AllTexts()
            .Where(t => t.Text != right && t.Text != AppName && pattern.IsMatch(Kept.Aggregate(t.Text, (s, k) => s.Replace(k, ""))))
            .Select(t => $"{t.File}: {t.Text}").Distinct().ToList();
        Assert.True(offenders.Count == 0, $"say {right}:\n" + string.Join("\n", offenders));
    }

    /// <summary>The generation tabs once showed their object names; a player reads the generation's name.</summary>
    [Fact]
    public void Screen_texts_show_no_code_names()
    {
        // Anchored at both ends, so 1st alone is an offender but a longer text containing it is
        // not.
        var code = new Regex(@"^(?:X|1st|2nd|3rd)$");
        var offenders = ScreenResources()
            .SelectMany(f => ShownTexts(JsonDocument.Parse(File.ReadAllText(f)).RootElement).Select(t => (File: Path.GetFileName(f), Text: t)))
            .Where(t => code.IsMatch(t.Text)).Select(t => $"{t.File}: {t.Text}").Distinct().ToList();
        Assert.True(offenders.Count == 0, "code names on screen:\n" + string.Join("\n", offenders));
    }

    /// <summary>
    /// Build output is skipped because copies of the same resources there would be reported again,
    /// or be out of date.
    /// </summary>
    private static IEnumerable<string> ScreenResources() =>
        Directory.EnumerateFiles(Path.Combine(RepoRoot(), "src/Veko"), "*.json", SearchOption.AllDirectories)
            .Where(f => f.Contains($"{Path.DirectorySeparatorChar}Resources{Path.DirectorySeparatorChar}") &&
                        !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}") &&
                        !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"));

    /// <summary>
    /// Takes string values of properties named text at any depth. A text property holding an object
    /// or array is searched further, and other strings, such as object names, are ignored.
    /// </summary>
    private static IEnumerable<string> ShownTexts(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Array => e.EnumerateArray().SelectMany(ShownTexts),
        JsonValueKind.Object => e.EnumerateObject().SelectMany(p =>
            p.Name == "text" && p.Value.ValueKind == JsonValueKind.String ? [p.Value.GetString()!] : ShownTexts(p.Value)),
        _ => [],
    };

    private static IEnumerable<(string File, string Text)> AllTexts()
    {
        string root = RepoRoot();
        foreach (string dir in Roots.Select(r => Path.Combine(root, r)).Where(Directory.Exists))
            foreach (string file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
            {
                if (file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}") ||
                    file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")) continue;
                string relative = Path.GetRelativePath(root, file);
                // JSON strings arrive decoded, whereas C# literals are the raw source between the
                // quotes, with escapes left as written. Other file types yield nothing.
                IEnumerable<string> texts = Path.GetExtension(file) switch
                {
                    ".json" => JsonStrings(JsonDocument.Parse(File.ReadAllText(file)).RootElement),
                    ".cs" => Literal.Matches(File.ReadAllText(file)).Select(m => m.Groups[1].Value),
                    _ => [],
                };
                foreach (string text in texts) yield return (relative, text);
            }
    }

    /// <summary>
    /// A backslash consumes the character after it, so an escaped quote does not end the literal. A
    /// plain line break does, which keeps a match within one line.
    /// </summary>
    private static readonly Regex Literal = new("\"((?:[^\"\\\\\\n]|\\\\.)*)\"");

    /// <summary>
    /// Unlike ShownTexts, this returns every string value whatever its property is called; property
    /// names themselves are not included.
    /// </summary>
    private static IEnumerable<string> JsonStrings(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => [e.GetString()!],
        JsonValueKind.Array => e.EnumerateArray().SelectMany(JsonStrings),
        JsonValueKind.Object => e.EnumerateObject().SelectMany(p => JsonStrings(p.Value)),
        _ => [],
    };

    /// <summary>
    /// Climbs from the test binaries' folder to the first parent holding Veko.sln, and throws once
    /// the file system root is passed. FixtureChallengeRewardsTests uses it too.
    /// </summary>
    internal static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Veko.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("Veko.sln above " + AppContext.BaseDirectory);
    }
}
