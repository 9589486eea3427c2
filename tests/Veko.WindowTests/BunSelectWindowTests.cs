using Engine.Rendering;

namespace Veko.WindowTests;

/// <summary>The park's bun button opens the bun selection; the blue bun taken from it empties the button's gauge.</summary>
[Collection(WindowCollection.Name)]
public sealed class BunSelectWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private static readonly Color32 ModalPanel = new(0xff, 0xf7, 0xe6, 0xff);
    private static readonly Color32 BlueBox = new(0xe3, 0xef, 0xff, 0xff);
    private static readonly Color32 Gauge = new(0x3a, 0x86, 0xff, 0xff);
    private const int WindowWidth = 450, WindowHeight = 800;
    private readonly XDisplay display;
    private readonly string dir = Directory.CreateTempSubdirectory("veko-bun-window-").FullName;

    public BunSelectWindowTests(XDisplay display) => this.display = display;

    [WindowFact]
    public void The_bun_button_opens_the_selection_and_the_blue_bun_empties_the_gauge()
    {
        var kept = ScreenshotRequests.KeptFolder("bun-select");
        var request = Path.Combine(dir, "request");
        using var program = new DesktopProcess(display.Name, new Dictionary<string, string> { ["XDG_DATA_HOME"] = Path.Combine(dir, "data") },
            "--window", $"{WindowWidth}x{WindowHeight}", "--flow-demo", "bun-select", "--screenshot-request", request, "--exit-after", "240");
        // A new player is registered, then the park entered twice: the start takes its time on a loaded machine.
        program.WaitForLine("[showcase] bun-select shown", TimeSpan.FromSeconds(150));
        var window = Xdotool.FindWindow(display.Name, "Veko");

        Shot(program, request, kept, "1-bun-select", f => Frame.Near(f[80, 200], ModalPanel, 6) && Frame.Near(f[100, 600], BlueBox, 6));
        // The blue bun's button; tapped again while the modal may still be fading in.
        Frame after = Shot(program, request, kept, "2-blue-given", f =>
        {
            if (Frame.Near(f[100, 600], BlueBox, 6)) Xdotool.TapFrame(display.Name, window, WindowWidth, WindowHeight, 485, 512);
            return !Frame.Near(f[100, 600], BlueBox, 6) && Frame.Near(f[40, 949], Gauge, 24) && !Frame.Near(f[40, 900], Gauge, 24);
        });
        Assert.Contains("api/food_use", program.Output);
        Assert.True(Frame.Near(after[40, 949], Gauge, 24), "the gauge shows no floor");
    }

    /// <summary>Screenshots until one shows what is looked for; keeps it beside the run's other shots.</summary>
    private Frame Shot(DesktopProcess program, string request, string kept, string name, Func<Frame, bool> shows) =>
        ScreenshotRequests.Seen(program, request, dir, kept, name, shows, Timeout);

    public void Dispose() => Directory.Delete(dir, recursive: true);
}
