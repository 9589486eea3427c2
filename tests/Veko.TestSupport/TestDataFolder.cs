namespace Veko.TestSupport;

/// <summary>
/// Keeps the tests out of the user's data folder: before anything runs, XDG_DATA_HOME points at a
/// folder of this test run (programs the tests start inherit it), and every test gets a fresh one
/// (<see cref="OwnDataFolderAttribute"/>). The user's folder is noted as it was, for the guard test.
/// </summary>
public static class TestDataFolder
{
    public const string Variable = "XDG_DATA_HOME";

    private static readonly string runFolder = Path.Combine(Path.GetTempPath(), $"veko-test-data-{Environment.ProcessId}-{Guid.NewGuid():N}");

    /// <summary>The game's folder in the user's real data folder, as the game would find it without the tests' redirection.</summary>
    public static string RealGameFolder { get; private set; } = "";

    /// <summary>Every file of <see cref="RealGameFolder"/> with its size and last write when the tests began.</summary>
    public static IReadOnlyDictionary<string, (long Size, DateTime Written)> RealAtStart { get; private set; } = new Dictionary<string, (long, DateTime)>();

    private static int redirected;

    /// <summary>Points XDG_DATA_HOME at this run's folder, once; each test assembly calls it as it loads.</summary>
    public static void Redirect()
    {
        if (Interlocked.Exchange(ref redirected, 1) != 0) return;
        string? dataHome = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(dataHome) || !Path.IsPathRooted(dataHome))
            dataHome = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        RealGameFolder = Path.Combine(dataHome, "veko");
        RealAtStart = Snapshot(RealGameFolder);
        Directory.CreateDirectory(runFolder);
        Environment.SetEnvironmentVariable(Variable, runFolder);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(runFolder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        };
    }

    /// <summary>A new, empty data folder inside this run's folder.</summary>
    public static string NewFolder(string purpose) =>
        Directory.CreateDirectory(Path.Combine(runFolder, purpose + "-" + Guid.NewGuid().ToString("N")[..8])).FullName;

    public static Dictionary<string, (long Size, DateTime Written)> Snapshot(string folder)
    {
        var files = new Dictionary<string, (long, DateTime)>(StringComparer.Ordinal);
        if (!Directory.Exists(folder)) return files;
        foreach (var file in new DirectoryInfo(folder).EnumerateFiles("*", SearchOption.AllDirectories))
            files[file.FullName] = (file.Length, file.LastWriteTimeUtc);
        return files;
    }
}
