using Engine.ScreenDescriptions;

namespace Veko.UI;

/// <summary>The components of the challenge list's cells, its detail modals and the area chooser.</summary>
internal static class ChallengeComponentTypes
{
    public static void Register(ComponentTypeRegistry r)
    {
    }
}
