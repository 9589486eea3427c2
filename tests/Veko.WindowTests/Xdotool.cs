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

    /// <summary>A tap at a point of the frame, held for more than one frame as a finger would.</summary>
    public static void TapFrame(string display, string window, int windowWidth, int windowHeight, float frameX, float frameY)
    {
        MoveToFrame(display, window, windowWidth, windowHeight, frameX, frameY);
        Run(display, "mousedown", "1");
        Thread.Sleep(150);
        Run(display, "mouseup", "1");
    }

    /// <summary>A click at a point of the frame with no hold at all: press and release reach the window together, as a touchpad's tap does.</summary>
    public static void ClickFrame(string display, string window, int windowWidth, int windowHeight, float frameX, float frameY)
    {
        MoveToFrame(display, window, windowWidth, windowHeight, frameX, frameY);
        Run(display, "mousedown", "1", "mouseup", "1");
    }

    private static void MoveToFrame(string display, string window, int windowWidth, int windowHeight, float frameX, float frameY)
    {
        var box = Engine.Raylib.Letterbox.Fit(windowWidth, windowHeight, Engine.Raylib.WindowHost.FrameWidth, Engine.Raylib.WindowHost.FrameHeight);
        var wx = (int)MathF.Round(box.OffsetX + frameX * box.Scale);
        var wy = (int)MathF.Round(box.OffsetY + frameY * box.Scale);
        Run(display, "mousemove", "--window", window, wx.ToString(), wy.ToString());
    }

    /// <summary>The id of the program's window, waiting until it is mapped.</summary>
    public static string FindWindow(string display, string title) =>
        Run(display, "search", "--sync", "--onlyvisible", "--name", "^" + title + "$").Split('\n')[0];
}
