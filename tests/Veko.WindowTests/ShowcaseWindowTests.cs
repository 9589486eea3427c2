/*
 * Runs the showcase program in a real window on the test display and judges it from outside, by
 * screenshots, output lines, its exit code and the files it leaves. Points and rectangles are in
 * frame units, 750 wide and 1334 high, whatever the window's size; a tap is given in the same
 * units together with the window's size. The modal test asks for screenshots while the program
 * runs, the gallery test takes one from a program that ends by itself, and the data folder test
 * compares file bytes before and after a run. Count, FirstColumn and Leftovers scan a rectangle of
 * a screenshot for them.
 */
using System.Diagnostics;
using System.Text.Json;
using Engine.Raylib;
using Engine.Rendering;
using Veko.Desktop;
using Veko.Showcases;
using Veko.TestSupport;

namespace Veko.WindowTests;

/// <summary>The message modal and the widget gallery in the real window, and a showcase beside the user's own player.</summary>
[Collection(WindowCollection.Name)]
public sealed class ShowcaseWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    // The message modal's description: a 620 x 460 panel in the middle, its close button 150 below the centre.
    private static readonly RectF Panel = new(65, 437, 620, 460);
    /// <summary>
    /// Its centre is (375, 817): 773 + 44, which is 150 below the frame's middle at 667.
    /// </summary>
    private static readonly RectF CloseButton = new(235, 773, 280, 88);
    /// <summary>
    /// Ends at y 737, 36 above the close button, so the ink counted here holds nothing of the
    /// button or its label.
    /// </summary>
    private static readonly RectF Message = new(105, 497, 540, 240);
    private static readonly Color32 PanelColor = new(0xFF, 0xF7, 0xE6);
    private static readonly Color32 ButtonColor = new(0x84, 0x3F, 0x37);
    // Black at 0x99 alpha over the scene's background.
    private static readonly Color32 Shaded = new((byte)(DemoLayout.Background.R * 0.4f), (byte)(DemoLayout.Background.G * 0.4f), (byte)(DemoLayout.Background.B * 0.4f));

    private readonly XDisplay display;
    /// <summary>
    /// xUnit makes a new instance for each test, so each has its own folder for requests and data,
    /// and Dispose removes it.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("veko-window-").FullName;

    public ShowcaseWindowTests(XDisplay display) => this.display = display;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [WindowFact]
    public void Message_modal_shows_its_japanese_text_and_its_close_button_closes_it()
    {
        const int windowWidth = 560, windowHeight = 996;
        var kept = ScreenshotRequests.KeptFolder(nameof(Message_modal_shows_its_japanese_text_and_its_close_button_closes_it));
        var request = Path.Combine(dir, "request");
        using var program = new DesktopProcess(display.Name, "--modal-demo", "--window", $"{windowWidth}x{windowHeight}", "--screenshot-request", request, "--exit-after", "50");
        // The window must exist before it can be looked up by its title and tapped.
        program.WaitForLine("[window] ready", Timeout);
        var window = Xdotool.FindWindow(display.Name, "Veko");

        var before = Path.Combine(kept, "before.png");
        var open = ScreenshotRequests.Until(program, request, before, f => Frame.Near(f[(int)Panel.X + 20, (int)Panel.Y + 20], PanelColor, 2));
        Assert.True(Frame.Near(open[(int)Panel.X + 20, (int)Panel.Y + 20], PanelColor, 2), $"panel {open[(int)Panel.X + 20, (int)Panel.Y + 20]}\n{program.Output}");
        // This point lies outside the panel, so it shows the scene darkened by the modal's shade.
        Assert.True(Frame.Near(open[10, 10], Shaded, 3), $"shade {open[10, 10]}");
        // Ten units in from the button's corner, clear of the label in its middle.
        Assert.True(Frame.Near(open[(int)CloseButton.X + 10, (int)CloseButton.Y + 10], ButtonColor, 2), $"button {open[(int)CloseButton.X + 10, (int)CloseButton.Y + 10]}");
        // Two lines of brown text on the cream panel, and a white label on the button.
        var ink = open.CountDark(Message, 120);
        // The upper bound is 30 % of 540 x 240, about 38880 pixels: too little ink means missing
        // text, too much means a filled area instead of glyphs.
        Assert.InRange(ink, 1500, (int)(Message.Width * Message.Height * 0.3f));
        // A solid dark block could pass the ink count, but it has few changes between light and
        // dark; strokes have many.
        Assert.True(open.Transitions(Message, 120) > 400, "the message has too few strokes");
        // The button's own colour is far darker than 200, so only the light label is counted.
        Assert.True(Count(open, CloseButton, c => Frame.Luminance(c) > 200) > 150, "the button's label is missing");

        Xdotool.TapFrame(display.Name, window, windowWidth, windowHeight, CloseButton.X + CloseButton.Width / 2, CloseButton.Y + CloseButton.Height / 2);

        var after = Path.Combine(kept, "after.png");
        // Closed: every pixel of the panel's area shows the background again, not only the points checked below.
        var closed = ScreenshotRequests.Until(program, request, after, f => Count(f, Panel, c => !Frame.Near(c, DemoLayout.Background, 2)) == 0);
        // These single points name the exact place and colour when something is wrong; (375, 617)
        // is the middle of the message area.
        foreach (var (x, y) in new[] { (10, 10), ((int)Panel.X + 20, (int)Panel.Y + 20), ((int)CloseButton.X + 10, (int)CloseButton.Y + 10), (375, 617) })
            Assert.True(Frame.Near(closed[x, y], DemoLayout.Background, 2), $"({x}, {y}) {closed[x, y]}\n{program.Output}");
        // Leftovers is an argument, so it scans the panel even when the check passes; its text is
        // used only on failure.
        Assert.True(Count(closed, Panel, c => !Frame.Near(c, DemoLayout.Background, 2)) == 0, Leftovers(closed, Panel, DemoLayout.Background));
    }

    [WindowFact]
    public async Task A_flow_showcase_on_the_users_data_folder_leaves_the_users_player_and_data_folder_as_they_were()
    {
        // Both folders are handed to the showcase through its environment below, so it meets the
        // same data and store that the user's player was made with.
        string data = Path.Combine(dir, "data"), state = Path.Combine(dir, "state");
        // The user's player on the store all data folders share, and its credentials in the data folder.
        await using (var server = await TestServer.StartAsync(statePath: Path.Combine(state, "veko", LocalServerLease.StoreFileName)))
        {
            using var http = new HttpClient();
            var player = new WirePlayer(http, server.BaseAddress);
            Assert.Equal(200, await player.RegisterAsync("the-users-phone"));
            Assert.Equal(200, await player.LoginAsync());
            // The token from this login is written out as the user's saved credentials, so the
            // showcase starts beside a player that is already logged in.
            Directory.CreateDirectory(Path.Combine(data, "veko"));
            File.WriteAllText(Path.Combine(data, "veko", "credentials.json"), JsonSerializer.Serialize(new Dictionary<string, string>
            {
                [Config.URL.kLocalName + "user_id"] = player.PlayerId.ToString(),
                [Config.URL.kLocalName + "user_token"] = player.Token,
            }));
        }
        // Taken after the server's block has ended, so the server's own last writes are not
        // mistaken for the showcase's.
        var before = Files(data, state);

        using (var program = new DesktopProcess(display.Name, new Dictionary<string, string> { ["XDG_DATA_HOME"] = data, [TestDataFolder.StateVariable] = state },
            "--flow-demo", "park", "--window", "560x996", "--exit-after", "200"))
        {
            // Shown, the showcase has logged its player in and set it up.
            program.WaitForLine("[showcase] park shown", TimeSpan.FromSeconds(120));
            // TERM asks the program to end by itself, long before its 200 seconds are up; the exit
            // code 0 checked next shows that it shut down in order.
            using (var stop = Process.Start("kill", ["-TERM", program.Id.ToString()])) stop.WaitForExit(5000);
            Assert.True(program.WaitForExit(Timeout) == 0, program.Output);
        }

        // The program has ended by now, so it can no longer write while the files are read.
        var after = Files(data, state);
        // Finds files that were changed or removed; the comparison of the paths after the loop
        // also finds files that were added.
        foreach (var (file, bytes) in before)
            Assert.True(after.TryGetValue(file, out var now) && bytes.AsSpan().SequenceEqual(now), $"{file} changed");
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
    }

    // Every file under the folders, by its path, with its bytes.
    private static Dictionary<string, byte[]> Files(params string[] folders) =>
        folders.SelectMany(f => Directory.GetFiles(f, "*", SearchOption.AllDirectories)).ToDictionary(f => f, File.ReadAllBytes);

    [WindowFact]
    public void Widget_gallery_draws_its_panel_coloured_japanese_title_list_and_controls()
    {
        var shot = Path.Combine(ScreenshotRequests.KeptFolder(nameof(Widget_gallery_draws_its_panel_coloured_japanese_title_list_and_controls)), "gallery.png");
        // The kept folder can still hold the picture of an earlier run, which would be read as
        // this run's if no new one were written. Deleting a file that is not there does nothing.
        File.Delete(shot);
        using var program = new DesktopProcess(display.Name, "--widget-gallery", "--window", "560x996", "--screenshot-after", "1", shot, "--exit-after", "1");
        // The program takes its one screenshot and ends by itself, so the picture is read only
        // after the exit.
        var exit = program.WaitForExit(Timeout);
        Assert.True(exit == 0, $"exit code {exit}; output:\n{program.Output}");
        var frame = new Frame(shot);

        var header = new RectF(0, 0, 750, 120);
        Assert.True(Frame.Near(frame[10, 10], new Color32(35, 67, 104), 2), $"header {frame[10, 10]}");
        Assert.True(Frame.Near(frame[10, 150], new Color32(242, 237, 219), 2), $"panel {frame[10, 150]}");
        Assert.True(Frame.Near(frame[10, 1320], new Color32(132, 63, 55), 2), $"controls {frame[10, 1320]}");
        // "<color=#fff552>ハビトリー</color> ウィジェット見本": yellow glyphs first, white ones after.
        var yellow = new Color32(0xFF, 0xF5, 0x52);
        var firstYellow = FirstColumn(frame, header, c => Frame.Near(c, yellow, 30));
        var firstWhite = FirstColumn(frame, header, c => c.R > 230 && c.G > 230 && c.B > 230);
        Assert.True(Count(frame, header, c => Frame.Near(c, yellow, 30)) > 300, "no yellow title glyphs");
        Assert.True(Count(frame, header, c => c.R > 230 && c.G > 230 && c.B > 230) > 300, "no white title glyphs");
        // FirstColumn gives int.MaxValue when nothing matches; the two counts above have already
        // ruled that out for both colours.
        Assert.True(firstYellow < firstWhite, $"yellow part starts at {firstYellow}, white at {firstWhite}");
        // The list's first tile shows its placeholder toy; the toggle is on and the slider at 60 %.
        var tile = new RectF(40, 250, 110, 90);
        // The tile has 110 x 90 = 9900 pixels, so about a tenth in the toy's colour is enough,
        // which leaves room for the label and for rounding.
        Assert.True(Count(frame, tile, c => Frame.Near(c, PlaceholderArt.ColorOf("toy_000"), 10)) > 1000, "first tile's picture is missing");
        // Its name sits on the strip below the picture, clear of the picture's own label.
        var caption = new RectF(40, 362, 110, 26);
        // The caption area starts at y 362, 22 below the end of the tile area at 340.
        Assert.True(Count(frame, caption, c => Frame.Luminance(c) < 100) > 80, "first tile's name is missing below its picture");
        Assert.True(Frame.Near(frame[55, 1174], new Color32(245, 63, 0), 3), $"toggle check {frame[55, 1174]}");
        // At 60 % the fill ends between x 400 and x 600, so this point must show the fill and the
        // next one the bare track.
        Assert.True(Frame.Near(frame[400, 1174], yellow, 3), $"slider fill {frame[400, 1174]}");
        Assert.True(Frame.Near(frame[600, 1174], new Color32(77, 77, 77), 3), $"slider track {frame[600, 1174]}");
    }

    // Where the pixels not of the background lie, and one of their colours: what a failure shows of what stayed drawn.
    private static string Leftovers(Frame frame, RectF r, Color32 background)
    {
        // The limits start reversed, so the first differing pixel sets all four of them.
        int n = 0, left = int.MaxValue, top = int.MaxValue, right = -1, bottom = -1;
        Color32 sample = background;
        for (var y = (int)r.Y; y < (int)r.Bottom; y++)
            for (var x = (int)r.X; x < (int)r.Right; x++)
            {
                if (Frame.Near(frame[x, y], background, 2)) continue;
                // The scan goes row by row, so the sample is the leftmost differing pixel of the
                // topmost row that has one.
                if (n++ == 0) sample = frame[x, y];
                (left, top, right, bottom) = (Math.Min(left, x), Math.Min(top, y), Math.Max(right, x), Math.Max(bottom, y));
            }
        return $"{n} pixels of the panel's area are not the background, within x {left}..{right}, y {top}..{bottom}, the first {sample}";
    }

    private static int Count(Frame frame, RectF r, Func<Color32, bool> test)
    {
        // Right and bottom edges are left out: a rectangle 280 x 88 tests 24640 pixels.
        var n = 0;
        for (var y = (int)r.Y; y < (int)r.Bottom; y++)
            for (var x = (int)r.X; x < (int)r.Right; x++)
                if (test(frame[x, y])) n++;
        return n;
    }

    private static int FirstColumn(Frame frame, RectF r, Func<Color32, bool> test)
    {
        // Columns are the outer loop, so the first match is the leftmost one, at whatever height
        // it lies.
        for (var x = (int)r.X; x < (int)r.Right; x++)
            for (var y = (int)r.Y; y < (int)r.Bottom; y++)
                if (test(frame[x, y])) return x;
        return int.MaxValue;
    }
}
