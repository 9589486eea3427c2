/*
 * Enters the component types used by the conversation scene and the archive in the registry passed
 * by the caller, with one generic call per type. The class keeps no state, so the result lives
 * entirely in that registry.
 */
using Engine.ScreenDescriptions;

namespace Veko.Collection;

/// <summary>The components of the conversation scene and the archive.</summary>
internal static class CollectionComponentTypes
{
    public static void Register(ComponentTypeRegistry r)
    {
        r.Register<Engine.Scenario.ScenarioEngine>();
        r.Register<Engine.Scenario.ScenarioStarter>();
        r.Register<Engine.Scenario.ScenarioRuleFade>();
        r.Register<WumoTalkSceneController>();
        r.Register<StayCommand>();
        r.Register<TitleCommand>();
        r.Register<CustomAdvCharacterGrayOutController>();
        r.Register<AdvCharacterJumpController>();
        r.Register<WumoTalkArchiveModal>();
        r.Register<WumoTalkListInitializer>();
    }
}
