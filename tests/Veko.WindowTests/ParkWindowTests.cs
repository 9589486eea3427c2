using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Raylib;
using Engine.Rendering;
using Veko.LocalServer;
using Veko.LocalServer.State;
using static Veko.WindowTests.SkinColours;

namespace Veko.WindowTests;

/// <summary>
/// A known player (registered once, then given a finished tutorial and toys on the server) goes
/// from the title into the park: noon and night looks, a drag and a pinch of the area camera.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ParkWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private const int WindowWidth = 450, WindowHeight = 800;
    private readonly XDisplay display;
    private readonly string dir = Directory.CreateTempSubdirectory("veko-park-window-").FullName;

    public ParkWindowTests(XDisplay display) => this.display = display;

    [WindowFact]
    public void A_known_player_reaches_the_park_by_noon_and_by_night_and_drags_and_pinches_the_area()
    {
        var data = Path.Combine(dir, "data");
        using var server = new InProcessServer();
        string url = server.Url;

        Register(url, data, "0");

        // On the server the player has played the tutorial and has toys on the first area's three rests.
        server.Update(PlayerId(Path.Combine(data, "veko", "credentials.json")), p =>
        {
            p.Exp = 20;
            p.Rests = Enumerable.Range(1, 3).Select(n => new PlayerRest { AreaId = 1, RestNo = n, ToyId = n, Spots = [new PlayerSpot { SpotNo = 1 }] }).ToList();
        });
        // The debug override of the stored day zone chooses the look, whatever the clock says; the
        // attraction tutorial's park talk has been seen.
        var settingsPath = Path.Combine(data, "veko", "settings.json");
        StoreSettings(settingsPath, "forceNoon");

        Frame noon;
        using (var program = StartProgram(url, data, out var request, out var window))
        {
            Shot(program, request, "1-title", KnownTitle);
            Tap(window, 375, 700);
            noon = Shot(program, request, "2-noon", f => IsSky(f[375, 60], night: false) && IsGround(f[375, 1100]));
            // Rest 1 stands in the middle of the area: its toy (a red ball) is drawn over the ground below the centre.
            Assert.True(Count(noon, MiddleToy, IsBallRed) > 2000, "no toy in the middle of the park");
            Assert.Contains("api/user_area", program.Output);

            // A drag to the right moves the camera left: the middle toy moves right and the left rest's toy comes in.
            Drag(window, 200, 700, 650, 700);
            var dragged = Shot(program, request, "3-drag", f => Frame.Differs(f, noon, new RectF(0, 600, 750, 400)));
            Assert.True(Frame.Differs(dragged, noon, new RectF(0, 600, 750, 400)), "the drag did not move the area");

            // Ctrl and the wheel pinch: fingers apart zoom in, so the area's pictures grow.
            Pinch(window, 375, 700, notches: 6);
            Shot(program, request, "4-pinch", f => Frame.Differs(f, dragged, new RectF(0, 300, 750, 700)));
        }

        StoreSettings(settingsPath, "forceNight");
        using (var program = StartProgram(url, data, out var request, out var window))
        {
            Shot(program, request, "5-title", KnownTitle);
            Tap(window, 375, 700);
            var night = Shot(program, request, "6-night", f => IsSky(f[375, 60], night: true) && f[375, 1100] is var g && g.G > g.B + 10 && Frame.Luminance(g) < 90);
            Assert.True(Count(night, MiddleToy, c => c.R > c.G + 30 && c.R > c.B + 30) > 2000, "no toy in the middle of the park at night");
            Assert.True(Frame.Luminance(night[375, 1100]) < Frame.Luminance(noon[375, 1100]) - 40, "the night ground is not darker");
        }
    }

    [WindowFact]
    public void Friends_stay_on_their_toy_and_a_tap_on_one_zooms_in_on_it()
    {
        var data = Path.Combine(dir, "data");
        using var server = new InProcessServer();
        string url = server.Url;
        Register(url, data, "f0");
        // The new player's park (toy 2 on rest 2 with two friends staying) after a finished tutorial.
        server.Update(PlayerId(Path.Combine(data, "veko", "credentials.json")), p => p.Exp = 20);
        StoreSettings(Path.Combine(data, "veko", "settings.json"), "forceNoon");

        using (var program = StartProgram(url, data, out var request, out var window))
        {
            Shot(program, request, "f1-title", KnownTitle);
            Tap(window, 375, 700);
            var park = Shot(program, request, "f2-friends", f => IsSky(f[375, 60], night: false) && IsGround(f[375, 800]) && FriendPixels(f, FriendsBox) > FriendsSeen);
            // Once the start-up has run through, a tap on the left friend flies the camera to it and zooms in:
            // the friend beside it (the red one) grows.
            Thread.Sleep(2500);
            Tap(window, LeftFriend.X, LeftFriend.Y);
            var all = new RectF(0, 0, 750, 1334);
            var zoomed = Shot(program, request, "f3-friend-tapped", f => FriendPixels(f, all) > 1.5 * FriendPixels(park, all));
            Assert.True(Frame.Differs(zoomed, park, new RectF(0, 300, 750, 700)), "the tap did not move the camera");
        }
    }

    // The park's button layer: the menu tile (top right), the area button (bottom left), the printer button (bottom right).
    private static readonly Color32 MenuTile = new(206, 129, 101, 255), AreaButton = new(132, 63, 55, 255), PrinterButton = new(244, 162, 97, 255);
    // The screens' close buttons; the menu's panel.
    private static readonly Color32 CloseBrown = new(0x84, 0x3f, 0x37, 0xff), MenuPanel = new(0x2d, 0x6e, 0x86, 0xff);
    // The loading frame's cream border; the area list's background.
    private static readonly Color32 FrameBorder = new(0xf4, 0xec, 0xd6, 0xff), ListBackground = new(0xf4, 0xec, 0xdc, 0xff);

    private static bool LoadingFrame(Frame f) => Frame.Near(f[5, 600], FrameBorder, 8) && !Frame.Near(f[375, 40], ListBackground, 4);

    // The park's sky behind them: not the loading frame, over which the layer may stand while a scene changes.
    private static bool ParkButtons(Frame f) => IsSky(f[375, 230], night: false) &&
        Frame.Near(f[645, 60], MenuTile, 10) && Frame.Near(f[40, 1250], AreaButton, 10) && Frame.Near(f[700, 1260], PrinterButton, 10);

    [WindowFact]
    public void A_returning_player_finds_the_park_s_buttons_on_entry_and_on_every_return_to_the_park()
    {
        var data = Path.Combine(dir, "data");
        using var server = new InProcessServer();
        Register(server.Url, data, "b0");
        // A finished tutorial (with it, the friends the park started with met), a second area to change to and its price;
        // the screens' first-visit guides seen.
        server.Update(PlayerId(Path.Combine(data, "veko", "credentials.json")), p =>
        {
            p.Exp = 20;
            p.TutorialArrivalGiven = true;
            foreach (var friend in p.Rests.SelectMany(r => r.Spots).Where(s => s.FriendId != 0).Select(s => s.FriendId).Distinct())
                if (!p.Friends.Any(f => f.FriendId == friend)) p.Friends.Add(new Veko.LocalServer.State.PlayerFriend { FriendId = friend, TotalAppeared = 1, Newable = false });
            if (!p.Areas.Contains(2)) p.Areas.Add(2);
            p.Coin = Math.Max(p.Coin, 5000);
        });
        StoreSettings(Path.Combine(data, "veko", "settings.json"), "forceNoon", FirstVisitsSeen);

        using var program = StartProgram(server.Url, data, out var request, out var window, exitAfter: 400);
        Frame Shot(string name, Func<Frame, bool> shows, double seconds = 60) =>
            ScreenshotRequests.Seen(program, request, dir, ScreenshotRequests.KeptFolder("park-buttons"), name, shows, TimeSpan.FromSeconds(seconds));
        // Taps until the screen shows what is looked for: a tap during a change of screen may be lost.
        Frame TapUntil(string name, float x, float y, Func<Frame, bool> shows)
        {
            var shot = Path.Combine(dir, name + ".png");
            for (int attempt = 0; attempt < 4; attempt++)
            {
                Tap(window, x, y);
                if (shows(ScreenshotRequests.Within(program, request, shot, shows, TimeSpan.FromSeconds(8)))) break;
            }
            return Shot(name, shows, 5);
        }
        void Returned(string name) => Shot(name, ParkButtons, 20);

        Shot("1-title", KnownTitle);
        Tap(window, 375, 700);
        Shot("2-park", f => IsSky(f[375, 60], night: false) && IsGround(f[375, 800]));
        // Within a few seconds of the park's picture, its buttons.
        Returned("3-park-buttons");

        // The challenges, closed with とじる.
        TapUntil("4-challenges", 220, 1215, f => !ParkButtons(f) && Frame.Near(f[375, 1253], CloseBrown, 10));
        TapUntil("4-challenges-back", 375, 1253, ParkButtons);

        // The printer, left with もどる.
        TapUntil("5-printer", 620, 1224, f => !ParkButtons(f) && Frame.Near(f[375, 1267], CloseBrown, 10));
        TapUntil("5-printer-back", 375, 1267, ParkButtons);

        // The conversations from the menu, closed with 閉じる.
        TapUntil("6-menu", 680, 60, f => Frame.Near(f[30, 700], MenuPanel, 20));
        TapUntil("6-conversations", 645, 300, f => Frame.Near(f[375, 1263], CloseBrown, 10));
        TapUntil("6-conversations-back", 375, 1263, ParkButtons);

        // The prologue from the menu: the loading frame comes in front, the movie plays, and the park is loaded again.
        TapUntil("7-menu", 680, 60, f => Frame.Near(f[30, 700], MenuPanel, 20));
        Tap(window, 465, 1220);
        Shot("7-prologue", LoadingFrame);
        Returned("7-prologue-back");

        // An area change: the lake area's picture, the change and its notice; the park reloads in the lake area.
        TapUntil("8-area-list", 75, 1224, f => Frame.Near(f[375, 40], ListBackground, 4));
        Thread.Sleep(700);
        TapUntil("8-change", 265, 818, f => Frame.Luminance(f[20, 40]) < 140);
        Thread.Sleep(700);
        TapUntil("8-notice", 235, 947, f => f.CountDark(new RectF(90, 560, 570, 160), 140) > 600);
        Thread.Sleep(500);
        TapUntil("8-loading", 235, 847, LoadingFrame);
        Returned("8-lake-park");
        Assert.Contains("api/user_area_change", program.Output);
    }

    private static readonly string[] FirstVisitsSeen =
    [
        "NavigationModal.CallPhase.FirstVisitMenu", "NavigationModal.CallPhase.FirstVisitChallenge", "NavigationModal.CallPhase.FirstVisitWumoTalk",
        "NavigationModal.CallPhase.FirstVisitAreaChange", "NavigationModal.CallPhase.FirstVisitGacha",
    ];

    private static readonly RectF FriendsBox = new(250, 700, 250, 300);
    private const int FriendsSeen = 1500;
    private static readonly (float X, float Y) LeftFriend = (275, 860);

    // The friends' placeholder figures: red faces over the green ground, the purple toy and the sandy path.
    private static int FriendPixels(Frame f, RectF r) => Count(f, r, c => c.R > 180 && c.G < 130 && c.B < 120 && c.R > c.G + 60);

    /// <summary>A new player accepts the terms and is registered; the program ends at the known player's title.</summary>
    private void Register(string url, string data, string shots)
    {
        using var program = StartProgram(url, data, out var request, out var window);
        Shot(program, request, shots + "-title", f => Frame.Near(f[10, 10], TitleBackground, 4) && f.CountDark(new RectF(60, 960, 630, 110), 140) > 300);
        Tap(window, 375, 700);
        Shot(program, request, shots + "-terms", f => Frame.Near(f[50, 130], PanelCream, 4) && f.CountDark(new RectF(80, 280, 560, 140), 100) > 500);
        Tap(window, 115, 1037);
        Thread.Sleep(300);
        Tap(window, 375, 1157);
        Shot(program, request, shots + "-known", KnownTitle);
        // The credentials are written beside the title's change; a loaded machine may show the title first.
        var credentials = Path.Combine(data, "veko", "credentials.json");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!File.Exists(credentials) && clock.Elapsed < Timeout) Thread.Sleep(100);
    }

    /// <summary>The title with the known player's prompt (over the title background of one of the player's areas).</summary>
    private static bool KnownTitle(Frame f) => f.CountDark(new RectF(158, 995, 34, 40), 140) > 50 && f.CountDark(new RectF(60, 225, 630, 290), 140) > 1500;

    private static void StoreSettings(string path, string zone, string[]? seen = null)
    {
        var settings = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        var strings = settings["string"] as JsonObject ?? new JsonObject();
        strings["ForceDateTimeZone"] = zone;
        settings["string"] = strings;
        var ints = settings["int"] as JsonObject ?? new JsonObject();
        ints["PlayerPrefsAttractionTutorialProgress"] = 20;
        // The printer's guide counts its two pages in one key; with the guides seen, the attraction's guide is behind too.
        foreach (var key in seen ?? []) ints[key] = key.EndsWith("Gacha", StringComparison.Ordinal) ? 2 : 1;
        if (seen is not null) ints["PlayerPrefsAttractionTutorialProgress"] = 100;
        settings["int"] = ints;
        File.WriteAllText(path, settings.ToJsonString());
    }

    private static bool IsSky(Color32 c, bool night) => night ? c.B > c.R + 20 && Frame.Luminance(c) < 90 : c.B > 180 && c.B > c.R + 40;

    private static bool IsGround(Color32 c) => c.G > c.B + 30;

    // Where the middle rest's toy stands, and the red of toy 1's ball.
    private static readonly RectF MiddleToy = new(275, 780, 200, 200);

    private static bool IsBallRed(Color32 c) => c.R > c.G + 60 && c.R > c.B + 60;

    private static int Count(Frame f, RectF r, Func<Color32, bool> match)
    {
        int n = 0;
        for (int y = (int)r.Y; y < r.Bottom; y++)
            for (int x = (int)r.X; x < r.Right; x++)
                if (match(f[x, y])) n++;
        return n;
    }

    private static long PlayerId(string credentials)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(credentials));
        return long.Parse(json.RootElement.EnumerateObject().First(p => p.Name.EndsWith("user_id", StringComparison.Ordinal)).Value.GetString()!);
    }

    private DesktopProcess StartProgram(string url, string data, out string request, out string window, int exitAfter = 120)
    {
        request = Path.Combine(dir, "request");
        var program = new DesktopProcess(display.Name, new Dictionary<string, string> { ["XDG_DATA_HOME"] = data },
            "--server", url, "--window", $"{WindowWidth}x{WindowHeight}", "--screenshot-request", request, "--exit-after", exitAfter.ToString());
        program.WaitForLine("[window] ready", Timeout);
        window = Xdotool.FindWindow(display.Name, "Veko");
        return program;
    }

    private (int X, int Y) ToWindow(float frameX, float frameY)
    {
        var box = Letterbox.Fit(WindowWidth, WindowHeight, WindowHost.FrameWidth, WindowHost.FrameHeight);
        return ((int)MathF.Round(box.OffsetX + frameX * box.Scale), (int)MathF.Round(box.OffsetY + frameY * box.Scale));
    }

    private void Tap(string window, float frameX, float frameY)
    {
        var (x, y) = ToWindow(frameX, frameY);
        Xdotool.Run(display.Name, "mousemove", "--window", window, x.ToString(), y.ToString());
        Xdotool.Run(display.Name, "mousedown", "1");
        Thread.Sleep(120);  // held over at least one frame at 30 frames per second
        Xdotool.Run(display.Name, "mouseup", "1");
    }

    private void Drag(string window, float fromX, float fromY, float toX, float toY)
    {
        var (x0, y0) = ToWindow(fromX, fromY);
        Xdotool.Run(display.Name, "mousemove", "--window", window, x0.ToString(), y0.ToString());
        Xdotool.Run(display.Name, "mousedown", "1");
        for (int i = 1; i <= 10; i++)
        {
            var (x, y) = ToWindow(fromX + (toX - fromX) * i / 10, fromY + (toY - fromY) * i / 10);
            Thread.Sleep(60);
            Xdotool.Run(display.Name, "mousemove", "--window", window, x.ToString(), y.ToString());
        }
        Thread.Sleep(120);
        Xdotool.Run(display.Name, "mouseup", "1");
    }

    private void Pinch(string window, float frameX, float frameY, int notches)
    {
        var (x, y) = ToWindow(frameX, frameY);
        Xdotool.Run(display.Name, "mousemove", "--window", window, x.ToString(), y.ToString());
        Xdotool.Run(display.Name, "keydown", "ctrl");
        Thread.Sleep(150);
        for (int i = 0; i < notches; i++)
        {
            Xdotool.Run(display.Name, "click", "4");
            Thread.Sleep(80);
        }
        Thread.Sleep(150);
        Xdotool.Run(display.Name, "keyup", "ctrl");
    }

    /// <summary>Screenshots until one shows what is looked for; keeps it in out/window-shots/park.</summary>
    private Frame Shot(DesktopProcess program, string request, string name, Func<Frame, bool> shows) =>
        ScreenshotRequests.Seen(program, request, dir, ScreenshotRequests.KeptFolder("park"), name, shows, Timeout);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>The local game server in this process, with its players in memory.</summary>
    private sealed class InProcessServer : IDisposable
    {
        private readonly LocalGameServer server = LocalGameServer.StartAsync("http://127.0.0.1:0").GetAwaiter().GetResult();

        public string Url => server.BaseAddress.ToString();

        public void Update(long playerId, Action<PlayerRecord> change) => server.Context.Players.Update(playerId, change);

        public void Dispose() => server.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
