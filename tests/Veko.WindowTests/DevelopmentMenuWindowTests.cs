/*
 * Starts the desktop program as a process on an X display, taps one point of its frame and judges
 * the result by the colours of single pixels in screenshots. The order matters: the test waits for
 * the ready line before it looks for the window, and for the park menu's panel colour before it
 * taps. After the tap it asks for screenshots until the development menu's colours show. The
 * request file lives in a temporary folder that Dispose deletes.
 */
using Engine.Rendering;

namespace Veko.WindowTests;

/// <summary>The development menu of the Debug build, opened from the park menu's entry in the real window.</summary>
[Collection(WindowCollection.Name)]
public sealed class DevelopmentMenuWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private static readonly Color32 MenuPanel = new(0x2d, 0x6e, 0x86);
    private static readonly Color32 DevelopmentPanel = new(0xff, 0xf7, 0xe6);
    private static readonly Color32 CommandButton = new(0x84, 0x3f, 0x37);
    // The park menu's entry: 170 x 170 around (645, 1220). The development menu: a cream panel over the
    // whole frame, its first command row from 362 below its top (sampled in its corner, clear of the label).
    private static readonly (int X, int Y) Entry = (645, 1220), PanelTop = (375, 20), FirstCommand = (66, 368);

    private readonly XDisplay display;
    private readonly string dir = Directory.CreateTempSubdirectory("veko-window-").FullName;

    public DevelopmentMenuWindowTests(XDisplay display) => this.display = display;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [WindowFact]
    public void The_park_menus_debug_entry_opens_the_development_menu_over_the_park()
    {
        const int windowWidth = 560, windowHeight = 996;
        var kept = ScreenshotRequests.KeptFolder(nameof(DevelopmentMenuWindowTests));
        var request = Path.Combine(dir, "request");
        using var program = new DesktopProcess(display.Name, "--menu-demo", "noon", "--window", $"{windowWidth}x{windowHeight}", "--screenshot-request", request, "--exit-after", "50");
        program.WaitForLine("[window] ready", Timeout);
        var window = Xdotool.FindWindow(display.Name, "Veko");
        var menu = ScreenshotRequests.Until(program, request, Path.Combine(kept, "menu.png"), f => Frame.Near(f[30, 700], MenuPanel, 20));
        Assert.True(Frame.Near(menu[30, 700], MenuPanel, 20), $"park menu {menu[30, 700]}\n{program.Output}");

        // Entry is in frame units, not window pixels: (645, 1220) lies outside the 560 x 996
        // window, so the tap is given the window's size as well.
        Xdotool.TapFrame(display.Name, window, windowWidth, windowHeight, Entry.X, Entry.Y);

        var open = ScreenshotRequests.Until(program, request, Path.Combine(kept, "development-menu.png"),
            f => Frame.Near(f[PanelTop.X, PanelTop.Y], DevelopmentPanel, 3) && Frame.Near(f[FirstCommand.X, FirstCommand.Y], CommandButton, 3));
        Assert.True(Frame.Near(open[PanelTop.X, PanelTop.Y], DevelopmentPanel, 3), $"panel {open[PanelTop.X, PanelTop.Y]}\n{program.Output}");
        Assert.True(Frame.Near(open[FirstCommand.X, FirstCommand.Y], CommandButton, 3), $"command {open[FirstCommand.X, FirstCommand.Y]}");
        // The cream panel has a luminance of 247, so in this strip of 350 x 50 pixels only dark
        // ink falls below 160; more than 300 such pixels count as a written title.
        Assert.True(open.CountDark(new RectF(200, 20, 350, 50), 160) > 300, "the menu's title is missing");
    }
}
