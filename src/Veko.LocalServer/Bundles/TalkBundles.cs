using System.Reflection;
using System.Text.Json.Nodes;
using Placeholders;

namespace Veko.LocalServer.Bundles;

/// <summary>
/// The conversation bundles: "wtscenario_{n}" with the chapter "wt_{n}.chapter" for each chapter a
/// conversation code names, and the pictures those chapters show, drawn from their names:
/// characters in "wtchara_{name}", backgrounds in "wtbg_{field}", sprites in "wtsp_{name}". A character's
/// name is its friend's id ("010001001_01", "_l" when it faces left), so it is drawn in that friend's look.
/// </summary>
public static class TalkBundles
{
    /// <summary>The label the client plays when it was given none; its chapter is always served.</summary>
    public const string FallbackLabel = "001-01";

    private static readonly Lazy<Dictionary<string, string>> Chapters = new(ReadChapters);

    /// <summary>The chapter a label belongs to: its text before the first '-' (or '_' when it has no '-').</summary>
    public static string ChapterOf(string label)
    {
        char separator = label.Contains('-') ? '-' : '_';
        int at = label.IndexOf(separator);
        return at < 0 ? label : label[..at];
    }

    /// <summary>The stored chapter texts by chapter number.</summary>
    public static IReadOnlyDictionary<string, string> AllChapters => Chapters.Value;

    public static IEnumerable<PlaceholderBundles.Spec> Build(IEnumerable<string> codes, PlaceholderCatalog catalog)
    {
        var characters = new SortedDictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        var backgrounds = new SortedDictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        var sprites = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var chapter in codes.Append(FallbackLabel).Select(ChapterOf).Distinct().Order(StringComparer.Ordinal))
        {
            if (!Chapters.Value.TryGetValue(chapter, out var text)) continue;
            yield return new PlaceholderBundles.Spec("wtscenario_" + chapter,
                [new BundleAsset("wt_" + chapter + ".chapter", "json", "wt_" + chapter + ".json", System.Text.Encoding.UTF8.GetBytes(text))], []);
            foreach (var row in Rows(text))
            {
                string Cell(string c) => row[c]?.GetValue<string>() ?? "";
                switch (Cell("Command"))
                {
                    case "Character":
                        string pattern = Cell("Arg2").Length > 0 ? Cell("Arg2") : Cell("Arg1");
                        int cut = pattern.IndexOf('_');
                        Add(characters, cut < 0 ? pattern : pattern[..cut], pattern);
                        break;
                    case "Bg":
                        var fields = Cell("Arg1").Split('_');
                        if (fields.Length >= 2) Add(backgrounds, fields[1], Cell("Arg1"));
                        break;
                    case "Sprite":
                        sprites.Add(Cell("Arg1"));
                        break;
                }
            }
        }
        foreach (var (name, patterns) in characters)
            yield return new PlaceholderBundles.Spec("wtchara_" + name, patterns.Select(p => Picture(catalog, p, "friend_" + p, 256, 256)).ToList(), []);
        foreach (var (field, files) in backgrounds)
            yield return new PlaceholderBundles.Spec("wtbg_" + field, files.Select(f => Picture(catalog, f, "area_" + f, 375, 667)).ToList(), []);
        foreach (var sprite in sprites)
            yield return new PlaceholderBundles.Spec("wtsp_" + sprite, [Picture(catalog, sprite, "icon_" + sprite, 160, 96)], []);
    }

    private static void Add(SortedDictionary<string, SortedSet<string>> map, string key, string value)
    {
        if (!map.TryGetValue(key, out var set)) map[key] = set = new SortedSet<string>(StringComparer.Ordinal);
        set.Add(value);
    }

    private static IEnumerable<JsonObject> Rows(string chapter) =>
        (JsonNode.Parse(chapter)?["sheets"] as JsonArray ?? [])
            .SelectMany(s => s?["rows"] as JsonArray ?? [])
            .OfType<JsonObject>();

    private static BundleAsset Picture(PlaceholderCatalog catalog, string asset, string drawnAs, int width, int height) =>
        new(asset, "texture", asset + ".png", PlaceholderPictures.CreatePng(drawnAs, width, height, catalog));

    private static Dictionary<string, string> ReadChapters()
    {
        var assembly = Assembly.GetExecutingAssembly();
        var chapters = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var name in assembly.GetManifestResourceNames().Where(n => n.StartsWith("talks/wt_", StringComparison.Ordinal)))
        {
            using var stream = assembly.GetManifestResourceStream(name)!;
            using var reader = new StreamReader(stream);
            chapters[Path.GetFileNameWithoutExtension(name)["wt_".Length..]] = reader.ReadToEnd();
        }
        return chapters;
    }
}
