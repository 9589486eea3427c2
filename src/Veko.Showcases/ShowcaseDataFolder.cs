namespace Veko.Showcases;

/// <summary>
/// The data folder a showcase plays in: a new temporary one, removed when the showcase ends, so its
/// settings and its player's credentials never land in the user's data folder (whose player is on
/// another server than the showcase's).
/// </summary>
public sealed class ShowcaseDataFolder : IDisposable
{
    private ShowcaseDataFolder(string path) => Path = path;

    /// <summary>The data folder: the settings file and everything beside it.</summary>
    public string Path { get; }

    public static ShowcaseDataFolder Take()
    {
        var folder = new ShowcaseDataFolder(Directory.CreateTempSubdirectory("veko-showcase-").FullName);
        SettingsStore.Configure(System.IO.Path.Combine(folder.Path, SettingsStore.FileName));
        return folder;
    }

    public void Dispose()
    {
        SettingsStore.Configure(null);
        try { Directory.Delete(Path, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"warning: the showcase's data folder {Path} could not be removed: {e.Message}");
        }
    }
}
