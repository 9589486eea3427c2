/*
 * Reads the texts out of each embedded screen description and fails on those that look like code.
 * Texts walks the node tree, and each text is tested as a whole against the known screen and scene
 * names and then against the CodeName pattern.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine.ScreenDescriptions;
using Scene = Brennow.Settings.Scene;

namespace Veko.Tests.UI;

/// <summary>Screens speak to the player: no class, scene or resource names, no ids, in any text they describe.</summary>
public sealed partial class ScreenWordsTests
{
    /// <summary>
    /// Matches two or more capitalised parts run together, like "MenuModal", or lower-case words
    /// ending in an underscore and digits, like "toy_12". "Menu" and "Game Over" pass.
    /// </summary>
    [GeneratedRegex(@"^([A-Z][a-z0-9]+){2,}$|^[a-z]+(_[a-z0-9]+)*_[0-9]+$")]
    private static partial Regex CodeName();

    [Fact]
    public void No_described_text_is_a_code_name()
    {
        var assembly = typeof(Veko.UI.MenuModal).Assembly;
        var resources = assembly.GetManifestResourceNames().Where(n => n.StartsWith(DescriptionSet.Prefix, StringComparison.Ordinal) && n.EndsWith(".json", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(resources);
        // The exact names catch single-word ones, which the pattern lets through.
        var names = resources.Select(n => Path.GetFileNameWithoutExtension(n)).Concat(Enum.GetNames<Scene>()).ToHashSet();
        var offenders = new List<string>();
        foreach (var resource in resources)
        {
            using var stream = assembly.GetManifestResourceStream(resource)!;
            using var doc = JsonDocument.Parse(stream);
            foreach (var text in Texts(doc.RootElement))
                if (names.Contains(text) || CodeName().IsMatch(text)) offenders.Add($"{resource}: \"{text}\"");
        }
        Assert.Empty(offenders);
    }

    /// <summary>
    /// Yields a node's own texts before its children's; Text components with a missing or null text
    /// are skipped.
    /// </summary>
    private static IEnumerable<string> Texts(JsonElement node)
    {
        if (node.TryGetProperty("components", out var components))
            foreach (var c in components.EnumerateArray())
                if (c.TryGetProperty("type", out var type) && type.GetString() == "Text" && c.TryGetProperty("text", out var text) && text.GetString() is { } s)
                    yield return s;
        if (node.TryGetProperty("children", out var children))
            foreach (var child in children.EnumerateArray())
                foreach (var s in Texts(child)) yield return s;
    }
}
