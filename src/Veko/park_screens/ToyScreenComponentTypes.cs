/*
 * Adds the toy modals, their list fillers, tiles, buttons and click handler to the registry it is
 * given, so a screen description can name a component of these types once Register has run.
 */
using Engine.ScreenDescriptions;

namespace Veko.UI;

/// <summary>The components of the toy screens that screen descriptions may name.</summary>
public static class ToyScreenComponentTypes
{
    public static void Register(ComponentTypeRegistry r)
    {
        r.Register<ToyArchiveModal>(); r.Register<ToyArchiveInitializer>(); r.Register<ToyArchiveTile>();
        r.Register<ToyDetailModal>(); r.Register<ToyDetailExchangeModal>();
        r.Register<ToyShortcutModal>(); r.Register<ToyShortcutModalClickHandler>();
        r.Register<ToyFriendsHistoryModal>(); r.Register<ToyFriendsHistoryInitializer>();
        r.Register<ToyGenerationImage>(); r.Register<ToyArchiveButton>(); r.Register<ToyDetailButton>();
    }
}
