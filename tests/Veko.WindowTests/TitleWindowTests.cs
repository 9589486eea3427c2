using System.Diagnostics;
using System.Text.Json;
using Engine.Raylib;
using Engine.Rendering;
using L = Veko.Showcases.ServiceDemoLayout;
using static Veko.WindowTests.SkinColours;

namespace Veko.WindowTests;

[Collection(WindowCollection.Name)]
public sealed class TitleWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private static readonly Color32 AgreeGreen = new(0x3f, 0x7f, 0x52, 0xff);
    private const int WindowWidth = 450, WindowHeight = 800;
    private readonly XDisplay display;
    private readonly string dir = Directory.CreateTempSubdirectory("veko-title-window-").FullName;

    public TitleWindowTests(XDisplay display) => this.display = display;

    private static string Kept { get; } = Directory.CreateDirectory(Path.Combine(RepoPaths.Root, "out", "title-window")).FullName;

    [WindowFact]
    public void A_new_player_accepts_the_terms_is_registered_sees_the_movie_and_the_next_tap_logs_in_to_the_park_and_so_does_the_next_start()
    {
        var request = Path.Combine(dir, "request");
        var data = Path.Combine(dir, "data");
        var environment = new Dictionary<string, string> { ["XDG_DATA_HOME"] = data };
        var program = new DesktopProcess(display.Name, environment,
            "--window", $"{WindowWidth}x{WindowHeight}", "--screenshot-request", request, "--exit-after", "120");
        try { FirstStart(program, request, data); }
        finally { program.Dispose(); }

        // The next start: a new local server on the same store knows the player, who logs in to the park at the first tap.
        long player = StoredPlayer(Path.Combine(data, "veko", "credentials.json"));
        using var again = new DesktopProcess(display.Name, environment,
            "--window", $"{WindowWidth}x{WindowHeight}", "--screenshot-request", request, "--exit-after", "90");
        again.WaitForLine("[window] ready", Timeout);
        var next = Xdotool.FindWindow(display.Name, "Veko");
        // The title may now show the picture of an area the login published: its name and the known player's prompt on their light panels.
        Shot(again, request, "7-known-again", f => Frame.Luminance(f[100, 240]) > 180 && Frame.Luminance(f[70, 965]) > 180
            && f.CountDark(new RectF(60, 225, 630, 290), 140) > 1500 && f.CountDark(new RectF(158, 995, 34, 40), 140) > 50);
        Tap(next, 375, 700);
        Shot(again, request, "8-park-again", IsPark);
        Assert.Contains("api/user_login", again.Output);
        Assert.DoesNotContain("api/user_register", again.Output);
        Assert.Equal(player, StoredPlayer(Path.Combine(data, "veko", "credentials.json")));
        var state = Path.Combine(DesktopProcess.StateFolderOf(data), "veko", Veko.Desktop.LocalServerLease.StoreFileFor(Veko.Desktop.GameServer.DevelopTools));
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(state));
    }

    [WindowFact]
    public void Clicks_with_no_hold_open_the_terms_and_tick_their_switch()
    {
        var request = Path.Combine(dir, "request");
        using var program = new DesktopProcess(display.Name, new Dictionary<string, string> { ["XDG_DATA_HOME"] = Path.Combine(dir, "data") },
            "--window", $"{WindowWidth}x{WindowHeight}", "--screenshot-request", request, "--exit-after", "90");
        program.WaitForLine("[window] ready", Timeout);
        var window = Xdotool.FindWindow(display.Name, "Veko");
        ServerChooser.ChooseLocal(program, request, dir, Kept, "q0-server-chooser", display.Name, window, WindowWidth, WindowHeight);
        Shot(program, request, "q1-title", f => Frame.Near(f[10, 10], TitleBackground, 4) && f.CountDark(new RectF(60, 960, 630, 110), 140) > 300);

        Xdotool.ClickFrame(display.Name, window, WindowWidth, WindowHeight, 375, 700);
        var terms = Shot(program, request, "q2-terms", f => Frame.Near(f[50, 130], PanelCream, 4) && f.CountDark(new RectF(80, 280, 560, 140), 100) > 500);
        Assert.False(Frame.Near(terms[115, 1037], Check, 30), "the switch starts on");

        // One click is one toggle: a second would turn the switch off again.
        Xdotool.ClickFrame(display.Name, window, WindowWidth, WindowHeight, 115, 1037);
        Shot(program, request, "q3-ticked", f => Frame.Near(f[115, 1037], Check, 30));
        var kept = Shot(program, request, "q4-still-ticked", f => Frame.Near(f[115, 1037], Check, 30), TimeSpan.Zero, required: false);
        Assert.NotNull(kept);
        Assert.DoesNotContain("quick clicks may be lost", program.Output);
    }

    private void FirstStart(DesktopProcess program, string request, string data)
    {
        program.WaitForLine("[window] ready", Timeout);
        var window = Xdotool.FindWindow(display.Name, "Veko");
        // The first start on this data asks for the server (the next start keeps the choice).
        ServerChooser.ChooseLocal(program, request, dir, Kept, "0-server-chooser", display.Name, window, WindowWidth, WindowHeight);

        // The title after the logos: its name and the new player's prompt.
        var title = Shot(program, request, "1-title", f => Frame.Near(f[10, 10], TitleBackground, 4) && f.CountDark(new RectF(60, 960, 630, 110), 140) > 300);
        Assert.True(title.CountDark(new RectF(60, 225, 630, 290), 140) > 1500, "no name on the title");

        // Escape is the back key: with nothing open the title asks whether to quit; "no" keeps the game.
        // A press the loaded machine drops between two frames is pressed again.
        Frame? quit = null;
        for (int attempt = 0; attempt < 3 && quit is null; attempt++)
        {
            Xdotool.Run(display.Name, "mousemove", "--window", window, "20", "20");  // keys go where the pointer is
            Xdotool.Run(display.Name, "keydown", "Escape");
            Thread.Sleep(150);  // held over at least one frame
            Xdotool.Run(display.Name, "keyup", "Escape");
            quit = Shot(program, request, "1b-quit", f => Frame.Near(f[375, 700], PanelCream, 4), TimeSpan.FromSeconds(5), required: attempt == 2);
        }
        Assert.True(quit!.CountDark(new RectF(100, 540, 550, 100), 140) > 300, "no question on the quit modal");
        Tap(window, 525, 817);
        Shot(program, request, "1c-stays", f => Frame.Near(f[375, 700], TitleBackground, 4));

        Tap(window, 375, 700);
        // The terms: the panel, the page's text in the web view, the read switch off and the agree button greyed out.
        var terms = Shot(program, request, "2-terms", f => Frame.Near(f[50, 130], PanelCream, 4) && f.CountDark(new RectF(80, 280, 560, 140), 100) > 500);
        Assert.True(terms.CountDark(new RectF(80, 120, 560, 60), 140) > 300, "no title on the terms");
        Assert.False(Frame.Near(terms[115, 1037], Check, 30), "the switch starts on");
        Assert.False(Frame.Near(terms[300, 1130], AgreeGreen, 12), "the agree button starts usable");

        Tap(window, 115, 1037);
        var ticked = Shot(program, request, "3-ticked", f => Frame.Near(f[115, 1037], Check, 30));
        Assert.True(Frame.Near(ticked[300, 1130], AgreeGreen, 12), $"the agree button did not become usable: {ticked[300, 1130]}");

        Tap(window, 375, 1157);
        // Accepted: the terms are gone and the player is registered (the identity is stored).
        Shot(program, request, "4-registered", f => !Frame.Near(f[50, 130], PanelCream, 4) && !Frame.Near(f[375, 1157], AgreeGreen, 12));
        var credentials = Path.Combine(data, "veko", "credentials.json");
        var clock = Stopwatch.StartNew();
        while (!HasPlayer(credentials) && clock.Elapsed < Timeout) Thread.Sleep(200);
        Assert.True(HasPlayer(credentials), $"no player stored; output:\n{program.Output}");
        Assert.Contains("api/user_register", program.Output);

        // The opening movie comes back to the title, which now knows the player (its prompt, wider than the new player's, reaches the left probe); the next tap logs in and reaches the park.
        Shot(program, request, "5-known", f => Frame.Near(f[10, 10], TitleBackground, 4) && f.CountDark(new RectF(158, 995, 34, 40), 140) > 50);
        Tap(window, 375, 700);
        // The first-run park: the area's sky above its ground (the tutorial shows the noon look), under the guide's first text.
        var park = Shot(program, request, "6-park", f => IsPark(f) && Frame.Near(f[600, 1250], L.SpeechPanel, 8) && f.CountLight(new RectF(240, 1160, 470, 160), 140) > 100);
        Assert.True(park.CountDark(new RectF(24, 24, 140, 72), 120) > 50, "no area name on the park");
        Assert.Contains("api/user_login", program.Output);
    }

    private static long StoredPlayer(string path)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(path));
        return long.Parse(json.RootElement.EnumerateObject().Single(p => p.Name.EndsWith("user_id", StringComparison.Ordinal)).Value.GetString()!);
    }

    /// <summary>The park by noon (the tutorial shows it): the area's sky above its ground, bright or dimmed under the guide's text.</summary>
    private static bool IsPark(Frame f) => f[450, 60] is var sky && sky.B > sky.R + 40 && f[375, 800].G > f[375, 800].B + 30;

    private static bool HasPlayer(string path)
    {
        if (!File.Exists(path)) return false;
        try
        {
            using var json = JsonDocument.Parse(File.ReadAllText(path));
            return json.RootElement.EnumerateObject().Any(p => p.Name.EndsWith("user_id", StringComparison.Ordinal) && p.Value.GetString() is { Length: > 0 } id && id != "0");
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            return false;
        }
    }

    private void Tap(string window, float frameX, float frameY) =>
        Xdotool.TapFrame(display.Name, window, WindowWidth, WindowHeight, frameX, frameY);

    /// <summary>Screenshots through the request file until one shows what is looked for; keeps it in out/title-window.</summary>
    private Frame Shot(DesktopProcess program, string request, string name, Func<Frame, bool> shows) => Shot(program, request, name, shows, Timeout, true)!;

    private Frame? Shot(DesktopProcess program, string request, string name, Func<Frame, bool> shows, TimeSpan within, bool required)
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
        } while (!seen && clock.Elapsed < within);
        File.Copy(shot, Path.Combine(Kept, name + ".png"), overwrite: true);
        if (required) Assert.True(seen, $"{name}: not seen within {within}; output:\n{program.Output}");
        return seen ? frame : null;
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);
}
