using Engine.Rendering;
using static Veko.WindowTests.SkinColours;

namespace Veko.WindowTests;

/// <summary>The Debug build's motion scene, reached from the park through the development menu, with a friend on a toy.</summary>
[Collection(WindowCollection.Name)]
public sealed class MotionDebugWindowTests : IDisposable
{
    private const int WindowWidth = 560, WindowHeight = 996;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private static readonly Color32 MenuPanel = new(0x2d, 0x6e, 0x86);
    private static readonly Color32 SceneBackground = new(0xdf, 0xec, 0xcf);
    // The park menu's debug entry; the development menu's page button and, on its second page, the motion scene's button;
    // the scene's toy and friend choices (each list opens below its choice, 50 a row).
    private static readonly (int X, int Y) Entry = (645, 1220), NextPage = (375, 1115), MotionButton = (535, 230),
        ToyChoice = (450, 235), SecondToy = (450, 340), FriendChoice = (450, 315), SecondFriend = (450, 420);
    // The toy stands on the scene's toy position; the friend on its spot above it.
    private static readonly RectF ToyArea = new(250, 930, 250, 140), FriendArea = new(200, 760, 350, 150);

    private readonly XDisplay display;
    private readonly string dir = Directory.CreateTempSubdirectory("veko-motion-window-").FullName;

    public MotionDebugWindowTests(XDisplay display) => this.display = display;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private static int Drawn(Frame f, RectF area)
    {
        int count = 0;
        for (int y = (int)area.Y; y < area.Y + area.Height; y += 2)
            for (int x = (int)area.X; x < area.X + area.Width; x += 2)
                if (!Frame.Near(f[x, y], SceneBackground, 12)) count++;
        return count;
    }

    [WindowFact]
    public void The_development_menu_leads_to_the_motion_scene_which_shows_a_chosen_friend_on_a_chosen_toy()
    {
        var kept = ScreenshotRequests.KeptFolder(nameof(MotionDebugWindowTests));
        var request = Path.Combine(dir, "request");
        using var program = new DesktopProcess(display.Name, "--flow-demo", "menu", "--window", $"{WindowWidth}x{WindowHeight}",
            "--screenshot-request", request, "--exit-after", "300");
        program.WaitForLine("[window] ready", Timeout);
        var window = Xdotool.FindWindow(display.Name, "Veko");
        void Tap((int X, int Y) p) => Xdotool.TapFrame(display.Name, window, WindowWidth, WindowHeight, p.X, p.Y);
        Frame Shot(string name, Func<Frame, bool> shows) => ScreenshotRequests.Until(program, request, Path.Combine(kept, name + ".png"), shows);

        // A new player: the terms, then taps through the opening movie and the title into the park, where the showcase opens the menu.
        Shot("0-title", f => Frame.Near(f[10, 10], TitleBackground, 4));
        Tap((375, 700));
        Shot("1-terms", f => Frame.Near(f[50, 130], PanelCream, 4) && f.CountDark(new RectF(80, 280, 560, 140), 100) > 500);
        // The read switch is a toggle: tap it until it shows ticked (never twice blindly), then agree until the terms go.
        Frame ticked;
        int taps = 0;
        do
        {
            Tap((115, 1037));
            ticked = Shot("1-terms-ticked", f => Frame.Near(f[115, 1037], Check, 30));
        }
        while (!Frame.Near(ticked[115, 1037], Check, 30) && ++taps < 3);
        Assert.True(Frame.Near(ticked[115, 1037], Check, 30), $"the read switch did not tick {ticked[115, 1037]}\n{program.Output}");
        var accepted = ticked;
        for (int i = 0; i < 3 && Frame.Near(accepted[50, 130], PanelCream, 4); i++)
        {
            Tap((375, 1157));
            accepted = Shot("1-terms-accepted", f => !Frame.Near(f[50, 130], PanelCream, 4));
        }
        Assert.False(Frame.Near(accepted[50, 130], PanelCream, 4), $"the terms stayed after agreeing\n{program.Output}");
        // The park may take a while to load on a busy machine: keep tapping until the menu is up, by time, not by count.
        Frame menu = Shot("2-menu", f => Frame.Near(f[30, 700], MenuPanel, 20));
        var parkClock = System.Diagnostics.Stopwatch.StartNew();
        while (!Frame.Near(menu[30, 700], MenuPanel, 20) && parkClock.Elapsed < TimeSpan.FromSeconds(150))
        {
            Tap((375, 700));
            menu = Shot("2-menu", f => Frame.Near(f[30, 700], MenuPanel, 20));
        }
        Assert.True(Frame.Near(menu[30, 700], MenuPanel, 20), $"no park menu {menu[30, 700]}\n{program.Output}");

        // The first tap closes the menu's first-visit guide, a later one opens the development menu.
        Frame development = menu;
        for (int i = 0; i < 4 && !Frame.Near(development[375, 20], PanelCream, 3); i++)
        {
            Tap(Entry);
            development = Shot("3-development-menu", f => Frame.Near(f[375, 20], PanelCream, 3));
        }
        Assert.True(Frame.Near(development[375, 20], PanelCream, 3), $"no development menu\n{program.Output}");
        Tap(NextPage);
        Shot("4-second-page", f => Frame.Near(f[375, 1115], PanelCream, 3));
        Tap(MotionButton);
        var empty = Shot("5-motion-scene", f => Frame.Near(f[10, 1150], SceneBackground, 4));
        Assert.True(Frame.Near(empty[10, 1150], SceneBackground, 4), $"no motion scene {empty[10, 1150]}\n{program.Output}");
        Assert.True(Drawn(empty, ToyArea) < 100, "a toy before one was chosen");

        Tap(ToyChoice);
        Thread.Sleep(500);
        Tap(SecondToy);
        // Toys are drawn by their kind: the slide is a ladder and a chute of thin lines.
        var toy = Shot("6-toy", f => Drawn(f, ToyArea) > 400);
        Assert.True(Drawn(toy, ToyArea) > 400, "no toy drawn");
        Assert.True(Drawn(toy, FriendArea) < 100, "a friend before one was chosen");

        Tap(FriendChoice);
        Thread.Sleep(500);
        Tap(SecondFriend);
        // The friend list, open, also covers the friend's place: the pick is done once the friend's names show.
        var friend = Shot("7-friend-on-toy", f => Drawn(f, FriendArea) > 1000 && f.CountDark(new RectF(20, 60, 500, 36), 120) > 100);
        Assert.True(Drawn(friend, FriendArea) > 1000, $"no friend on the toy\n{program.Output}");
        Assert.True(Drawn(friend, ToyArea) > 400, "the toy went away");
        Assert.True(friend.CountDark(new RectF(20, 60, 500, 36), 120) > 100, "the friend's bundle and asset are not named");
    }
}
