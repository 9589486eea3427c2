/*
 * Registers the friend screens' component types in the given registry, one call for each type. A
 * new component of these screens needs its own call here before a description can name it.
 */
using Engine.ScreenDescriptions;

namespace Veko.UI;

/// <summary>The friend screens' components that screen descriptions may name.</summary>
public static class FriendScreenComponentTypes
{
    /// <summary>
    /// The types are checked when compiling, so renaming or deleting a component breaks the build
    /// here rather than leaving a stale entry.
    /// </summary>
    public static void Register(ComponentTypeRegistry r)
    {
        r.Register<FriendsArchiveModal>();
        r.Register<FriendsArchiveInitializer>();
        r.Register<FriendsArchiveTile>();
        r.Register<FriendsArchiveButton>();
        r.Register<FriendsArchiveLevelupModal>();
        r.Register<FriendsDetailModalCategory1>();
        r.Register<FriendsDetailModalCategory2>();
        r.Register<FriendsDetailView2>();
        r.Register<FriendsBackgroundSheet>();
        r.Register<FriendsLeaveExtraConfirmModal>();
        r.Register<FriendsLeaveExtraResultModal>();
        r.Register<FriendsToyHistoryModal>();
        r.Register<FriendsToyHistoryInitializer>();
        r.Register<FriendsNewAppearModal>();
        r.Register<FriendsNewMotionAppearModal>();
        r.Register<FriendsStayMessageModal>();
        r.Register<HabitoryLevelupModal>();
        r.Register<GoingAwayFriendModal>();
    }
}
