/*
 * Checks the toggle that hides the park buttons and the version label in the menu. A tap on the
 * toggle sets the static view-off flag and makes the layer's canvas group invisible and
 * untouchable; a later end request on the bus brings it back. The tests step the host past two
 * waits, 0.3 s before the toggle accepts a tap and half a second before the hidden mode can end.
 * They also cover the back key while hidden and a hide outside free play.
 */
using Engine;
using Engine.UI;
using Tellun;
using Veko.Tests.Bus;
using Veko.UI;

namespace Veko.Tests.Menu;

[Collection(BusCollection.Name)]
public sealed class ViewToggleAndVersionTests : IDisposable
{
    private readonly MenuWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void The_toggle_hides_the_buttons_until_a_park_tap_after_the_half_second()
    {
        var layer = Engine.Object.Instantiate(Engine.Resources.Load<GameObject>("ParkButtonsSample")!);
        world.Host.Step();
        var toggle = layer.GetComponentInChildren<VisibleToggleButton>()!;
        var group = layer.GetComponent<CanvasGroup>()!;
        toggle.Tap();
        Assert.False(GameContext.onUIViewOffMode);  // within its 0.3 s start guard
        world.Host.Advance(0.3);

        toggle.Tap();
        Assert.True(GameContext.onUIViewOffMode);
        // Alpha alone would leave invisible buttons tappable, so interaction and raycast blocking
        // must go off with it.
        Assert.Equal((0f, false, false), (group.alpha, group.interactable, group.blocksRaycasts));
        Assert.Equal(GameContext.GP.UIViewOffTapped, GameContext.gamePhase);
        // The log holds just these two topics, in this order, so the tap refused during the start
        // guard published nothing recorded here.
        Assert.Equal(["Main.Request.HabitoryDrawTapEffectNormal", "Audio.Request.SE.PlayName"], world.Log.Topics());
        Assert.Equal(10, world.Log.Of("Audio.Request.SE.PlayName").Single().Arg1);

        // With the time scale at 0, scaled time stands still. The end request at 0.4 s is still
        // refused, and by 0.6 s the phase is back to NotSet.
        Time.timeScale = 0;  // the refusal runs on real time
        world.Host.Advance(0.4);
        Publisher.Publish("Main.Request.UIViewOffModeEnd");
        Assert.True(GameContext.onUIViewOffMode);
        world.Host.Advance(0.2);
        Time.timeScale = 1;
        Assert.Equal(GameContext.GP.NotSet, GameContext.gamePhase);
        toggle.Tap();  // hidden already
        Assert.Equal(1, world.Log.Count("Main.Request.HabitoryDrawTapEffectNormal"));

        Publisher.Publish("Main.Request.UIViewOffModeEnd");
        Assert.False(GameContext.onUIViewOffMode);
        Assert.Equal((1f, true, true), (group.alpha, group.interactable, group.blocksRaycasts));
        Assert.Equal(1, world.Log.Of("Audio.Request.SE.PlayName").Last().Arg1);
    }

    [Fact]
    public void Back_in_the_view_mode_asks_to_quit_and_the_view_mode_ends_by_the_next_plain_tap()
    {
        // The registered scene holds only the quit service, which has to be loaded before the back
        // key can ask to quit.
        Engine.SceneManagement.SceneManager.Register("Main", _ => new GameObject("Quit").AddComponent<Veko.Service.ApplicationQuit>());
        var tutorial = GameContext.tutorialProgress;
        try
        {
            Engine.SceneManagement.SceneManager.LoadSceneNow("Main");
            GameContext.tutorialProgress = GameContext.TP.Finished;
            var layer = Engine.Object.Instantiate(Engine.Resources.Load<GameObject>("ParkButtonsSample")!);
            // 0.4 s clears the toggle's 0.3 s start guard; the 0.6 s after the tap clears the
            // half-second refusal.
            world.Host.Advance(0.4);
            Publisher.Publish(Veko.Service.ApplicationQuit.ParkReadyTopic);   // the park's start-up has ended
            layer.GetComponentInChildren<VisibleToggleButton>()!.Tap();
            world.Host.Advance(0.6);

            // Back with nothing open asks to quit, the buttons hidden or not; the view mode stays.
            Publisher.Publish(Veko.Service.AndroidBackButtonServiceInstance.PushedTopic);
            world.Host.Step(2);
            Assert.Contains(world.Log.Of("Modal.Request.Open"), e => Equals(e.Arg1, Modal.ApplicationQuit));
            Assert.True(GameContext.onUIViewOffMode);
            Assert.Equal(0f, layer.GetComponent<CanvasGroup>()!.alpha);

            Publisher.Publish("Main.Request.UIViewOffModeEnd");
            Assert.False(GameContext.onUIViewOffMode);
            Assert.Equal(1f, layer.GetComponent<CanvasGroup>()!.alpha);
        }
        finally
        {
            // The view-off flag is static and would outlast a failed assertion, so it is cleared
            // here along with the scene registration.
            GameContext.tutorialProgress = tutorial;
            GameContext.onUIViewOffMode = false;
            Engine.SceneManagement.SceneManager.Unregister("Main");
        }
    }

    [Fact]
    public void A_hide_outside_free_play_is_silent()
    {
        var layer = Engine.Object.Instantiate(Engine.Resources.Load<GameObject>("ParkButtonsSample")!);
        world.Host.Advance(0.4);
        // The phase must change before the tap: the toggle still hides the buttons, but plays no
        // sound outside NotSet.
        GameContext.gamePhase = GameContext.GP.MainMenuEtc;
        layer.GetComponentInChildren<VisibleToggleButton>()!.Tap();
        Assert.True(GameContext.onUIViewOffMode);
        Assert.Empty(world.Log.Of("Audio.Request.SE.PlayName"));
        GameContext.onUIViewOffMode = false;
    }

    [Fact]
    public void The_version_label_reads_the_applications_version_at_its_first_frame()
    {
        // Application.version is process-wide, so the old value is kept and put back even when the
        // assertion fails.
        string before = Application.version;
        Application.version = Brennow.Settings.kBundleVersion;
        try
        {
            var menu = world.OpenMenu();
            // The label takes its text in its first frame, so a step is needed before reading it.
            // The expected text is a literal and must change together with kBundleVersion.
            world.Host.Step();
            Assert.Equal("Ver 1.5.0", MenuWorld.Child<Text>(menu, "Version").text);
        }
        finally { Application.version = before; }
    }
}
