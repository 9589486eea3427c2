/*
 * Runs the demo start screen in a real window and compares screenshots with the layout constants
 * and the font metrics computed without a window. The first test lets the program take one picture
 * and end, then checks colours and where the ink of each text line starts and stops. The second
 * drives a running program with xdotool and finds the pointer marks it draws, which shows where
 * input arrived in frame units. Key and button presses go to the display itself, so each is
 * released in a finally block.
 */
using Engine.Raylib;
using Engine.Rendering;
using Veko.Showcases;

namespace Veko.WindowTests;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests do not fight over the
/// mouse and keyboard with others in it.
/// </summary>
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
        using var program = new DesktopProcess(display.Name, "--demo", "--window", "560x996", "--screenshot-after", "1", shot, "--exit-after", "1");
        var exit = program.WaitForExit(Timeout);
        Assert.True(exit == 0, $"exit code {exit}; output:\n{program.Output}");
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
            // Summed over runes, not chars, so a character made of a surrogate pair is measured
            // once.
            var width = text.EnumerateRunes().Sum(r => metrics.Advance(r.Value, DemoLayout.FontSize));
            var line = new RectF(x - 4, y, width + 8, metrics.LineHeight(DemoLayout.FontSize));
            var dark = frame.CountDark(line, 100);
            // Between 4 % and 50 % of the line's box must be dark: less means missing glyphs, more
            // means a filled block.
            Assert.InRange(dark, (int)(line.Width * line.Height * 0.04), (int)(line.Width * line.Height * 0.5));
            // Asks for more than ten changes between light and dark per character, so 8 characters
            // need over 80.
            Assert.True(frame.Transitions(line, 100) > text.Length * 10, $"'{text}' has too few strokes");
            var ink = frame.InkColumns(line, 100);
            Assert.NotNull(ink);
            // A glyph may begin with blank space inside its advance, so the first ink may come up
            // to half a font size after x.
            Assert.InRange(ink.Value.First, x, x + DemoLayout.FontSize * 0.5f);
            Assert.InRange(ink.Value.Last, x + width - DemoLayout.FontSize, x + width + 2);
            // Nothing drawn past the measured end: the window lays text out as the headless metrics do.
            Assert.Equal(0, frame.CountDark(new RectF(x + width + 4, y, panel.Right - (x + width + 8), line.Height), 100));
        }
    }

    [WindowFact]
    public void Mouse_reaches_the_game_through_the_letterbox_escape_does_not_close_and_ctrl_wheel_pinches()
    {
        // 600 x 900 leaves bars left and right: scale 900 / 1334, offset (600 - 750 * scale) / 2.
        const int windowWidth = 600, windowHeight = 900;
        var request = Path.Combine(dir, "request");
        var shot = Path.Combine(dir, "pressed.png");
        using var program = new DesktopProcess(display.Name, "--demo", "--window", $"{windowWidth}x{windowHeight}", "--screenshot-request", request, "--exit-after", "50");
        program.WaitForLine("[window] ready", Timeout);
        var window = Xdotool.FindWindow(display.Name, "Veko");

        var box = Letterbox.Fit(windowWidth, windowHeight, WindowHost.FrameWidth, WindowHost.FrameHeight);
        const float frameX = 200, frameY = 1000;
        // Frame (200, 1000) becomes window (182, 675): the scale is about 0.675 and the left bar
        // about 47 wide. Rounding to whole window pixels moves the point by less than one frame
        // unit, well within the 3 allowed below.
        var wx = (int)MathF.Round(box.OffsetX + frameX * box.Scale);
        var wy = (int)MathF.Round(box.OffsetY + frameY * box.Scale);
        Xdotool.Run(display.Name, "mousemove", "--window", window, wx.ToString(), wy.ToString());
        Xdotool.Run(display.Name, "key", "Escape");  // the back key, not a close
        // The button stays down while screenshots are taken, since the mark is looked for during
        // the press.
        Xdotool.Run(display.Name, "mousedown", "1");
        List<float> marks;
        try { marks = MarksOnRow(ScreenshotRequests.Until(program, request, shot, f => MarksOnRow(f, (int)frameY).Count > 0), (int)frameY); }
        finally { Xdotool.Run(display.Name, "mouseup", "1"); }
        // The request file is gone once the program has answered; it also shows that the program
        // still ran after Escape.
        Assert.False(File.Exists(request));
        var mark = Assert.Single(marks);
        Assert.InRange(mark, frameX - 3, frameX + 3);

        // Ctrl held: two pointers about the mouse; one wheel notch away spreads them.
        var pinchShot = Path.Combine(dir, "pinch.png");
        Xdotool.Run(display.Name, "keydown", "ctrl");
        try
        {
            // Waits until both pointers are drawn, so that the wheel notch meets a pinch that has
            // already begun.
            ScreenshotRequests.Until(program, request, pinchShot, f => MarksOnRow(f, (int)frameY).Count == 2);
            // Button 4 is the wheel turned up, away from the user, in X11.
            Xdotool.Run(display.Name, "click", "4");
            // The list pattern fits only exactly two marks, so a picture with one mark or three is
            // passed over and another is taken.
            marks = MarksOnRow(ScreenshotRequests.Until(program, request, pinchShot, f => MarksOnRow(f, (int)frameY) is [var a, var b] && b - a > SimulatedPinch.StartSpan + 5), (int)frameY);
        }
        finally { Xdotool.Run(display.Name, "keyup", "ctrl"); }
        Assert.Equal(2, marks.Count);
        // The pinch spreads evenly about the mouse, so the middle of the two marks stays at
        // frameX.
        Assert.InRange((marks[0] + marks[1]) / 2, frameX - 3, frameX + 3);
        Assert.InRange(marks[1] - marks[0], SimulatedPinch.StartSpan + 5, SimulatedPinch.StartSpan * 2);
    }

    /// <summary>Centres of the runs of pointer-mark pixels along a row.</summary>
    private static List<float> MarksOnRow(Frame frame, int y)
    {
        var centres = new List<float>();
        var start = -1;
        // Goes one step past the last column, where no pixel is read and the mark counts as ended,
        // so a run touching the right edge is closed too.
        for (var x = 0; x <= frame.Width; x++)
        {
            var on = x < frame.Width && Frame.Near(frame[x, y], DemoLayout.PointerMarkColor, 8);
            if (on && start < 0) start = x;
            // x is the first column after the run: one from 197 to 203 ends at x 204 and gives
            // (197 + 204 - 1) / 2 = 200.
            if (!on && start >= 0) { centres.Add((start + x - 1) / 2f); start = -1; }
        }
        return centres;
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);
}
