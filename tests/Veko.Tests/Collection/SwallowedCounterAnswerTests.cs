using Engine;
using Engine.UI;
using Tellun;
using Veko.LocalServer.Faults;
using Veko.Main;
using Veko.Service;
using Veko.UI;
using Veko.Tests.Flow;
using Veko.Tests.Park;
using Scene = Brennow.Settings.Scene;

namespace Veko.Tests.Collection;

/// <summary>
/// A stopping server event swallows the answer to the bun selection's pkpk counter; the player goes to the title by
/// the notice's button and plays on in the same program. The screens that wait for their own counter's answer must
/// still open: the swallowed answer was another screen's, in a scene that is gone.
/// </summary>
public sealed class SwallowedCounterAnswerTests
{
    // How each screen is asked for from the park, and the screen that shows.
    public static TheoryData<string> Screens => new() { Modal.Challenge, Modal.PresentList, Modal.Gacha, Modal.AreaList, Modal.TavomanSelect };

    // The stopping events whose notice leads to the title.
    public static TheoryData<string> TitleEvents => new() { "force-reload", "force-reload-for-device-change", "maintenance" };

    [Theory]
    [MemberData(nameof(Screens))]
    public async Task After_a_reload_that_swallowed_the_bun_selections_counter_answer_each_waiting_screen_opens(string screen)
    {
        await using var world = await InParkAfterTheStop("force-reload");
        Open(world, screen);
    }

    [Theory]
    [MemberData(nameof(TitleEvents))]
    public async Task After_each_stopping_event_on_the_counters_answer_the_challenge_list_opens(string kind)
    {
        await using var world = await InParkAfterTheStop(kind);
        Open(world, Modal.Challenge);
    }

    /// <summary>The bun selection opened with the event armed on the player request, the notice's button, the title, the park.</summary>
    private static async Task<StartupWorld> InParkAfterTheStop(string kind)
    {
        var world = await ParkStartUpTests.KnownPlayerInPark();
        try
        {
            // The screens' first-visit guides were met before; they have tests of their own.
            foreach (var key in new[] { "Challenge", "Gacha", "Gacha2", "AreaChange", "TavomanModal" }) SettingsStore.SetInt("NavigationModal.CallPhase.FirstVisit" + key, 2);
            SettingsStore.Save();
            world.Server.Faults.Arm(ServerFault.WithEvent(kind, endpoint: "api/user"));
            Publisher.Publish(Veko.Service.Topic.Modal.Request.Open, Modal.TavomanSelect, (object?)null);
            world.RunUntil(() => ErrorScreen() is { } notice && notice.transform.Find("Panel/Button") is { gameObject.activeInHierarchy: true }, 20, "the notice of " + kind);
            Assert.Equal(0, world.Server.Faults.ArmedCount);
            world.Host.Advance(1);
            var button = ErrorScreen()!.transform.Find("Panel/Button")!.GetComponent<Button>()!;
            var at = TitleTakeOverTests.Centre((RectTransform)button.transform);
            world.Host.Click(at.X, at.Y);
            world.RunUntil(() => GameContext.currentScene == Scene.Title && world.TitleReady, 60, "the title again");
            int parkStarts = world.Topics.Count(MainSceneController.InitializedTopic);
            world.Title!.OnTap();
            world.RunUntil(() => world.Topics.Count(MainSceneController.InitializedTopic) > parkStarts, 60, "the park again");
            world.Host.Advance(3);
            return world;
        }
        catch
        {
            await world.DisposeAsync();
            throw;
        }
    }

    private static ErrorModalBase? ErrorScreen() =>
        ErrorModalService.instance is { errorModalQueue.Count: > 0 } errors && errors.errorModalQueue.Peek() is { } top && top.gameObject.activeInHierarchy ? top : null;

    /// <summary>
    /// Asks for the screen as its park entry does and holds that it opens and its opening gets past the counter's
    /// wait: each of these screens redraws its coin counter right after it.
    /// </summary>
    private static void Open(StartupWorld world, string screen)
    {
        int coinDraws = world.Topics.Count(Veko.UI.CounterTopics.CoinUpdate);
        if (screen == Modal.Challenge) Publisher.Publish("Scene.Request.Change", Scene.Challenge);
        else Publisher.Publish(Veko.Service.Topic.Modal.Request.Open, screen, (object?)null);
        world.RunUntil(() => GameContext.GetModalStackPeek() == screen && ModalService.instance is { triggered: false }
            && world.Topics.Count(Veko.UI.CounterTopics.CoinUpdate) > coinDraws, 60, screen + " open, past its counter's wait");
    }
}
