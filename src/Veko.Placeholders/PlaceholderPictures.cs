using System.Text;
using Engine.Formats;

namespace Placeholders;

/// <summary>
/// Stands in for picture assets that nobody supplies. The asset's name says which thing it shows (a friend's
/// or toy's id, a currency, a menu entry); the catalog says what that thing is, and the picture is drawn from
/// that: a friend's kind of animal in its own colour, a toy by its kind, one icon per currency and material.
/// Other pictures take a stable colour from the name and a shape for their kind. Each carries a small corner
/// mark. The same name, catalog and size always give the same bytes, so bundles built from it are reproducible.
/// </summary>
public static class PlaceholderPictures
{
    public const int DefaultSize = 128;

    private static readonly (string Word, PlaceholderKind Kind)[] KindWords =
    [
        ("robot", PlaceholderKind.Robot),
        ("friend", PlaceholderKind.Friend), ("chara", PlaceholderKind.Friend),
        ("toy", PlaceholderKind.Toy),
        ("area", PlaceholderKind.Area), ("bg", PlaceholderKind.Area), ("background", PlaceholderKind.Area),
        ("icon", PlaceholderKind.Icon), ("badge", PlaceholderKind.Icon), ("coin", PlaceholderKind.Icon),
        ("panel", PlaceholderKind.Panel), ("frame", PlaceholderKind.Panel), ("button", PlaceholderKind.Panel),
        ("btn", PlaceholderKind.Panel), ("window", PlaceholderKind.Panel), ("dialog", PlaceholderKind.Panel),
    ];

    /// <summary>
    /// The kind a name's words suggest, e.g. "park/friend_012" is a friend. The file name decides;
    /// when it names no kind, the nearest folder that does.
    /// </summary>
    public static PlaceholderKind KindOf(string name)
    {
        var segments = name.Replace('\\', '/').Split('/', StringSplitOptions.RemoveEmptyEntries);
        for (var i = segments.Length - 1; i >= 0; i--)
        {
            var words = Words(segments[i]);
            foreach (var (word, kind) in KindWords)
                if (words.Any(w => w == word || (word.Length >= 3 && w.StartsWith(word, StringComparison.Ordinal))))
                    return kind;
        }
        return PlaceholderKind.Other;
    }

    /// <summary>
    /// A clear, mid-bright colour that depends only on the name. The two states of one mark
    /// ("..._on", "..._off") share a hue; the off state is greyed and darker, so it reads as unlit.
    /// </summary>
    public static PaintColor ColorOf(string name)
    {
        var state = StateOf(name);
        var hash = Fnv1a(state == MarkState.None ? name : name[..name.LastIndexOf(state == MarkState.On ? "on" : "off", StringComparison.OrdinalIgnoreCase)]);
        var hue = NamedHue(name) ?? hash % 360 / 360f;
        var saturation = 0.45f + (hash >> 9) % 30 / 100f;
        var value = 0.75f + (hash >> 17) % 20 / 100f;
        return state == MarkState.Off ? FromHsv(hue, saturation * 0.25f, value * 0.62f) : FromHsv(hue, saturation, value);
    }

    private static readonly (string Word, float Hue)[] ColourWords =
        [("red", 0f), ("orange", 30 / 360f), ("yellow", 55 / 360f), ("green", 120 / 360f), ("blue", 215 / 360f), ("purple", 280 / 360f), ("pink", 330 / 360f)];

    /// <summary>The hue of a colour the name says ("tavoman_blue_2" is blue), so a thing shows the colour it is called by.</summary>
    private static float? NamedHue(string name)
    {
        var words = Words(name);
        foreach (var (word, hue) in ColourWords)
            if (words.Contains(word)) return hue;
        return null;
    }

    private enum MarkState { None, On, Off }

    private static MarkState StateOf(string name)
    {
        var words = Words(name);
        if (words.Length < 2) return MarkState.None;
        return words[^1] switch { "on" => MarkState.On, "off" => MarkState.Off, _ => MarkState.None };
    }

    public static byte[] CreatePng(string name, int width = DefaultSize, int height = DefaultSize, PlaceholderCatalog? catalog = null) =>
        PngEncoder.Encode(width, height, Render(name, width, height, catalog));

    /// <summary>The id a name carries ("friend_010001001_001_r", "toy_icon_0007"), or -1.</summary>
    public static long IdOf(string name) =>
        Words(name).FirstOrDefault(w => w.Length >= 4 && w.All(char.IsAsciiDigit)) is { } digits && long.TryParse(digits, out long id) ? id : -1;

    /// <summary>The picture's RGBA pixels (transparent around the shape, except areas and others).</summary>
    public static byte[] Render(string name, int width = DefaultSize, int height = DefaultSize, PlaceholderCatalog? catalog = null)
    {
        catalog ??= PlaceholderCatalog.Empty;
        if (width < 4 || height < 4 || width > 4096 || height > 4096)
            throw new ArgumentOutOfRangeException(nameof(width), $"placeholder size {width}x{height} is outside 4..4096");
        var canvas = new PixelCanvas(width, height);
        var color = ColorOf(name);
        var dark = Shade(color, 0.45f);
        var light = Shade(color, 1.35f);
        float w = width, h = height, m = Math.Min(w, h);

        if (RankPainter.RankOf(Words(name)) is { } rank)
        {
            RankPainter.Draw(canvas, rank);
            DrawMark(canvas, new PaintColor(70, 72, 84));
            return canvas.Rgba;
        }
        if (PagePainter.PageOf(Words(name)) is var page and > 0)
        {
            PagePainter.Draw(canvas, page);
            DrawMark(canvas, new PaintColor(70, 72, 84));
            return canvas.Rgba;
        }
        if (Words(name) is var sign && sign.Contains("no") && sign.Contains("entry"))
        {
            // The road sign a refused step shows: a red disc with a white bar, not a tile of the field.
            canvas.FillCircle(w / 2, h / 2, m * 0.46f, new PaintColor(214, 40, 40));
            canvas.FillRect(w * 0.2f, h * 0.42f, w * 0.6f, h * 0.16f, PaintColor.White);
            return canvas.Rgba;
        }
        if (StartMark(Words(name)) is { } mark)
        {
            DrawStart(canvas, mark);
            return canvas.Rgba;
        }
        switch (KindOf(name))
        {
            case PlaceholderKind.Friend when IdOf(name) >= 0:
                FriendPainter.Draw(canvas, catalog.FriendOf(IdOf(name)));
                if (Words(name)[^1] == "l") canvas.MirrorHorizontally();
                break;
            case PlaceholderKind.Toy when IdOf(name) >= 0:
                ToyPainter.Draw(canvas, catalog.ToyOf(IdOf(name)));
                break;
            case PlaceholderKind.Friend:
            {
                // A figure that names no friend: a round face in the name's colour.
                float cx = w / 2, cy = h * 0.55f, r = m * 0.36f;
                canvas.FillCircle(cx - r * 0.72f, cy - r * 0.8f, r * 0.36f, dark);
                canvas.FillCircle(cx + r * 0.72f, cy - r * 0.8f, r * 0.36f, dark);
                canvas.FillCircle(cx, cy, r, color);
                canvas.FillCircle(cx - r * 0.38f, cy - r * 0.12f, r * 0.11f, PaintColor.Black);
                canvas.FillCircle(cx + r * 0.38f, cy - r * 0.12f, r * 0.11f, PaintColor.Black);
                canvas.FillEllipse(cx, cy + r * 0.3f, r * 0.2f, r * 0.12f, dark);
                break;
            }
            case PlaceholderKind.Toy:
                // A toy that names no toy: a box in the name's colour.
                canvas.FillRoundRect(w * 0.12f, h * 0.2f, w * 0.76f, h * 0.68f, m * 0.12f, color);
                canvas.FillRoundRect(w * 0.08f, h * 0.14f, w * 0.84f, h * 0.18f, m * 0.08f, dark);
                canvas.FillRect(w * 0.45f, h * 0.14f, w * 0.1f, h * 0.74f, light);
                break;
            case PlaceholderKind.Area:
                canvas.FillRect(0, 0, w, h, Shade(color, 1.6f));
                canvas.Fill((x, y) => y > h * (0.55f + 0.08f * MathF.Sin(x / w * MathF.PI * 3)), color);
                canvas.Fill((x, y) => y > h * (0.78f + 0.04f * MathF.Sin(x / w * MathF.PI * 5 + 1)), dark);
                break;
            case PlaceholderKind.Robot:
            {
                float hx = w * 0.18f, hy = h * 0.3f, hw = w * 0.64f, hh = h * 0.5f;
                canvas.FillRect(w / 2 - m * 0.02f, h * 0.1f, m * 0.04f, hy - h * 0.1f, dark);
                canvas.FillCircle(w / 2, h * 0.1f, m * 0.06f, light);
                canvas.FillRoundRect(hx, hy, hw, hh, m * 0.05f, color);
                canvas.FillRect(hx + hw * 0.18f, hy + hh * 0.25f, hw * 0.2f, hh * 0.22f, dark);
                canvas.FillRect(hx + hw * 0.62f, hy + hh * 0.25f, hw * 0.2f, hh * 0.22f, dark);
                canvas.FillRect(hx + hw * 0.25f, hy + hh * 0.65f, hw * 0.5f, hh * 0.1f, dark);
                break;
            }
            case PlaceholderKind.Icon:
            {
                var words = Words(name);
                if (IconPainter.ItemOf(words) is { } item) IconPainter.DrawItem(canvas, item);
                else if (!(words.Contains("menu") && IconPainter.DrawMenu(canvas, words[^1], color, dark)))
                    DrawIcon(canvas, words, color, dark, light, StateOf(name));
                break;
            }
            case PlaceholderKind.Panel when Words(name) is var parts && parts.Contains("park") && IconPainter.IsMenuEntry(parts[^1]):
                IconPainter.DrawMenu(canvas, Words(name)[^1], color, dark); // a park button shows its entry ("button_park_menu": three bars)
                break;
            case PlaceholderKind.Panel:
                canvas.FillRoundRect(0, 0, w, h, m * 0.15f, dark);
                canvas.FillRoundRect(m * 0.04f, m * 0.04f, w - m * 0.08f, h - m * 0.08f, m * 0.12f, light);
                break;
            default:
                canvas.FillRect(0, 0, w, h, dark);
                canvas.FillRect(m * 0.04f, m * 0.04f, w - m * 0.08f, h - m * 0.08f, color);
                break;
        }
        DrawMark(canvas, new PaintColor(70, 72, 84));
        return canvas.Rgba;
    }

    /// <summary>
    /// What a start-line picture shows: "" for the line itself ("start_line"), or the letter of a banner
    /// ("start_banner_s" is S; "t2" is the second T); null for any other picture.
    /// </summary>
    private static string? StartMark(string[] words)
    {
        int at = Array.IndexOf(words, "start");
        if (at < 0 || at + 1 >= words.Length) return null;
        if (words[at + 1] == "line") return "";
        if (words[at + 1] != "banner" || at + 2 >= words.Length) return null;
        string letter = words[at + 2].TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9').ToUpperInvariant();
        return letter.Length == 1 && Glyphs.ContainsKey(letter[0]) ? letter : null;
    }

    /// <summary>Five-by-seven letters for the start banner, rows top to bottom.</summary>
    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['S'] = [".####", "#....", "#....", ".###.", "....#", "....#", "####."],
        ['T'] = ["#####", "..#..", "..#..", "..#..", "..#..", "..#..", "..#.."],
        ['A'] = [".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['R'] = ["####.", "#...#", "#...#", "####.", "#.#..", "#..#.", "#...#"],
    };

    /// <summary>
    /// The start line: a black-and-white chequer a player knows as a line to cross; a banner letter stands
    /// white on red above a chequered strip, so the banners together read START.
    /// </summary>
    private static void DrawStart(PixelCanvas canvas, string mark)
    {
        float w = canvas.Width, h = canvas.Height;
        var black = new PaintColor(30, 30, 34);
        var white = new PaintColor(245, 245, 245);
        float strip = mark.Length == 0 ? h : h * 0.3f;
        int cells = 4;
        float cw = w / cells, ch = strip / Math.Max(1, (int)Math.Round(strip / cw));
        for (int y = 0; y * ch < strip - 0.5f; y++)
            for (int x = 0; x < cells; x++)
                canvas.FillRect(x * cw, h - strip + y * ch, cw, ch, (x + y) % 2 == 0 ? black : white);
        if (mark.Length == 0) return;
        canvas.FillRect(0, 0, w, h - strip, new PaintColor(200, 50, 50));
        var rows = Glyphs[mark[0]];
        float px = Math.Min(w * 0.7f / 5, (h - strip) * 0.8f / 7), ox = (w - px * 5) / 2, oy = (h - strip - px * 7) / 2;
        for (int r = 0; r < 7; r++)
            for (int col = 0; col < 5; col++)
                if (rows[r][col] == '#') canvas.FillRect(ox + col * px, oy + r * px, px, px, white);
    }

    /// <summary>A round icon; a sun for noon or day, a crescent for night; a lit mark has a glow round it.</summary>
    private static void DrawIcon(PixelCanvas canvas, string[] words, PaintColor color, PaintColor dark, PaintColor light, MarkState state)
    {
        float w = canvas.Width, h = canvas.Height, m = Math.Min(w, h), cx = w / 2, cy = h / 2;
        if (state == MarkState.On) canvas.FillCircle(cx, cy, m * 0.49f, light with { A = 110 });
        if (words.Contains("noon") || words.Contains("day") || words.Contains("sun"))
        {
            float inner = m * 0.3f, outer = m * 0.46f;
            canvas.Fill((x, y) =>
            {
                float dx = x - cx, dy = y - cy, d = MathF.Sqrt(dx * dx + dy * dy);
                return d >= inner && d <= outer && MathF.Cos(8 * MathF.Atan2(dy, dx)) > 0.55f;
            }, dark);
            canvas.FillCircle(cx, cy, m * 0.3f, dark);
            canvas.FillCircle(cx, cy, m * 0.26f, color);
        }
        else if (words.Contains("night") || words.Contains("moon"))
        {
            float r = m * 0.4f, bx = cx + r * 0.55f, by = cy - r * 0.35f, br = r * 0.75f;
            float o = m * 0.035f; // a dark rim keeps the crescent clear on any sky
            canvas.Fill((x, y) => Sq(x - cx) + Sq(y - cy) <= Sq(r + o) && Sq(x - bx) + Sq(y - by) > Sq(br - o), dark);
            canvas.Fill((x, y) => Sq(x - cx) + Sq(y - cy) <= r * r && Sq(x - bx) + Sq(y - by) > br * br, color);
        }
        else
        {
            canvas.FillCircle(cx, cy, m * 0.46f, dark);
            canvas.FillCircle(cx, cy, m * 0.4f, color);
        }
    }

    private static float Sq(float v) => v * v;

    /// <summary>
    /// The one sign that a picture is a stand-in: a small folded corner at the bottom right, too small
    /// to cover anything a screen puts over or beside it.
    /// </summary>
    private static void DrawMark(PixelCanvas canvas, PaintColor dark)
    {
        float size = Math.Max(3, Math.Min(canvas.Width, canvas.Height) / 14f), w = canvas.Width, h = canvas.Height;
        canvas.Fill((x, y) => x + y >= w + h - size, dark with { A = 150 }, w - size, h - size);
    }

    private static string[] Words(string name)
    {
        var last = name.Replace('\\', '/');
        last = last[(last.LastIndexOf('/') + 1)..];
        var dot = last.LastIndexOf('.');
        if (dot > 0) last = last[..dot];
        // Split on separators and on lower-to-upper case changes ("FriendIcon" -> friend, icon).
        var words = new List<string>();
        var current = new StringBuilder();
        for (var i = 0; i < last.Length; i++)
        {
            var c = last[i];
            var boundary = !char.IsLetterOrDigit(c) || (i > 0 && char.IsUpper(c) && char.IsLower(last[i - 1]))
                || (i > 0 && char.IsDigit(c) != char.IsDigit(last[i - 1]) && char.IsLetterOrDigit(last[i - 1]));
            if (boundary && current.Length > 0) { words.Add(current.ToString()); current.Clear(); }
            if (char.IsLetterOrDigit(c)) current.Append(char.ToLowerInvariant(c));
        }
        if (current.Length > 0) words.Add(current.ToString());
        return words.ToArray();
    }

    private static uint Fnv1a(string s)
    {
        var hash = 2166136261u;
        foreach (var b in Encoding.UTF8.GetBytes(s)) hash = (hash ^ b) * 16777619u;
        return hash;
    }

    private static PaintColor Shade(PaintColor c, float f) =>
        new((byte)Math.Clamp(c.R * f, 0, 255), (byte)Math.Clamp(c.G * f, 0, 255), (byte)Math.Clamp(c.B * f, 0, 255), c.A);

    private static PaintColor FromHsv(float h, float s, float v)
    {
        var i = (int)(h * 6) % 6;
        var f = h * 6 - MathF.Floor(h * 6);
        float p = v * (1 - s), q = v * (1 - f * s), t = v * (1 - (1 - f) * s);
        var (r, g, b) = i switch { 0 => (v, t, p), 1 => (q, v, p), 2 => (p, v, t), 3 => (p, q, v), 4 => (t, p, v), _ => (v, p, q) };
        return new PaintColor((byte)(r * 255), (byte)(g * 255), (byte)(b * 255));
    }
}
