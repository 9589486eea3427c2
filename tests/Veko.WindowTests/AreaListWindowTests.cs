using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Raylib;
using Engine.Rendering;
using Veko.LocalServer;

namespace Veko.WindowTests;

/// <summary>
/// A known player who owns a second area opens the area list from the park's area button, picks the
/// other area, confirms twice, and the park reloads in that area.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AreaListWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private static readonly Color32 TitleBackground = new(0xe8, 0xf4, 0xe0, 0xff);
    private static readonly Color32 TermsPanel = new(0xff, 0xf7, 0xe6, 0xff);
    private static readonly Color32 ListBackground = new(0xf4, 0xec, 0xdc, 0xff);
    private static readonly Color32 AreaButton = new(0x84, 0x3f, 0x37, 0xff);
    private const int WindowWidth = 450, WindowHeight = 800;
    private readonly XDisplay display;
    private readonly string dir = Directory.CreateTempSubdirectory("veko-area-window-").FullName;

    public AreaListWindowTests(XDisplay display) => this.display = display;

    [WindowFact]
    public void The_area_list_opens_from_the_park_and_a_change_reaches_the_other_areas_park()
    {
        var kept = ScreenshotRequests.KeptFolder("area-list");
        var data = Path.Combine(dir, "data");
        var server = LocalGameServer.StartAsync("http://127.0.0.1:0").GetAwaiter().GetResult();
        try
        {
            using (var program = StartProgram(server.BaseAddress.ToString(), data, out var request, out var window))
            {
                Shot(program, request, kept, "0-title", f => Frame.Near(f[10, 10], TitleBackground, 4) && f.CountDark(new RectF(60, 960, 630, 110), 140) > 300);
                Tap(window, 375, 700);
                Shot(program, request, kept, "0-terms", f => Frame.Near(f[50, 110], TermsPanel, 4));
                Tap(window, 115, 1037);
                Thread.Sleep(300);
                Tap(window, 375, 1157);
                Shot(program, request, kept, "0-known", KnownTitle);
            }
            // The player finished the tutorial, owns the lake area beside the forest and has coins for another unlock.
            server.Context.Players.Update(PlayerId(Path.Combine(data, "veko", "credentials.json")), p =>
            {
                p.Exp = 20;
                p.Coin = 4321;
                p.Areas = [2];
            });
            StoreSettings(Path.Combine(data, "veko", "settings.json"));

            using (var program = StartProgram(server.BaseAddress.ToString(), data, out var request, out var window))
            {
                Shot(program, request, kept, "1-title", KnownTitle);
                Tap(window, 375, 700);
                var forest = Shot(program, request, kept, "1-park-forest", f => Frame.Near(f[99, 1262], AreaButton, 6));

                Tap(window, 99, 1262);
                var list = Shot(program, request, kept, "2-area-list", f => Frame.Near(f[375, 40], ListBackground, 4) && f.CountDark(new RectF(300, 870, 140, 60), 140) > 100);
                // The lake area's row is first (the forest is the current area and not listed).
                Assert.True(list.CountDark(new RectF(450, 760, 180, 120), 140) > 80, "no area name in the first row");

                Tap(window, 265, 818);
                Shot(program, request, kept, "3-change", f => f.CountDark(new RectF(60, 780, 620, 90), 140) > 200);
                Tap(window, 235, 947);
                Shot(program, request, kept, "4-notice", f => f.CountDark(new RectF(70, 520, 600, 240), 140) > 600);
                Tap(window, 235, 847);
                var lake = Shot(program, request, kept, "5-park-lake", f => Frame.Near(f[99, 1262], AreaButton, 6) && Differs(f, forest, new RectF(0, 300, 750, 600)));
                Assert.Contains("api/user_area_change", program.Output);
                Assert.True(Differs(lake, forest, new RectF(0, 300, 750, 600)), "the park still shows the forest");
            }
            Assert.Equal(2, server.Context.Players.Find(PlayerId(Path.Combine(data, "veko", "credentials.json")))!.LastAccessedAreaId);
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    /// <summary>The title with the known player's prompt.</summary>
    private static bool KnownTitle(Frame f) => f.CountDark(new RectF(160, 1020, 80, 40), 140) > 50 && f.CountDark(new RectF(60, 225, 630, 290), 140) > 1500;

    private static void StoreSettings(string path)
    {
        var settings = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        var ints = settings["int"] as JsonObject ?? new JsonObject();
        ints["PlayerPrefsAttractionTutorialProgress"] = 20;
        ints["NavigationModal.CallPhase.FirstVisitAreaChange"] = 1;
        settings["int"] = ints;
        File.WriteAllText(path, settings.ToJsonString());
    }

    private static long PlayerId(string credentials)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(credentials));
        return long.Parse(json.RootElement.EnumerateObject().First(p => p.Name.EndsWith("user_id", StringComparison.Ordinal)).Value.GetString()!);
    }

    private static bool Differs(Frame a, Frame b, RectF r)
    {
        int changed = 0;
        for (int y = (int)r.Y; y < r.Bottom; y += 8)
            for (int x = (int)r.X; x < r.Right; x += 8)
                if (!Frame.Near(a[x, y], b[x, y], 12)) changed++;
        return changed > 200;
    }

    private DesktopProcess StartProgram(string url, string data, out string request, out string window)
    {
        request = Path.Combine(dir, "request");
        var program = new DesktopProcess(display.Name, new Dictionary<string, string> { ["XDG_DATA_HOME"] = data },
            "--server", url, "--window", $"{WindowWidth}x{WindowHeight}", "--screenshot-request", request, "--exit-after", "120");
        program.WaitForLine("[window] ready", Timeout);
        window = Xdotool.FindWindow(display.Name, "Veko");
        return program;
    }

    private void Tap(string window, float frameX, float frameY)
    {
        var box = Letterbox.Fit(WindowWidth, WindowHeight, WindowHost.FrameWidth, WindowHost.FrameHeight);
        int x = (int)MathF.Round(box.OffsetX + frameX * box.Scale), y = (int)MathF.Round(box.OffsetY + frameY * box.Scale);
        Xdotool.Run(display.Name, "mousemove", "--window", window, x.ToString(), y.ToString());
        Xdotool.Run(display.Name, "mousedown", "1");
        Thread.Sleep(120);
        Xdotool.Run(display.Name, "mouseup", "1");
    }

    /// <summary>Screenshots until one shows what is looked for; keeps it beside the run's other shots.</summary>
    private Frame Shot(DesktopProcess program, string request, string kept, string name, Func<Frame, bool> shows)
    {
        var shot = Path.Combine(dir, name + ".png");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Frame frame;
        do frame = ScreenshotRequests.Until(program, request, shot, shows);
        while (!shows(frame) && clock.Elapsed < Timeout);
        File.Copy(shot, Path.Combine(kept, name + ".png"), overwrite: true);
        Assert.True(shows(frame), $"{name}: not seen; output:\n{program.Output}");
        return frame;
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);
}
