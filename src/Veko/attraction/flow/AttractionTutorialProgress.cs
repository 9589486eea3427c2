using Engine;

namespace Veko.Attraction;

/// <summary>How far the attraction tutorial has come, kept in the settings store across starts.</summary>
public static class AttractionTutorialProgress
{
    public static int Current => SettingsStore.GetInt(GameContext.PLAYERPREFS_ATTRACTION_TUTORIAL_PROGRESS, 0);

    /// <summary>Stores the step and saves at once, so a quit in the middle resumes there.</summary>
    public static void Save(GameContext.Atp step)
    {
        SettingsStore.SetInt(GameContext.PLAYERPREFS_ATTRACTION_TUTORIAL_PROGRESS, (int)step);
        SettingsStore.Save();
    }
}
