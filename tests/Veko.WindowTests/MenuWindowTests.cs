using Engine.Rendering;

namespace Veko.WindowTests;

/// <summary>The park menu opened over the park stand-in, at noon and at night, in the real window.</summary>
[Collection(WindowCollection.Name)]
public sealed class MenuWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private static readonly Color32 PanelColor = new(0x2d, 0x6e, 0x86);
    // The menu's description: the marks 150 x 150 around (290, 610) and (460, 610); the hole of radius 280 around the centre.
    // The noon mark's sun is sampled at its middle, the night mark's crescent left of its middle.
    private static readonly (int X, int Y) NoonMark = (290, 610), NightMark = (420, 610), InTheHole = (375, 420), OnThePanel = (30, 700);

    private readonly XDisplay display;

    public MenuWindowTests(XDisplay display) => this.display = display;

    [WindowFact]
    public void At_noon_the_open_menu_lights_the_noon_mark() => OpenMenuAt("noon", "icon_menu_noon_on", "icon_menu_night_off");

    [WindowFact]
    public void At_night_the_open_menu_lights_the_night_mark() => OpenMenuAt("night", "icon_menu_noon_off", "icon_menu_night_on");

    /// <summary>The panel round its hole, the park through the hole, and each mark in the form of the zone.</summary>
    private void OpenMenuAt(string zone, string noonPicture, string nightPicture)
    {
        var shot = Path.Combine(ScreenshotRequests.KeptFolder(nameof(MenuWindowTests)), zone + ".png");
        File.Delete(shot);
        using var program = new DesktopProcess(display.Name, "--menu-demo", zone, "--window", "560x996", "--screenshot-after", "3", shot, "--exit-after", "3");
        var exit = program.WaitForExit(Timeout);
        Assert.True(exit == 0, $"exit code {exit}; output:\n{program.Output}");
        var frame = new Frame(shot);

        Assert.True(Frame.Near(frame[OnThePanel.X, OnThePanel.Y], PanelColor, 20), $"panel {frame[OnThePanel.X, OnThePanel.Y]}");
        Assert.True(Frame.Near(frame[195, 1127], PanelColor, 20), $"panel between the entries {frame[195, 1127]}");
        Assert.False(Frame.Near(frame[InTheHole.X, InTheHole.Y], PanelColor, 60), $"hole {frame[InTheHole.X, InTheHole.Y]}");
        Assert.True(Frame.Near(frame[NoonMark.X, NoonMark.Y], PlaceholderArt.ColorOf(noonPicture), 8), $"noon mark {frame[NoonMark.X, NoonMark.Y]}");
        Assert.True(Frame.Near(frame[NightMark.X, NightMark.Y], PlaceholderArt.ColorOf(nightPicture), 8), $"night mark {frame[NightMark.X, NightMark.Y]}");
    }
}
