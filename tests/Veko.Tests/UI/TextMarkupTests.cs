/*
 * Looks for markup that would reach the player as plain characters. The main test gathers strings
 * from the JSON resources of two assemblies and from the guide's page functions, runs those
 * containing an angle bracket through the text layer's parser, and searches the remaining
 * characters for tags. Tags the parser understands leave no characters behind, so a match means an
 * unread one. A second test proves that this method can find something.
 */
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine.Rendering;
using Engine.UI;
using Veko.Service;
using Phase = Veko.Service.Topic.NavigationModal.CallPhase;
using TP = Veko.GameContext.TP;

namespace Veko.Tests.UI;

/// <summary>
/// Every tag in a text the player reads is one the text layer draws: a tag it does not know would be
/// shown as written, angle brackets and all.
/// </summary>
public sealed partial class TextMarkupTests
{
    /// <summary>
    /// Matches an opening or closing tag of a letter and up to 38 more characters, with no bracket
    /// inside. A text such as "&lt;3" does not count, because a letter must follow.
    /// </summary>
    [GeneratedRegex(@"</?[A-Za-z][^<>]{0,38}>")]
    private static partial Regex Tag();

    /// <summary>Placeholders the code fills in before the text is shown.</summary>
    private static readonly string[] Filled = [Veko.Attraction.AttractionStartModal.Placeholder];

    [Fact]
    public void Screens_fixture_rows_talks_and_guide_texts_carry_only_tags_the_text_layer_reads()
    {
        var texts = new List<(string Source, string Text)>();
        Assembly game = typeof(Veko.UI.MenuModal).Assembly, server = typeof(Veko.LocalServer.LocalGameServer).Assembly;
        foreach (var (assembly, prefixes) in new[] { (game, new[] { "Resources/", "Data/" }), (server, new[] { "masters/", "talks/" }) })
            foreach (var name in assembly.GetManifestResourceNames().Where(n => prefixes.Any(p => n.StartsWith(p, StringComparison.Ordinal))))
            {
                using var stream = assembly.GetManifestResourceStream(name)!;
                // A resource under these prefixes that is not valid JSON throws here and fails the
                // test.
                using var doc = JsonDocument.Parse(stream);
                foreach (var s in Strings(doc.RootElement)) texts.Add((name, s));
            }
        // Without these two checks a renamed prefix would leave nothing to search, and the test
        // would pass on an empty list.
        Assert.Contains(texts, t => t.Source.StartsWith("masters/", StringComparison.Ordinal));
        Assert.Contains(texts, t => t.Source.StartsWith("talks/", StringComparison.Ordinal));
        texts.AddRange(GuideTexts().Select(t => ("guide", t)));

        var offenders = new List<string>();
        var styled = new List<RichTextParser.StyledChar>();
        foreach (var (source, text) in texts.Where(t => t.Text.Contains('<')))
        {
            // Placeholders look like tags but are replaced before display, so they are taken out
            // first to avoid false reports.
            string filled = Filled.Aggregate(text, (t, p) => t.Replace(p, "", StringComparison.Ordinal));
            RichTextParser.Parse(filled, 20, new Color32(0, 0, 0, 255), rich: true, styled);
            var shown = new StringBuilder();
            // The parser gives code points, and one above FFFF needs two chars, so a plain cast
            // would break it.
            foreach (var c in styled) shown.Append(char.ConvertFromUtf32(c.Codepoint));
            foreach (Match m in Tag().Matches(shown.ToString())) offenders.Add($"{source}: {m.Value} in \"{text}\"");
        }
        // Offenders are collected first so that one run names them all, with source and text.
        Assert.True(offenders.Count == 0, string.Join("\n", offenders));
    }

    /// <summary>
    /// Guards the method itself: the colour tag is consumed and vanishes, while the bold tags
    /// survive as characters and are found.
    /// </summary>
    [Fact]
    public void The_check_sees_a_tag_the_text_layer_does_not_read()
    {
        var styled = new List<RichTextParser.StyledChar>();
        RichTextParser.Parse("<b>ふとじ</b>と<color=lime>いろ</color>", 20, new Color32(0, 0, 0, 255), rich: true, styled);
        string shown = string.Concat(styled.Select(c => char.ConvertFromUtf32(c.Codepoint)));
        Assert.Equal(["<b>", "</b>"], Tag().Matches(shown).Select(m => m.Value));
    }

    /// <summary>
    /// Walks the tree depth first and yields string values only; property names, numbers and the
    /// like are skipped. For {"a":["x",{"b":"y"}],"n":1} it gives x, then y.
    /// </summary>
    private static IEnumerable<string> Strings(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String: yield return e.GetString()!; break;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject()) foreach (var s in Strings(p.Value)) yield return s;
                break;
            case JsonValueKind.Array:
                foreach (var v in e.EnumerateArray()) foreach (var s in Strings(v)) yield return s;
                break;
        }
    }

    /// <summary>Every page the guide's own scripts can show, with a player name and without one.</summary>
    private static IEnumerable<string> GuideTexts()
    {
        // The empty name is included because a page may be worded differently without one.
        foreach (var name in new[] { "ミナ", "" })
        {
            foreach (var step in Enum.GetValues<TP>()) yield return Veko.Service.GuideTexts.TutorialPage(step, name);
            for (int step = 0; step < 16; step++)
                foreach (var page in Veko.Service.GuideTexts.AttractionTutorial(step, name).pages) yield return page;
            // Reads the phases from the string constants by reflection, so a newly added one is
            // covered without a change here. A phase without pages gives null and adds nothing.
            foreach (var phase in typeof(Phase).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!))
                foreach (var page in Veko.Service.GuideTexts.FirstVisit(phase, name) ?? []) yield return page;
        }
        foreach (var page in Veko.Service.GuideTexts.Ro3(0)!) yield return page;
    }
}
