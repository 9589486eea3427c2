namespace Veko.WindowTests;

/// <summary>Screenshots of a running program, asked for through its request file as a driver would.</summary>
internal static class ScreenshotRequests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Takes screenshots until one shows what <paramref name="shows"/> looks for (input reaches the game
    /// a frame or two after xdotool sends it, animations take their time); returns the last one.
    /// </summary>
    public static Frame Until(DesktopProcess program, string request, string shot, Func<Frame, bool> shows)
    {
        Frame frame;
        var attempt = 0;
        do
        {
            File.Delete(shot);
            File.WriteAllText(request + ".tmp", shot);
            File.Move(request + ".tmp", request);  // renamed in, so the program never reads half a request
            // The request file goes once the picture exists, never before.
            program.WaitForGone(request, Timeout);
            Assert.True(File.Exists(shot), $"the request was deleted before {shot} existed; output:\n{program.Output}");
            frame = new Frame(shot);
        } while (!shows(frame) && ++attempt < 30);
        return frame;
    }

    /// <summary>As <see cref="Until"/>, but for as long as <paramref name="limit"/> (for what comes later in the game's start).</summary>
    public static Frame Within(DesktopProcess program, string request, string shot, Func<Frame, bool> shows, TimeSpan limit)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Frame frame;
        do frame = Until(program, request, shot, shows);
        while (!shows(frame) && clock.Elapsed < limit);
        return frame;
    }

    /// <summary>
    /// As <see cref="Within"/>; keeps the picture as <paramref name="name"/> in <paramref name="kept"/> and fails
    /// the test when it never showed what is looked for.
    /// </summary>
    public static Frame Seen(DesktopProcess program, string request, string dir, string kept, string name, Func<Frame, bool> shows, TimeSpan limit)
    {
        var shot = Path.Combine(dir, name + ".png");
        var frame = Within(program, request, shot, shows, limit);
        File.Copy(shot, Path.Combine(kept, name + ".png"), overwrite: true);
        Assert.True(shows(frame), $"{name}: not seen; output:\n{program.Output}");
        return frame;
    }

    /// <summary>A folder under the repository's out/ that keeps a test's screenshots for looking at them afterwards.</summary>
    public static string KeptFolder(string test)
    {
        var dir = Path.Combine(RepoPaths.Root, "out", "window-shots", test);
        Directory.CreateDirectory(dir);
        return dir;
    }
}
