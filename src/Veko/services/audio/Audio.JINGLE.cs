/*
 * Numbers the jingles directly after the sound effects, so that one number picks a sound from
 * either group.
 */
namespace Veko;

public static partial class Audio
{
    /// <summary>Numbers of the jingles (slots 19..24 of the effect and jingle table).</summary>
    public static class JINGLE
    {
        /// <summary>
        /// Equal to the last effect number, SE.AttractionTimer. The first jingle is therefore 19,
        /// which JINGLEVolumeCoefficient reads at index 19 − 19 = 0.
        /// </summary>
        public const int JINGLE_Offset = 18;
        public const int NewFriend = JINGLE_Offset + 1, JINGLE01 = NewFriend;
        public const int MaterialRare = JINGLE_Offset + 2, JINGLE02 = MaterialRare;
        public const int MaterialSuperRare = JINGLE_Offset + 3, JINGLE03 = MaterialSuperRare, RestoreComplete = MaterialSuperRare;
        public const int AreaMove = JINGLE_Offset + 4, JINGLE04 = AreaMove;
        public const int AttractionResult = JINGLE_Offset + 5;
        public const int AttractionHighScore = JINGLE_Offset + 6, JINGLE06 = AttractionHighScore;
    }
}
