namespace Engine.Rendering;

/// <summary>
/// Where the game's one font lives: a path given on the command line, else the VEKO_FONT variable,
/// else the "font_path" setting, else the Debian fonts-vlgothic proportional face. Also installs its metrics.
/// </summary>
public static class FontFile
{
    public const string DefaultPath = "/usr/share/fonts/truetype/vlgothic/VL-PGothic-Regular.ttf";
    public const string EnvironmentVariable = "VEKO_FONT";
    public const string SettingKey = "font_path";

    public static string Resolve(string? givenPath = null, string? settingPath = null)
    {
        if (!string.IsNullOrWhiteSpace(givenPath)) return givenPath;
        var fromEnv = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return fromEnv;
        return string.IsNullOrWhiteSpace(settingPath) ? DefaultPath : settingPath;
    }

    /// <summary>
    /// Puts the font's real metrics into <see cref="Fonts.Metrics"/>; when the file is missing or
    /// unreadable it keeps the approximate metrics and returns a warning to show.
    /// </summary>
    public static string? InstallMetrics(string path)
    {
        if (!File.Exists(path))
        {
            Fonts.Metrics = new ApproximateFontMetrics();
            return $"font file '{path}' not found (install fonts-vlgothic or set {EnvironmentVariable}); using approximate text metrics";
        }
        try
        {
            Fonts.Metrics = TrueTypeFontMetrics.Load(path);
            return null;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Fonts.Metrics = new ApproximateFontMetrics();
            return $"font file '{path}' cannot be read ({e.Message}); using approximate text metrics";
        }
    }
}
