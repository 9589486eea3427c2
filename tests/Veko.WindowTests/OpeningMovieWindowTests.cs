using Engine.Rendering;
using Veko.LocalServer;

namespace Veko.WindowTests;

/// <summary>The real program downloads the opening movie from the local server and plays it full screen.</summary>
[Collection(WindowCollection.Name)]
public sealed class OpeningMovieWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private readonly XDisplay display;
    private readonly string dir = Directory.CreateTempSubdirectory("veko-window-").FullName;

    public OpeningMovieWindowTests(XDisplay display) => this.display = display;

    [WindowFact]
    public void The_movie_plays_its_frames_full_screen()
    {
        var request = Path.Combine(dir, "request");
        var shot = Path.Combine(dir, "movie.png");
        using var program = new DesktopProcess(display.Name, "--window", "560x996", "--flow-demo", "movie", "--screenshot-request", request, "--exit-after", "80");
        program.WaitForLine("[showcase] movie shown", Timeout);
        File.WriteAllText(request + ".tmp", shot);
        File.Move(request + ".tmp", request);
        program.WaitForFile(shot, Timeout);
        var frame = new Frame(shot);

        // The server's movie is 375 x 667, drawn at twice its size: sky, grass and the filling bar.
        Assert.True(Frame.Near(frame[700, 100], new Color32(198, 195, 208, 255), 16), $"sky: {frame[700, 100]}");
        Assert.True(Frame.Near(frame[700, 1100], new Color32(96, 168, 80, 255), 8), $"grass: {frame[700, 1100]}");
        Assert.True(Frame.Near(frame[100, 1266], new Color32(240, 120, 60, 255), 8), $"bar filled: {frame[100, 1266]}");
        Assert.True(Frame.Near(frame[650, 1266], new Color32(255, 255, 255, 255), 8), $"bar empty: {frame[650, 1266]}");
    }

    [WindowFact]
    public async Task A_cold_start_shows_the_movie_download_with_its_progress_bar()
    {
        // A slow line: the movie arrives over 40 s, so the download is on screen long enough to see.
        await using var server = await LocalGameServer.StartAsync("http://127.0.0.1:0", new LocalServerOptions { Rules = new ServerRules { OpeningMovieSendSeconds = 40 } });
        var request = Path.Combine(dir, "request");
        var shot = Path.Combine(dir, "download.png");
        var environment = new Dictionary<string, string> { ["XDG_DATA_HOME"] = Path.Combine(dir, "data") };
        using var program = new DesktopProcess(display.Name, environment, "--server", server.BaseAddress.ToString(),
            "--flow-demo", "movie", "--screenshot-request", request, "--exit-after", "120");
        program.WaitForLine("[window] ready", Timeout);

        // The bar's track (brown) with its yellow value begun at the left, under the percentage.
        static bool Shown(Frame f) => Frame.Near(f[570, 1164], Track, 12) && Frame.Near(f[190, 1164], Value, 12);
        var frame = ScreenshotRequests.Within(program, request, shot, Shown, Timeout);
        bool shown = Shown(frame);
        File.Copy(shot, Path.Combine(ScreenshotRequests.KeptFolder("movie-download"), "download.png"), overwrite: true);
        Assert.True(shown, $"no progress bar within {Timeout}; output:\n{program.Output}");
        Assert.True(frame.CountDark(new RectF(275, 1076, 200, 54), 120) > 50, "no percentage over the bar");
    }

    private static readonly Color32 Track = new(0x6b, 0x5a, 0x45, 0xff);
    private static readonly Color32 Value = new(0xff, 0xf5, 0x52, 0xff);

    public void Dispose() => Directory.Delete(dir, recursive: true);
}
