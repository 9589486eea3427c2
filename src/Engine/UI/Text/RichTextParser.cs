using System.Globalization;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Splits rich text into styled characters. Knows <c>&lt;color=#rrggbb&gt;</c> (or #rrggbbaa, the short #rgb and #rgba,
/// or a colour name such as lime),
/// <c>&lt;size=n&gt;</c> and their closing tags; anything else, including a closing tag with no
/// opener, stays as literal text.
/// </summary>
public static class RichTextParser
{
    /// <summary>A character with its size and colour; <paramref name="ColorTagged"/> when a colour tag set the colour.</summary>
    public readonly record struct StyledChar(int Codepoint, float FontSize, Color32 Color, bool ColorTagged = false);

    public static void Parse(string text, float fontSize, Color32 color, bool rich, List<StyledChar> into)
    {
        into.Clear();
        var colors = new Stack<(Color32, bool)>();
        var sizes = new Stack<float>();
        Color32 currentColor = color;
        bool tagged = false;
        float currentSize = fontSize;
        for (int i = 0; i < text.Length; i++)
        {
            if (rich && text[i] == '<' && TryTag(text, i, out int end, out var tag, out var value))
            {
                bool used = true;
                switch (tag)
                {
                    case "color" when TryColor(value, currentColor, out var c): colors.Push((currentColor, tagged)); (currentColor, tagged) = (c, true); break;
                    case "size" when TrySize(value, out var s): sizes.Push(currentSize); currentSize = s; break;
                    case "/color" when value is null && colors.Count > 0: (currentColor, tagged) = colors.Pop(); break;
                    case "/size" when value is null && sizes.Count > 0: currentSize = sizes.Pop(); break;
                    default: used = false; break;
                }
                if (used) { i = end; continue; }
            }
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(text[i], text[++i]);
            into.Add(new StyledChar(cp, currentSize, currentColor, tagged));
        }
    }

    private static bool TryTag(string text, int start, out int end, out string tag, out string? value)
    {
        end = text.IndexOf('>', start + 1);
        tag = ""; value = null;
        if (end < 0 || end - start > 40) return false;
        var body = text.AsSpan(start + 1, end - start - 1);
        int eq = body.IndexOf('=');
        tag = (eq < 0 ? body : body[..eq]).ToString().ToLowerInvariant();
        if (eq >= 0) value = body[(eq + 1)..].Trim().Trim('"').ToString();
        return true;
    }

    // The names texts write in colour tags, with the usual web values ("green" is the dark one, "lime" the bright one).
    private static readonly Dictionary<string, uint> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = 0x00ffff, ["black"] = 0x000000, ["blue"] = 0x0000ff, ["brown"] = 0xa52a2a, ["cyan"] = 0x00ffff,
        ["darkblue"] = 0x0000a0, ["fuchsia"] = 0xff00ff, ["green"] = 0x008000, ["grey"] = 0x808080, ["gray"] = 0x808080,
        ["lightblue"] = 0xadd8e6, ["lime"] = 0x00ff00, ["magenta"] = 0xff00ff, ["maroon"] = 0x800000, ["navy"] = 0x000080,
        ["olive"] = 0x808000, ["orange"] = 0xffa500, ["purple"] = 0x800080, ["red"] = 0xff0000, ["silver"] = 0xc0c0c0,
        ["teal"] = 0x008080, ["white"] = 0xffffff, ["yellow"] = 0xffff00,
    };

    private static bool TryColor(string? value, Color32 current, out Color32 color)
    {
        if (value is not null && Named.TryGetValue(value, out uint rgb))
        {
            color = new Color32((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, current.A);
            return true;
        }
        return TryHex(value, current, out color);
    }

    private static bool TryHex(string? value, Color32 current, out Color32 color)
    {
        color = current;
        // The short forms write each digit twice: "#fc0" is "#ffcc00".
        if (value is { Length: 4 or 5 } && value[0] == '#')
            value = "#" + string.Concat(value.Skip(1).Select(d => new string(d, 2)));
        if (value is null || value.Length is not (7 or 9) || value[0] != '#') return false;
        if (!uint.TryParse(value.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        color = value.Length == 7
            ? new Color32((byte)(v >> 16), (byte)(v >> 8), (byte)v, current.A)
            : new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    private static bool TrySize(string? value, out float size)
    {
        size = 0;
        return value is not null && float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out size) && size > 0 && size < 1000;
    }
}
