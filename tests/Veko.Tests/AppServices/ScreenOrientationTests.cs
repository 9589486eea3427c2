/*
 * Checks how the orientation service steers the screen when the device turns and when its save and
 * force topics are published. Each test gets a headless host and the running service from Start,
 * turns the device or the screen, publishes a topic, and then reads Screen and the service's own
 * state. Time passes only through the host, so the waits are exact and the host must be disposed
 * at the end of the test.
 */
using Engine;
using Engine.Hosting;
using Tellun;
using Veko.Service;

namespace Veko.Tests.AppServices;

public class ScreenOrientationTests
{
    private const string Save = "ScreenOrientation.Request.SaveCurrent";
    private const string Force = "ScreenOrientation.Request.ForceDefault";

    private static (HeadlessHost Host, ScreenOrientationServiceInstance Service) Start()
    {
        var host = new HeadlessHost();
        ScreenOrientationService.StartUp();
        // StartUp has to run first: instance is read here as non-null.
        return (host, ScreenOrientationService.instance!);
    }

    [Fact]
    public void Turning_the_device_to_landscape_never_turns_the_game_and_upright_turns_follow()
    {
        var (host, _) = Start();
        using (host)
        {
            Screen.deviceOrientation = ScreenOrientation.LandscapeLeft;
            Assert.Equal(ScreenOrientation.Portrait, Screen.orientation);
            Screen.deviceOrientation = ScreenOrientation.PortraitUpsideDown;
            Assert.Equal(ScreenOrientation.PortraitUpsideDown, Screen.orientation);
            Assert.Equal(ScreenOrientation.AutoRotation, Screen.orientationSetting);
        }
    }

    [Fact]
    public void Forcing_while_upright_does_nothing_and_before_any_save_fixes_portrait_then_rotates_again()
    {
        var (host, service) = Start();
        using (host)
        {
            // The screen is still upright here, so the request is expected to leave isForcing
            // false.
            Publisher.Publish(Force);
            Assert.False(service.isForcing);

            Screen.TurnByOutsideScreen(ScreenOrientation.LandscapeRight);
            Publisher.Publish(Save);  // a landscape report keeps what was saved
            Assert.Equal(ScreenOrientation.AutoRotation, service.currentOrientation);
            Publisher.Publish(Force);
            Assert.Equal((ScreenOrientation.Portrait, ScreenOrientation.Portrait), (Screen.orientationSetting, Screen.orientation));
            // These two steps bracket the wait: still forcing at 0.45 s, finished by 0.55 s.
            host.Advance(0.45);
            Assert.True(service.isForcing);
            host.Advance(0.1);
            Assert.False(service.isForcing);
            Assert.Equal(ScreenOrientation.AutoRotation, Screen.orientationSetting);
            Assert.False(Screen.autorotateToLandscapeLeft || Screen.autorotateToLandscapeRight);
        }
    }

    [Fact]
    public void The_saved_upright_orientation_comes_back_and_a_second_forcing_restarts_the_wait()
    {
        var (host, service) = Start();
        using (host)
        {
            Screen.deviceOrientation = ScreenOrientation.PortraitUpsideDown;
            // No save topic is published in this test; the turn and the loss and return of focus
            // are enough for currentOrientation to hold the upside-down value.
            host.SetFocused(false);
            host.Step();
            host.SetFocused(true);
            Assert.Equal(ScreenOrientation.PortraitUpsideDown, service.currentOrientation);

            Screen.TurnByOutsideScreen(ScreenOrientation.LandscapeLeft);
            Publisher.Publish(Force);
            Assert.Equal(ScreenOrientation.PortraitUpsideDown, Screen.orientation);
            host.Advance(0.3);
            Screen.TurnByOutsideScreen(ScreenOrientation.LandscapeLeft);
            Publisher.Publish(Force);
            // This is 0.7 s after the first forcing but 0.4 s after the second. Without a restart
            // the wait would already be over; at 0.6 s after the second it is.
            host.Advance(0.4);
            Assert.True(service.isForcing);
            host.Advance(0.2);
            Assert.False(service.isForcing);
        }
    }
}
