using System.Diagnostics;

namespace Veko.WindowTests;

/// <summary>
/// The real program running on a display, with its output collected line by line: the game, or, when
/// the arguments ask for a showcase, the showcase program (the game with that showcase).
/// </summary>
public sealed class DesktopProcess : IDisposable
{
    private readonly Process process;
    private readonly List<string> lines = new();

    /// <param name="display">The X display to use; empty runs the program with no display at all.</param>
    public DesktopProcess(string display, params string[] args) : this(display, new Dictionary<string, string>(), args)
    {
    }

    /// <param name="environment">Variables set for the program (e.g. XDG_DATA_HOME for a fresh installation, XDG_STATE_HOME for its local server's store).</param>
    public DesktopProcess(string display, IReadOnlyDictionary<string, string> environment, params string[] args)
        : this(args.Any(Veko.Showcases.ShowcaseOptions.Words.Contains) ? RepoPaths.ShowcasesDll : RepoPaths.DesktopDll, display, environment, args)
    {
    }

    /// <summary>The showcase program, whatever the arguments.</summary>
    public static DesktopProcess ShowcaseProgram(string display, params string[] args) =>
        new(RepoPaths.ShowcasesDll, display, new Dictionary<string, string>(), args);

    /// <summary>The game as it ships (the Release build), whatever the tests are built as.</summary>
    public static DesktopProcess ReleaseGame(string display, IReadOnlyDictionary<string, string> environment, params string[] args) =>
        new(RepoPaths.ReleaseDesktopDll, display, environment, args);

    private DesktopProcess(string dll, string display, IReadOnlyDictionary<string, string> environment, string[] args)
    {
        if (!File.Exists(dll)) throw new FileNotFoundException($"the program is not built: {dll}");
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = RepoPaths.Root,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            Environment = { ["DISPLAY"] = display },
        };
        if (display.Length == 0) start.Environment.Remove("DISPLAY");
        // A data folder of its own unless the test gives one (two runs on the same data).
        start.Environment[TestSupport.TestDataFolder.Variable] = TestSupport.TestDataFolder.NewFolder("program");
        foreach (var (name, value) in environment) start.Environment[name] = value;
        // The local server's store: the data folder's own (so runs on one data folder find their player)
        // unless the test gives a state folder (data folders sharing one server).
        if (!environment.ContainsKey(TestSupport.TestDataFolder.StateVariable))
            start.Environment[TestSupport.TestDataFolder.StateVariable] = StateFolderOf(start.Environment[TestSupport.TestDataFolder.Variable]!);
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        process = Process.Start(start)!;
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add("stderr: " + e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>The state folder a program on the data folder <paramref name="dataHome"/> gets when the test names none.</summary>
    public static string StateFolderOf(string dataHome) => Path.TrimEndingDirectorySeparator(dataHome) + "-state";

    public int Id => process.Id;

    public string Output
    {
        get { lock (lines) return string.Join('\n', lines); }
    }

    /// <summary>Waits for an output line that contains <paramref name="text"/>; fails with the output so far.</summary>
    public void WaitForLine(string text, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            lock (lines) if (lines.Any(l => l.Contains(text, StringComparison.Ordinal))) return;
            if (process.HasExited) break;
            Thread.Sleep(50);
        }
        lock (lines) if (lines.Any(l => l.Contains(text, StringComparison.Ordinal))) return;
        throw new TimeoutException($"no line with '{text}' (exited: {process.HasExited}); output:\n{Output}");
    }

    /// <summary>Waits for a file the program writes (it renames finished files in, so one that exists is whole).</summary>
    public void WaitForFile(string path, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (!File.Exists(path))
        {
            if (process.HasExited || clock.Elapsed > timeout)
                throw new TimeoutException($"no file {path} (exited: {process.HasExited}); output:\n{Output}");
            Thread.Sleep(20);
        }
    }

    /// <summary>Waits until the program has deleted <paramref name="path"/>.</summary>
    public void WaitForGone(string path, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (File.Exists(path))
        {
            if (process.HasExited || clock.Elapsed > timeout)
                throw new TimeoutException($"{path} is still there (exited: {process.HasExited}); output:\n{Output}");
            Thread.Sleep(10);
        }
    }

    /// <summary>Sends the program a signal (KILL ends it at once, as a crash would; STOP and CONT freeze and thaw it).</summary>
    public void Signal(string name)
    {
        using var kill = Process.Start("kill", ["-" + name, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
        if (kill.ExitCode != 0) throw new InvalidOperationException($"kill -{name} {process.Id} failed");
    }

    public int WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout)) throw new TimeoutException($"the program did not exit in {timeout}; output:\n{Output}");
        process.WaitForExit();
        return process.ExitCode;
    }

    public void Dispose()
    {
        try { if (!process.HasExited) { process.Kill(entireProcessTree: true); process.WaitForExit(5000); } }
        catch (InvalidOperationException) { }
        process.Dispose();
    }
}
