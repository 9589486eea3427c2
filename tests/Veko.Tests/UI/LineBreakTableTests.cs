/*
 * Lays out the game's texts with approximate font metrics and reports those that wrap inside a
 * phrase or outgrow their label. DescriptionTexts takes texts written in the screen descriptions,
 * FilledTexts those put into labels at run time, and both pair a text with the Label measured from
 * its placed node. The single test runs both streams through one TextLayout, and BrokenPhrases
 * then walks the laid-out lines alongside the tag-free text to find the bad breaks. Labels are
 * looked up by screen name and path ending, so renaming a node in a description makes the lookup
 * here throw.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Engine.Rendering;
using Engine.ScreenDescriptions;
using Engine.UI;
using Master;
using Veko.Service;

namespace Veko.Tests.UI;

/// <summary>
/// The game's texts, laid out at the widths of the labels that show them: where a paragraph sets its phrases
/// apart with spaces, each line breaks at a space, or inside a phrase only when that phrase is longer than the
/// line (「そ/ざい」 or 「くだ/さい」 read as broken words). Texts filled into a label at run time also fit
/// its height, or a middle-aligned one starts above its row.
/// </summary>
public sealed partial class LineBreakTableTests
{
    /// <summary>
    /// Screen descriptions are read from this assembly's embedded resources; friends, guide lines
    /// and talks come from Server's.
    /// </summary>
    private static readonly System.Reflection.Assembly Game = typeof(Veko.UI.MenuModal).Assembly;
    private static readonly System.Reflection.Assembly Server = typeof(Veko.LocalServer.State.MasterFixture).Assembly;
    /// <summary>
    /// Used both for the layout and for measuring a phrase in BrokenPhrases, so the two widths can
    /// be compared.
    /// </summary>
    private static readonly ApproximateFontMetrics Metrics = new();

    /// <summary>
    /// Width and Height come from the placed box, Size and Spacing from the text component.
    /// </summary>
    private sealed record Label(float Width, float Height, float Size, float Spacing);

    /// <summary>
    /// Placed layouts by resource name without the prefix, filled on first request, because several
    /// lookups use the same screen.
    /// </summary>
    private static readonly Dictionary<string, List<DescribedLayout.Placed>> Screens = new();

    /// <summary>
    /// Parses and places a screen once, then answers from Screens; a name with no matching resource
    /// throws with that name.
    /// </summary>
    private static List<DescribedLayout.Placed> Placed(string screen)
    {
        if (Screens.TryGetValue(screen, out var placed)) return placed;
        using var stream = Game.GetManifestResourceStream(DescriptionSet.Prefix + screen) ?? throw new InvalidOperationException(screen);
        using var doc = JsonDocument.Parse(stream);
        // The clone outlives the JsonDocument, which is disposed on return, while the cached nodes
        // are still read later.
        return Screens[screen] = DescribedLayout.Place(doc.RootElement.Clone());
    }

    /// <summary>
    /// The cast to a nullable makes a node without a Text component give null; JsonElement is a
    /// struct, so FirstOrDefault would otherwise return an undefined element that looks like a
    /// result.
    /// </summary>
    private static JsonElement? TextOf(DescribedLayout.Placed p) =>
        p.Node.TryGetProperty("components", out var cs)
            ? cs.EnumerateArray().Where(c => c.GetProperty("type").GetString() == "Text").Cast<JsonElement?>().FirstOrDefault()
            : null;

    /// <summary>
    /// A component that leaves out its font size or line spacing is measured with 24 and 1.
    /// </summary>
    private static Label LabelOf(DescribedLayout.Placed p, JsonElement text) => new(p.Box.W, p.Box.H,
        text.TryGetProperty("fontSize", out var fs) ? fs.GetSingle() : 24f,
        text.TryGetProperty("lineSpacing", out var ls) ? ls.GetSingle() : 1f);

    /// <summary>
    /// The added slash makes the first name of the ending match a whole node name: "Type/Value"
    /// does not match ".../SubType/Value". The first match wins, and a missing node or one without
    /// text throws.
    /// </summary>
    private static Label LabelAt(string screen, string ending)
    {
        var p = Placed(screen).First(p => p.Path.EndsWith("/" + ending, StringComparison.Ordinal));
        return LabelOf(p, TextOf(p)!.Value);
    }

    private static JsonArray Fixture(string name)
    {
        using var stream = Server.GetManifestResourceStream(name) ?? throw new InvalidOperationException(name);
        return JsonNode.Parse(stream)!.AsArray();
    }

    /// <summary>Every text of the screen descriptions at its own label.</summary>
    private static IEnumerable<(string Where, string Text, Label Label, bool Fill)> DescriptionTexts()
    {
        // What follows the prefix is the key Placed expects, so it is cut off before the lookup.
        foreach (var resource in Game.GetManifestResourceNames()
                     .Where(n => n.StartsWith(DescriptionSet.Prefix, StringComparison.Ordinal) && n.EndsWith(".json", StringComparison.Ordinal)))
        {
            string screen = resource[DescriptionSet.Prefix.Length..];
            foreach (var p in Placed(screen))
            {
                // Nodes without a Text component, without a text property or with a null or empty
                // text have nothing to lay out.
                if (TextOf(p) is not { } text || !text.TryGetProperty("text", out var t) || t.GetString() is not { Length: > 0 } s) continue;
                // A missing wrap property counts as wrapping; an explicit false skips the label,
                // since its text has no wrapped lines to check.
                if (text.TryGetProperty("wrap", out var w) && !w.GetBoolean()) continue;
                // Fill is false here, so these texts are checked for their breaks but not for
                // their height.
                yield return ($"{screen}|{p.Path}", s, LabelOf(p, text), false);
            }
        }
    }

    /// <summary>The guide's pages, the friends' guide lines and the fixtures' texts, at the labels that show them.</summary>
    private static IEnumerable<(string Where, string Text, Label Label, bool Fill)> FilledTexts()
    {
        // One label serves the tutorial, attraction, first visit and ro3 pages and the friend
        // lines below.
        var guide = LabelAt("NavigationModal.json", "PanelContainer/Panel/Text");
        const string name = "ハビトリーのなかま";
        foreach (var step in Enum.GetValues<GameContext.TP>())
            yield return ($"guide {step}", GuideTexts.TutorialPage(step, name), guide, true);
        // Asks for 101 steps by number; a step with an empty page list adds no text.
        for (int step = 0; step <= 100; step++)
            foreach (var (page, i) in GuideTexts.AttractionTutorial(step, name).pages.Select((p, i) => (p, i)))
                yield return ($"guide attraction {step}.{i}", page, guide, true);
        // Reads the phases by reflection, so a new public string constant in CallPhase is covered
        // without a change here. A phase for which FirstVisit gives null adds nothing.
        foreach (var phase in typeof(Veko.Service.Topic.NavigationModal.CallPhase).GetFields().Where(f => f.FieldType == typeof(string)).Select(f => (string)f.GetValue(null)!))
            foreach (var (page, i) in (GuideTexts.FirstVisit(phase, name) ?? []).Select((p, i) => (p, i)))
                yield return ($"guide {phase} {i}", page, guide, true);
        foreach (int kind in new[] { 0, 1 })
            foreach (var (page, i) in (GuideTexts.Ro3(kind) ?? []).Select((p, i) => (p, i)))
                yield return ($"guide ro3 {kind}.{i}", page, guide, true);

        // Maps an id to an array of lines. The toy placeholder is replaced by a sample name before
        // layout, so the measured width is that of a filled-in line.
        using (var stream = Server.GetManifestResourceStream("guide/friend_lines.json")!)
            foreach (var (id, lines) in JsonNode.Parse(stream)!.AsObject())
                foreach (var line in lines!.AsArray())
                    yield return ($"friend line {id}", line!.GetValue<string>().Replace("{toy}", "ネズミのおもちゃ", StringComparison.Ordinal), guide, true);

        var friends = Fixture("masters/friends.json").OfType<JsonObject>().ToList();
        var sheetType = LabelAt("FriendsDetailModalCategory1.json", "View2/Type/Value");
        var guideType = LabelAt("NavigationModal.json", "FriendName/Taxonomy");
        var sheetName = LabelAt("FriendsDetailModalCategory1.json", "View2/Name/Value");
        var sheetIntro = LabelAt("FriendsDetailModalCategory1.json", "View2/ScrollView/Content/Explain");
        var leave = LabelAt("Scenes/Main.json", "LeaveMessages/Template/Balloon/Text");
        foreach (var f in friends)
        {
            // A missing taxonomy becomes an empty string, and the test skips empty texts instead
            // of failing on them.
            string taxonomy = (string?)f["taxonomy"] ?? "";
            yield return ($"friend sheet classification {f["id"]}", taxonomy, sheetType, true);
            yield return ($"guide classification {f["id"]}", new FriendEntity { taxonomy = taxonomy }.GetTaxonomyForNameLavel(), guideType, true);
            yield return ($"friend sheet scientific name {f["id"]}", (string?)f["name_scientific"] ?? "", sheetName, true);
            // This label lies in a scroll view's content, so its height is not checked, unlike
            // that of the other friend texts.
            yield return ($"friend sheet introduction {f["id"]}", (string?)f["intro"] ?? "", sheetIntro, false);
            yield return ($"leave message {f["id"]}",
                string.Format(System.Globalization.CultureInfo.InvariantCulture, Veko.Main.LeaveFriendsEffectController.LeaveMessageFormat, (string?)f["name"]), leave, true);
        }

        // A talk row counts as a message when it has no Command and its Text is not empty. The
        // player's name is filled in before measuring.
        var talk = LabelAt("Scenes/WumoTalk.json", "MessageWindow/Message");
        foreach (var resource in Server.GetManifestResourceNames().Where(n => n.StartsWith("talks/", StringComparison.Ordinal)))
        {
            using var stream = Server.GetManifestResourceStream(resource)!;
            foreach (var sheet in JsonNode.Parse(stream)!["sheets"]!.AsArray())
                foreach (var row in sheet!["rows"]!.AsArray())
                    if (row!["Command"] is null && (string?)row["Text"] is { Length: > 0 } text)
                        yield return ($"{resource} {sheet["name"]}", text.Replace("{UserName}", name, StringComparison.Ordinal), talk, true);
        }
    }

    [Fact]
    public void Texts_break_between_their_phrases_at_their_labels_widths()
    {
        // Collects the failures of all texts, so one run lists them together instead of stopping
        // at the first.
        var offenders = new List<string>();
        var layout = new TextLayout();
        // Reused for each layout, so a text's lines must be read before the next Layout call; the
        // loops below do so within the same pass.
        var result = new TextLayoutResult();
        int checkedTexts = 0;
        foreach (var (where, text, label, fill) in DescriptionTexts().Concat(FilledTexts()))
        {
            if (text.Length == 0 || label.Width <= 0) continue;
            checkedTexts++;
            // The text is laid out with its tags, while BrokenPhrases gets it without them, to
            // match the glyphs that are left.
            layout.Layout(text, new TextLayoutSettings(label.Size, Color32.White, label.Width, label.Height, TextAnchor.MiddleLeft,
                LineSpacing: label.Spacing), Metrics, result);
            foreach (var broken in BrokenPhrases(Tags().Replace(text, ""), result, label))
                offenders.Add($"{where}: 「{broken}」 at {label.Width} px");
            // One pixel of tolerance: a 60 px label accepts a preferred height up to 61. The
            // message joins the lines with slashes to show where they broke.
            if (fill && result.PreferredHeight > label.Height + 1)
                offenders.Add($"{where}: {result.LineCount} line(s), {result.PreferredHeight:0} px in a {label.Width:0} x {label.Height:0} px label: 「{text}」 " + string.Join("/", Enumerable.Range(0, result.LineCount).Select(l => string.Concat(result.Glyphs.Where(g => g.Line == l).Select(g => char.ConvertFromUtf32(g.Codepoint))))));
        }
        // Keeps the test from passing on nothing when resources move or the filters above drop too
        // much.
        Assert.True(checkedTexts > 300, $"only {checkedTexts} texts found");
        Assert.True(offenders.Count == 0, string.Join("\n", offenders));
    }

    /// <summary>The lines' wrapped breaks that fall inside a phrase no longer than the line, shown as "phra/se".</summary>
    private static IEnumerable<string> BrokenPhrases(string plain, TextLayoutResult result, Label label)
    {
        // Rebuilds each line's text from its glyphs; a line without glyphs becomes an empty
        // string, which keeps the line numbers aligned.
        var lines = Enumerable.Range(0, result.LineCount)
            .Select(l => string.Concat(result.Glyphs.Where(g => g.Line == l).Select(g => char.ConvertFromUtf32(g.Codepoint)))).ToList();
        // Index in plain of the first character not yet matched to a line; it moves past each line
        // and the blanks or newline after it.
        int pos = 0;
        for (int l = 0; l < lines.Count; l++)
        {
            if (l > 0)
            {
                // Looks past the blanks where the previous line ended. If there are any, the break
                // fell at a space and is fine.
                int q = pos;
                while (q < plain.Length && plain[q] is ' ' or '\t' or '\r') q++;
                // A newline is the text's own break, not a wrapped one. Just that one is consumed,
                // so "a\n\nb" matches an empty line between the two letters.
                if (q < plain.Length && plain[q] == '\n') pos = q + 1;
                else
                {
                    bool atSpace = q > pos;
                    pos = q;
                    if (!atSpace && Phrased(plain, pos))
                    {
                        // Widens from the break to the whole phrase. With "ab cdef gh" and a first
                        // line "ab cd", pos is 5, start becomes 3 and end 7, which gives "cd/ef".
                        int start = pos, end = pos;
                        while (start > 0 && plain[start - 1] is not (' ' or '\n')) start--;
                        while (end < plain.Length && plain[end] is not (' ' or '\n')) end++;
                        // Sums over runes, not chars, so a surrogate pair is measured once.
                        float width = plain[start..end].EnumerateRunes().Sum(r => Metrics.Advance(r.Value, label.Size));
                        // A phrase wider than the label cannot stay on one line, so a break inside
                        // it is accepted.
                        if (width <= label.Width) yield return plain[start..pos] + "/" + plain[pos..end];
                    }
                }
            }
            if (!plain.AsSpan(pos).StartsWith(lines[l], StringComparison.Ordinal)) yield break;  // markup the plain text does not follow
            pos += lines[l].Length;
        }
    }

    /// <summary>The paragraph around <paramref name="at"/> holds a space between two of its characters.</summary>
    private static bool Phrased(string plain, int at)
    {
        // Searches back from the character before the break; no newline gives -1 and so a start of
        // 0. In "ab\ncd ef" with at = 4 the paragraph is "cd ef", which holds a space.
        int start = plain.LastIndexOf('\n', Math.Max(0, at - 1)) + 1;
        int end = plain.IndexOf('\n', at);
        // Trimming keeps leading or trailing blanks from counting as gaps between phrases. The
        // full-width space does not count either.
        return plain[start..(end < 0 ? plain.Length : end)].Trim().Contains(' ', StringComparison.Ordinal);
    }

    /// <summary>
    /// Matches one tag without nested angle brackets: "a &lt;b&gt;c&lt;/b&gt;" becomes "a c".
    /// </summary>
    [GeneratedRegex("<[^<>]*>")]
    private static partial Regex Tags();
}
