/*
 * Numbers the tutorial steps consecutively from 0 to 30, so a larger value is a later step and
 * progress can be compared by order. A new step in the middle shifts the numbers after it.
 */
namespace Veko;

public static partial class GameContext
{
    /// <summary>Tutorial progress, in order.</summary>
    public enum TP
    {
        BeforeStart = 0,
        Began = 1,
        TellMeYourName = 2,
        NameEntryFinished = 3,
        TextExplain01 = 4,
        TextExplain02 = 5,
        TextExplain03 = 6,
        TextExplain04 = 7,
        TavomanSelectButtonRequest = 8,
        TavomanSelectButtonSelected = 9,
        TavomanSelectModalTapRequest = 10,
        TavomanSelectModalTapSelected = 11,
        /// <summary>
        /// The digits in these names are not the values: TextExplain10 is 12 and TextExplain20 is
        /// 15.
        /// </summary>
        TextExplain10 = 12,
        TextExplain11 = 13,
        FriendAppeared = 14,
        TextExplain20 = 15,
        TextExplain21 = 16,
        TextExplain22 = 17,
        TextExplain23 = 18,
        TextExplain24 = 19,
        TextExplain25 = 20,
        ImageExplain1 = 21,
        ImageExplain1Finished = 22,
        TextExplain30 = 23,
        TextExplain31 = 24,
        TextExplain32 = 25,
        ImageExplain2 = 26,
        ImageExplain2Finished = 27,
        TextExplain40 = 28,
        TextExplain41 = 29,
        Finished = 30,
    }
}
