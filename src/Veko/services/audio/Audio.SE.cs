/*
 * Gives names to the effect numbers, which are also the indexes into SEVolumeCoefficient.SE. A new
 * number therefore needs a loudness there, and it would also run into the jingles, which start at
 * 19.
 */
namespace Veko;

public static partial class Audio
{
    /// <summary>Numbers of the sound effects (slots 0..18 of the effect and jingle table); several names share a number.</summary>
    public static class SE
    {
        /// <summary>
        /// The names of the form SE01 count from one, so each is one higher than its value: SE06 is
        /// 5 and plays at 0.5.
        /// </summary>
        public const int Decide = 0, SE01 = 0;
        public const int Cancel = 1, SE02 = 1;
        public const int Menu = 2, SE03 = 2;
        public const int SE04 = 3, OpenModal = 3;
        public const int SE05 = 4, ModalGet = 4;
        public const int RewardGet = 5, SE06 = 5;
        public const int Gacha = 6, SE07 = 6;
        public const int Material = 7, SE08 = 7;
        public const int SE09 = 8;
        public const int RoEye = 9, SE10 = 9;
        public const int SE11 = 10, RoJump = 10, Navigation = 10, AttractionItemGet = 10;
        public const int RoSearch = 11, SE12 = 11;
        public const int Alert = 12, SE13 = 12;
        public const int AttractionStart = 13;
        public const int AttractionEnd = 14;
        public const int AttractionDamage = 15;
        public const int AttractionCombo = 16;
        public const int AttractionMove = 17;
        public const int AttractionTimer = 18, SE19 = 18;
    }
}
