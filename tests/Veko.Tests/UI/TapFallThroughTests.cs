using Engine;
using Engine.UI;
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
    private MenuWorld? menu;

    /// <summary>The menu's world, made first in its tests: the whole park's case runs in a world of its own.</summary>
    private MenuWorld Menu() => menu ??= MenuWithGuide();

    private static MenuWorld MenuWithGuide()
    {
        var made = new MenuWorld();
        MenuWorld.SetServerTime(12, 0, 0);
        MenuWorld.SetConfig();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        NavigationModalService.StartUp();
        return made;
    }

    public void Dispose()
    {
        if (menu is null) return;
        NavigationModalService.ShutDown();
        menu.Dispose();
    }

    private int SceneChanges => Menu().Log.Count(Veko.UI.NeighbourTopics.SceneChange);

    [Fact]
    public void Quick_taps_that_end_the_guides_talks_over_the_menu_do_not_reach_the_entry_under_them()
    {
        var world = Menu();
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

    [Fact]
    public async Task A_quick_tap_after_the_guides_talk_in_the_park_does_not_reach_the_attraction_button_that_shows_again_under_it()
    {
        await using var park = await Veko.Tests.Park.ParkStartUpTests.KnownPlayerInPark();
        int Attractions() => park.Topics.Of(Veko.UI.NeighbourTopics.SceneChange).Count(e => Equals(e.Arg1, Brennow.Settings.Scene.AttractionFriendSelect));
        // The guide's talk hides the park's buttons and brings them back as it closes.
        Publisher.Publish("NavigationModal.Request.Pocobot3", 0);
        park.RunUntil(() => park.Topics.Count("NavigationModal.Notice.Opened") == 1, 5, "talk opened");

        // The player taps the talk through where the attraction button lies under it, and once more at once.
        int taps = 0;
        while (park.Topics.Count("NavigationModal.Notice.Closed") == 0 && taps++ < 200) park.Host.Click(400, 1224);
        Assert.Equal(1, park.Topics.Count("NavigationModal.Notice.Closed"));
        park.Host.Click(400, 1224);
        park.Host.Click(400, 1224);
        Assert.Equal(0, Attractions());

        // Once the moment has passed, the button is the topmost thing there and takes its tap.
        park.Host.Advance(GameContext.tapOkTime);
        park.Host.Click(400, 1224);
        Assert.Equal(1, Attractions());
    }

    private sealed class TapCounter : Behaviour, IPointerClickHandler
    {
        public int taps;

        public void OnPointerClick(PointerEventData eventData) => taps++;
    }

    private static GameObject Node(string name, Transform parent, System.Numerics.Vector2 min, System.Numerics.Vector2 max)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent, false);
        var rt = (RectTransform)go.transform;
        (rt.anchorMin, rt.anchorMax, rt.sizeDelta) = (min, max, System.Numerics.Vector2.Zero);
        return go;
    }

    [Fact]
    public void A_tap_on_a_park_button_as_the_button_layer_shows_again_after_a_screen_closed_reaches_the_button()
    {
        var world = Menu();
        var root = new GameObject("Park", typeof(RectTransform));
        root.AddComponent<Canvas>();
        var park = Node("Area", root.transform, new(0, 0), new(1, 1));
        park.AddComponent<Image>().color = new Engine.Rendering.ColorF(0, 0, 0, 0);
        var area = park.AddComponent<TapCounter>();
        var layer = Node("Buttons", root.transform, new(0, 0), new(1, 1));
        var group = layer.AddComponent<CanvasGroup>();
        layer.AddComponent<Veko.UI.UIButtonContainer>();
        // フレンズ at the right, as the park places it: the right tenth of the frame, halfway down.
        var friends = Node("FriendListButton", layer.transform, new(0.8f, 0.3f), new(1, 0.4f));
        friends.AddComponent<Image>();
        int friendTaps = 0;
        friends.AddComponent<Button>().onClick.AddListener(() => friendTaps++);
        world.AnswerButtonLayer = false;  // the layer itself answers
        world.Host.Step();

        // A screen opened over the park hid its buttons; it closes and they fade back in.
        Publisher.Publish("Main.Request.HideUI");
        world.Host.RunUntil(() => world.Log.Count("Main.Notice.HideUIFinished") == 1 && !group.blocksRaycasts, 1, "hidden");
        Publisher.Publish("Main.Request.ShowUI");
        world.Host.Advance(0.1);
        Assert.True(group.alpha > 0.8f, $"alpha {group.alpha}");  // the button shows: the player taps it
        world.Host.Click(700, 870);
        Assert.Equal((1, 0), (friendTaps, area.taps));
    }
}
