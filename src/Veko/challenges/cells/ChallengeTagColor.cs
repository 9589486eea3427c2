using System.Globalization;
using ColorF = Engine.Rendering.ColorF;

namespace Veko.UI;

/// <summary>The tag colour of a challenge row: its "tag_bgcolor" as hexadecimal 0xRRGGBB.</summary>
public static class ChallengeTagColor
{
    /// <summary>The colour of a tag whose colour is missing or not hexadecimal.</summary>
    public const int Fallback = 0xFF7C48;

    public static ColorF Parse(string? hex)
    {
        int rgb = !string.IsNullOrEmpty(hex) && int.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int n) && n is >= 0 and <= 0xFFFFFF
            ? n : Fallback;
        return new ColorF(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);
    }
}
