using Engine;
using Tellun;
using Veko.Main;
using Veko.Service;
using Veko.UI;
using Scene = Brennow.Settings.Scene;

namespace Veko.Tests.Park;

/// <summary>
/// Leaving the park for a full-screen list and coming back, again and again, as a long session does:
/// each trip builds the park anew and must leave behind nothing of the park it replaced.
/// </summary>
public sealed class ParkRoundTripTests
{
    private static readonly (Scene List, string Modal)[] Lists =
        [(Scene.Challenge, Modal.Challenge), (Scene.ToyList, Modal.ToyArchive), (Scene.WumoTalkList, Modal.WumoTalkArchive)];

    [Fact]
    public async Task Round_trips_through_the_lists_leave_the_bus_subscriptions_and_the_objects_where_one_trip_left_them()
    {
        await using var world = await ParkStartUpTests.KnownPlayerInPark();
        // The lists' first-visit guides have been seen; they have their own tests.
        foreach (var screen in new[] { "Challenge", "ToyArchive", "WumoTalk" }) SettingsStore.SetInt("NavigationModal.CallPhase.FirstVisit" + screen, 2);
        SettingsStore.Save();
        // A first trip through each list warms up what is kept across scenes (bundles, templates, services).
        foreach (var (list, modal) in Lists) RoundTrip(world, list, modal);
        int subscriptions = Deliver.Instance.LiveSubscriptionCount, objects = LiveObjects();

        for (int i = 0; i < 2; i++)
            foreach (var (list, modal) in Lists)
            {
                RoundTrip(world, list, modal);
                Assert.Equal(subscriptions, Deliver.Instance.LiveSubscriptionCount);
                Assert.Equal(objects, LiveObjects());
            }
    }

    private static void RoundTrip(Flow.StartupWorld world, Scene list, string modal)
    {
        int parkStarts = world.Topics.Count(MainSceneController.InitializedTopic);
        Publisher.Publish("Scene.Request.Change", list);
        world.RunUntil(() => ModalService.instance?.store.ContainsKey(modal) == true && !ModalService.instance.triggered, 30, modal + " open");
        world.Host.Advance(0.5);
        Publisher.Publish(Veko.Service.Topic.Modal.Request.Close);
        world.RunUntil(() => world.Topics.Count(MainSceneController.InitializedTopic) > parkStarts, 30, "the park again after " + list);
        // The park's arrivals and animations of the first seconds settle.
        world.Host.Advance(3);
    }

    // Every object of the loaded scenes and of those kept across scene loads.
    private static int LiveObjects()
    {
        var scenes = new HashSet<Engine.SceneManagement.Scene>();
        for (int i = 0; i < Engine.SceneManagement.SceneManager.sceneCount; i++) scenes.Add(Engine.SceneManagement.SceneManager.GetSceneAt(i));
        if (GameObject.Find(Brennow.Service.SceneServiceInstance.ObjectName) is { } kept && kept.scene is { } keptScene) scenes.Add(keptScene);
        return scenes.Sum(s => s.GetRootGameObjects().Sum(root => Count(root.transform)));
    }

    private static int Count(Transform node)
    {
        int count = 1;
        for (int i = 0; i < node.childCount; i++) count += Count(node.GetChild(i));
        return count;
    }
}
