/*
 * Marks attraction tutorial progress as Begin and Finished pairs that rise in steps of ten.
 * Because the number itself is stored, renumbering a member changes what already saved progress
 * means.
 */
namespace Veko;

public static partial class GameContext
{
    /// <summary>Attraction tutorial progress, stored as an int under <see cref="PLAYERPREFS_ATTRACTION_TUTORIAL_PROGRESS"/>.</summary>
    public enum Atp
    {
        Nothing = 0,
        HabitoryNaviBegin = 10,
        HabitoryNaviFinished = 20,
        MainMenuNaviBegin = 30,
        MainMenuNaviFinished = 40,
        SelectFriendNaviBegin = 50,
        SelectFriendNaviFinished = 60,
        StartModalNaviBegin = 70,
        StartModalNaviFinished = 80,
        StartMainNaviBegin = 90,
        StartMainNaviFinished = 100,
    }
}
