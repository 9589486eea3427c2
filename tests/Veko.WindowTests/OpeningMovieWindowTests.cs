using Engine.Rendering;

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

    public void Dispose() => Directory.Delete(dir, recursive: true);
}
