/*
 * Adds the present box's list, cell, receive buttons and notice modals to the registry passed in,
 * so one Register call covers the whole feature.
 */
using Engine.ScreenDescriptions;

namespace Veko.UI;

/// <summary>The components of the present box and its notices.</summary>
internal static class PresentComponentTypes
{
    public static void Register(ComponentTypeRegistry r)
    {
        r.Register<PresentListModal>(); r.Register<PresentListInitializer>(); r.Register<PresentListCell>();
        r.Register<PresentReceiveOneButton>(); r.Register<PresentReceiveAllButton>();
        r.Register<PresentReceiveAllModal>(); r.Register<PresentReceiveOneModal>();
    }
}
