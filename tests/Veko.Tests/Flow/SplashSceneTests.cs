using Engine;
using Engine.Hosting;
using Engine.SceneManagement;
using Engine.UI;
using Veko.Service;
using Veko.Tests.Service;
using Veko.UI;
using Scene = Brennow.Settings.Scene;

namespace Veko.Tests.Flow;

public class SplashSceneTests
{
    private const string VoicePlay = "Audio.Request.Voice.Play";
    private const string Change = "Scene.Request.Change";

    private sealed class Splash : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly TopicLog Topics;
        public readonly SplashSceneController Controller;
        public readonly List<GameObject> Logos = new();

        public Splash(int draw, params (float Visible, float Fade, bool Skippable)[] steps)
        {
            GameContext.currentScene = Scene.Splash;  // whatever scene an earlier test left behind
            SplashSceneController.VoiceDraw = () => draw;
            Host = new HeadlessHost(configure: () =>
            {
                CompositionRoot.Install();
                SceneManager.Register(nameof(Scene.Title), _ => { });
            });
            Topics = new TopicLog();
            var go = new GameObject("Controller");
            go.SetActive(false);
            Controller = go.AddComponent<SplashSceneController>();
            Controller.board = new GameObject("Board", typeof(RectTransform)).AddComponent<Image>();
            Controller.splash = new GameObject("Splash", typeof(RectTransform)).AddComponent<Image>();
            GameObject? previous = null;
            foreach (var (visible, fade, skippable) in steps)
            {
                var logo = new GameObject("Logo" + Logos.Count);
                logo.SetActive(false);
                Logos.Add(logo);
                Controller.splashes.Add(new SplashSceneController.SplashSetting
                {
                    onLogoObj = logo, offLogoObj = previous, visibleTime = visible, fadeTime = fade, isSkippable = skippable,
                });
                previous = logo;
            }
            go.SetActive(true);
        }

        /// <summary>Seconds of game time until the title is requested.</summary>
        public double UntilTitle()
        {
            double start = Host.Now;
            Host.RunUntil(() => Topics.Count(Change) > 0, 20, "title requested");
            return Host.Now - start;
        }

        public void Tap()
        {
            Host.PointerDown(375, 667);
            Host.Step();
            Host.PointerUp();
        }

        public void Dispose()
        {
            Topics.Dispose();
            Host.Dispose();
        }
    }

    [Trait("Build", "Differs")]
    [Fact]
    public void Creation_fixes_the_frame_settings_and_restarts_the_app_wide_services()
    {
        using var host = new HeadlessHost(configure: () =>
        {
            CompositionRoot.Install();
            SceneManager.Register(nameof(Scene.Title), _ => { });
        });
        LocalPushNotificationService.StartUp();
        var go = new GameObject("Controller");
        go.AddComponent<SplashSceneController>();

        Assert.Equal((30, 0), (Application.targetFrameRate, QualitySettings.vSyncCount));
        Assert.True(Brennow.Service.SceneService.isAlive);
        Assert.True(AudioService.isAlive);
        Assert.True(ScreenOrientationService.isAlive);
        Assert.NotNull(BackGroundFrameService.instance);
        Assert.False(LocalPushNotificationService.isAlive);
#if VEKO_DEBUG
        Assert.True(Log.OutputEnabled);
#else
        Assert.False(Log.OutputEnabled);
#endif
        // A second entry (a restart) with the game's services already stopped is harmless.
        new GameObject("Again").AddComponent<SplashSceneController>();
        Assert.True(Brennow.Service.SceneService.isAlive);
    }

    [Fact]
    public void No_logo_steps_request_the_title_at_once_without_a_voice()
    {
        using var splash = new Splash(draw: 2);
        Assert.True(splash.UntilTitle() < 0.1);
        Assert.Equal(0, splash.Topics.Count(VoicePlay));
        Assert.Equal(Scene.Title, splash.Topics.Of(Change).Single().Arg1);
    }

    [Theory]
    [InlineData(0, GameContext.RoVoice.Ro1)]
    [InlineData(1, GameContext.RoVoice.Ro3)]
    [InlineData(3, GameContext.RoVoice.Ro3)]
    public void The_voice_set_is_drawn_and_each_logo_calls_its_voice(int draw, GameContext.RoVoice expected)
    {
        using var splash = new Splash(draw, (0.2f, 0.1f, true), (0.2f, 0.1f, true), (0.2f, 0.1f, true));
        splash.UntilTitle();
        Assert.Equal(expected, GameContext.roVoice);
        var calls = splash.Topics.Of(VoicePlay).Select(e => (string[])e.Arg1!).ToList();
        Assert.Equal([global::Veko.Audio.Voice.Dravo, global::Veko.Audio.Voice.Brennow, global::Veko.Audio.Voice.Brennow], calls);
    }

    [Fact]
    public void Each_logo_fades_in_stays_and_fades_out_before_the_title()
    {
        using var splash = new Splash(1, (1.0f, 0.5f, true), (1.0f, 0.5f, true));
        splash.Host.Step();
        Assert.True(splash.Logos[0].activeSelf);
        splash.Host.Advance(0.25);
        Assert.InRange(splash.Controller.board!.color.A, 0.4f, 0.6f);
        splash.Host.Advance(0.5);
        Assert.Equal(0f, splash.Controller.board.color.A);
        splash.Host.Advance(1.5);
        Assert.True(splash.Logos[1].activeSelf);
        Assert.False(splash.Logos[0].activeSelf);
        Assert.InRange(splash.UntilTitle(), 1.5, 2.4);
        Assert.Equal(1f, splash.Controller.board.color.A);
    }

    [Fact]
    public void A_tap_in_the_first_fade_of_a_skippable_logo_skips_the_rest_of_that_logo()
    {
        using var splash = new Splash(1, (1.0f, 0.5f, true), (1.0f, 0.5f, true));
        splash.Host.Advance(0.2);
        splash.Tap();
        splash.Host.Step(2);
        Assert.Equal(2, splash.Topics.Count(VoicePlay));
        Assert.True(splash.Logos[1].activeSelf);
        Assert.False(splash.Controller.hasTapped);
        // The second logo runs in full: the tap does not carry over.
        Assert.InRange(splash.UntilTitle(), 1.9, 2.2);
    }

    [Fact]
    public void A_tap_in_a_logo_that_cannot_be_skipped_changes_nothing_and_does_not_carry_over()
    {
        using var splash = new Splash(1, (1.0f, 0.5f, false), (1.0f, 0.5f, true));
        splash.Host.Advance(0.2);
        splash.Tap();
        splash.Host.Advance(1.5);
        Assert.Equal(1, splash.Topics.Count(VoicePlay));
        Assert.InRange(splash.UntilTitle(), 2.2, 2.6);
    }
}
