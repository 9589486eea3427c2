using Engine.Rendering;
using L = Veko.Showcases.ServiceDemoLayout;

namespace Veko.WindowTests;

/// <summary>A toy printer pull in the real window: from the park's printer button, its first-visit guide, the confirmation, the tap and the result.</summary>
[Collection(WindowCollection.Name)]
public sealed class PrinterWindowTests : IDisposable
{
    private const int WindowWidth = 600, WindowHeight = 1067;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    // The screens' colours: the pull and confirmation buttons, the guide box's top edge, the printer's panel, the guide robot's tile.
    private static readonly Color32 Teal = new(0x2A, 0x9D, 0x8F);
    private static readonly Color32 Brown = new(0x84, 0x3F, 0x37);
    private static readonly Color32 PrinterPanel = new(253, 233, 201);
    private static readonly Color32 RobotTile = new(155, 209, 240);

    private readonly XDisplay display;
    private readonly string dir = Directory.CreateTempSubdirectory("veko-window-").FullName;

    public PrinterWindowTests(XDisplay display) => this.display = display;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private static bool GuideShown(Frame f) => Frame.Near(f[375, 1020], L.SpeechEdge, 8) && Frame.Near(f[600, 1200], L.SpeechPanel, 8);

    [WindowFact]
    public void The_park_s_printer_button_opens_the_printer_whose_guide_and_pull_lead_to_the_drawn_toy()
    {
        var kept = ScreenshotRequests.KeptFolder(nameof(The_park_s_printer_button_opens_the_printer_whose_guide_and_pull_lead_to_the_drawn_toy));
        var request = Path.Combine(dir, "request");
        var environment = new Dictionary<string, string> { ["XDG_DATA_HOME"] = Path.Combine(dir, "data") };
        using var program = new DesktopProcess(display.Name, environment,
            "--window", $"{WindowWidth}x{WindowHeight}", "--flow-demo", "park", "--screenshot-request", request, "--exit-after", "200");
        program.WaitForLine("[showcase] park shown", Timeout);
        var window = Xdotool.FindWindow(display.Name, "Veko");
        void Tap(float x, float y) => Xdotool.TapFrame(display.Name, window, WindowWidth, WindowHeight, x, y);

        // The first visit opens the guide over the printer: its box stands inside the screen, readable.
        // The park takes taps a moment after it shows.
        // The box comes up before its text and picture: both are waited for.
        static bool HasText(Frame f) => f.CountLight(new RectF(245, 1040, 460, 190), 140) > 300;
        static bool GuideReady(Frame f) => GuideShown(f) && HasText(f);
        Frame guide = ScreenshotRequests.Until(program, request, Path.Combine(kept, "0-guide.png"), _ => true);
        for (int attempt = 0; attempt < 4 && !GuideShown(guide); attempt++)
        {
            Tap(620, 1224);
            guide = ScreenshotRequests.Within(program, request, Path.Combine(kept, "0-guide.png"), GuideShown, TimeSpan.FromSeconds(15));
        }
        Assert.True(GuideShown(guide), $"no guide box on the screen {guide[375, 1020]} {guide[600, 1200]}\n{program.Output}");
        guide = ScreenshotRequests.Within(program, request, Path.Combine(kept, "0-guide.png"), GuideReady, TimeSpan.FromSeconds(15));
        Assert.True(HasText(guide), "the guide box has no text");

        // Each tap turns a page; the last closes the box and leaves the pull button free.
        Frame printer = guide;
        for (int page = 0; page < 10 && !Frame.Near(printer[375, 1000], Teal, 6); page++)
        {
            Tap(375, 1160);
            Thread.Sleep(400);
            printer = ScreenshotRequests.Until(program, request, Path.Combine(kept, "1-printer.png"), f => !GuideShown(f) && Frame.Near(f[375, 1000], Teal, 6));
        }
        Assert.True(Frame.Near(printer[375, 1000], Teal, 6), $"the guide did not give the printer back {printer[375, 1000]}\n{program.Output}");

        // The pull button, then the confirmation's pull.
        Frame confirm = printer;
        for (int attempt = 0; attempt < 3 && !Frame.Near(confirm[505, 800], Teal, 6); attempt++)
        {
            Tap(375, 1047);
            confirm = ScreenshotRequests.Until(program, request, Path.Combine(kept, "2-confirm.png"), f => Frame.Near(f[505, 800], Teal, 6) && Frame.Near(f[245, 800], Brown, 6));
        }
        Assert.True(Frame.Near(confirm[505, 800], Teal, 6) && Frame.Near(confirm[245, 800], Brown, 6), $"no confirmation {confirm[505, 800]}\n{program.Output}");
        Assert.True(confirm.CountDark(new RectF(200, 440, 350, 180), 160) > 300, "the confirmation has no text");

        // The printer waits for a tap, then prints: the flash, the heads, the zoom and the drawn toy.
        Frame tapScreen = confirm;
        for (int attempt = 0; attempt < 3 && !Frame.Near(tapScreen[135, 760], RobotTile, 8); attempt++)
        {
            Tap(505, 827);
            tapScreen = ScreenshotRequests.Until(program, request, Path.Combine(kept, "3-tap.png"), f => Frame.Near(f[135, 760], RobotTile, 8) && Frame.Near(f[375, 1047], PrinterPanel, 6));
        }
        Assert.True(Frame.Near(tapScreen[135, 760], RobotTile, 8), $"the printer does not wait for its tap {tapScreen[135, 760]}\n{program.Output}");

        bool ResultShown(Frame f) => Frame.Near(f[515, 1087], Teal, 6) && Frame.Near(f[235, 1087], Brown, 6);
        Frame result = tapScreen;
        for (int attempt = 0; attempt < 3 && !ResultShown(result); attempt++)
        {
            Tap(375, 560);
            result = ScreenshotRequests.Within(program, request, Path.Combine(kept, "4-result.png"), ResultShown, TimeSpan.FromSeconds(20));
        }
        Assert.True(ResultShown(result), $"no result {result[515, 1087]} {result[235, 1087]}\n{program.Output}");
        Assert.True(result.CountDark(new RectF(250, 160, 250, 70), 160) > 150, "the result has no toy name");
    }
}
