/*
 * Checks the screen descriptions embedded in the game assembly in two ways, through the loader's
 * own validation and by walking the raw JSON for badly anchored bars, each test gathering its
 * problems so that one failure lists them together.
 */
using Engine.Hosting;
using System.Text.Json.Nodes;
using Engine.ScreenDescriptions;

namespace Veko.Tests.Resources;

public class ScreenDescriptionValidationTests
{
    [Fact]
    public void Every_screen_description_of_the_game_resolves()
    {
        using var host = new HeadlessHost();
        var game = typeof(global::Brennow.EasingFunctions.Linear).Assembly;
        var issues = ScreenLoader.Validate(global::Veko.UI.GameComponentTypes.Create(), game);
        Assert.True(issues.Count == 0, string.Join("\n", issues));
    }

    // A proportional bar measures its full width once and sizes itself against its parent: it must be
    // stretched across the parent, or a full bar is drawn empty.
    [Fact]
    public void Every_proportional_bar_is_stretched_across_its_parent()
    {
        // The type serves only to reach the assembly whose resources hold the descriptions.
        var game = typeof(global::Brennow.EasingFunctions.Linear).Assembly;
        var wrong = new List<string>();
        foreach (string name in game.GetManifestResourceNames().Where(n => n.StartsWith(DescriptionSet.Prefix, StringComparison.Ordinal) && n.EndsWith(".json", StringComparison.Ordinal)))
        {
            using var stream = game.GetManifestResourceStream(name)!;
            Walk(JsonNode.Parse(stream), name, wrong);
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    private static void Walk(JsonNode? node, string path, List<string> wrong)
    {
        if (node is not JsonObject o) return;
        // The path is this call's own copy, so siblings don't see each other's names; a node
        // without a name adds just a slash.
        path += "/" + (string?)o["name"];
        if (o["components"] is JsonArray components && components.Any(c => (string?)c?["type"] == "BarImage"))
        {
            var rect = o["rect"];
            // Only the first number of each anchor is read, and a missing one counts as 0.5, so a
            // bar with no rect is reported as 0.5..0.5.
            double min = (double?)rect?["anchorMin"]?[0] ?? 0.5, max = (double?)rect?["anchorMax"]?[0] ?? 0.5;
            if (min != 0 || max != 1) wrong.Add($"{path}: anchors {min}..{max}");
        }
        if (o["children"] is JsonArray children)
            foreach (var child in children) Walk(child, path, wrong);
    }
}
