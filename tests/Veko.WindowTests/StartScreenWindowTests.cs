using Engine.Raylib;
using Engine.Rendering;
using Veko.Desktop;

namespace Veko.WindowTests;

[Collection(WindowCollection.Name)]
public sealed class StartScreenWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private readonly XDisplay display;
    private readonly string dir = Directory.CreateTempSubdirectory("veko-window-").FullName;

    public StartScreenWindowTests(XDisplay display) => this.display = display;

    [WindowFact]
    public void Start_screen_draws_panel_sprite_and_japanese_text_where_headless_metrics_put_it()
    {
        var shot = Path.Combine(dir, "start.png");
        using var program = new DesktopProcess(display.Name, "--window", "560x996", "--screenshot-after", "1", shot, "--exit-after", "1");
        Assert.Equal(0, program.WaitForExit(Timeout));
        var frame = new Frame(shot);
        Assert.Equal((WindowHost.FrameWidth, WindowHost.FrameHeight), (frame.Width, frame.Height));

        Assert.True(Frame.Near(frame[10, 1320], DemoLayout.Background, 2), $"background {frame[10, 1320]}");
        var panel = DemoLayout.Panel;
        Assert.True(Frame.Near(frame[(int)panel.X + 20, (int)panel.Y + 20], DemoLayout.PanelColor, 2), $"panel {frame[(int)panel.X + 20, (int)panel.Y + 20]}");
        var sprite = DemoLayout.Sprite;
        var face = frame[(int)(sprite.X + sprite.Width / 2), (int)(sprite.Y + sprite.Height * 0.55f)];
        Assert.True(Frame.Near(face, PlaceholderArt.ColorOf(DemoLayout.SpriteAsset), 8), $"sprite {face}");

        var metrics = TrueTypeFontMetrics.Load(FontFile.Resolve());
        foreach (var (x, y, text) in DemoLayout.Lines)
        {
            var width = text.EnumerateRunes().Sum(r => metrics.Advance(r.Value, DemoLayout.FontSize));
            var line = new RectF(x - 4, y, width + 8, metrics.LineHeight(DemoLayout.FontSize));
            var dark = frame.CountDark(line, 100);
            Assert.InRange(dark, (int)(line.Width * line.Height * 0.04), (int)(line.Width * line.Height * 0.5));
            Assert.True(frame.Transitions(line, 100) > text.Length * 10, $"'{text}' has too few strokes");
            var ink = frame.InkColumns(line, 100);
            Assert.NotNull(ink);
            Assert.InRange(ink.Value.First, x, x + DemoLayout.FontSize * 0.5f);
            Assert.InRange(ink.Value.Last, x + width - DemoLayout.FontSize, x + width + 2);
            // Nothing drawn past the measured end: the window lays text out as the headless metrics do.
            Assert.Equal(0, frame.CountDark(new RectF(x + width + 4, y, panel.Right - (x + width + 8), line.Height), 100));
        }
    }

    [WindowFact]
    public void Held_mouse_button_reaches_the_game_at_its_frame_position_through_the_letterbox()
    {
        // 600 x 900 leaves bars left and right: scale 900 / 1334, offset (600 - 750 * scale) / 2.
        const int windowWidth = 600, windowHeight = 900;
        var request = Path.Combine(dir, "request");
        var shot = Path.Combine(dir, "pressed.png");
        using var program = new DesktopProcess(display.Name, "--window", $"{windowWidth}x{windowHeight}", "--screenshot-request", request, "--exit-after", "50");
        program.WaitForLine("[window] ready", Timeout);
        var window = Xdotool.FindWindow(display.Name, "Veko");

        var box = Letterbox.Fit(windowWidth, windowHeight, WindowHost.FrameWidth, WindowHost.FrameHeight);
        const float frameX = 200, frameY = 1000;
        var wx = (int)MathF.Round(box.OffsetX + frameX * box.Scale);
        var wy = (int)MathF.Round(box.OffsetY + frameY * box.Scale);
        Xdotool.Run(display.Name, "mousemove", "--window", window, wx.ToString(), wy.ToString());
        Xdotool.Run(display.Name, "mousedown", "1");
        try
        {
            // The request is written beside and renamed in, as a driver should, then answered by the program.
            File.WriteAllText(request + ".tmp", shot);
            File.Move(request + ".tmp", request);
            program.WaitForLine("screenshot saved: " + shot, Timeout);
        }
        finally { Xdotool.Run(display.Name, "mouseup", "1"); }
        Assert.False(File.Exists(request));

        var frame = new Frame(shot);
        var mark = frame[(int)frameX, (int)frameY];
        Assert.True(Frame.Near(mark, DemoLayout.PointerMarkColor, 4), $"no pointer mark at ({frameX}, {frameY}): {mark}");
        Assert.False(Frame.Near(frame[(int)frameX + 40, (int)frameY], DemoLayout.PointerMarkColor, 40));
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);
}
