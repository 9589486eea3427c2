using Veko.Desktop;
using Veko.Showcases;

namespace Veko.WindowTests;

public class DesktopOptionsTests
{
#if VEKO_DEBUG
    [Theory]
    [InlineData("ApiTest")]
    [InlineData("FriendDebug")]
    [InlineData("FriendsDebug")]
    public void Each_debug_test_scene_can_be_started_by_name(string scene)
    {
        Assert.Equal(scene, DesktopOptions.Parse(["--test-scene", scene]).TestScene);
        Assert.NotNull(typeof(global::Brennow.EasingFunctions.Linear).Assembly.GetManifestResourceInfo("Resources/Scenes/" + scene + ".json"));
    }
#endif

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
    }

    [Fact]
    public void A_showcase_is_picked_out_of_the_game_options_by_its_command()
    {
        var o = ShowcaseOptions.Parse(["--window", "600x900", "--menu-demo", "night", "--exit-after", "3"]);
        Assert.IsType<MenuNightShowcase>(o.Showcase);
        Assert.Equal((600, 3.0), (o.Game.WindowWidth, o.Game.ExitAfterSeconds));
        Assert.IsType<TilesShowcase>(ShowcaseOptions.Parse(["--flow-demo", "tiles"]).Showcase);
        Assert.IsType<ErrorShowcase>(ShowcaseOptions.Parse(["--error-demo"]).Showcase);
        Assert.Null(ShowcaseOptions.Parse(["--window", "600x900"]).Showcase);
        // Every command of the registry starts its own showcase and no other.
        foreach (var s in ShowcaseRegistry.All)
            Assert.Same(s, ShowcaseOptions.Parse(s.Command.Split(' ')).Showcase);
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
    [InlineData("--bogus")]
    // The game that ships knows no showcase.
    [InlineData("--flow-demo", "park")]
    [InlineData("--demo")]
    public void Bad_options_are_refused_with_a_message(params string[] args)
    {
        var e = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(args));
        Assert.Contains(args[0], e.Message);
    }

    [Theory]
    [InlineData("--flow-demo", "credits")]
    [InlineData("--flow-demo")]
    [InlineData("--menu-demo", "evening")]
    [InlineData("--menu-demo")]
    [InlineData("--modal-demo", "--nav-demo")]
    [InlineData("--flow-demo", "park", "--bogus")]
    public void Bad_showcase_options_are_refused_with_a_message(params string[] args)
    {
        var e = Assert.Throws<ArgumentException>(() => ShowcaseOptions.Parse(args));
        Assert.Contains(args[^1], e.Message);
    }
}
