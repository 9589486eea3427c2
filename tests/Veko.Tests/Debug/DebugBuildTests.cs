using Engine;
using Veko.Service;
using Veko.Tests.Bus;
using Veko.Tests.Services;
using Veko.UI;

namespace Veko.Tests.Debug;

/// <summary>What the debug tools leave in each build; ./test runs these in Release too.</summary>
[Trait("Build", "Differs")]
[Collection(BusCollection.Name)]
public sealed class DebugBuildTests
{
#if VEKO_DEBUG
    private static readonly bool Debug = true;
#else
    private static readonly bool Debug = false;
#endif

    private static readonly System.Reflection.Assembly Game = typeof(GameComponentTypes).Assembly;

    [Fact]
    public void Of_the_debug_tools_a_release_build_carries_only_the_overlay_facade_and_the_debug_only_marker()
    {
        var debugTypes = Game.GetTypes().Where(t => !t.Name.StartsWith('<') &&
            (t.Name is "Gids" or "ApiServerSelectModal" or "DebugMenuButton" or "DebugMenuModal" or "DomainText" or "DebugComponentTypes"
                 or "MotionDebugController" or "MotionDebugFigure" or "DebugMenuFriendAppearButton" or "DebugMenuFriendAppearModal" or "DebugParkFriendAppear"
             || t.DeclaringType?.Name is "Gids" or "DebugMenuModal" or "MotionDebugController")).Select(t => t.Name).ToList();
        if (Debug)
            Assert.Superset(new HashSet<string> { "Gids", "ApiServerSelectModal", "DebugMenuButton", "DebugMenuModal", "DomainText", "MotionDebugController",
                "MotionDebugFigure", "DebugMenuFriendAppearButton", "DebugMenuFriendAppearModal", "DebugParkFriendAppear" }, debugTypes.ToHashSet());
        else
            Assert.Empty(debugTypes);
        Assert.NotNull(Game.GetType("Veko.Service.GameInfoDrawService"));
        Assert.NotNull(Game.GetType("Veko.Serive.ValidDebugMode"));
        string[] resources = ["Resources/DebugMenuModal.json", "Resources/ApiServerSelectModal.json", "Resources/GameInfoDraw_Canvas.json", "Resources/GameInfoDraw_Camera.json",
            "Resources/Scenes/MotionDebug.json", "Resources/DebugMenuFriendAppearModal.json"];
        Assert.All(resources, r => Assert.Equal(Debug, Game.GetManifestResourceNames().Contains(r)));
    }

    [Fact]
    public void After_the_splash_restart_only_a_debug_build_has_the_overlay_object()
    {
        using var host = ServiceHost.Create();
        GameInfoDrawService.ShutDown();
        GameInfoDrawService.StartUp();
        host.Step(3);
        Assert.Equal(Debug, GameObject.Find("GameInfoDrawServiceInstance__") is not null);
        Assert.Equal(Debug, GameInfoDrawService.isAlive);
        GameInfoDrawService.ShutDown();
        host.Step();
        Assert.Null(GameObject.Find("GameInfoDrawServiceInstance__"));
    }

    [Fact]
    public void The_motion_scene_and_the_park_button_to_the_fixed_appearance_exist_in_debug_builds_only()
    {
        using var host = ServiceHost.Create("Main");
        host.Step();
        Assert.Equal(Debug, GameObject.Find("UI Canvas/Panel/Contents/InvisibleGroup")!.transform.Find("DebugFriendAppearButton") is not null);
        Assert.Equal(Debug, GameObject.Find("DebugFriendAppear") is not null);
        Assert.Equal(Debug, Game.GetManifestResourceNames().Contains("Resources/Scenes/MotionDebug.json"));
    }

    [Fact]
    public void The_park_menu_carries_the_development_menu_entry_in_debug_builds_only()
    {
        using var host = ServiceHost.Create();
        var menu = Engine.Object.Instantiate(Engine.Resources.Load<GameObject>(Modal.Menu)!);
        host.Step();
        Assert.Equal(Debug, menu.transform.Find("DebugButton") is not null);
        Assert.Equal(Debug, Engine.Resources.Load<GameObject>(Modal.DebugMenu) is not null);
    }
}
