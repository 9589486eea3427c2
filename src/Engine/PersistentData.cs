namespace Engine;

/// <summary>The app's persistent data folder: where the settings file lives (screenshots and caches go beside it).</summary>
public static class PersistentData
{
    public static string Path => System.IO.Path.GetDirectoryName(SettingsStore.FilePath)!;
}
