/*
 * Drives the Android back key through a simulated host and checks who gets it: the quit question,
 * an open modal, a native alert, a cover on top, or nobody. In the first class each test starts on
 * the title with a restarted AndroidBackButtonService, presses the key through Press, and reads
 * the result from ModalWorld.Stack and the bus log. Presses meant to count are kept about half a
 * second apart, since a press close behind another gives no notice. The second class uses an
 * ApiWorld to check the server clock request made on returning to the foreground. Both depend on
 * static GameContext fields, which they set and put back themselves.
 */
using Engine;
using Engine.Input;
using Engine.SceneManagement;
using Engine.UI;
using Tellun;
using Veko.Service;
using Veko.Tests.Api;
using Veko.Tests.UI;
using Veko.UI;
using Scene = Brennow.Settings.Scene;

namespace Veko.Tests.Services;

/// <summary>
/// xUnit builds a new instance for each test case, so the constructor and Dispose surround each
/// theory row as well.
/// </summary>
public sealed class BackButtonTests : IDisposable
{
    private readonly ModalWorld world = new();

    /// <summary>
    /// The order matters: flags are cleared and scenes registered before the service starts and
    /// Title is loaded.
    /// </summary>
    public BackButtonTests()
    {
        // The busy flags that silence the back key are process-wide: an earlier test may have left one set.
        GameContext.wumoTalkPlaying = GameContext.gachaInProgress = GameContext.movieWorking = false;
        GameContext.selectRestNow = GameContext.tavomanCastResultProcessNow = GameContext.backGroundFrameOn = false;
        GameContext.openModalCounter = 0;
        GameContext.friendAppearSoonTimer = GameContext.invalidTapTimerToFriendRoSparkle = 0;
        // Each scene gets a controller carrying ApplicationQuit, the component under test for the
        // quit question.
        foreach (var name in new[] { nameof(Scene.Title), nameof(Scene.Main), nameof(Scene.Splash) })
            SceneManager.Register(name, _ => new GameObject("Quit").AddComponent<ApplicationQuit>());
        // A fresh service: one an earlier test left running may have been switched off.
        AndroidBackButtonService.ShutDown();
        AndroidBackButtonService.StartUp();
        Enter(Scene.Title);
    }

    public void Dispose()
    {
        // The service is stopped while the world it runs in still exists; the world goes last.
        AndroidBackButtonService.ShutDown();
        foreach (var name in new[] { nameof(Scene.Title), nameof(Scene.Main), nameof(Scene.Splash) }) SceneManager.Unregister(name);
        // The park test leaves this static field at Finished, which would let a later test's park
        // ask to quit.
        GameContext.tutorialProgress = GameContext.TP.BeforeStart;
        world.Dispose();
    }

    /// <summary>
    /// Loads the scene at once, makes sure the world's camera is on, and runs two frames so the new
    /// scene's objects are running before a key is pressed.
    /// </summary>
    private void Enter(Scene scene)
    {
        SceneManager.LoadSceneNow(scene.ToString());
        world.Camera.gameObject.SetActive(true);
        world.Host.Step(2);
    }

    /// <summary>
    /// The key is only noticed when a frame runs, so one step follows it. A push notice is already
    /// in the log when this returns, while a modal still needs world.Settle().
    /// </summary>
    private void Press()
    {
        world.Host.PressKey(KeyCode.Escape);
        world.Host.Step();
    }

    /// <summary>
    /// Counts from the start of the world and is never reset, so tests expect 1, then 2, or compare
    /// with a count taken earlier.
    /// </summary>
    private int Pushed => world.Log.Count(AndroidBackButtonServiceInstance.PushedTopic);

    [Fact]
    public void With_nothing_open_the_title_asks_to_quit_and_its_confirm_button_quits()
    {
        Press();
        world.Settle();
        Assert.Equal([Modal.ApplicationQuit], ModalWorld.Stack);
        Assert.Contains(world.Log.Of("Audio.Request.SE.PlayName"), e => Equals(e.Arg1, 3));

        // The button is found by its path in the modal's hierarchy, so renaming Panel or
        // QuitButton breaks this test.
        world.Host.Advance(0.5);
        var confirm = world.Open(Modal.ApplicationQuit).transform.Find("Panel/QuitButton")!.GetComponent<Button>()!;
        // Checked before the click, so that the true below can only come from the confirm button.
        Assert.False(Application.quitRequested);
        confirm.onClick.Invoke();
        Assert.True(Application.quitRequested);
    }

    [Fact]
    public void The_share_alert_closes_on_back_as_its_ok_does_and_the_game_hears_nothing()
    {
        // Two alerts are queued. The first Back closes the first and brings up the second; the
        // next Back, after the pause, closes that one.
        Engine.Platform.NativeAlert.Show("シェア", "ほぞんしました");
        Engine.Platform.NativeAlert.Show("シェア", "もういちど");
        world.Host.Step();

        Press();
        Assert.Equal(("シェア", "もういちど"), Engine.Platform.NativeAlert.Showing);
        world.Host.Advance(0.5);
        Press();
        world.Settle();
        Assert.Null(Engine.Platform.NativeAlert.Showing);
        // Both presses were used up by the alerts, so no push notice went out and no quit question
        // opened.
        Assert.Equal(0, Pushed);
        Assert.Empty(ModalWorld.Stack);

        // With the alert gone, Back is the game's again.
        world.Host.Advance(0.5);
        Press();
        Assert.Equal(1, Pushed);
    }

    /// <summary>An error modal or the no-browser panel on top: Back reaches it alone, never the modal beneath nor the quit question.</summary>
    [Theory]
    [InlineData("error modal")]
    [InlineData("no-browser panel")]
    public void A_cover_on_top_takes_back_alone(string cover)
    {
        bool error = cover == "error modal";
        ErrorModalService.StartUp();
        try
        {
            // Puts the chosen cover up and waits half a second, which also keeps the next press
            // clear of the previous one. It runs twice: over a modal, then over nothing.
            void Show()
            {
                if (error) Publisher.Publish("API.Error.Other", "");
                else Engine.Web.BrowserAddressPanel.Show("https://support.veko.example/contact/");
                world.Host.Advance(0.5);
                Assert.True(error ? ErrorModalService.isShowing : Engine.Web.BrowserAddressPanel.Current!.Showing is not null);
            }

            Publisher.Publish("Modal.Request.Open", "CommonMessageModal", (object?)"beneath");
            world.Settle();
            world.Host.Advance(0.5);
            Show();
            // The error modal has no close of its own: it stays for its button, however often Back is pressed.
            // The panel closes on Back as on its button.
            for (int i = 0; i < (error ? 2 : 1); i++)
            {
                Press();
                world.Host.Advance(0.5);
            }
            world.Settle();
            // Neither cover lets the press through as a notice, and the modal beneath is still
            // open.
            Assert.Equal(0, Pushed);
            Assert.Equal(["CommonMessageModal"], ModalWorld.Stack);
            Assert.Equal(error, ErrorModalService.isShowing);
            // Current may be null when the panel was never shown, as in the error case, hence the
            // null-conditional access.
            Assert.Null(Engine.Web.BrowserAddressPanel.Current?.Showing);

            if (error)
            {
                // Back cannot close the error modal, so it is closed by request here; the panel is
                // already gone.
                Publisher.Publish("ErrorModal.Request.Close");
                world.Host.RunUntil(() => !ErrorModalService.isShowing, 5, "error modal closed");
            }
            // With the cover gone, Back is the game's again.
            world.Host.Advance(0.5);
            Press();
            world.Settle();
            Assert.Empty(ModalWorld.Stack);

            // Nothing else open: the cover still keeps the quit question away.
            world.Host.Advance(0.5);
            Show();
            // Taken afresh because the Back that closed the modal beneath may have been counted.
            int pushed = Pushed;
            Press();
            world.Host.Advance(0.5);
            world.Settle();
            Assert.Equal(pushed, Pushed);
            Assert.Empty(ModalWorld.Stack);
        }
        finally
        {
            // Runs even when an assertion fails, so no cover is left up for the next test.
            Engine.Web.BrowserAddressPanel.Current?.Close();
            ErrorModalService.ShutDown();
        }
    }

    [Fact]
    public void With_a_modal_open_the_key_closes_it_and_asks_nothing()
    {
        Publisher.Publish("Modal.Request.Open", "CommonMessageModal", (object?)"hello");
        world.Settle();
        world.Host.Advance(0.5);
        Press();
        world.Settle();
        Assert.Empty(ModalWorld.Stack);
        // The one open request in the log is the test's own, so the key did not ask for a quit
        // modal.
        Assert.Equal(0, world.Log.Count("Modal.Request.Open") - 1);
        Assert.Contains("Closed(CommonMessageModal)", world.Notices());
    }

    [Fact]
    public void Two_presses_within_the_pause_give_one_notice_and_none_in_the_splash_or_when_switched_off()
    {
        Press();
        // Two frames are far shorter than the pause, so the second press is dropped; the 0.4
        // seconds further down are enough for the next to count.
        world.Host.Step(2);
        Press();
        Assert.Equal(1, Pushed);
        world.Host.Advance(0.4);
        Press();
        Assert.Equal(2, Pushed);

        world.Host.Advance(0.4);
        Publisher.Publish(AndroidBackButtonServiceInstance.OnOffTopic, false);
        Press();
        Assert.Equal(2, Pushed);
        Publisher.Publish(AndroidBackButtonServiceInstance.OnOffTopic, true);
        // The service is switched on again first, so the silence that follows is due to the splash
        // scene alone.
        Enter(Scene.Splash);
        Press();
        Assert.Equal(2, Pushed);
    }

    [Fact]
    public void In_the_park_before_the_tutorial_ends_a_press_is_reported_but_asks_nothing()
    {
        // Lets the pause run out before the scene is changed, so the press in the park is counted.
        world.Host.Advance(0.5);
        Enter(Scene.Main);
        Press();
        world.Settle();
        Assert.Equal(1, Pushed);
        Assert.Empty(ModalWorld.Stack);

        // After the tutorial, the park asks only once its start-up has ended.
        GameContext.tutorialProgress = GameContext.TP.Finished;
        world.Host.Advance(0.5);
        Press();
        world.Settle();
        Assert.Equal(2, Pushed);
        Assert.Empty(ModalWorld.Stack);

        // Published by hand to stand for the end of the park's start-up; the same press that asked
        // nothing before now opens the question.
        Publisher.Publish(ApplicationQuit.ParkReadyTopic);
        world.Host.Advance(0.5);
        Press();
        world.Settle();
        Assert.Equal([Modal.ApplicationQuit], ModalWorld.Stack);
    }
}

/// <summary>
/// Has no constructor or Dispose: the world is disposed by await using, and the static fields are
/// restored in the finally block.
/// </summary>
public sealed class BackButtonResumeTests
{
    [Fact]
    public async Task Returning_to_the_foreground_asks_for_the_server_clock_after_half_a_second_except_in_the_attraction()
    {
        await using var world = await ApiWorld.StartAsync();
        world.RegisterAndLogIn();
        var scene = GameContext.currentScene;
        try
        {
            AndroidBackButtonService.StartUp();
            // Counts answers on the bus, not requests, so a rise to 1 means the whole round trip
            // has finished.
            int Asked() => world.Published("Veko.API.Response.ServerUnixtime");

            GameContext.currentScene = Scene.Attraction;
            world.Host.SetPaused(true);
            world.Host.SetPaused(false);
            // Two seconds is well past the half-second delay, so a count of 0 means no request is
            // coming.
            world.Host.Advance(2);
            Assert.Equal(0, Asked());

            GameContext.currentScene = Scene.Main;
            GameContext.movieWorking = true;
            // Moves the world's clock on, so the last check compares DataCache with the time after
            // the jump.
            world.Clock.Advance(TimeSpan.FromSeconds(1000));
            int starts = world.Published("API.Request.Start");
            world.Host.SetPaused(true);
            world.Host.SetPaused(false);
            world.Host.Advance(1);
            Assert.Equal(starts, world.Published("API.Request.Start"));  // held back while a movie plays
            GameContext.movieWorking = false;
            // No second resume is made: clearing the movie flag alone must release the request
            // that was held back.
            world.RunUntil(() => Asked() == 1, "clock answer");
            Assert.InRange(global::Veko.Service.API.DataCache.ServerNowTime() - world.Clock.GetUtcNow().ToUnixTimeSeconds(), 0, 1);
        }
        finally
        {
            AndroidBackButtonService.ShutDown();
            GameContext.currentScene = scene;
            GameContext.movieWorking = false;
        }
    }
}
