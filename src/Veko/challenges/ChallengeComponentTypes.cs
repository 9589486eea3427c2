/*
 * Names the challenge screens' component classes to the registry as generic type arguments, so
 * renaming or deleting one of them fails at compile time here. The calls go from list initializers
 * and scrolling through cells and detail modals to the area chooser, with each class passed once.
 */
using Engine.ScreenDescriptions;

namespace Veko.UI;

/// <summary>The components of the challenge list's cells, its detail modals and the area chooser.</summary>
internal static class ChallengeComponentTypes
{
    public static void Register(ComponentTypeRegistry r)
    {
        r.Register<ChallengeListOtherInitializer>(); r.Register<ChallengeListHabitoryInitializer>(); r.Register<ChallengeListAttractionInitializer>();
        r.Register<AttractionRecycleScroll>(); r.Register<ChallengeScrollViewContents>();
        r.Register<ContentsCell1>(); r.Register<ContentsCell2>(); r.Register<ContentsCell3>();
        r.Register<ChallengeEventDetailModal>(); r.Register<ChallengeDetailModal>(); r.Register<ChallengeRestoreDetailModal>();
        r.Register<ChallengeEventDetailCell>(); r.Register<ChallengeDetailCell>();
        r.Register<ChallengeEventDetailListInitializer>(); r.Register<ChallengeDetailListInitializer>();
        r.Register<ChallengeAreaSelectModal>(); r.Register<ChallengeAreaSelectListInitializer>(); r.Register<ChallengeAreaSelectButton>();
    }
}
