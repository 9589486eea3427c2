using System.Text.Json;
using System.Text.RegularExpressions;
using Engine.ScreenDescriptions;
using Scene = Brennow.Settings.Scene;

namespace Veko.Tests.UI;

/// <summary>What the game's screen descriptions show the player: words, not code names; answers in steady colours.</summary>
public sealed partial class ScreenDescriptionContentTests
{
    [GeneratedRegex(@"^([A-Z][a-z0-9]+){2,}$|^[a-z]+(_[a-z0-9]+)*_[0-9]+$")]
    private static partial Regex CodeName();

    private static readonly System.Reflection.Assembly Game = typeof(Veko.UI.MenuModal).Assembly;

    private static List<string> Resources() => Game.GetManifestResourceNames()
        .Where(n => n.StartsWith(DescriptionSet.Prefix, StringComparison.Ordinal) && n.EndsWith(".json", StringComparison.Ordinal)).ToList();

    private static JsonDocument Read(string resource)
    {
        using var stream = Game.GetManifestResourceStream(resource)!;
        return JsonDocument.Parse(stream);
    }

    [Fact]
    public void No_described_text_is_a_class_scene_or_resource_name_or_an_id()
    {
        var resources = Resources();
        Assert.NotEmpty(resources);
        var names = resources.Select(n => Path.GetFileNameWithoutExtension(n)).Concat(Enum.GetNames<Scene>()).ToHashSet();
        var offenders = new List<string>();
        foreach (var resource in resources)
        {
            using var doc = Read(resource);
            foreach (var node in Nodes(doc.RootElement))
                foreach (var text in Texts(node, deep: false))
                    if (names.Contains(text) || CodeName().IsMatch(text)) offenders.Add($"{resource}: \"{text}\"");
        }
        Assert.Empty(offenders);
    }

    /// <summary>A destructive answer (quit, delete) wears one colour in every dialog, the safe "いいえ" another.</summary>
    [Theory]
    [InlineData("ApplicationQuitModal", "QuitButton", "CloseButton")]
    [InlineData("CacheClearModal", "ConfirmButton", "CloseButton")]
    public void Destructive_and_safe_answers_keep_their_colours_across_dialogs(string dialog, string destructive, string safe)
    {
        using var doc = Read(Resources().Single(r => r.EndsWith("/" + dialog + ".json", StringComparison.Ordinal)));
        Assert.Equal(("#c8463cff", "#8c7a6bff"), (ButtonColour(doc.RootElement, destructive), ButtonColour(doc.RootElement, safe)));
        Assert.Equal("いいえ", Texts(Nodes(doc.RootElement).Single(n => Name(n) == safe), deep: true).Single());
    }

    /// <summary>
    /// A button's or tab's written label, and any written text whose box holds one line only, fits its box on
    /// one line: one that does not breaks inside a word ("ゲストでは" / "じめる") or spills out of its box.
    /// Texts the code writes are not seen here.
    /// </summary>
    [Fact]
    public void Every_written_label_fits_its_box_on_one_line()
    {
        var metrics = new Engine.Rendering.ApproximateFontMetrics();
        var offenders = new List<string>();
        foreach (var resource in Resources())
        {
            using var doc = Read(resource);
            foreach (var (owner, text, size, box) in OneLineLabels(doc.RootElement, metrics).Distinct())
            {
                float needed = text.EnumerateRunes().Sum(r => metrics.Advance(r.Value, size));
                if (needed > box + 0.01f) offenders.Add($"{resource} {owner}: \"{text}\" needs {needed}, has {box}");
            }
        }
        Assert.True(offenders.Count == 0, string.Join("\n", offenders));
    }

    /// <summary>(screen, the row's parent, its least label size): the buttons of a row whose labels are drawn smaller than their neighbours' read as lesser ones.</summary>
    [Theory]
    [InlineData("Resources/ChallengeModal.json", "Tabs", 20f)]
    [InlineData("Resources/Scenes/Main.json", "InvisibleGroup", 22f)]
    public void A_row_of_buttons_keeps_its_labels_in_type_as_large_as_its_neighbours(string screen, string row, float least)
    {
        using var doc = Read(screen);
        var parent = Nodes(doc.RootElement).Single(n => Name(n) == row);
        var sizes = new List<(string, float)>();
        foreach (var button in parent.GetProperty("children").EnumerateArray().Where(b => Components(b).Any(c => Type(c) is "Button" or "Toggle")))
            foreach (var label in button.TryGetProperty("children", out var ch) ? ch.EnumerateArray() : default)
                foreach (var text in Components(label).Where(c => Type(c) == "Text" && c.TryGetProperty("text", out var t) && t.GetString()!.Length > 1))
                    sizes.Add(($"{Name(button)}/{Name(label)}", text.TryGetProperty("fontSize", out var fs) ? fs.GetSingle() : 24f));
        Assert.NotEmpty(sizes);
        Assert.All(sizes, s => Assert.True(s.Item2 >= least, $"{s.Item1} is drawn at {s.Item2}, under the row's {least}"));
    }

    /// <summary>Written words stand at a size a player reads on the phone: a badge's word squeezed to 12 reads as a smudge.</summary>
    [Fact]
    public void Written_words_are_drawn_at_a_readable_size()
    {
        const float least = 16;
        var offenders = new List<string>();
        foreach (var resource in Resources())
        {
            using var doc = Read(resource);
            foreach (var node in Nodes(doc.RootElement))
                foreach (var (text, size) in WrittenTexts(node))
                    if (size < least) offenders.Add($"{resource} {Name(node)}: \"{text}\" at {size}");
        }
        Assert.True(offenders.Count == 0, string.Join("\n", offenders));
    }

    /// <summary>A friend's generation mark names its pictures; without them it draws an empty white box beside the friend.</summary>
    [Fact]
    public void Every_generation_mark_names_its_pictures()
    {
        var offenders = new List<string>();
        foreach (var resource in Resources())
        {
            using var doc = Read(resource);
            foreach (var node in Nodes(doc.RootElement))
                foreach (var mark in Components(node).Where(c => Type(c) == "FriendsGenerationImage"))
                    if (!mark.TryGetProperty("generationImages", out var pictures) || pictures.GetArrayLength() < 3
                        || string.IsNullOrEmpty(pictures[1].GetString()) || string.IsNullOrEmpty(pictures[2].GetString()))
                        offenders.Add($"{resource} {Name(node)}");
        }
        Assert.True(offenders.Count == 0, string.Join("\n", offenders));
    }

    /// <summary>The currencies' and materials' marks, shown as drawn wherever they stand, the ones the code fills in too.</summary>
    private static readonly string[] CurrencyMarks = ["icon_pkpk", "icon_pkpk_paid", "icon_coin", "icon_wood", "icon_cloth", "icon_stone", "icon_gum", "icon_iron"];

    /// <summary>A currency's mark keeps its own colours: tinted, the pink ピカピカ of every other screen turns into a red star on one.</summary>
    [Fact]
    public void Currency_marks_are_not_tinted()
    {
        var offenders = new List<string>();
        foreach (var resource in Resources())
        {
            using var doc = Read(resource);
            foreach (var node in Nodes(doc.RootElement))
                foreach (var image in Components(node).Where(c => Type(c) == "Image"))
                {
                    string? picture = image.TryGetProperty("sprite", out var sp) ? sp.GetString() : image.TryGetProperty("spriteName", out var sn) ? sn.GetString() : null;
                    bool filled = Components(doc.RootElement).Any(c => c.TryGetProperty("spriteInventory", out _)) && Name(node) == "Image";
                    if ((picture is not null && CurrencyMarks.Contains(picture) || filled)
                        && image.TryGetProperty("color", out var tint) && !string.Equals(tint.GetString(), "#ffffffff", StringComparison.OrdinalIgnoreCase))
                        offenders.Add($"{resource} {Name(node)}: {picture ?? "a mark the code fills in"} tinted {tint.GetString()}");
                }
        }
        Assert.True(offenders.Count == 0, string.Join("\n", offenders));
    }

    /// <summary>Written single-line texts with their box widths: the labels of buttons and tabs, and texts in boxes too low for two lines.</summary>
    private static IEnumerable<(string? Owner, string Text, float Size, float Box)> OneLineLabels(JsonElement root, Engine.Rendering.IFontMetrics metrics)
    {
        foreach (var node in Nodes(root))
        {
            bool button = Components(node).Any(c => Type(c) is "Button" or "Toggle");
            var width = FixedWidth(node);
            foreach (var (text, size) in WrittenTexts(node))
                if (width is { } w && (button || FixedHeight(node) < 2 * metrics.LineHeight(size))) yield return (Name(node), text, size, w);
            if (!button || width is null || !node.TryGetProperty("children", out var children)) continue;
            foreach (var label in children.EnumerateArray())
                if (LabelWidth(label, width.Value) is { } box)
                    foreach (var (text, size) in WrittenTexts(label)) yield return (Name(node), text, size, box);
        }
    }

    /// <summary>A node's written texts on one line of one style, with their font sizes.</summary>
    private static IEnumerable<(string Text, float Size)> WrittenTexts(JsonElement node) =>
        Components(node).Where(c => Type(c) == "Text" && c.TryGetProperty("text", out _))
            .Select(c => (Text: c.GetProperty("text").GetString()!, Size: c.TryGetProperty("fontSize", out var fs) ? fs.GetSingle() : 24f))
            .Where(t => t.Text.Length > 0 && !t.Text.Contains('\n') && !t.Text.Contains('<'));

    private static float FixedHeight(JsonElement node) =>
        node.TryGetProperty("rect", out var rect) && rect.TryGetProperty("sizeDelta", out var size) ? size[1].GetSingle() : float.MaxValue;

    /// <summary>The width of a node whose rectangle does not stretch (its anchors meet), else null.</summary>
    private static float? FixedWidth(JsonElement node)
    {
        if (!node.TryGetProperty("rect", out var rect) || !rect.TryGetProperty("sizeDelta", out var size)) return null;
        string? min = rect.TryGetProperty("anchorMin", out var a) ? a.GetRawText() : null, max = rect.TryGetProperty("anchorMax", out var b) ? b.GetRawText() : null;
        return Squeeze(min) == Squeeze(max) ? size[0].GetSingle() : null;
    }

    /// <summary>A label's width inside a button <paramref name="parent"/> wide: stretched over it less its margins, or its own.</summary>
    private static float? LabelWidth(JsonElement label, float parent)
    {
        if (FixedWidth(label) is { } own) return own;
        if (!label.TryGetProperty("rect", out var rect)) return null;
        bool stretched = rect.TryGetProperty("anchorMin", out var a) && Squeeze(a.GetRawText()) == "[0,0]"
            && rect.TryGetProperty("anchorMax", out var b) && Squeeze(b.GetRawText()) == "[1,1]";
        if (!stretched) return null;
        return parent + (rect.TryGetProperty("sizeDelta", out var size) ? size[0].GetSingle() : 0);
    }

    private static string? Squeeze(string? json) => json is null ? null : string.Concat(json.Where(c => !char.IsWhiteSpace(c)));

    private static string? ButtonColour(JsonElement root, string name) =>
        Components(Nodes(root).Single(n => Name(n) == name)).Where(c => Type(c) == "Image").Select(c => c.GetProperty("color").GetString()).Single();

    private static string? Name(JsonElement node) => node.TryGetProperty("name", out var n) ? n.GetString() : null;

    private static string? Type(JsonElement component) => component.TryGetProperty("type", out var t) ? t.GetString() : null;

    private static IEnumerable<JsonElement> Components(JsonElement node) =>
        node.TryGetProperty("components", out var c) ? c.EnumerateArray() : [];

    private static IEnumerable<JsonElement> Nodes(JsonElement node)
    {
        yield return node;
        if (node.TryGetProperty("children", out var children))
            foreach (var child in children.EnumerateArray())
                foreach (var n in Nodes(child)) yield return n;
    }

    private static IEnumerable<string> Texts(JsonElement node, bool deep) =>
        (deep ? Nodes(node) : [node]).SelectMany(Components)
            .Where(c => Type(c) == "Text" && c.TryGetProperty("text", out _))
            .Select(c => c.GetProperty("text").GetString()!);
}
