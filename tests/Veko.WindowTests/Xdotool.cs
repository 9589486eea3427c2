using System.Diagnostics;

namespace Veko.WindowTests;

/// <summary>Drives the window with xdotool on the test display.</summary>
internal static class Xdotool
{
    public static string Run(string display, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, Environment = { ["DISPLAY"] = display } };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEnd();
        var stderr = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(15000)) { p.Kill(); throw new TimeoutException("xdotool " + string.Join(' ', args)); }
        if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({p.ExitCode}): {stderr}");
        return stdout.Trim();
    }

    /// <summary>The id of the program's window, waiting until it is mapped.</summary>
    public static string FindWindow(string display, string title) =>
        Run(display, "search", "--sync", "--onlyvisible", "--name", "^" + title + "$").Split('\n')[0];
}
