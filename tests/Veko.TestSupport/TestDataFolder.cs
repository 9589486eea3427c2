namespace Veko.TestSupport;

/// <summary>
/// Keeps the tests out of the user's data folder and state folder: before anything runs, XDG_DATA_HOME
/// and XDG_STATE_HOME point into a folder of this test run (programs the tests start inherit them), and
/// every test gets fresh ones (<see cref="OwnDataFolderAttribute"/>). The user's folders are noted as
/// they were, for the guard test.
/// </summary>
public static class TestDataFolder
{
    public const string Variable = "XDG_DATA_HOME";

    /// <summary>The state folder's variable: where the local server all data folders share keeps its players.</summary>
    public const string StateVariable = Engine.UserStateFolder.Variable;

    private static readonly string runFolder = Path.Combine(Path.GetTempPath(), $"veko-test-data-{Environment.ProcessId}-{Guid.NewGuid():N}");

    /// <summary>The game's folder in the user's real data folder, as the game would find it without the tests' redirection.</summary>
    public static string RealGameFolder { get; private set; } = "";

    /// <summary>Every file of <see cref="RealGameFolder"/> with its size and last write when the tests began.</summary>
    public static IReadOnlyDictionary<string, (long Size, DateTime Written)> RealAtStart { get; private set; } = new Dictionary<string, (long, DateTime)>();

    /// <summary>The game's folder in the user's real state folder, as the game would find it without the tests' redirection.</summary>
    public static string RealStateFolder { get; private set; } = "";

    /// <summary>Every file of <see cref="RealStateFolder"/> with its size and last write when the tests began.</summary>
    public static IReadOnlyDictionary<string, (long Size, DateTime Written)> RealStateAtStart { get; private set; } = new Dictionary<string, (long, DateTime)>();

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
        RealStateFolder = Engine.UserStateFolder.Path;
        RealStateAtStart = Snapshot(RealStateFolder);
        Directory.CreateDirectory(runFolder);
        Environment.SetEnvironmentVariable(Variable, runFolder);
        Environment.SetEnvironmentVariable(StateVariable, NewFolder("state"));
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
