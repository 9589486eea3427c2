namespace Veko.Desktop;

/// <summary>An exclusive lock on a file, held while the returned stream is open; the system drops it when the process ends.</summary>
public static class FileLock
{
    /// <summary>Takes the lock (creating the file owner-only), or null when another process holds it.</summary>
    public static FileStream? TryTake(string path)
    {
        var options = new FileStreamOptions
        {
            Mode = FileMode.OpenOrCreate,
            Access = FileAccess.ReadWrite,
            // No sharing is an exclusive advisory lock on Unix.
            Share = FileShare.None,
        };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            return new FileStream(path, options);
        }
        catch (IOException) when (File.Exists(path))
        {
            return null;
        }
    }
}
