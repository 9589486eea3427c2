using Engine.Raylib;
using Engine.Rendering;
using Veko.Showcases;

namespace Veko.WindowTests;

/// <summary>The program with "--error-demo": the HTTP-status error modal over the start screen, in pixels.</summary>
[Collection(WindowCollection.Name)]
public sealed class ErrorModalWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private readonly XDisplay display;
    private readonly string dir = Directory.CreateTempSubdirectory("veko-error-").FullName;

    public ErrorModalWindowTests(XDisplay display) => this.display = display;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [WindowFact]
    public void The_error_modal_draws_its_panel_header_button_and_texts_over_the_shaded_screen()
    {
        var shot = Path.Combine(dir, "error.png");
        using var program = new DesktopProcess(display.Name, "--error-demo", "--window", "560x996", "--screenshot-after", "1.5", shot, "--exit-after", "1.5");
        var exit = program.WaitForExit(Timeout);
        Assert.True(exit == 0, $"exit code {exit}; output:\n{program.Output}");
        var frame = new Frame(shot);
        Assert.Equal((WindowHost.FrameWidth, WindowHost.FrameHeight), (frame.Width, frame.Height));

        // The colours of the error modals' screen descriptions; the panel is 620 x 520 about the centre.
        Assert.True(Frame.Near(frame[100, 430], new Color32(0xe0, 0x7a, 0x3a), 4), $"header {frame[100, 430]}");
        Assert.True(Frame.Near(frame[90, 900], new Color32(0xfd, 0xf6, 0xe9), 4), $"panel {frame[90, 900]}");
        Assert.True(Frame.Near(frame[230, 815], new Color32(0x4c, 0xaf, 0x7d), 4), $"retry button {frame[230, 815]}");
        // Outside the panel the shade (black at 0.6) dims the start screen.
        var bg = DemoLayout.Background;
        var shaded = new Color32((byte)(bg.R * 0.4f), (byte)(bg.G * 0.4f), (byte)(bg.B * 0.4f));
        Assert.True(Frame.Near(frame[10, 1320], shaded, 3), $"shade {frame[10, 1320]} for {shaded}");

        // Dark strokes where the message and the support code are written, none in the empty body below the button.
        Assert.True(frame.Transitions(new RectF(150, 590, 450, 70), 100) > 100, "message text");
        Assert.True(frame.Transitions(new RectF(250, 695, 250, 65), 160) > 40, "support code");
        Assert.Equal(0, frame.CountDark(new RectF(80, 900, 590, 20), 160));
    }
}
