using Engine.Rendering;

namespace Veko.WindowTests;

/// <summary>An attraction play in the real window: the start modal over the park, a run steered by the arrow keys, the result.</summary>
[Collection(WindowCollection.Name)]
public sealed class AttractionWindowTests : IDisposable
{
    private const int WindowWidth = 600, WindowHeight = 1067;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    // The screens' colours: the ticket button and the result's header, the run's combo bar, the result's back button.
    private static readonly Color32 Teal = new(0x2A, 0x9D, 0x8F);
    private static readonly Color32 ComboBar = new(0x8D, 0x6E, 0x63);
    private static readonly Color32 Brown = new(0x84, 0x3F, 0x37);

    private readonly XDisplay display;
    private readonly string dir = Directory.CreateTempSubdirectory("veko-window-").FullName;

    public AttractionWindowTests(XDisplay display) => this.display = display;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [WindowFact]
    public void A_ticket_play_runs_by_the_arrow_keys_to_time_up_and_shows_its_result()
    {
        var kept = ScreenshotRequests.KeptFolder(nameof(A_ticket_play_runs_by_the_arrow_keys_to_time_up_and_shows_its_result));
        var request = Path.Combine(dir, "request");
        var environment = new Dictionary<string, string> { ["XDG_DATA_HOME"] = Path.Combine(dir, "data") };
        using var program = new DesktopProcess(display.Name, environment,
            "--window", $"{WindowWidth}x{WindowHeight}", "--flow-demo", "attraction", "--screenshot-request", request, "--exit-after", "200");
        program.WaitForLine("[showcase] attraction shown", Timeout);
        var window = Xdotool.FindWindow(display.Name, "Veko");

        var start = ScreenshotRequests.Until(program, request, Path.Combine(kept, "1-start.png"), f => Frame.Near(f[375, 972], Teal, 6));
        Assert.True(Frame.Near(start[375, 972], Teal, 6), $"no ticket button {start[375, 972]}\n{program.Output}");
        Assert.True(start.CountDark(new RectF(330, 420, 280, 50), 160) > 100, "no ticket count");

        Xdotool.TapFrame(display.Name, window, WindowWidth, WindowHeight, 375, 972);
        var run = ScreenshotRequests.Until(program, request, Path.Combine(kept, "2-run.png"), f => Frame.Near(f[500, 190], ComboBar, 8));
        Assert.True(Frame.Near(run[500, 190], ComboBar, 8), $"no run header {run[500, 190]}\n{program.Output}");
        for (int i = 0; i < 12; i++)
        {
            Xdotool.Run(display.Name, "key", "--window", window, i % 4 == 3 ? "Left" : "Down");
            Thread.Sleep(300);
        }
        var steered = ScreenshotRequests.Until(program, request, Path.Combine(kept, "3-steered.png"), _ => true);
        // The score has more than the single "0" it starts with.
        Assert.True(steered.CountDark(new RectF(40, 70, 170, 60), 160) > 250, "the score did not grow");

        var result = ScreenshotRequests.Within(program, request, Path.Combine(kept, "4-result.png"),
            f => Frame.Near(f[375, 187], Teal, 6) && Frame.Near(f[525, 1080], Brown, 6), TimeSpan.FromSeconds(90));
        Assert.True(Frame.Near(result[375, 187], Teal, 6) && Frame.Near(result[525, 1080], Brown, 6), $"no result {result[375, 187]} {result[525, 1080]}\n{program.Output}");
        Assert.True(result.CountDark(new RectF(380, 340, 220, 90), 160) > 300, "no score on the result");
    }
}
