using Engine;
using Tellun;
using Veko.Service;
using Veko.Tests.Bus;
using Veko.Tests.Menu;

namespace Veko.Tests.UI;

/// <summary>A tap belongs to the topmost thing under it, once: what a screen drew over the others takes it.</summary>
[Collection(BusCollection.Name)]
public sealed class TapFallThroughTests : IDisposable
{
    private const string FirstVisitKey = "NavigationModal.CallPhase.FirstVisitMenu";
    private readonly MenuWorld world = new();

    public TapFallThroughTests()
    {
        MenuWorld.SetServerTime(12, 0, 0);
        MenuWorld.SetConfig();
        new GameObject("EventSystem").AddComponent<Engine.UI.EventSystem>();
        NavigationModalService.StartUp();
    }

    public void Dispose()
    {
        NavigationModalService.ShutDown();
        world.Dispose();
    }

    private int SceneChanges => world.Log.Count(Veko.UI.NeighbourTopics.SceneChange);

    [Fact]
    public void Quick_taps_that_end_the_guides_talks_over_the_menu_do_not_reach_the_entry_under_them()
    {
        // The first visit's talk and, right after it, the attraction tutorial's.
        MenuWorld.SetConfig(attractionPublish: true);
        SettingsStore.SetInt("PlayerPrefsAttractionTutorialProgress", 20);
        SettingsStore.SetInt(FirstVisitKey, 0);
        world.OpenMenu();
        world.Host.RunUntil(() => world.Log.Count("NavigationModal.Notice.Opened") >= 1, 5, "talk opened");

        // The player taps the talks through where the prologue entry lies under them, as fast as frames go.
        int taps = 0;
        while (world.Log.Count("NavigationModal.Notice.Closed") < 2 && taps++ < 200) world.Host.Click(465, 1220);
        Assert.Equal(2, world.Log.Count("NavigationModal.Notice.Closed"));
        world.Host.Click(465, 1220);
        world.Host.Click(465, 1220);
        Assert.Equal(0, SceneChanges);

        // Once the talk's moment has passed, the entry is the topmost thing there and takes its tap.
        world.Host.Advance(GameContext.tapOkTime);
        world.Host.Click(465, 1220);
        Assert.Equal(1, SceneChanges);
    }
}
