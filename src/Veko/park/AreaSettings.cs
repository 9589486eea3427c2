using System.Globalization;
using Brennow.Conversion;

namespace Veko.Main;

/// <summary>
/// The per-area settings asset ("Settings-day", "Settings-night" of the area's bundle), a JSON asset.
/// Here only its environment sound is read.
/// </summary>
public sealed class AreaSettings
{
    /// <summary>The area's looped ambience and its short sub-sounds, asset names in the same bundle.</summary>
    public sealed class EnvironmentSound
    {
        public string mainAudioClip = "";
        public string[] subAudioClip = [];
    }

    public EnvironmentSound environmentSound = new();

    /// <summary>Reads the asset's JSON text; null when it is not an object or its environment sound is malformed.</summary>
    public static AreaSettings? FromJson(string text)
    {
        if (Json.Decode(text) is not Dictionary<string, object?> root) return null;
        var settings = new AreaSettings();
        if (!root.TryGetValue("environmentSound", out object? sound) || sound is null) return settings;
        if (sound is not Dictionary<string, object?> fields) return null;
        if (fields.TryGetValue("mainAudioClip", out object? main))
        {
            if (main is not string name) return null;
            settings.environmentSound.mainAudioClip = name;
        }
        if (fields.TryGetValue("subAudioClip", out object? subs) && subs is not null)
        {
            if (subs is not List<object?> list || list.Any(s => s is not string)) return null;
            settings.environmentSound.subAudioClip = list.Cast<string>().ToArray();
        }
        return settings;
    }

    /// <summary>The bundle of an area: "area_" and the id with at least two digits.</summary>
    public static string BundleName(long areaId) => string.Format(CultureInfo.InvariantCulture, "area_{0:D2}", areaId);
}
