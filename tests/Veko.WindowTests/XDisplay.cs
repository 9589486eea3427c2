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
        // A random display number away from the usual low ones, retried if another server takes it first;
        // -displayfd writes the number back once the server accepts connections; -noreset keeps it from
        // resetting (and refusing connections) each time its last client leaves between test steps.
        string? failure = null;
        for (var attempt = 0; attempt < 5; attempt++)
        {
            var number = Random.Shared.Next(100, 900);
            if (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}")) continue;
            displayFile = Path.Combine(Path.GetTempPath(), $"veko-xvfb-{Environment.ProcessId}-{Guid.NewGuid():N}");
            var start = new ProcessStartInfo("bash")
            {
                ArgumentList = { "-c", "exec \"$0\" :\"$1\" -displayfd 3 -noreset -screen 0 " + XvfbScreen + " -nolisten tcp 3>\"$2\"", xvfbPath, number.ToString(), displayFile },
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            xvfb = Process.Start(start)!;
            xvfb.ErrorDataReceived += (_, _) => { };
            xvfb.OutputDataReceived += (_, _) => { };
            xvfb.BeginErrorReadLine();
            xvfb.BeginOutputReadLine();
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(20) && !xvfb.HasExited)
            {
                var text = File.Exists(displayFile) ? File.ReadAllText(displayFile) : "";
                if (text.EndsWith('\n') && int.TryParse(text.Trim(), out var ready)) return ":" + ready;
                Thread.Sleep(50);
            }
            failure = xvfb.HasExited ? $"Xvfb :{number} exited with {xvfb.ExitCode}" : $"Xvfb :{number} was not ready in 20 s";
            Stop(xvfb);
            xvfb.Dispose();
            xvfb = null;
            File.Delete(displayFile);
            displayFile = null;
        }
        throw new InvalidOperationException(failure ?? "no free X display number found");
    }

    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? Unavailable() =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && FindXvfb() is null
            ? "no DISPLAY and no Xvfb on PATH (install xvfb, e.g. with scripts/ensure-deps.sh as root)"
            : null;

    private static string? FindXvfb() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':')
            .Select(dir => Path.Combine(dir, "Xvfb")).FirstOrDefault(File.Exists);

    /// <summary>Asks the server to end (so it removes its lock and socket), then kills it if it lingers.</summary>
    private static void Stop(Process server)
    {
        try
        {
            if (server.HasExited) return;
            using (var kill = Process.Start("kill", ["-TERM", server.Id.ToString()])) kill.WaitForExit(5000);
            if (!server.WaitForExit(5000)) server.Kill();
        }
        catch (System.ComponentModel.Win32Exception) { server.Kill(); }  // no kill(1): stop it the hard way
        catch (InvalidOperationException) { }
    }

    public void Dispose()
    {
        if (xvfb is not null)
        {
            Stop(xvfb);
            xvfb.Dispose();
        }
        if (displayFile is not null) File.Delete(displayFile);
    }
}
