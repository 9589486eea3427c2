/*
 * Pairs each spoken situation with two clip names, one for each voice set. A caller publishes the
 * whole pair, as AreaRestUnlimitModal does, and leaves the choice of element to the code that
 * plays it. The clip numbers agree in some pairs and differ in others, for example by 4, 11 or 20,
 * so one name cannot be worked out from the other.
 */
namespace Veko;

public static partial class Audio
{
    /// <summary>
    /// The guide's voice lines: one pair of clip names per situation, element 0 for the Ro1 set and
    /// 1 for Ro3 (indexed by <see cref="GameContext.roVoice"/>). The first three are built-in
    /// resource paths; the others are assets of bundle "sounds". <see cref="Area01Index"/> holds the
    /// number of the clip that names area 1 in each set.
    /// </summary>
    public static class Voice
    {
        /// <summary>
        /// The arrays are shared and readonly protects only the reference: writing to an element
        /// would change the line for all later callers.
        /// </summary>
        public static readonly string[] Dravo = ["voice/ro1/ro1_001", "voice/ro3/ro3_001"];
        public static readonly string[] Brennow = ["voice/ro1/ro1_003", "voice/ro3/ro3_003"];
        public static readonly string[] GameTitle = ["voice/ro1/ro1_004", "voice/ro3/ro3_004"];
        public static readonly string[] Menu = ["ro1_016", "ro3_016"];
        /// <summary>
        /// Set 1 is 4 lower here, 116 against 120. The same gap holds for the ro1 numbers from 065
        /// (GachaTop) to 157 (AreaRestUnlimit), while up to 052 (AreaRestore) both sets use equal
        /// numbers.
        /// </summary>
        public static readonly string[] TavomanSelect = ["ro1_120", "ro3_116"];
        public static readonly string[] TavomanDistribute = ["ro1_119", "ro3_115"];
        public static readonly string[] Challenge = ["ro1_034", "ro3_034"];
        public static readonly string[] ToyPut = ["ro1_137", "ro3_133"];
        public static readonly string[] AreaRestUnlimit = ["ro1_157", "ro3_153"];
        public static readonly string[] NewFriend = ["ro1_093", "ro3_089"];
        public static readonly string[] NewMotion = ["ro1_106", "ro3_102"];
        public static readonly string[] ArchiveLevelup = ["ro1_132", "ro3_128"];
        public static readonly string[] HabitoryLevelup = ["ro1_131", "ro3_127"];
        public static readonly string[] ChallengeComplete = ["ro1_048", "ro3_048"];
        public static readonly string[] Reward = ["ro1_143", "ro3_139"];
        public static readonly string[] DiscoverFriendBegin = ["ro1_089", "ro3_085"];
        public static readonly string[] WumoTalk = ["ro1_026", "ro3_026"];
        public static readonly string[] GachaTop = ["ro1_065", "ro3_061"];
        public static readonly string[] GachaBegin = ["ro1_138", "ro3_134"];
        /// <summary>
        /// The gap is 11 from here on in the numbering: 187 against 176, as with 184 and 185 in the
        /// two RegisterFriendArchive pairs.
        /// </summary>
        public static readonly string[] GachaResult = ["ro1_187", "ro3_176"];
        public static readonly string[] GachaNormal = ["ro1_139", "ro3_135"];
        public static readonly string[] GachaRare = ["ro1_141", "ro3_137"];
        public static readonly string[] RegisterFriendArchive1 = ["ro1_184", "ro3_173"];
        public static readonly string[] RegisterFriendArchive2 = ["ro1_185", "ro3_174"];
        public static readonly string[] FriendArchive = ["ro1_018", "ro3_018"];
        public static readonly string[] FriendEncyclopedia = ["ro1_020", "ro3_020"];
        public static readonly string[] ToyList = ["ro1_133", "ro3_129"];
        /// <summary>
        /// The same two clips as GachaBegin, but in an array of its own, so changing one pair
        /// leaves the other as it is.
        /// </summary>
        public static readonly string[] LetsMakeToy = ["ro1_138", "ro3_134"];
        public static readonly string[] MakeToyFinish = ["ro1_140", "ro3_136"];
        /// <summary>
        /// Both elements name the ro3 clip, so this line sounds the same whichever set is chosen.
        /// </summary>
        public static readonly string[] ToyExchange = ["ro3_142", "ro3_142"];
        public static readonly string[] Area = ["ro1_049", "ro3_049"];
        public static readonly string[] Area2 = ["ro1_050", "ro3_050"];
        public static readonly string[] AreaRestore = ["ro1_052", "ro3_052"];
        public static readonly string[] ChallengeList = ["ro1_036", "ro3_036"];
        public static readonly string[] PrepareToy = ["ro1_134", "ro3_130"];
        public static readonly string[] Option = ["ro1_067", "ro3_063"];
        public static readonly string[] News = ["ro1_028", "ro3_028"];
        public static readonly string[] Pocobot = ["ro1_202", "ro3_182"];
        /// <summary>
        /// Both elements name the ro1 clip, so the chosen set makes no difference here either.
        /// </summary>
        public static readonly string[] Tap01 = ["ro1_167", "ro1_167"];
        public static readonly string[] PresentBox = ["ro1_030", "ro3_030"];
        public static readonly string[] DiscoverFriendPart = ["ro1_095", "ro3_091"];
        public static readonly string[] RoDetail01 = ["ro1_007", "ro3_007"];
        public static readonly string[] RoDetail02 = ["ro1_098", "ro3_094"];
        public static readonly string[] RoDetail03 = ["ro1_107", "ro3_103"];
        /// <summary>
        /// Numbers instead of clip names, so these cannot be published as a voice line like the
        /// pairs around them; 232 belongs to set 0 and 211 to set 1.
        /// </summary>
        public static readonly int[] Area01Index = [232, 211];
        /// <summary>
        /// Element 0 is ro1_000 in all ten attraction pairs, so only element 1 tells these
        /// situations apart.
        /// </summary>
        public static readonly string[] AttractionFriendSelect = ["ro1_000", "ro3_354"];
        public static readonly string[] AttractionGameStart = ["ro1_000", "ro3_316"];
        public static readonly string[] AttractionLuckyGauge = ["ro1_000", "ro3_344"];
        public static readonly string[] AttractionDeadEnd = ["ro1_000", "ro3_320"];
        public static readonly string[] AttractionTimeUp = ["ro1_000", "ro3_318"];
        public static readonly string[] AttractionNewRecord = ["ro1_000", "ro3_326"];
        public static readonly string[] AttractionRankC = ["ro1_000", "ro3_348"];
        public static readonly string[] AttractionRankB = ["ro1_000", "ro3_347"];
        public static readonly string[] AttractionRankA = ["ro1_000", "ro3_346"];
        public static readonly string[] AttractionRankS = ["ro1_000", "ro3_349"];
    }
}
