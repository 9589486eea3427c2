/*
 * Starts the real program in its demo mode, waits until it logs three bundle pictures as shown,
 * and asks for one screenshot through a request file. One pixel of each picture is then compared
 * with the same spot of a picture rendered in the test from the server's own master fixture, so no
 * reference images are stored. The temporary folder holds the request and the shot, and goes with
 * the test.
 */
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
        // The request holds the path to save to. Renaming it into place means the polling program
        // can't read a half-written path.
        File.WriteAllText(request + ".tmp", shot);
        File.Move(request + ".tmp", request);
        program.WaitForFile(shot, Timeout);
        var frame = new Frame(shot);

        // Each picture is what the server drew for the thing it shows (the fixture's red panda, its ball), which
        // is not what the screen's own placeholder for the asset's name would show.
        var catalog = Veko.LocalServer.Bundles.BundleContent.FromMasters(Veko.LocalServer.State.MasterFixture.Build(DateTimeOffset.UtcNow)).Catalog;
        // Rows of four-byte pixels: size 128 at (0.5, 0.72) gives column 64, row 92, so byte (92 *
        // 128 + 64) * 4 = 47360.
        Color32 Drawn(string drawnAs, int size, float fx, float fy)
        {
            var rgba = Placeholders.PlaceholderPictures.Render(drawnAs, size, size, catalog);
            int i = ((int)(size * fy) * size + (int)(size * fx)) * 4;
            return new Color32(rgba[i], rgba[i + 1], rgba[i + 2], 255);
        }
        var expected = new (RectF Frame, string DrawnAs, int Size, float X, float Y)[]
        {
            (BundleShowcaseLayout.Pictures[0].Frame, "friend_icon_010001001", 128, 0.5f, 0.72f),
            (BundleShowcaseLayout.Pictures[1].Frame, "toy_icon_0001", 128, 0.5f, 0.85f),
            (BundleShowcaseLayout.Pictures[2].Frame, "friend_010001001", 256, 0.5f, 0.72f),
        };
        foreach (var (rect, drawnAs, size, fx, fy) in expected)
        {
            var pixel = frame[(int)(rect.X + rect.Width * fx), (int)(rect.Y + rect.Height * fy)];
            Assert.True(Frame.Near(pixel, Drawn(drawnAs, size, fx, fy), 8), $"{drawnAs}: {pixel}, expected {Drawn(drawnAs, size, fx, fy)}");
        }
        // Guards the loop above: were these two colours close, it would pass even with the
        // screen's own placeholder showing.
        Assert.False(Frame.Near(Drawn("friend_icon_010001001", 128, 0.5f, 0.72f), PlaceholderArt.ColorOf("010001001-icon"), 8));
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);
}
