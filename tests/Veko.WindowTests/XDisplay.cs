using System.Diagnostics;

namespace Veko.WindowTests;

/// <summary>
/// The X display the window tests use: the session's own when DISPLAY is set, else a private Xvfb
/// started on a free display number and stopped at the end.
/// </summary>
public sealed class XDisplay : IDisposable
{
    public const string XvfbScreen = "1280x1100x24";

    private readonly Process? xvfb;
    private readonly string? displayFile;

    private readonly string? name;
    private readonly string? problem;

    public XDisplay()
    {
        try { name = Open(out xvfb, out displayFile); }
        catch (Exception e) when (e is InvalidOperationException or TimeoutException or System.ComponentModel.Win32Exception)
        {
            problem = e.Message;
        }
    }

    /// <summary>The display name (":N"); fails the test when no display could be opened.</summary>
    public string Name => name ?? throw new InvalidOperationException("no X display for the window tests: " + problem);

    private static string Open(out Process? xvfb, out string? displayFile)
    {
        xvfb = null;
        displayFile = null;
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            return existing;
        }
        var xvfbPath = FindXvfb() ?? throw new InvalidOperationException(
            "DISPLAY is not set and Xvfb is not installed (scripts/ensure-deps.sh installs it)");
        // -displayfd makes Xvfb choose a free display and write its number once it accepts connections.
        displayFile = Path.Combine(Path.GetTempPath(), $"veko-xvfb-{Environment.ProcessId}-{Guid.NewGuid():N}");
        var start = new ProcessStartInfo("bash")
        {
            ArgumentList = { "-c", "exec \"$0\" -displayfd 3 -screen 0 " + XvfbScreen + " -nolisten tcp 3>\"$1\"", xvfbPath, displayFile },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        xvfb = Process.Start(start)!;
        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.OutputDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();
        xvfb.BeginOutputReadLine();
        var deadline = Stopwatch.StartNew();
        while (true)
        {
            var text = File.Exists(displayFile) ? File.ReadAllText(displayFile) : "";
            if (text.EndsWith('\n') && int.TryParse(text.Trim(), out var number))
            {
                return ":" + number;
            }
            if (xvfb.HasExited) throw new InvalidOperationException($"Xvfb exited with {xvfb.ExitCode} before it was ready");
            if (deadline.Elapsed > TimeSpan.FromSeconds(20))
            {
                xvfb.Kill();
                throw new TimeoutException("Xvfb did not become ready in 20 s");
            }
            Thread.Sleep(50);
        }
    }

    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? Unavailable() =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && FindXvfb() is null
            ? "no DISPLAY and no Xvfb on PATH (install xvfb, e.g. with scripts/ensure-deps.sh as root)"
            : null;

    private static string? FindXvfb() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':')
            .Select(dir => Path.Combine(dir, "Xvfb")).FirstOrDefault(File.Exists);

    public void Dispose()
    {
        if (xvfb is not null)
        {
            try { if (!xvfb.HasExited) { xvfb.Kill(); xvfb.WaitForExit(5000); } }
            catch (InvalidOperationException) { }
            xvfb.Dispose();
        }
        if (displayFile is not null) File.Delete(displayFile);
    }
}
