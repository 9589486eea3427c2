/*
 * Drives two runs of the real game window on one X display, through taps, typed keys and
 * screenshots written on request. The first test registers a player in one run, gets a take-over
 * password over HTTP, enters both in the second run, then ends the first run and plays on in the
 * second. The other test starts a second run on a data folder already in use and expects it to be
 * refused. Both runs get the same state folder, which is how they find one server; steps wait on
 * program output, pixels or the stored credentials, since the game runs in processes of its own.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Rendering;
using Veko.TestSupport;
using static Veko.WindowTests.SkinColours;

namespace Veko.WindowTests;

/// <summary>Two data folders are two phones of one player: the title's take-over of one reaches the player made in the other.</summary>
[Collection(WindowCollection.Name)]
public sealed class TakeOverWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private static readonly Color32 SendOn = new(0xe9, 0xa2, 0x3b, 0xff);
    private static readonly Color32 NoticeHeader = new(0xe0, 0x7a, 0x3a, 0xff);
    private static readonly Color32 NoticeButton = new(0x3a, 0x86, 0xe0, 0xff);
    /// <summary>
    /// The window is sized in pixels, while taps and colour probes use frame points, so an x of 620
    /// is valid in a 450 wide window. Tap hands both to TapFrame.
    /// </summary>
    private const int WindowWidth = 450, WindowHeight = 800;
    // Frame points of the title's take-over entry and of its input screen.
    private const int EntryX = 620, EntryY = 57, FieldX = 445, PlayerIdY = 557, PasswordY = 637, SendY = 737, NoticeOkY = 957;
    private readonly XDisplay display;
    /// <summary>
    /// xUnit makes a new instance for each test, so no test sees another's data, state or request
    /// files.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("veko-takeover-window-").FullName;

    public TakeOverWindowTests(XDisplay display) => this.display = display;

    private static string Kept { get; } = Directory.CreateDirectory(Path.Combine(RepoPaths.Root, "out", "takeover-window")).FullName;

    [WindowFact]
    public async Task A_player_made_in_one_data_folder_is_taken_over_by_the_titles_entry_in_another_and_the_first_is_told_it_moved()
    {
        // One state folder of the user, two data folders: two phones on the local server the first program hosts.
        string state = Path.Combine(dir, "state");
        string oldData = Path.Combine(dir, "old"), newData = Path.Combine(dir, "new");
        using var old = Start(oldData, state, "old-request");
        var oldWindow = Xdotool.FindWindow(display.Name, "Veko");
        // At x 0 this window ends at x 450; the new one is later put at x 500, which leaves a gap
        // of 50 pixels.
        Xdotool.Run(display.Name, "windowmove", oldWindow, "0", "0");
        ServerChooser.ChooseLocal(old, Request("old-request"), dir, Kept, "0-old-server-chooser", display.Name, oldWindow, WindowWidth, WindowHeight);
        var (id, token) = Register(old, oldWindow, oldData);

        // The old phone's take-over password, issued as its menu's ひきつぎ does.
        var server = ServerOf(old);
        using var http = new HttpClient();
        // Acts as the registered player outside the window, so it needs the very id and token that
        // the old data folder stores.
        var wire = new WirePlayer(http, server, id, token);
        Assert.Equal(200, await wire.LoginAsync());
        var (status, answer) = await wire.SendAsync("api/device_change_start", new JsonObject());
        Assert.Equal(200, status);
        string password = ((long)answer!["datas"]!["device_change_pw"]!).ToString(CultureInfo.InvariantCulture);

        using var fresh = Start(newData, state, "new-request");
        // The password was issued by the old run's server, so the take-over can only work if the
        // new run reports the same address.
        Assert.Equal(server, ServerOf(fresh));
        var windows = Xdotool.Run(display.Name, "search", "--sync", "--onlyvisible", "--name", "^Veko$").Split('\n');
        // Both windows have the same title, so the new one is known only by its id not being the
        // old one's; Single fails if there is more than one such id.
        var newWindow = windows.Single(w => w != oldWindow);
        // Side by side, so a tap meant for one never lands on the other.
        Xdotool.Run(display.Name, "windowmove", newWindow, "500", "0");
        Xdotool.Run(display.Name, "windowfocus", newWindow);
        ServerChooser.ChooseLocal(fresh, Request("new-request"), dir, Kept, "4-new-server-chooser", display.Name, newWindow, WindowWidth, WindowHeight);
        Shot(fresh, "new-request", "5-new-title", f => Frame.Near(f[10, 10], TitleBackground, 4) && f.CountDark(new RectF(60, 960, 630, 110), 140) > 300);
        Thread.Sleep(2500);  // the entry counts taps 2 s after it appeared
        Tap(newWindow, EntryX, EntryY);
        Shot(fresh, "new-request", "6-takeover-input", f => Frame.Near(f[375, 460], PanelCream, 6) && Frame.Luminance(f[FieldX, PlayerIdY]) > 240
            && !Frame.Near(f[10, 10], TitleBackground, 4));
        Type(newWindow, PlayerIdY, id.ToString(CultureInfo.InvariantCulture));
        Type(newWindow, PasswordY, password);
        // Each 360 by 50 box is centred on its field, for example x 265 to 625 and y 532 to 582
        // for the id. Dark pixels in both show that the keys arrived before the send button is
        // tapped.
        Shot(fresh, "new-request", "7-typed", f => f.CountDark(new RectF(FieldX - 180, PlayerIdY - 25, 360, 50), 120) > 100
            && f.CountDark(new RectF(FieldX - 180, PasswordY - 25, 360, 50), 120) > 100 && Frame.Near(f[500, SendY], SendOn, 12));
        Tap(newWindow, 375, SendY);

        // The moved identity is stored; its notice leads back to the title, as that player.
        Shot(fresh, "new-request", "8-moved-in", IsNotice);
        // The notice on screen does not prove that the file is written, so the file is polled as
        // well.
        WaitFor(() => StoredPlayer(newData) == id, fresh, "the taken-over player stored in the new data folder");
        Assert.DoesNotContain("take-over refused", fresh.Output + old.Output);
        Thread.Sleep(1000);
        Tap(newWindow, 375, NoticeOkY);
        Shot(fresh, "new-request", "9-new-title-known", f => Frame.Near(f[10, 10], TitleBackground, 4) && f.CountDark(new RectF(158, 995, 34, 40), 140) > 50);

        // The old phone's next request is told that the data moved; it forgets the player.
        Xdotool.Run(display.Name, "windowfocus", oldWindow);
        Tap(oldWindow, 375, 700);
        Shot(old, "old-request", "10-old-told", f => IsNotice(f) && f.CountDark(new RectF(100, 480, 550, 360), 140) > 1500);
        WaitFor(() => StoredPlayer(oldData) is null, old, "the old data folder forgetting the player");

        // The old phone's program hosted the server; once it ends, the new one hosts it and plays on.
        old.Dispose();
        // The new run can take over hosting only after the old one has ended. The old program's
        // using disposes it a second time at the end of the test.
        fresh.WaitForLine("local server: now hosted here", Timeout);
        Xdotool.Run(display.Name, "windowfocus", newWindow);
        Tap(newWindow, 375, 700);
        // Blue must exceed red by more than 40: blue 200 with red 150 passes, with red 160 it does
        // not.
        Shot(fresh, "new-request", "11-new-park", f => f[450, 60] is var sky && sky.B > sky.R + 40);
        Assert.Equal(id, StoredPlayer(newData));
        Assert.Contains("api/user_login", fresh.Output);
        // A login without any registration shows that this run plays the moved player and did not
        // make one of its own.
        Assert.DoesNotContain("api/user_register", fresh.Output);
    }

    [WindowFact]
    public void A_second_run_on_one_data_folder_is_refused_while_the_first_plays_there_and_leaves_its_server_alone()
    {
        string data = Path.Combine(dir, "one"), state = Path.Combine(dir, "state");
        using var first = Start(data, state, "first-request");
        var server = ServerOf(first);
        // Built directly, because Start waits for a ready window and this run is expected to exit
        // instead.
        using var second = new DesktopProcess(display.Name, new Dictionary<string, string> { ["XDG_DATA_HOME"] = data, [TestDataFolder.StateVariable] = state },
            "--window", $"{WindowWidth}x{WindowHeight}", "--exit-after", "30");
        Assert.Equal(Veko.LocalServer.Program.StateRefusedExit, second.WaitForExit(Timeout));
        Assert.Contains("is in use by another run of the game", second.Output);
        using var http = new HttpClient();
        // Asked only after the second run has exited, so an answer shows that the refusal did not
        // stop the first run's server.
        Assert.Equal("ok", http.GetStringAsync(new Uri(server, "health")).GetAwaiter().GetResult());
    }

    /// <summary>The forced-reload notice: its header and its button to the title.</summary>
    private static bool IsNotice(Frame f) => Frame.Near(f[120, 332], NoticeHeader, 10) && Frame.Near(f[230, NoticeOkY], NoticeButton, 10);

    /// <summary>
    /// Returns once the window is ready; the caller disposes the program. Runs that overlap need
    /// different request names, or they would share one screenshot request file.
    /// </summary>
    private DesktopProcess Start(string data, string state, string request)
    {
        var program = new DesktopProcess(display.Name, new Dictionary<string, string> { ["XDG_DATA_HOME"] = data, [TestDataFolder.StateVariable] = state },
            "--window", $"{WindowWidth}x{WindowHeight}", "--screenshot-request", Request(request), "--exit-after", "240");
        program.WaitForLine("[window] ready", Timeout);
        return program;
    }

    /// <summary>
    /// Expects a program started with "old-request" and already past the server chooser, and leaves
    /// it on the title with a known player.
    /// </summary>
    private (long Id, string Token) Register(DesktopProcess program, string window, string data)
    {
        Shot(program, "old-request", "1-old-title", f => Frame.Near(f[10, 10], TitleBackground, 4) && f.CountDark(new RectF(60, 960, 630, 110), 140) > 300);
        Tap(window, 375, 700);
        Shot(program, "old-request", "2-old-terms", f => Frame.Near(f[50, 130], PanelCream, 4));
        Tap(window, 115, 1037);
        Shot(program, "old-request", "3-old-ticked", f => Frame.Near(f[115, 1037], Check, 30));
        Tap(window, 375, 1157);
        // The file is parsed below with no retry, so a valid player must be stored first.
        WaitFor(() => StoredPlayer(data) is not null, program, "a player stored in the old data folder");
        // The opening movie comes back to the title, which knows the player.
        Shot(program, "old-request", "3b-old-known", f => Frame.Near(f[10, 10], TitleBackground, 4) && f.CountDark(new RectF(158, 995, 34, 40), 140) > 50);
        using var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "veko", "credentials.json")));
        string token = json.RootElement.EnumerateObject().Single(p => p.Name.EndsWith("user_token", StringComparison.Ordinal)).Value.GetString()!;
        return (StoredPlayer(data)!.Value, token);
    }

    private static Uri ServerOf(DesktopProcess program)
    {
        program.WaitForLine("server: ", Timeout);
        // The prefix must open the line, so "local server: now hosted here" is not taken for an
        // address.
        var line = program.Output.Split('\n').First(l => l.StartsWith("server: ", StringComparison.Ordinal));
        return new Uri(line["server: ".Length..].Trim());
    }

    /// <summary>
    /// Gives null for a missing, locked or half-written file as well as for no player, so callers
    /// can poll it while the game writes.
    /// </summary>
    private static long? StoredPlayer(string data)
    {
        var path = Path.Combine(data, "veko", "credentials.json");
        if (!File.Exists(path)) return null;
        try
        {
            using var json = JsonDocument.Parse(File.ReadAllText(path));
            // The cast to a nullable long makes an absent property give null, where a plain long
            // would give 0. A stored "0" gives null too, and "12" gives 12.
            return json.RootElement.EnumerateObject().Where(p => p.Name.EndsWith("user_id", StringComparison.Ordinal))
                .Select(p => long.TryParse(p.Value.GetString(), out var id) && id > 0 ? id : (long?)null).FirstOrDefault();
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            return null;
        }
    }

    private static void WaitFor(Func<bool> done, DesktopProcess program, string what)
    {
        // The condition is tested once more after the loop, so one that comes true during the last
        // sleep still passes.
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed < Timeout) Thread.Sleep(200);
        Assert.True(done(), $"not seen: {what}; output:\n{program.Output}");
    }

    /// <summary>
    /// The tap puts the cursor in the field, but the keys go to whichever window has the focus, so
    /// the caller must focus this one first.
    /// </summary>
    private void Type(string window, int fieldY, string text)
    {
        Tap(window, FieldX, fieldY);
        Thread.Sleep(300);
        Xdotool.Run(display.Name, "type", "--delay", "80", text);
        Thread.Sleep(300);
    }

    private void Tap(string window, float frameX, float frameY) =>
        Xdotool.TapFrame(display.Name, window, WindowWidth, WindowHeight, frameX, frameY);

    private string Request(string name) => Path.Combine(dir, name);

    private void Shot(DesktopProcess program, string request, string name, Func<Frame, bool> shows) =>
        ScreenshotRequests.Seen(program, Request(request), dir, Kept, name, shows, Timeout);

    /// <summary>
    /// Runs after the test's using declarations have ended the programs. Screenshots in Kept lie
    /// outside this folder and stay.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, recursive: true);
}
