using Engine.Rendering;

namespace Veko.WindowTests;

/// <summary>A conversation replayed from the archive in the real window, page by page with taps, and back to the archive.</summary>
[Collection(WindowCollection.Name)]
public sealed class TalkWindowTests : IDisposable
{
    private const int WindowWidth = 560, WindowHeight = 996;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private static readonly Color32 Brown = new(0x84, 0x3F, 0x37);
    // The second row's play button (the first conversation), the close button, and a point of each face
    // between its eyes: the red panda stands left, the lion right.
    private static readonly (int X, int Y) SecondRowPlay = (636, 426), Close = (375, 1264), Panda = (205, 572), Lion = (545, 572), Stage = (375, 600);

    private readonly XDisplay display;
    private readonly string dir = Directory.CreateTempSubdirectory("veko-window-").FullName;

    public TalkWindowTests(XDisplay display) => this.display = display;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [WindowFact]
    public void A_conversation_from_the_archive_lights_each_speaker_greys_the_other_and_returns_to_the_archive()
    {
        var kept = ScreenshotRequests.KeptFolder(nameof(TalkWindowTests));
        var request = Path.Combine(dir, "request");
        var environment = new Dictionary<string, string> { ["XDG_DATA_HOME"] = Path.Combine(dir, "data") };
        using var program = new DesktopProcess(display.Name, environment,
            "--window", $"{WindowWidth}x{WindowHeight}", "--flow-demo", "talks", "--screenshot-request", request, "--exit-after", "200");
        program.WaitForLine("[showcase] talks shown", Timeout);
        var window = Xdotool.FindWindow(display.Name, "Veko");

        var archive = ScreenshotRequests.Until(program, request, Path.Combine(kept, "0-archive.png"), IsArchive);
        Assert.True(IsArchive(archive), $"no archive {archive[SecondRowPlay.X, SecondRowPlay.Y]}\n{program.Output}");

        // Each speaker wears its friend's coat, as in the park and the archive.
        var catalog = Veko.LocalServer.Bundles.BundleContent.FromMasters(Veko.LocalServer.State.MasterFixture.Build(DateTimeOffset.UtcNow)).Catalog;
        Color32 Coat(long friend)
        {
            var c = catalog.FriendOf(friend).Coat;
            return new Color32(c.R, c.G, c.B, 255);
        }
        var panda = Coat(10001001);
        var lion = Coat(10001002);
        bool Lit(Frame f, (int X, int Y) p, Color32 c) => Frame.Near(f[p.X, p.Y], c, 10);
        bool Grey(Frame f, (int X, int Y) p, Color32 c) => Frame.Near(f[p.X, p.Y], new Color32((byte)(c.R / 2), (byte)(c.G / 2), (byte)(c.B / 2)), 10);

        // The archive goes; the conversation loads its chapter and pictures and shows its first page, the panda alone.
        var left = TapUntil(program, window, request, SecondRowPlay, Path.Combine(kept, "1-left.png"), f => !IsArchive(f));
        Assert.False(IsArchive(left), "the archive stayed");
        var first = ScreenshotRequests.Within(program, request, Path.Combine(kept, "1-panda-alone.png"), f => Lit(f, Panda, panda), TimeSpan.FromSeconds(60));
        Assert.True(Lit(first, Panda, panda), $"the panda is not on stage lit {first[Panda.X, Panda.Y]} (wanted {panda})\n{program.Output}");
        var lionSpeaks = TapUntil(program, window, request, Stage, Path.Combine(kept, "2-lion-speaks.png"), f => Lit(f, Lion, lion) && Grey(f, Panda, panda));
        Assert.True(Lit(lionSpeaks, Lion, lion) && Grey(lionSpeaks, Panda, panda), $"lion {lionSpeaks[Lion.X, Lion.Y]}, panda {lionSpeaks[Panda.X, Panda.Y]}");
        var pandaSpeaks = TapUntil(program, window, request, Stage, Path.Combine(kept, "3-panda-speaks.png"), f => Lit(f, Panda, panda) && Grey(f, Lion, lion));
        Assert.True(Lit(pandaSpeaks, Panda, panda) && Grey(pandaSpeaks, Lion, lion), $"panda {pandaSpeaks[Panda.X, Panda.Y]}, lion {pandaSpeaks[Lion.X, Lion.Y]}");

        // Each tap shows one page; the rest of them, then the archive again.
        var back = TapUntil(program, window, request, Stage, Path.Combine(kept, "4-back.png"), IsArchive, taps: 20);
        Assert.True(IsArchive(back), $"not back at the archive\n{program.Output}");
    }

    private static bool IsArchive(Frame f) =>
        Frame.Near(f[SecondRowPlay.X, SecondRowPlay.Y], Brown, 8) && Frame.Near(f[Close.X, Close.Y], Brown, 8);

    /// <summary>Taps, then looks for a while; taps again when the screen did not get there (a tap during a change may be lost).</summary>
    private Frame TapUntil(DesktopProcess program, string window, string request, (int X, int Y) at, string shot, Func<Frame, bool> shows, int taps = 5)
    {
        Frame frame = null!;
        for (int i = 0; i < taps; i++)
        {
            Xdotool.TapFrame(display.Name, window, WindowWidth, WindowHeight, at.X, at.Y);
            frame = ScreenshotRequests.Within(program, request, shot, shows, TimeSpan.FromSeconds(4));
            if (shows(frame)) return frame;
        }
        return frame;
    }
}
