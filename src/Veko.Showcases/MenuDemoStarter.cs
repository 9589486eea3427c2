using Engine.Rendering;
using Engine.UI;
using Veko.Service.API.Model;

namespace Veko.Showcases;

/// <summary>
/// A park stand-in for the menu: a backdrop, the park's button sample, a server clock at noon or at
/// night and a few presents; the menu button is tapped once its guard has passed. The back key
/// works as in the park. An entry that leaves the park for another scene (the prologue, the
/// catalogues) brings the player back to the stand-in with the menu closed, as when that scene ends.
/// </summary>
public sealed class MenuDemoStarter : Behaviour
{
    public const int Presents = 3;
    public bool night;
    /// <summary>Whether the menu opens by itself (not on coming back from another scene).</summary>
    public bool openMenu = true;

    protected override void Start()
    {
        var noonOrNight = new DateTime(2026, 12, 18, night ? 21 : 12, 0, 0, DateTimeKind.Local);
        var config = new ServerConfig(new Dictionary<string, object?> { ["day_begin_time"] = 600L, ["night_begin_time"] = 1800L });
        var presents = Enumerable.Range(1, Presents)
            .Select(i => new UserPresent(new Dictionary<string, object?> { ["id"] = (long)i, ["created"] = 1_700_000_000L, ["take_coin"] = 100L }))
            .ToArray();
        DataCache.UpdateCache(new Dictionary<string, object?>(), new Dictionary<string, object?>
        {
            ["server_unixtime"] = Brennow.UnixTime.FromDateTime(noonOrNight), ["config"] = config, ["user_presents"] = presents,
        }, null);
        GameContext.currentScene = Brennow.Settings.Scene.Main;
        GameContext.tutorialProgress = GameContext.TP.Finished;

        GameContext.movieWorking = false;
        GameContext.gamePhase = GameContext.GP.NotSet;

        AddBackdrop();
        ModalService.StartUp();
        AndroidBackButtonService.StartUp();
        var buttons = Instantiate(Resources.Load<GameObject>("ParkButtonsSample")!);
        buttons.GetComponent<Canvas>()!.worldCamera = Camera.main;
        this.Subscribe<Brennow.Settings.Scene>("Scene.Request.Change", BackToThePark);
        if (openMenu) StartRoutine(TapMenu(buttons.GetComponentInChildren<MenuButton>()!));
    }

    private void BackToThePark(Brennow.Settings.Scene scene)
    {
        Console.WriteLine($"[showcase] {scene} requested; back to the park");
        this.Unsubscribe();
        ShowcaseScenes.MenuDemoOpensMenu = false;
        Engine.SceneManagement.SceneManager.LoadSceneAsync(ShowcaseScenes.MenuDemo);
    }

    private void AddBackdrop()
    {
        var root = new GameObject("Park", typeof(RectTransform));
        var canvas = root.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = Camera.main;
        canvas.sortingOrder = -10;
        var rt = (RectTransform)root.transform;
        var area = new GameObject(night ? "area_park_night" : "area_park_noon", typeof(RectTransform));
        area.transform.SetParent(rt, false);
        var art = (RectTransform)area.transform;
        art.anchorMin = Vector(0, 0);
        art.anchorMax = Vector(1, 1);
        art.sizeDelta = Vector(0, 0);
        area.AddComponent<Image>().spriteName = area.name;
    }

    private static System.Numerics.Vector2 Vector(float x, float y) => new(x, y);

    private static IEnumerator TapMenu(MenuButton button)
    {
        yield return new WaitRealSeconds(0.5f);
        button.TapButton();
    }
}
