using Engine.Raylib;
using Engine.Rendering;
using L = Veko.Showcases.ServiceDemoLayout;

namespace Veko.WindowTests;

/// <summary>
/// A player who owns a second area opens the area list from the park's area button, picks the other
/// area, confirms twice, and the park reloads in that area.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AreaListWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private static readonly Color32 ListBackground = new(0xf4, 0xec, 0xdc, 0xff);
    private static readonly Color32 CostBox = new(0xff, 0xf3, 0xdc, 0xff);
    private static readonly Color32 BlockSlot = new(0xd9, 0xcf, 0xc0, 0xff);
    private static readonly Color32 ModalPanel = new(0xff, 0xf7, 0xe6, 0xff);
    private static readonly Color32 AreaButton = new(0x84, 0x3f, 0x37, 0xff);
    private const int WindowWidth = 450, WindowHeight = 800;
    private readonly XDisplay display;
    private readonly string dir = Directory.CreateTempSubdirectory("veko-area-window-").FullName;

    public AreaListWindowTests(XDisplay display) => this.display = display;

    [WindowFact]
    public void The_area_list_opens_from_the_park_and_a_change_reaches_the_other_areas_park()
    {
        var kept = ScreenshotRequests.KeptFolder("area-list");
        var request = Path.Combine(dir, "request");
        using var program = new DesktopProcess(display.Name, new Dictionary<string, string> { ["XDG_DATA_HOME"] = Path.Combine(dir, "data") },
            "--window", $"{WindowWidth}x{WindowHeight}", "--flow-demo", "area-list", "--screenshot-request", request, "--exit-after", "120");
        program.WaitForLine("[showcase] area-list park shown", Timeout);
        var window = Xdotool.FindWindow(display.Name, "Veko");

        var forest = Shot(program, request, kept, "1-park-forest", f => Frame.Near(f[75, 1224], AreaButton, 6));
        Tap(window, 75, 1224);
        // The first visit: the guide explains the list over it; its pages turn with taps.
        Shot(program, request, kept, "2-area-list-guide", f => Frame.Near(f[375, 1150], L.SpeechPanel, 8) && f.CountLight(new RectF(240, 1010, 460, 270), 140) > 300);
        var list = GuideAway(program, request, window, kept);
        // The current area's picture and name head the list; the lake area (owned) and the meadow (locked, with its price) follow.
        Assert.True(list.CountDark(new RectF(60, 620, 630, 100), 140) > 100, "no cost box");

        // The restoration tab: the first lock can be removed, the next opens later.
        Tap(window, 547, 551);
        // Its progress blocks (none lit) and the first lock's name in the list.
        Shot(program, request, kept, "2-restoration", f => Frame.Near(f[345, 347], BlockSlot, 6) && Frame.Near(f[60, 640], CostBox, 6) && f.CountDark(new RectF(40, 760, 420, 120), 140) > 80);
        Thread.Sleep(400);
        // The first lock's button opens its removal with the lock's name and price; やめる goes back.
        Tap(window, 590, 812);
        Shot(program, request, kept, "2-restore-unlock", f => Frame.Near(f[80, 380], ModalPanel, 6) && Frame.Luminance(f[20, 40]) < 140);
        Thread.Sleep(700);
        Tap(window, 515, 877);
        Shot(program, request, kept, "2-restoration-back", f => Frame.Near(f[345, 347], BlockSlot, 6) && Frame.Luminance(f[20, 40]) > 140);
        Thread.Sleep(400);
        Tap(window, 203, 551);
        Shot(program, request, kept, "2-area-list-again", f => Frame.Near(f[375, 40], ListBackground, 4) && !Frame.Near(f[345, 347], BlockSlot, 6));

        // The meadow's unlock button opens the unlock confirmation with its price; やめる goes back.
        Thread.Sleep(400);
        Tap(window, 623, 1028);
        Shot(program, request, kept, "2-unlock", f => Frame.Near(f[80, 280], ModalPanel, 6) && Frame.Luminance(f[20, 40]) < 140);
        Thread.Sleep(700);
        Tap(window, 515, 987);
        Shot(program, request, kept, "2-area-list-back", f => Frame.Near(f[375, 40], ListBackground, 4));
        Thread.Sleep(700);

        // The lake area's picture opens the change confirmation (its panel over the shaded list), whose button the notice.
        Tap(window, 265, 818);
        Shot(program, request, kept, "3-change", f => Frame.Near(f[80, 330], ModalPanel, 6) && Frame.Luminance(f[20, 40]) < 140);
        Thread.Sleep(700);
        Tap(window, 235, 947);
        // The notice stands over the shaded change confirmation.
        Shot(program, request, kept, "4-notice", f => Frame.Near(f[80, 430], ModalPanel, 6) && Frame.Luminance(f[80, 330]) < 200 && f.CountDark(new RectF(90, 560, 570, 160), 140) > 600);
        Thread.Sleep(500);
        Tap(window, 235, 847);
        // The park again, past the loading frame (its cream border), drawn in the lake area.
        var lake = Shot(program, request, kept, "5-park-lake", f => !Frame.Near(f[5, 600], ListBackground, 12) && !Frame.Near(f[375, 40], ListBackground, 12)
            && Frame.Luminance(f[20, 40]) > 120 && Frame.Differs(f, forest, new RectF(0, 200, 750, 900)));
        Assert.Contains("api/user_area_change", program.Output);
        Assert.True(Frame.Differs(lake, forest, new RectF(0, 0, 750, 1100)), "the park still shows the forest");
    }

    /// <summary>Taps the guide's pages away until the list shows beneath nothing.</summary>
    private Frame GuideAway(DesktopProcess program, string request, string window, string kept)
    {
        Frame list = Shot(program, request, kept, "2-area-list", _ => true);
        for (int page = 0; page < 8 && Frame.Near(list[375, 1150], L.SpeechPanel, 8); page++)
        {
            Tap(window, 375, 1150);
            Thread.Sleep(500);
            list = Shot(program, request, kept, "2-area-list", _ => true);
        }
        Assert.True(Frame.Near(list[375, 40], ListBackground, 4), $"the list is not shown: {list[375, 40]}");
        return list;
    }

    private void Tap(string window, float frameX, float frameY) =>
        Xdotool.TapFrame(display.Name, window, WindowWidth, WindowHeight, frameX, frameY);

    /// <summary>Screenshots until one shows what is looked for; keeps it beside the run's other shots.</summary>
    private Frame Shot(DesktopProcess program, string request, string kept, string name, Func<Frame, bool> shows) =>
        ScreenshotRequests.Seen(program, request, dir, kept, name, shows, Timeout);

    public void Dispose() => Directory.Delete(dir, recursive: true);
}
