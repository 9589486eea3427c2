namespace Engine;

/// <summary>
/// The app's temporary-cache folder: data that can be fetched again (downloaded movies); by default
/// "cache" beside the settings file.
/// </summary>
public static class TemporaryCache
{
    private static string? configured;

    static TemporaryCache() => Hosting.EngineLoop.RegisterReset(() => configured = null);

    public static string Path
    {
        get => configured ?? System.IO.Path.Combine(PersistentData.Path, "cache");
        set => configured = value;
    }
}
