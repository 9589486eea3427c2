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
