/*
 * Holds the message names by which callers and the navigation modal talk over the bus, and the
 * phase strings that say what a showing is for. NavigationPhaseStyle switches on the phases to
 * pick style, screen and shift, which works only while they stay compile-time constants with
 * distinct values. Other code in this namespace matches on the constants, not on literal text.
 */
namespace Veko.Service.Topic;

/// <summary>Bus topics of the navigation-modal service, and its call phases.</summary>
public static class NavigationModal
{
    public static class Request
    {
        public const string Start = "NavigationModal.Request.Start";
        public const string NextPage = "NavigationModal.Request.NextPage";
        public const string Preview = "NavigationModal.Request.Preview";
        public const string Tutorial = "NavigationModal.Request.Tutorial";
        public const string AttractionTutorial = "NavigationModal.Request.AttractionTutorial";
        public const string FirstVisit = "NavigationModal.Request.FirstVisit";
        public const string Pocobot3 = "NavigationModal.Request.Pocobot3";
        public const string RestSelect = "NavigationModal.Request.RestSelect";
        /// <summary>
        /// NextMarkBlinker listens for this without a payload and restarts its visible interval.
        /// </summary>
        public const string BlinkReset = "NavigationModal.Request.BlinkReset";
    }

    public static class Notice
    {
        public const string Opened = "NavigationModal.Notice.Opened";
        public const string Closed = "NavigationModal.Notice.Closed";
    }

    /// <summary>What a showing is for; the first-visit phases double as settings keys of their screens.</summary>
    public static class CallPhase
    {
        public const string Habitory = "NavigationModal.CallPhase.Habitory";
        public const string Preview = "NavigationModal.CallPhase.Preview";
        public const string FriendsAppear = "NavigationModal.CallPhase.FriendsAppear";
        /// <summary>
        /// The one phase with a screen of its own; it hides the park buttons without waiting and
        /// does not end by taps.
        /// </summary>
        public const string SelectRest = "NavigationModal.CallPhase.SelectRest";
        public const string TutorialTapOk = "NavigationModal.CallPhase.TutorialTapOk";
        public const string AttractionTutorial1 = "NavigationModal.CallPhase.AttractionTutorial1";
        /// <summary>
        /// Shares its tinted style with AttractionTutorial3 and differs in the panel shift: -150
        /// here, 150 there.
        /// </summary>
        public const string AttractionTutorial2 = "NavigationModal.CallPhase.AttractionTutorial2";
        public const string AttractionTutorial3 = "NavigationModal.CallPhase.AttractionTutorial3";
        /// <summary>
        /// Looks like TutorialTapOk and shifts by the same tutorial step, but taps do not end it.
        /// </summary>
        public const string TutorialTapNg = "NavigationModal.CallPhase.TutorialTapNg";
        /// <summary>
        /// The first-visit phases share one style and are told apart by shift: 100 here, -27 for
        /// the challenge, -350 for both gacha phases, and 0 for the menu, which has no entry of its
        /// own. Since the text is also a settings key, changing a value changes the key.
        /// </summary>
        public const string FirstVisitTavomanModal = "NavigationModal.CallPhase.FirstVisitTavomanModal";
        public const string FirstVisitMenu = "NavigationModal.CallPhase.FirstVisitMenu";
        public const string FirstVisitChallenge = "NavigationModal.CallPhase.FirstVisitChallenge";
        public const string FirstVisitWumoTalk = "NavigationModal.CallPhase.FirstVisitWumoTalk";
        public const string FirstVisitAreaChange = "NavigationModal.CallPhase.FirstVisitAreaChange";
        public const string FirstVisitToyArchive = "NavigationModal.CallPhase.FirstVisitToyArchive";
        public const string FirstVisitGacha = "NavigationModal.CallPhase.FirstVisitGacha";
        public const string FirstVisitGacha2 = "NavigationModal.CallPhase.FirstVisitGacha2";
        public const string FirstVisitFriendArchive = "NavigationModal.CallPhase.FirstVisitFriendArchive";

        /// <summary>
        /// Kept by hand in step with the constants above, 18 in all; a new phase is missing here
        /// until it is added.
        /// </summary>
        public static readonly IReadOnlyList<string> All =
        [
            Habitory, Preview, FriendsAppear, SelectRest, TutorialTapOk, AttractionTutorial1, AttractionTutorial2,
            AttractionTutorial3, TutorialTapNg, FirstVisitTavomanModal, FirstVisitMenu, FirstVisitChallenge,
            FirstVisitWumoTalk, FirstVisitAreaChange, FirstVisitToyArchive, FirstVisitGacha, FirstVisitGacha2,
            FirstVisitFriendArchive,
        ];
    }
}
