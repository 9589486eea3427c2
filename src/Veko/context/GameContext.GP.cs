/*
 * Names mutually exclusive activities with consecutive numbers, not bit flags: combining Tutorial1
 * and Tutorial2 with a bitwise or gives 3, which is MainMenuEtc.
 */
namespace Veko;

public static partial class GameContext
{
    /// <summary>What the player is doing right now; <see cref="NotSet"/> is free play.</summary>
    public enum GP
    {
        /// <summary>
        /// Zero, so a field of this type that is never assigned starts here.
        /// </summary>
        NotSet = 0,
        Tutorial1 = 1,
        Tutorial2 = 2,
        MainMenuEtc = 3,
        AreaSetupFirstTime = 4,
        AreaSetupAfterSecondTime = 5,
        FriendTapped = 6,
        RoTapped = 7,
        SparkleTapped = 8,
        UIViewOffTapped = 9,
        TavomanTapped = 10,
        TavomanDistributed = 11,
        ToyButtonTapped = 12,
        ChallengeTapped = 13,
        SelectedToyWorking = 14,
        RestLongPressed = 15,
        OnSwitchNoonNight = 16,
        AfterResumeFriendAppearCheck = 17,
        AreaOtherUnlockExecute = 18,
        AreaRestoreUnlockExecute = 19,
        /// <summary>
        /// These numbers are unrelated to Atp, where 20 is HabitoryNaviFinished.
        /// </summary>
        AttractionTutorial1 = 20,
        AttractionTutorial2 = 21,
        AttractionTutorial3 = 22,
        AttractionTutorial4 = 23,
        AttractionTutorial5 = 24,
        AttractionOpenChallenteCompleteModal = 25,
    }
}
