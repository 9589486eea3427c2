/*
 * Enters the area screens' component types in the registry passed in. Each type is listed by hand,
 * so a new component that screen descriptions are to name needs its own line in Register.
 */
using Engine.ScreenDescriptions;

namespace Veko.UI;

/// <summary>The area screens' components that screen descriptions may name.</summary>
public static class AreaScreenComponentTypes
{
    public static void Register(ComponentTypeRegistry r)
    {
        r.Register<AreaListModal>();
        r.Register<AreaListGenerationAnyInitializer>();
        r.Register<AreaListRestoreInitializer>();
        r.Register<AreaChangeModal>();
        r.Register<AreaNoticeModal>();
        r.Register<AreaNameController>();
        r.Register<AreaOtherUnlockModal>();
        r.Register<AreaRestUnlimitModal>();
        r.Register<AreaRestoreUnlockModal>();
        r.Register<AreaRestoreCompleteModal>();
    }
}
