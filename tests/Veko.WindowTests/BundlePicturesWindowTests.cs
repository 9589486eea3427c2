using Engine.Rendering;
using Veko.Showcases;

namespace Veko.WindowTests;

/// <summary>The real program draws pictures it downloaded as bundles from the local server.</summary>
[Collection(WindowCollection.Name)]
public sealed class BundlePicturesWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private readonly XDisplay display;
    private readonly string dir = Directory.CreateTempSubdirectory("veko-window-").FullName;

    public BundlePicturesWindowTests(XDisplay display) => this.display = display;

    [WindowFact]
    public void Start_screen_shows_placeholder_pictures_loaded_from_the_servers_bundles()
    {
        var request = Path.Combine(dir, "request");
        var shot = Path.Combine(dir, "bundles.png");
        using var program = new DesktopProcess(display.Name, "--demo", "--window", "560x996", "--screenshot-request", request, "--exit-after", "80");
        program.WaitForLine("[bundles] shown 3", Timeout);
        File.WriteAllText(request + ".tmp", shot);
        File.Move(request + ".tmp", request);
        program.WaitForFile(shot, Timeout);
        var frame = new Frame(shot);

        // Each picture has the colour the server drew it with, which is not what the screen's own
        // placeholder for the asset's name would show.
        var expected = new (RectF Frame, string DrawnAs, float X, float Y)[]
        {
            (BundleShowcaseLayout.Pictures[0].Frame, "friend_icon_010001001", 0.5f, 0.55f),
            (BundleShowcaseLayout.Pictures[1].Frame, "toy_icon_0001", 0.3f, 0.6f),
            (BundleShowcaseLayout.Pictures[2].Frame, "friend_010001001", 0.5f, 0.55f),
        };
        foreach (var (rect, drawnAs, fx, fy) in expected)
        {
            var pixel = frame[(int)(rect.X + rect.Width * fx), (int)(rect.Y + rect.Height * fy)];
            Assert.True(Frame.Near(pixel, PlaceholderArt.ColorOf(drawnAs), 8), $"{drawnAs}: {pixel}, expected {PlaceholderArt.ColorOf(drawnAs)}");
        }
        Assert.False(Frame.Near(PlaceholderArt.ColorOf("friend_icon_010001001"), PlaceholderArt.ColorOf("010001001-icon"), 8));
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);
}
