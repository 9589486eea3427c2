using Veko.Desktop;

namespace Veko.WindowTests;

public class DesktopOptionsTests
{
    [Fact]
    public void All_options_are_read()
    {
        var o = DesktopOptions.Parse(["--server", "https://game.example/", "--font", "/f.ttf", "--window", "600x900",
            "--screenshot-after", "1.5", "a.png", "--screenshot-request", "req", "--exit-after", "3"]);
        Assert.Equal(new Uri("https://game.example/"), o.Server);
        Assert.Equal(("/f.ttf", 600, 900), (o.FontPath, o.WindowWidth, o.WindowHeight));
        Assert.Equal((1.5, "a.png", "req", 3.0), (o.ScreenshotAfterSeconds, o.ScreenshotPath, o.ScreenshotRequestFile, o.ExitAfterSeconds));
        Assert.True(DesktopOptions.Parse(["--help"]).Help);
        Assert.Null(DesktopOptions.Parse([]).Server);
        Assert.Null(DesktopOptions.Parse([]).Showcase);
        Assert.Equal(ShowcaseScenes.ModalDemo, DesktopOptions.Parse(["--modal-demo"]).Showcase);
        Assert.Equal(ShowcaseScenes.WidgetGallery, DesktopOptions.Parse(["--widget-gallery"]).Showcase);
        Assert.Equal((ShowcaseScenes.MenuDemo, true), (DesktopOptions.Parse(["--menu-demo", "night"]).Showcase, DesktopOptions.Parse(["--menu-demo", "night"]).MenuDemoNight));
        Assert.False(DesktopOptions.Parse(["--menu-demo", "noon"]).MenuDemoNight);
        Assert.Equal(ServiceDemoLayout.NavigationScene, DesktopOptions.Parse(["--nav-demo"]).Showcase);
        Assert.Equal(ServiceDemoLayout.FrameScene, DesktopOptions.Parse(["--frame-demo"]).Showcase);
        Assert.Equal("tiles", DesktopOptions.Parse(["--flow-demo", "tiles"]).FlowDemo);
        Assert.False(DesktopOptions.Parse([]).ErrorDemo);
        Assert.True(DesktopOptions.Parse(["--error-demo", "--modal-demo"]).ErrorDemo);
    }

    [Theory]
    [InlineData("--server", "ftp://x/")]
    [InlineData("--server", "not a url")]
    [InlineData("--server")]
    [InlineData("--window", "600")]
    [InlineData("--window", "10x10")]
    [InlineData("--screenshot-after", "-1", "a.png")]
    [InlineData("--screenshot-after", "2")]
    [InlineData("--exit-after", "soon")]
    [InlineData("--flow-demo", "credits")]
    [InlineData("--flow-demo")]
    [InlineData("--bogus")]
    [InlineData("--menu-demo", "evening")]
    [InlineData("--menu-demo")]
    public void Bad_options_are_refused_with_a_message(params string[] args)
    {
        var e = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(args));
        Assert.Contains(args[0], e.Message);
    }
}
