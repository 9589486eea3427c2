using System.Diagnostics;
using Engine.Raylib;
using Engine.Rendering;
using static Veko.WindowTests.SkinColours;

namespace Veko.WindowTests;

[Collection(WindowCollection.Name)]
public sealed class StartupWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private static readonly Color32 LoadingServerButton = new(0x50, 0x70, 0xc0, 0xff);
    private const int WindowWidth = 450, WindowHeight = 800;
    private readonly XDisplay display;
    private readonly string dir = Directory.CreateTempSubdirectory("veko-startup-window-").FullName;

    public StartupWindowTests(XDisplay display) => this.display = display;

    private static string Kept { get; } = Directory.CreateDirectory(Path.Combine(RepoPaths.Root, "out", "startup-window")).FullName;

    [WindowFact]
    public void The_game_shows_the_logos_a_tap_skips_each_and_the_loading_reaches_the_title()
    {
        var request = Path.Combine(dir, "request");
        var environment = new Dictionary<string, string> { ["XDG_DATA_HOME"] = Path.Combine(dir, "data") };
        using var program = new DesktopProcess(display.Name, environment,
            "--window", $"{WindowWidth}x{WindowHeight}", "--screenshot-request", request, "--exit-after", "90");
        program.WaitForLine("[window] ready", Timeout);
        var window = Xdotool.FindWindow(display.Name, "Veko");

        var dravo = PlaceholderArt.ColorOf("logo_dravo");
        var brennow = PlaceholderArt.ColorOf("logo_brennow");
        var first = Shot(program, request, "1-dravo", f => Frame.Near(f[375, 600], dravo, 12));
        Assert.True(first.CountDark(new RectF(250, 830, 250, 70), 100) > 200, "the first logo has no name under it");

        var clock = Stopwatch.StartNew();
        Tap(window);
        Shot(program, request, "2-brennow", f => Frame.Near(f[375, 600], brennow, 12));
        // Left alone the first logo stays 2.5 s; the tap ended it at once (the next one fades in over 0.5 s).
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1.6), $"the second logo came {clock.Elapsed.TotalSeconds:0.00} s after the tap");

        Tap(window);
        // A fresh start of the Debug build asks which server to talk to; the local one is chosen.
        ServerChooser.ChooseLocal(program, request, dir, Kept, "3-server-chooser", display.Name, window, WindowWidth, WindowHeight);
        // The title: its background, its name and its tap prompt; the loading scene's blue server button is gone from
        // the top right corner, where the title's take-over entry stands.
        var title = Shot(program, request, "4-title", f => Frame.Near(f[10, 10], TitleBackground, 4) && !Frame.Near(f[620, 55], LoadingServerButton, 40)
            && f.CountDark(new RectF(60, 960, 630, 110), 140) > 300);
        Assert.True(title.CountDark(new RectF(60, 225, 630, 290), 140) > 1500, "no name on the title");
        Assert.Equal(0, title.CountDark(new RectF(150, 1154, 450, 60), 140));  // "Now Loading" went with its scene
    }

    private void Tap(string window) => Xdotool.TapFrame(display.Name, window, WindowWidth, WindowHeight, 375, 400);

    /// <summary>Screenshots through the request file until one shows what is looked for; keeps it in out/startup-window.</summary>
    private Frame Shot(DesktopProcess program, string request, string name, Func<Frame, bool> shows)
    {
        var shot = Path.Combine(dir, name + ".png");
        var clock = Stopwatch.StartNew();
        Frame frame;
        bool seen;
        do
        {
            File.Delete(shot);
            File.WriteAllText(request + ".tmp", shot);
            File.Move(request + ".tmp", request);
            program.WaitForFile(shot, Timeout);
            program.WaitForGone(request, Timeout);  // answered: the next request may follow
            frame = new Frame(shot);
            seen = shows(frame);
        } while (!seen && clock.Elapsed < Timeout);
        File.Copy(shot, Path.Combine(Kept, name + ".png"), overwrite: true);
        Assert.True(seen, $"{name}: not seen within {Timeout}; output:\n{program.Output}");
        return frame;
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);
}
