namespace Engine;

/// <summary>The user's data folder (settings, credentials, caches) is the owner's alone.</summary>
public static class DataFolder
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    private const UnixFileMode Others =
        UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute |
        UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    /// <summary>
    /// Creates the folder owner-only, or takes the group's and others' rights off one that has them.
    /// A folder shared by design (sticky, like /tmp) is left as it is. Failing to narrow it is a warning.
    /// </summary>
    public static void Secure(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }
        if (!Directory.Exists(folder))
        {
            Directory.CreateDirectory(folder, OwnerOnly);
            return;
        }
        try
        {
            UnixFileMode mode = File.GetUnixFileMode(folder);
            if ((mode & Others) == 0 || (mode & UnixFileMode.StickyBit) != 0) return;
            File.SetUnixFileMode(folder, mode & ~Others);
            Log.Warning($"data folder '{folder}' was open to other users; it is now the owner's only");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"data folder '{folder}' is open to other users and could not be narrowed: {e.Message}");
        }
    }
}
