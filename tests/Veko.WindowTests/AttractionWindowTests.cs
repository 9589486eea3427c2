using Engine.Rendering;

namespace Veko.WindowTests;

/// <summary>An attraction play in the real window: from the park, a friend chosen, the start modal, a run steered by the arrow keys, the result.</summary>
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
    public void A_friend_chosen_in_the_park_runs_a_ticket_play_by_the_arrow_keys_to_its_result_and_back()
    {
        var kept = ScreenshotRequests.KeptFolder(nameof(A_friend_chosen_in_the_park_runs_a_ticket_play_by_the_arrow_keys_to_its_result_and_back));
        var request = Path.Combine(dir, "request");
        var environment = new Dictionary<string, string> { ["XDG_DATA_HOME"] = Path.Combine(dir, "data") };
        using var program = new DesktopProcess(display.Name, environment,
            "--window", $"{WindowWidth}x{WindowHeight}", "--flow-demo", "attraction", "--screenshot-request", request, "--exit-after", "200");
        program.WaitForLine("[showcase] attraction shown", Timeout);
        var window = Xdotool.FindWindow(display.Name, "Veko");

        // The park's attraction button, then the friend selection: two met friends and one still a silhouette.
        Xdotool.TapFrame(display.Name, window, WindowWidth, WindowHeight, 400, 1224);
        // The icons fade in once loaded.
        var select = ScreenshotRequests.Until(program, request, Path.Combine(kept, "0-select.png"),
            f => Frame.Near(f[375, 20], Teal, 6) && f.CountDark(new RectF(70, 380, 590, 40), 160) > 200 && f.CountDark(new RectF(470, 240, 190, 130), 90) > 2000);
        Assert.True(Frame.Near(select[375, 20], Teal, 6), $"no friend selection {select[375, 20]}\n{program.Output}");
        Assert.True(select.CountDark(new RectF(470, 240, 190, 130), 90) > 2000, "the unmet friend is no silhouette");
        Xdotool.TapFrame(display.Name, window, WindowWidth, WindowHeight, 165, 320);
        // The ticket button stands at the lower right of the start screen, where the guide points.
        var start = ScreenshotRequests.Until(program, request, Path.Combine(kept, "1-start.png"), f => Frame.Near(f[395, 1020], Teal, 6));
        Assert.True(Frame.Near(start[395, 1020], Teal, 6), $"no ticket button {start[395, 1020]}\n{program.Output}");
        Assert.True(start.CountDark(new RectF(330, 420, 280, 50), 160) > 100, "no ticket count");

        Xdotool.TapFrame(display.Name, window, WindowWidth, WindowHeight, 530, 1061);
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

        // Back returns to the friend selection.
        Xdotool.TapFrame(display.Name, window, WindowWidth, WindowHeight, 525, 1057);
        var back = ScreenshotRequests.Within(program, request, Path.Combine(kept, "5-back.png"),
            f => Frame.Near(f[375, 20], Teal, 6) && f.CountDark(new RectF(70, 380, 590, 40), 160) > 200, TimeSpan.FromSeconds(20));
        Assert.True(Frame.Near(back[375, 20], Teal, 6), $"not back at the friend selection {back[375, 20]}\n{program.Output}");
    }
}
