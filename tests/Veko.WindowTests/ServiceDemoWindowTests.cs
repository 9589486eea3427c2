using Engine.Raylib;
using Engine.Rendering;
using Veko.Showcases;
using L = Veko.Showcases.ServiceDemoLayout;

namespace Veko.WindowTests;

/// <summary>The guide's speech box and the background frame as the window draws them.</summary>
[Collection(WindowCollection.Name)]
public sealed class ServiceDemoWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private readonly XDisplay display;
    private readonly string dir = Directory.CreateTempSubdirectory("veko-window-").FullName;

    public ServiceDemoWindowTests(XDisplay display) => this.display = display;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    private Frame Shoot(string option, string name)
    {
        var shot = Path.Combine(dir, name);
        using var program = new DesktopProcess(display.Name, "--window", "560x996", option, "--screenshot-after", "2", shot, "--exit-after", "2.2");
        var exit = program.WaitForExit(Timeout);
        Assert.True(exit == 0, $"exit code {exit}; output:\n{program.Output}");
        Assert.DoesNotContain("[Error]", program.Output);
        var frame = new Frame(shot);
        Assert.Equal((WindowHost.FrameWidth, WindowHost.FrameHeight), (frame.Width, frame.Height));
        return frame;
    }

    private static void AssertColour(Frame frame, int x, int y, Color32 expected, string what) =>
        Assert.True(Frame.Near(frame[x, y], expected, 4), $"{what} at ({x}, {y}) is {frame[x, y]}, not {expected}");

    [WindowFact]
    public void A_friend_talk_shows_the_speech_box_with_text_name_plate_record_panel_and_stay_gauge()
    {
        var frame = Shoot("--nav-demo", "nav.png");

        // The speech box, raised for a park talk, with the first page's two lines of ink.
        AssertColour(frame, 238, 1100, L.SpeechPanel, "speech panel");
        Assert.InRange(frame.CountLight(new RectF(245, 925, 450, 80), 140), 800, 20000);
        Assert.True(frame.Transitions(new RectF(245, 925, 450, 80), 140) > 200, "page text has too few strokes");
        // The name plate beside it, and the record panel above with the price button.
        AssertColour(frame, 480, 795, L.NamePlate, "name plate");
        Assert.True(frame.Transitions(new RectF(140, 750, 160, 50), 128) > 40, "the friend's name is missing");
        AssertColour(frame, 450, 615, L.CostButton, "stay-extension button");
        Assert.True(frame.CountDark(new RectF(520, 620, 160, 50), 250) > 100, "price text missing");
        // The stay gauge: half of the longest extension is left.
        AssertColour(frame, 60, 671, L.CostButton, "gauge fill");
        AssertColour(frame, 380, 671, new Color32(0xd9, 0xcc, 0xb0, 255), "gauge track");
        // The blocker darkens the park behind the box.
        var park = frame[700, 40];
        Assert.True(Frame.Luminance(park) < Frame.Luminance(L.SceneBackground), $"park not dimmed: {park}");
    }

    [WindowFact]
    public void The_frame_in_front_covers_the_scene_and_shows_the_download_share()
    {
        var frame = Shoot("--frame-demo", "frame.png");

        AssertColour(frame, 5, 5, L.FramePaper, "frame paper");
        AssertColour(frame, 745, 1330, L.FramePaper, "frame paper");
        // 62.5 % of the 385-unit bar, from its inner left edge at 182.5.
        AssertColour(frame, 190, 1164, L.BarFill, "bar fill");
        AssertColour(frame, 418, 1164, L.BarFill, "bar fill");
        AssertColour(frame, 430, 1164, L.BarTrack, "bar track");
        AssertColour(frame, 570, 1164, L.BarTrack, "bar track");
        Assert.True(frame.Transitions(new RectF(300, 1080, 150, 45), 120) > 30, "the percent text is missing");
        AssertColour(frame, 375, 930, PlaceholderArt.ColorOf("pocobot3_robot"), "guide robot");
    }
}
