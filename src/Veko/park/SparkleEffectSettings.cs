using Brennow.Conversion;

namespace Veko.Main;

/// <summary>
/// The settings asset of a sparkle particle effect (JSON): particles per burst and, for an effect whose
/// particles step through a texture sheet, the number of frames and the child that carries them.
/// </summary>
public sealed class SparkleEffectSettings
{
    public int emit = 1;
    public int sequentialNumberOfTexture;
    public string sequentialTargetObjectName = "";

    /// <summary>Reads the asset's JSON text; null when it is not an object or a field has the wrong shape.</summary>
    public static SparkleEffectSettings? FromJson(string text)
    {
        try
        {
            if (Json.Decode(text) is not Dictionary<string, object?> root) return null;
            var settings = new SparkleEffectSettings();
            if (root.ContainsKey("emit")) settings.emit = AreaSettings.Int(root, "emit");
            settings.sequentialNumberOfTexture = AreaSettings.Int(root, "sequentialNumberOfTexture");
            settings.sequentialTargetObjectName = AreaSettings.Text(root, "sequentialTargetObjectName");
            return settings;
        }
        catch (Exception e) when (e is JsonDecodeException or FormatException)
        {
            return null;
        }
    }
}
