using System.Globalization;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Splits rich text into styled characters. Knows <c>&lt;color=#rrggbb&gt;</c> (or #rrggbbaa, or the short #rgb and #rgba),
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
                    case "color" when TryHex(value, currentColor, out var c): colors.Push((currentColor, tagged)); (currentColor, tagged) = (c, true); break;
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
