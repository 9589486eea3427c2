using Engine.Raylib;
using Engine.Rendering;

namespace Veko.WindowTests;

/// <summary>A sparkle lies showing in the middle of the park; a tap catches it with its burst and its wood flies to the status display.</summary>
[Collection(WindowCollection.Name)]
public sealed class SparkleWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private const int WindowWidth = 450, WindowHeight = 800;
    // Where the showcase's sparkle stands in the frame: the middle spot, just below the centre.
    private const float SparkleX = 375, SparkleY = 685;
    private readonly XDisplay display;
    private readonly string dir = Directory.CreateTempSubdirectory("veko-sparkle-window-").FullName;

    public SparkleWindowTests(XDisplay display) => this.display = display;

    private static bool Golden(Color32 c) => c.R > 170 && c.G > 130 && c.B < 130;

    private static bool SparkleShown(Frame f) => Count(f, new RectF(SparkleX - 20, SparkleY - 20, 40, 40), Golden) > 800;

    [WindowFact]
    public void A_sparkle_in_view_is_drawn_and_a_tap_catches_it_and_pays_its_wood()
    {
        var kept = ScreenshotRequests.KeptFolder("sparkle");
        var request = Path.Combine(dir, "request");
        using var program = new DesktopProcess(display.Name, new Dictionary<string, string> { ["XDG_DATA_HOME"] = Path.Combine(dir, "data") },
            "--window", $"{WindowWidth}x{WindowHeight}", "--flow-demo", "sparkle", "--screenshot-request", request, "--exit-after", "120");
        program.WaitForLine("[showcase] sparkle shown", Timeout);
        var window = Xdotool.FindWindow(display.Name, "Veko");
        Shot(program, request, kept, "1-sparkle", SparkleShown);

        // A tap may come before the window takes input: tap again until the catch is sent.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!program.Output.Contains("api/user_kirakira_catch", StringComparison.Ordinal) && clock.Elapsed < Timeout)
        {
            Tap(window, SparkleX, SparkleY);
            Thread.Sleep(1000);
        }
        Assert.Contains("api/user_kirakira_catch", program.Output);
        // Gone from its spot, and the status display shows while the wood flies in.
        Shot(program, request, kept, "2-caught", f => !SparkleShown(f) && Frame.Luminance(f[700, 250]) > 200);
        Assert.Contains("\"wood\":150", program.Output);
    }

    private static int Count(Frame frame, RectF r, Func<Color32, bool> test)
    {
        int n = 0;
        for (int y = (int)r.Y; y < (int)(r.Y + r.Height); y++)
            for (int x = (int)r.X; x < (int)(r.X + r.Width); x++)
                if (test(frame[x, y])) n++;
        return n;
    }

    private void Tap(string window, float frameX, float frameY) =>
        Xdotool.TapFrame(display.Name, window, WindowWidth, WindowHeight, frameX, frameY);

    /// <summary>Screenshots until one shows what is looked for; keeps it beside the run's other shots.</summary>
    private Frame Shot(DesktopProcess program, string request, string kept, string name, Func<Frame, bool> shows) =>
        ScreenshotRequests.Seen(program, request, dir, kept, name, shows, Timeout);

    public void Dispose() => Directory.Delete(dir, recursive: true);
}
