using Engine.Rendering;

namespace Veko.WindowTests;

/// <summary>
/// The Debug build's server chooser, which the initial loading opens on a data folder with no stored
/// choice: one row per server of the table, the production server first, then the local one.
/// </summary>
internal static class ServerChooser
{
    private static readonly Color32 RowButton = new(0xf0, 0xdc, 0xc0, 0xff);
    // Between each row's name and address, in frame points.
    public const int RowX = 375, ProductionRowY = 462, LocalRowY = 604;

    public static bool Shows(Frame f) => Frame.Near(f[RowX, ProductionRowY], RowButton, 6) && Frame.Near(f[RowX, LocalRowY], RowButton, 6);

    /// <summary>Waits for the chooser (kept as <paramref name="name"/> in <paramref name="kept"/>) and taps the local server's row; Release builds have none.</summary>
    public static void ChooseLocal(DesktopProcess program, string request, string dir, string kept, string name,
        string display, string window, int windowWidth, int windowHeight)
    {
        if (RepoPaths.Configuration != "Debug") return;
        var frame = ScreenshotRequests.Seen(program, request, dir, kept, name, Shows, TimeSpan.FromSeconds(60));
        Assert.True(frame.CountDark(new RectF(90, 551, 300, 50), 140) > 100, "no name on the local server's row");
        Xdotool.TapFrame(display, window, windowWidth, windowHeight, RowX, LocalRowY);
    }
}
