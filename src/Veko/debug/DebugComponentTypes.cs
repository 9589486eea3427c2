/*
 * Adds the debug tools' component classes to the registry the caller passes in, one generic call
 * for each class. Nothing is discovered by reflection here, so a new debug component needs its own
 * line. The list keeps no state, and classes outside this namespace are written with their
 * qualified names.
 */
using Engine.ScreenDescriptions;

namespace Veko.UI;

/// <summary>The debug tools' components, which debug builds alone carry.</summary>
public static class DebugComponentTypes
{
    public static void Register(ComponentTypeRegistry r)
    {
        r.Register<ApiServerSelectModal>();
        r.Register<DebugMenuButton>();
        r.Register<DebugMenuModal>();
        r.Register<DomainText>();
        r.Register<WumoTalkDebugSceneController>();
        r.Register<ApiTestController>();
        r.Register<Veko.Attraction.AttractionDebugMenuButton>();
        r.Register<Veko.Attraction.AttractionDebugMenuModal>();
        r.Register<DebugButtonFriendAppear>();
        r.Register<DebugCameraHandler>();
        r.Register<FriendDebugController>();
        r.Register<MainSceneDebugger>();
        r.Register<Veko.DebugScene.FriendsDebugController>();
        r.Register<MotionDebugController>();
        r.Register<DebugMenuFriendAppearButton>();
        r.Register<DebugMenuFriendAppearModal>();
        r.Register<Veko.Main.DebugParkFriendAppear>();
    }
}
