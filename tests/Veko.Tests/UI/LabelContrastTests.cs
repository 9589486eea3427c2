using System.Globalization;
using System.Text.Json;
using Engine.ScreenDescriptions;
using Placeholders;

namespace Veko.Tests.UI;

/// <summary>
/// Every label of a screen reads on what it stands on, by day and by night: its colour against the plain
/// images of its own canvas under it, blended over what shows behind the canvas. A canvas draws over whatever is
/// behind it (the park by day or by night, another screen), so a label with nothing of its own under it must read
/// on the park's lightest and darkest colours of both looks. An outline all round the glyphs is what they stand on.
/// Labels over a picture (a sprite) are left to the picture; a picture swapped at run time for a shared
/// background is judged by that background's colours.
/// </summary>
public sealed class LabelContrastTests
{
    private static readonly System.Reflection.Assembly Game = typeof(Veko.UI.MenuModal).Assembly;

    /// <summary>
    /// The contrast (the ratio of the lighter to the darker luminance) a label keeps at the least: on the park,
    /// whose colours no one chose with the label, that of large text; on a plate of its own screen, a little less,
    /// which lets white stand on the game's orange buttons and still fails a label as dark as its plate.
    /// </summary>
    private const double LeastOnThePark = 3.0;
    private const double LeastOnItsPlate = 1.9;

    private readonly record struct Rgba(double R, double G, double B, double A)
    {
        public static Rgba Parse(string hex)
        {
            hex = hex.TrimStart('#');
            double At(int i) => int.Parse(hex.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255.0;
            return new Rgba(At(0), At(2), At(4), hex.Length >= 8 ? At(6) : 1);
        }

        public static Rgba Of(JsonElement node, string property, string fallback)
        {
            if (!node.TryGetProperty(property, out var v)) return Parse(fallback);
            if (v.ValueKind == JsonValueKind.String) return Parse(v.GetString()!);
            var f = v.EnumerateArray().Select(e => e.GetDouble()).ToArray();
            return new Rgba(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1);
        }

        public Rgba Over(Rgba under) => new(R * A + under.R * (1 - A), G * A + under.G * (1 - A), B * A + under.B * (1 - A), 1);

        public double Luminance()
        {
            static double Lin(double c) => c <= 0.03928 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
            return 0.2126 * Lin(R) + 0.7152 * Lin(G) + 0.0722 * Lin(B);
        }

        public static double Contrast(Rgba a, Rgba b)
        {
            double x = a.Luminance(), y = b.Luminance();
            return (Math.Max(x, y) + 0.05) / (Math.Min(x, y) + 0.05);
        }

        public override string ToString() => $"#{(int)Math.Round(R * 255):x2}{(int)Math.Round(G * 255):x2}{(int)Math.Round(B * 255):x2}";
    }

    /// <summary>Images that do not lie under every label in their rectangle, with where they let what is behind show through.</summary>
    private static readonly (string File, string Path, Func<DescribedLayout.Box, bool> ShowsThrough, string Why)[] Cut =
    [
        ("MenuModal.json", "MenuModal/Panel", b => Math.Pow(b.X + b.W / 2 - 375, 2) + Math.Pow(b.Y + b.H / 2 - 667, 2) < 280 * 280,
            "the panel is cut to a circle at the screen's middle, where the park shows through"),
    ];

    /// <summary>Pages of one place that are never shown together, so an image of one is under no label of the other.</summary>
    private static readonly (string File, string A, string B, string Why)[] Apart =
    [
        ("GachaResultModal.json", "GachaResultModal/Panel/Materials", "GachaResultModal/Panel/Count", "the materials page replaces the toy's page"),
        ("GachaModal.json", "GachaModal/Appear", "GachaModal/Select", "the printing page replaces the printer's selection"),
    ];

    /// <summary>The lightest and the darkest colour of the park's scenery by day and by night, as its pictures paint it.</summary>
    private static readonly (string Look, Rgba Colour)[] Park = ParkColours();

    private static (string, Rgba)[] ParkColours()
    {
        var looks = new List<(string, Rgba)>();
        foreach (bool night in new[] { false, true })
        {
            var colours = new List<Rgba>();
            foreach (var part in new[] { ParkPictures.Part.Sky, ParkPictures.Part.Hills, ParkPictures.Part.Ground })
            {
                var rgba = ParkPictures.Render(part, "さばんなエリア", night, 64, 64);
                for (int i = 0; i < rgba.Length; i += 4)
                    if (rgba[i + 3] == 255) colours.Add(new Rgba(rgba[i] / 255.0, rgba[i + 1] / 255.0, rgba[i + 2] / 255.0, 1));
            }
            looks.AddRange(Extremes($"the park's {{0}} by {(night ? "night" : "day")}", colours));
        }
        return looks.ToArray();
    }

    /// <summary>The darkest and the lightest of a picture's colours; a few stars or a sun are no ground a label stands on.</summary>
    private static IEnumerable<(string, Rgba)> Extremes(string what, List<Rgba> colours)
    {
        var sorted = colours.OrderBy(c => c.Luminance()).ToList();
        yield return (string.Format(CultureInfo.InvariantCulture, what, "darkest"), sorted[sorted.Count / 50]);
        yield return (string.Format(CultureInfo.InvariantCulture, what, "lightest"), sorted[sorted.Count - 1 - sorted.Count / 50]);
    }

    /// <summary>
    /// A habitory screen whose Panel shows the picture its background changer names draws the shared habitory
    /// background under everything instead (the Panel's picture is turned off): its labels stand on that.
    /// </summary>
    private static (string Panel, List<(string, Rgba)> Colours)? SharedBackground(List<DescribedLayout.Placed> placed)
    {
        var root = placed[0];
        if (Component(root.Node, nameof(Veko.UI.HabitorySystemBGChanger)) is not { } changer
            || !changer.TryGetProperty("changeBG", out var change)) return null;
        string panel = root.Path + "/Panel";
        if (placed.FirstOrDefault(p => p.Path == panel) is not { } shown || Component(shown.Node, "Image") is not { } image
            || !(image.TryGetProperty("sprite", out var s) || image.TryGetProperty("spriteName", out s)) || s.GetString() != change.GetString())
            return null;
        using var stream = Game.GetManifestResourceStream(DescriptionSet.Prefix + Veko.UI.HabitorySystemBGChanger.PartPath + ".json")!;
        using var doc = JsonDocument.Parse(stream);
        string picture = Component(doc.RootElement, "Image")!.Value.GetProperty("spriteName").GetString()!;
        var rgba = PlaceholderPictures.Render(picture, 75, 133);
        var colours = new List<Rgba>();
        for (int i = 0; i < rgba.Length; i += 4)
            if (rgba[i + 3] == 255) colours.Add(new Rgba(rgba[i] / 255.0, rgba[i + 1] / 255.0, rgba[i + 2] / 255.0, 1));
        return (panel, Extremes("the shared habitory background's {0}", colours).ToList());
    }

    private static IEnumerable<JsonElement> Components(JsonElement node) =>
        node.TryGetProperty("components", out var cs) ? cs.EnumerateArray() : [];

    private static JsonElement? Component(JsonElement node, string type) =>
        Components(node).Where(c => c.GetProperty("type").GetString() == type).Cast<JsonElement?>().FirstOrDefault();

    [Fact]
    public void Every_label_reads_on_what_it_stands_on_by_day_and_by_night()
    {
        var offenders = new List<string>();
        foreach (var resource in Game.GetManifestResourceNames()
                     .Where(n => n.StartsWith(DescriptionSet.Prefix, StringComparison.Ordinal) && n.EndsWith(".json", StringComparison.Ordinal)))
        {
            string file = resource[DescriptionSet.Prefix.Length..];
            using var stream = Game.GetManifestResourceStream(resource)!;
            using var doc = JsonDocument.Parse(stream);
            var placed = DescribedLayout.Place(doc.RootElement);
            for (int i = 0; i < placed.Count; i++)
            {
                var label = placed[i];
                if (Component(label.Node, "Text") is not { } text || label.Shown.W <= 0 || label.Shown.H <= 0) continue;
                var colour = Rgba.Of(text, "color", "#ffffffff");
                if (colour.A < 0.05) continue;
                foreach (var (ground, under, park) in Grounds(file, placed, i, Behind(file, placed)))
                {
                    double ratio = Rgba.Contrast(colour.Over(under), under);
                    if (ratio < (park ? LeastOnThePark : LeastOnItsPlate))
                        offenders.Add($"{file}|{label.Path}: {colour} on {under} ({ground}) is {ratio:0.00}");
                }
            }
        }
        Assert.True(offenders.Count == 0, string.Join("\n", offenders));
    }

    /// <summary>The park's sky fills at least the screen's top quarter (in screen units, from the bottom).</summary>
    private const float SkyBelow = 1334 - 1334 / 4f;

    /// <summary>
    /// The night sky's stars are points of light: through a see-through plate they stand among a label's letters,
    /// so a plate under a label where the park shows its sky hides the sky. A label with no plate is left to the
    /// contrast check.
    /// </summary>
    [Fact]
    public void A_plate_under_a_label_of_the_park_over_its_sky_hides_the_stars()
    {
        const string file = "Scenes/Main.json";
        using var stream = Game.GetManifestResourceStream(DescriptionSet.Prefix + file)!;
        using var doc = JsonDocument.Parse(stream);
        var placed = DescribedLayout.Place(doc.RootElement);
        var behind = Behind(file, placed);
        var offenders = new List<string>();
        for (int i = 0; i < placed.Count; i++)
        {
            var label = placed[i];
            if (Component(label.Node, "Text") is null || label.Shown.W <= 0 || label.Shown.Y + label.Shown.H <= SkyBelow) continue;
            offenders.AddRange(Grounds(file, placed, i, behind)
                .Where(g => g.Ground.Contains(" over the park's", StringComparison.Ordinal))
                .Select(g => $"{label.Path}: {g.Ground}").Take(1));
        }
        Assert.True(offenders.Count == 0, string.Join("\n", offenders));
    }

    /// <summary>
    /// What shows behind the screen's canvases: the colour its own camera clears to, or, for the park, the modals
    /// opened over it and a scene that keeps what was drawn before it (a camera that does not clear), the park.
    /// </summary>
    private static List<(string Ground, Rgba Colour, bool Park)> Behind(string file, List<DescribedLayout.Placed> placed)
    {
        if (SharedBackground(placed) is { } shared) return shared.Colours.Select(c => (c.Item1, c.Item2, true)).ToList();
        if (file != "Scenes/Main.json")
            foreach (var p in placed)
                if (Component(p.Node, "Camera") is { } camera && camera.TryGetProperty("backgroundColor", out _)
                    && !(camera.TryGetProperty("clearFlags", out var f) && f.GetString() == "Nothing"))
                    return [("the screen's own background", Rgba.Of(camera, "backgroundColor", "#000000ff"), false)];
        return Park.Select(p => (p.Look, p.Colour, true)).ToList();
    }

    /// <summary>What the label at <paramref name="index"/> stands on, each with what it is; none where a picture lies under it.</summary>
    private static IEnumerable<(string Ground, Rgba Colour, bool Park)> Grounds(string file, List<DescribedLayout.Placed> placed, int index,
        List<(string Ground, Rgba Colour, bool Park)> behind)
    {
        var label = placed[index];
        var outline = Component(label.Node, "OutlineHQ") ?? Component(label.Node, "Outline");
        if (outline is { } o && Rgba.Of(o, "effectColor", "#00000080") is { A: >= 0.9 } rim)
        {
            yield return ("its outline", rim, false);
            yield break;
        }
        // The label's own canvas: the nearest node above it (or itself) that is a canvas.
        string canvas = placed.Where(p => Component(p.Node, "Canvas") is not null
                && (label.Path == p.Path || label.Path.StartsWith(p.Path + "/", StringComparison.Ordinal)))
            .Select(p => p.Path).DefaultIfEmpty("").MaxBy(p => p.Length)!;
        var grounds = behind;
        string? swapped = SharedBackground(placed)?.Panel;
        float cx = label.Shown.X + label.Shown.W / 2, cy = label.Shown.Y + label.Shown.H / 2;
        for (int j = 0; j < index; j++)
        {
            var p = placed[j];
            if (canvas.Length > 0 && !p.Path.StartsWith(canvas + "/", StringComparison.Ordinal) && p.Path != canvas) continue;
            if (!Shown(placed, j, label.Path) || Component(p.Node, "Image") is not { } image || p.Path == swapped) continue;
            if (cx < p.Shown.X || cx > p.Shown.X + p.Shown.W || cy < p.Shown.Y || cy > p.Shown.Y + p.Shown.H) continue;
            if (Cut.Any(k => k.File == file && k.Path == p.Path && k.ShowsThrough(label.Shown))) continue;
            if (Apart.Any(a => a.File == file && (Within(label.Path, a.A) && Within(p.Path, a.B) || Within(label.Path, a.B) && Within(p.Path, a.A)))) continue;
            var colour = Rgba.Of(image, "color", "#ffffffff");
            if (colour.A < 0.05) continue;
            if (image.TryGetProperty("spriteName", out _) || image.TryGetProperty("sprite", out _)) yield break;
            string what = p.Path[(p.Path.LastIndexOf('/') + 1)..];
            grounds = colour.A > 0.97
                ? [(what, colour, false)]
                : grounds.Select(g => ($"{what} over {g.Ground}", colour.Over(g.Colour), g.Park && colour.A < 0.6)).ToList();
        }
        foreach (var g in grounds) yield return g;
    }

    /// <summary>The node is shown whenever the label is: no node above it that is not above the label too is hidden
    /// in the description (a hidden page is not under a label of another).</summary>
    private static bool Shown(List<DescribedLayout.Placed> placed, int index, string labelPath)
    {
        string path = placed[index].Path;
        foreach (var p in placed)
            if (Within(path, p.Path) && !Within(labelPath, p.Path) && p.Node.TryGetProperty("active", out var a) && !a.GetBoolean()) return false;
        return true;
    }

    private static bool Within(string path, string above) => path == above || path.StartsWith(above + "/", StringComparison.Ordinal);
}
