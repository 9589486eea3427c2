using Engine.Raylib;
using Engine.Rendering;
using L = Veko.Showcases.ServiceDemoLayout;

namespace Veko.WindowTests;

/// <summary>The challenge list reached from the park after logging in, in the real window.</summary>
[Collection(WindowCollection.Name)]
public sealed class ChallengeListWindowTests : IDisposable
{
    private const int WindowWidth = 560, WindowHeight = 996;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    // The template's colours: the header panels of tabs 0 and 4, the background, the guide's page.
    private static readonly Color32 LimitedOrange = new(0xF0, 0x8C, 0x3C);
    private static readonly Color32 FriendPink = new(0xE0, 0x60, 0x7E);
    private static readonly Color32 Background = new(0xF4, 0xEC, 0xDC);

    private readonly XDisplay display;
    private readonly string dir = Directory.CreateTempSubdirectory("veko-window-").FullName;

    public ChallengeListWindowTests(XDisplay display) => this.display = display;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [WindowFact]
    public void The_list_opens_on_its_limited_tab_under_the_first_visit_guide_and_a_tab_tap_shows_the_friend_tab()
    {
        var kept = ScreenshotRequests.KeptFolder(nameof(The_list_opens_on_its_limited_tab_under_the_first_visit_guide_and_a_tab_tap_shows_the_friend_tab));
        var request = Path.Combine(dir, "request");
        var environment = new Dictionary<string, string> { ["XDG_DATA_HOME"] = Path.Combine(dir, "data") };
        using var program = new DesktopProcess(display.Name, environment,
            "--window", $"{WindowWidth}x{WindowHeight}", "--flow-demo", "challenges", "--screenshot-request", request, "--exit-after", "120");
        program.WaitForLine("[showcase] challenges shown", Timeout);
        var window = Xdotool.FindWindow(display.Name, "Veko");

        // First visit: the guide's page over the dimmed list, whose tab-0 header reads its counts.
        var guided = ScreenshotRequests.Until(program, request, Path.Combine(kept, "1-guide.png"), f => Frame.Near(f[375, 1200], L.SpeechPanel, 8));
        Assert.True(guided.CountLight(new RectF(240, 1010, 480, 270), 140) > 500, "no guide text");
        Assert.True(guided.CountDark(new RectF(30, 480, 690, 300), 140) > 500, "no row titles under the guide");

        // Each tap turns one of the guide's pages; the last one closes it.
        var list = guided;
        for (int page = 0; page < 8 && !Frame.Near(list[700, 300], LimitedOrange, 4); page++)
        {
            Tap(window, 375, 1150);
            Thread.Sleep(400);
            list = ScreenshotRequests.Until(program, request, Path.Combine(kept, "2-limited.png"), _ => true);
        }
        Assert.True(Frame.Near(list[700, 300], LimitedOrange, 4), $"header {list[700, 300]}\n{program.Output}");
        // Below the limited cells, above the close button.
        Assert.True(Frame.Near(list[375, 1160], Background, 4), $"background {list[375, 1160]}\n{program.Output}");
        Assert.True(list.CountDark(new RectF(30, 480, 690, 300), 140) > 800, "no row titles");
        Assert.True(list.Transitions(new RectF(40, 285, 400, 50), 200) > 40, "no header text on the orange panel");

        Tap(window, 665, 230);
        var friends = ScreenshotRequests.Until(program, request, Path.Combine(kept, "3-friend.png"), f => Frame.Near(f[700, 300], FriendPink, 4) && f.CountDark(new RectF(30, 480, 690, 300), 140) > 800);
        Assert.True(friends.CountDark(new RectF(30, 480, 690, 300), 140) > 800, $"no friend challenge titles\n{program.Output}");
    }

    // Held for more than one frame, as a finger would.
    private void Tap(string window, int frameX, int frameY) =>
        Xdotool.TapFrame(display.Name, window, WindowWidth, WindowHeight, frameX, frameY);
}
