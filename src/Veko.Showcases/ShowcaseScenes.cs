using Engine.Rendering;
using Engine.SceneManagement;
using Engine.UI;

namespace Veko.Showcases;

/// <summary>
/// Scenes that show one piece of the UI in the real window (for looking at it and for the window
/// tests): the message modal opened through the modal service, the park menu over a park stand-in,
/// and the toolkit's widget gallery.
/// </summary>
public static class ShowcaseScenes
{
    public const string ModalDemo = "ModalDemo";
    public const string WidgetGallery = "WidgetGallery";
    public const string MenuDemo = "MenuDemo";

    /// <summary>The menu demo's server clock stands at night (else at noon).</summary>
    public static bool MenuDemoNight { get; set; }

    /// <summary>The menu demo opens the menu by itself (not when the player comes back from another scene).</summary>
    public static bool MenuDemoOpensMenu { get; set; } = true;

    /// <summary>The message the demo modal shows.</summary>
    public const string ModalDemoMessage = "モーダルのテストです。\nとじるボタンを押してください。";

    public static void Register()
    {
        SceneManager.Register(ModalDemo, _ =>
        {
            AddCamera();
            new GameObject("EventSystem").AddComponent<EventSystem>();
            new GameObject("ModalDemo").AddComponent<ModalDemoStarter>();
        });
        SceneManager.Register(MenuDemo, _ =>
        {
            AddCamera();
            new GameObject("EventSystem").AddComponent<EventSystem>();
            var starter = new GameObject("MenuDemo").AddComponent<MenuDemoStarter>();
            starter.night = MenuDemoNight;
            starter.openMenu = MenuDemoOpensMenu;
        });
        SceneManager.Register(WidgetGallery, _ =>
        {
            AddCamera();
            SampleScreens.BuildWidgetGallery();
        });
    }

    private static void AddCamera()
    {
        var camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.orthographicSize = Screen.height / 2f;
        camera.backgroundColor = DemoLayout.Background;
    }
}
