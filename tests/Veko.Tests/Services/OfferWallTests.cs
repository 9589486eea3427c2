/*
 * Drives the Tapjoy offer wall through the message bus in a headless world with a local server,
 * and checks the credit, the refreshed user record, the music topics and the flag that holds back
 * the park. Tests that open a wall run inside WithWall, which prepares the state and undoes it;
 * the connection and start-up tests arrange their own. The SDK, the services and GameContext are
 * static, so what one test switches on must be switched off before the next. The usual path is to
 * publish the set-up topic, step the host, publish the start topic, step again, and then act on
 * the panel found in the scene.
 */
using Engine;
using Engine.OfferWall;
using Tellun;
using Veko.Service;
using Veko.Service.API;
using Veko.Tests.Api;

namespace Veko.Tests.Services;

public sealed class OfferWallTests
{
    /// <summary>
    /// The API address is read before the try, so the finally block can put it back even after a
    /// failed assertion. Order counts in the set-up: the SDK is reset before it connects, the
    /// manager hears of a successful connection before Connect, and offerWallOn is true before
    /// StartUp, because StartUp leaves the service dead while that flag is false.
    /// </summary>
    private static async Task WithWall(Func<ApiWorld, Task> test)
    {
        await using var world = await ApiWorld.StartAsync();
        string api = Config.URL.kAPI;
        try
        {
            world.RegisterAndLogIn();
            Config.URL.kAPI = world.Server.BaseAddress.ToString();
            OfferWallSdk.Reset();
            TapjoyManager.Initialize();
            TapjoyManager.ConnectSuccess(true);
            OfferWallSdk.Connect();
            GameContext.offerWallOn = true;
            TapjoyOfferWallService.StartUp();
            await test(world);
        }
        finally
        {
            TapjoyOfferWallService.ShutDown();
            if (TapjoyManager.manager) Engine.Object.Destroy(TapjoyManager.manager!.gameObject);
            TapjoyManager.ConnectSuccess(false);
            OfferWallSdk.Reset();
            GameContext.offerWallOn = false;
            GameContext.movieWorking = false;
            Config.URL.kAPI = api;
        }
    }

    /// <summary>
    /// Searched for anew at each read, so null means no wall is in the scene at that moment. Keep a
    /// local copy when a test goes on using one particular wall.
    /// </summary>
    private static OfferWallPanel? Panel => GameObject.Find(OfferWallPanel.ObjectName)?.GetComponent<OfferWallPanel>();

    [Fact]
    public Task A_finished_offer_is_credited_once_by_the_server_and_the_record_is_fetched_a_second_after_the_wall_closes() => WithWall(async world =>
    {
        // Baseline for the final balance: one credit of 50 must give this value plus 50, although
        // the offer is finished twice.
        long before = DataCache.User!.pkpk_free;
        // A screen's pkpk counter (the bun modal's) open under the wall.
        var counterObject = new GameObject("PkpkCounter");
        // Kept inactive until both components are on it, so the counter first becomes active with
        // its label already beside it.
        counterObject.SetActive(false);
        var label = counterObject.AddComponent<Engine.UI.Text>();
        var counter = counterObject.AddComponent<Veko.UI.UserPkpk>();
        counterObject.SetActive(true);
        // The text is read only after the first drawing has settled; otherwise the later check
        // that the label changed could pass just because it had not been drawn yet.
        world.RunUntil(() => !counter.Refreshing, "counter drawn");
        string? shownBefore = label.text;
        // The park's status counter behind it.
        var status = new GameObject("Pkpk").AddComponent<Veko.Main.VekoItemCounter>();
        status.itemCounterType = Veko.Main.VekoItemCounter.ItemCounterType.PkPk;
        status.SetUp(DataCache.User!.pkpk);

        Publisher.Publish(TapjoyOfferWallServiceInstance.SetupTopic);
        world.Host.Step(2);
        Publisher.Publish(TapjoyOfferWallServiceInstance.StartOfferWallTopic);
        // Checked before any step, so the flag has to be raised while the start topic is being
        // published, not when the wall appears.
        Assert.True(GameContext.movieWorking);
        world.Host.Step(3);
        var panel = Panel!;
        Assert.NotNull(panel);
        Assert.Equal(1, world.Published("Audio.Request.BGM.Stop"));
        // A page of its own over the whole frame: the screen it was opened from does not show through.
        var page = panel.transform.Find("Shade")!.GetComponent<Engine.UI.Image>()!;
        Assert.Equal(1f, page.color.A);

        // The first finish is credited with 50. The second is answered with 0, and that change
        // from 50 to 0 also tells the test that the second answer has arrived.
        panel.Finish();
        world.RunUntil(() => panel.credited is not null, "credit");
        Assert.Equal(50, panel.credited);
        panel.Finish();
        world.RunUntil(() => panel.credited is 0, "second credit refused");

        // Counted before the wall closes. The count must be the same 0.9 s after closing and
        // exactly one higher later, which pins down both the delay and the single fetch.
        int users = world.Published("Veko.API.Response.UserApi");
        panel.Dismiss();
        Assert.True(world.Published("Audio.Request.BGMorEnv.RePlay") > 0);
        world.Host.Advance(0.9);
        Assert.Equal(users, world.Published("Veko.API.Response.UserApi"));
        world.RunUntil(() => world.Published("Veko.API.Response.UserApi") == users + 1, "record refreshed");
        Assert.Equal(before + 50, DataCache.User!.pkpk_free);
        world.Host.Step();
        // The counter shows the credited balance from that answer, without asking again.
        Assert.Equal(Veko.UI.CounterTopics.Amount(DataCache.User!.pkpk), label.text);
        Assert.NotEqual(shownBefore, label.text);
        Assert.Equal(DataCache.User!.pkpk, status.currentValue);
        Assert.Equal(users + 1, world.Published("Veko.API.Response.UserApi"));
        Assert.False(GameContext.movieWorking);
        Assert.Contains("CreatePlacement OfferWallPlusViewStart", OfferWallSdk.Calls);
        Assert.Equal(DataCache.UserId.ToString(System.Globalization.CultureInfo.InvariantCulture), OfferWallSdk.userId);
        await Task.CompletedTask;
    });

    /// <summary>
    /// The refresh owed to the first wall falls due while the second is open. The test waits for
    /// that answer and steps on, so a refresh that cleared movieWorking or removed the newer panel
    /// would be caught.
    /// </summary>
    [Fact]
    public Task A_wall_opened_again_soon_after_one_closed_stays_in_front_past_the_first_ones_refresh() => WithWall(async world =>
    {
        Publisher.Publish(TapjoyOfferWallServiceInstance.SetupTopic);
        world.Host.Step(2);
        Publisher.Publish(TapjoyOfferWallServiceInstance.StartOfferWallTopic);
        world.Host.Step(3);
        Panel!.Dismiss();
        // One step only, so the second wall is requested well before the first one's refresh is
        // due.
        world.Host.Step();
        Publisher.Publish(TapjoyOfferWallServiceInstance.StartOfferWallTopic);
        world.Host.Step(3);
        Assert.NotNull(Panel);
        int users = world.Published("Veko.API.Response.UserApi");
        world.RunUntil(() => world.Published("Veko.API.Response.UserApi") > users, "the first wall's refresh");
        world.Host.Step(2);
        // The second wall is still in front: the park's interruptions and the screens' quiet wait for it.
        Assert.NotNull(Panel);
        Assert.True(GameContext.movieWorking);
        await Task.CompletedTask;
    });

    [Fact]
    public Task A_wall_not_ready_shows_the_loading_message_resumes_the_music_and_asks_for_content_again() => WithWall(async world =>
    {
        Publisher.Publish(TapjoyOfferWallServiceInstance.StartOfferWallTopic);  // no set-up: nothing was requested
        world.Host.Step(3);
        Assert.Null(Panel);
        Assert.Contains("Modal.Request.OpenToOverlap|CommonMessageModal", world.Bus);
        Assert.True(world.Published("Audio.Request.BGMorEnv.RePlay") > 0);
        Assert.False(GameContext.movieWorking);

        // No set-up topic is published here either. The second start can succeed only because the
        // failed one asked for content, and these steps give that content time to arrive.
        world.Host.Step(2);
        Publisher.Publish(TapjoyOfferWallServiceInstance.StartOfferWallTopic);
        world.Host.Step(3);
        Assert.NotNull(Panel);
        // Back closes the wall as its own page would, and is not taken for the game's back as well.
        AndroidBackButtonService.ShutDown();
        AndroidBackButtonService.StartUp();
        world.Host.PressKey(Engine.Input.KeyCode.Escape);
        world.Host.Step(2);
        Assert.Null(Panel);
        Assert.Contains("Dismissed OfferWallPlusViewStart", OfferWallSdk.Calls);
        Assert.Equal(0, world.Published(AndroidBackButtonServiceInstance.PushedTopic));
        AndroidBackButtonService.ShutDown();
        await Task.CompletedTask;
    });

    /// <summary>
    /// Needs no server, so it runs on a bare host and resets the SDK and TapjoyInitialize itself,
    /// before and after. The scene is looked up by the enum member's name, which ties the loaded
    /// scene to the name that enum gives it.
    /// </summary>
    [Fact]
    public void The_connection_loads_the_offer_wall_scene_by_the_name_a_scene_change_uses()
    {
        OfferWallSdk.Reset();
        TapjoyInitialize.ResetForTests();
        using var host = ServiceHost.Create();
        try
        {
            new GameObject("Init").AddComponent<TapjoyInitialize>();
            host.Step(3);
            var scene = Engine.SceneManagement.SceneManager.GetSceneByName(nameof(Brennow.Settings.Scene.OfferWall));
            Assert.NotNull(scene);
            // Finding an object of the scene shows that its content was built, not just that a
            // scene of that name was registered.
            Assert.NotNull(GameObject.Find("OfferWallSetup"));
        }
        finally
        {
            if (TapjoyManager.manager) Engine.Object.Destroy(TapjoyManager.manager!.gameObject);
            TapjoyManager.ConnectSuccess(false);
            OfferWallSdk.Reset();
            TapjoyInitialize.ResetForTests();
        }
    }

    /// <summary>
    /// The flag alone is put to the test, without a connection. Nothing is shut down afterwards
    /// because the service is expected not to have started.
    /// </summary>
    [Fact]
    public void The_service_starts_only_while_the_server_offers_the_wall()
    {
        GameContext.offerWallOn = false;
        TapjoyOfferWallService.StartUp();
        Assert.False(TapjoyOfferWallService.isAlive);
    }
}
