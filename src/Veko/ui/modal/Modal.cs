/*
 * Gives each modal one string that buttons hand out as their path, that open requests carry and
 * that ModalBase.OnBackWhenTop compares with the top of the modal stack to decide who acts on the
 * back key. That comparison takes the whole string, so a value must stay unique and be spelled the
 * same wherever it is used. The constants are compile-time values, so code in another assembly
 * keeps the old text until it is rebuilt. The list at the end repeats the constants by hand and
 * does not pick up new ones by itself.
 */
namespace Veko.UI;

/// <summary>The resource paths of the modals' screen descriptions; each is also the modal's key on the modal stack.</summary>
public static class Modal
{
    public const string FriendsArchive = "FriendsArchiveModal";
    public const string FriendsArchiveLevelup = "FriendsArchiveLevelupModal";
    /// <summary>
    /// Here the category number follows "Modal", so this value and the next cannot be built by
    /// adding "Modal" to the constant's name, as most of the others can.
    /// </summary>
    public const string FriendsDetail1 = "FriendsDetailModalCategory1";
    public const string FriendsDetail2 = "FriendsDetailModalCategory2";
    /// <summary>
    /// The value has no "Modal" ending. It also differs from ToyFriendsHistory only in word order,
    /// and since both are plain strings the compiler will not notice a swap.
    /// </summary>
    public const string FriendsToyHistory = "FriendsToyHistory";
    public const string FriendsNewAppear = "FriendsNewAppearModal";
    public const string FriendsNewMotionAppear = "FriendsNewMotionAppearModal";
    public const string FriendsStayMessage = "FriendsStayMessageModal";
    public const string WumoTalkArchive = "WumoTalkArchiveModal";
    public const string ToyArchive = "ToyArchiveModal";
    public const string ToyDetail = "ToyDetailModal";
    public const string ToyDetailExchange = "ToyDetailExchangeModal";
    /// <summary>
    /// Like FriendsToyHistory, this value equals the constant's name with no "Modal" added;
    /// appending the ending would give a key that matches no entry here.
    /// </summary>
    public const string ToyFriendsHistory = "ToyFriendsHistory";
    public const string ToyShortcut = "ToyShortcutModal";
    public const string AreaList = "AreaListModal";
    public const string AreaOtherUnlock = "AreaOtherUnlockModal";
    public const string AreaRestoreUnlock = "AreaRestoreUnlockModal";
    public const string AreaRestoreComplete = "AreaRestoreCompleteModal";
    public const string AreaChange = "AreaChangeModal";
    public const string AreaRestUnlimit = "AreaRestUnlimitModal";
    /// <summary>
    /// The constant's own name already ends in "Modal", so name and value are equal; a rule that
    /// adds the ending would yield "AreaNoticeModalModal".
    /// </summary>
    public const string AreaNoticeModal = "AreaNoticeModal";
    public const string Menu = "MenuModal";
    /// <summary>
    /// OptionButton requests this path with null data, so a Setup on that screen has to cope with
    /// null.
    /// </summary>
    public const string Option = "OptionModal";
    public const string PushNotification = "PushNotificationModal";
    public const string HabitoryLevelup = "HabitoryLevelupModal";
    public const string PresentList = "PresentListModal";
    public const string PresentReceiveOne = "PresentReceiveOneModal";
    public const string PresentReceiveAll = "PresentReceiveAllModal";
    /// <summary>
    /// CacheClearButton sends null data along with this path, so the question screen gets nothing
    /// from its opener.
    /// </summary>
    public const string CacheClear = "CacheClearModal";
    public const string ShopCoin = "ShopCoinModal";
    public const string ShopAttractionTicket = "ShopAttractionTicketModal";
    public const string Gacha = "GachaModal";
    public const string GachaConfirm = "GachaConfirmModal";
    public const string GachaResult = "GachaResultModal";
    public const string GachaHistory = "GachaHistoryModal";
    /// <summary>
    /// UserStatusButton publishes this path together with its own data value, unlike the option and
    /// cache-clear buttons, which pass null.
    /// </summary>
    public const string UserStatus = "UserStatusModal";
    public const string UserNameChange = "UserNameChangeModal";
    public const string UserNameEntry = "UserNameEntryModal";
    public const string WebView = "WebViewModal";
    public const string TakeOver = "TakeOverModal";
    public const string TakeOverInput = "TakeOverInputModal";
    public const string TakeOverPassword = "TakeOverPasswordModal";
    public const string Challenge = "ChallengeModal";
    public const string ChallengeEventDetail = "ChallengeEventDetailModal";
    public const string ChallengeRestoreDetail = "ChallengeRestoreDetailModal";
    public const string ChallengeAreaSelect = "ChallengeAreaSelectModal";
    public const string ChallengeComplete = "ChallengeCompleteModal";
    public const string ChallengeMovieReward = "ChallengeMovieRewardModal";
    public const string ChallengeRewardAdd = "ChallengeRewardAddModal";
    public const string ChallengeDetail = "ChallengeDetailModal";
    public const string GoingAwayFriend = "GoingAwayFriendModal";
    public const string Terms = "TermsModal";
    public const string Prologue = "PrologueModal";
    public const string TavomanSelect = "TavomanSelectModal";
    public const string TavomanMovieGet = "TavomanMovieGetModal";
    /// <summary>
    /// TutorialImageModal ignores the request's data and picks its pages from the current scene and
    /// the tutorial progress, so an opener cannot choose a page through the data.
    /// </summary>
    public const string TutorialImage = "TutorialImageModal";
    public const string ApplicationQuit = "ApplicationQuitModal";
    public const string RuntimePermission = "RuntimePermissionModal";
    public const string UserHistory = "UserHistoryModal";
    public const string AttractionFriendSelect = "AttractionFriendSelectModal";
    /// <summary>
    /// CommonMessageModal casts the request's data to a string, so the message itself must be sent
    /// as the data; a number, for example, is not converted and shows no text.
    /// </summary>
    public const string CommonMessage = "CommonMessageModal";
    /// <summary>
    /// This value is also the tail of "AttractionDebugMenuModal", so a suffix or substring test
    /// would confuse the two; compare paths for full equality.
    /// </summary>
    public const string DebugMenu = "DebugMenuModal";
    public const string DebugMenuFriendAppear = "DebugMenuFriendAppearModal";
    public const string AttractionStart = "AttractionStartModal";
    public const string AttractionResult = "AttractionResultModal";
    public const string AttractionDebugMenu = "AttractionDebugMenuModal";
    public const string ApiServerSelect = "ApiServerSelectModal";
    public const string FriendsLeaveExtraConfirm = "FriendsLeaveExtraConfirmModal";
    /// <summary>
    /// A constant added after this one needs its own entry in All as well, or code that walks the
    /// list will miss it.
    /// </summary>
    public const string FriendsLeaveExtraResult = "FriendsLeaveExtraResultModal";

    /// <summary>Every path above, in catalogue order.</summary>
    public static readonly IReadOnlyList<string> All =
    [
        FriendsArchive,
        FriendsArchiveLevelup,
        FriendsDetail1,
        FriendsDetail2,
        FriendsToyHistory,
        FriendsNewAppear,
        FriendsNewMotionAppear,
        FriendsStayMessage,
        WumoTalkArchive,
        ToyArchive,
        ToyDetail,
        ToyDetailExchange,
        ToyFriendsHistory,
        ToyShortcut,
        AreaList,
        AreaOtherUnlock,
        AreaRestoreUnlock,
        AreaRestoreComplete,
        AreaChange,
        AreaRestUnlimit,
        AreaNoticeModal,
        Menu,
        Option,
        PushNotification,
        HabitoryLevelup,
        PresentList,
        PresentReceiveOne,
        PresentReceiveAll,
        CacheClear,
        ShopCoin,
        ShopAttractionTicket,
        Gacha,
        GachaConfirm,
        GachaResult,
        GachaHistory,
        UserStatus,
        UserNameChange,
        UserNameEntry,
        WebView,
        TakeOver,
        TakeOverInput,
        TakeOverPassword,
        Challenge,
        ChallengeEventDetail,
        ChallengeRestoreDetail,
        ChallengeAreaSelect,
        ChallengeComplete,
        ChallengeMovieReward,
        ChallengeRewardAdd,
        ChallengeDetail,
        GoingAwayFriend,
        Terms,
        Prologue,
        TavomanSelect,
        TavomanMovieGet,
        TutorialImage,
        ApplicationQuit,
        RuntimePermission,
        UserHistory,
        AttractionFriendSelect,
        CommonMessage,
        DebugMenu,
        DebugMenuFriendAppear,
        AttractionStart,
        AttractionResult,
        AttractionDebugMenu,
        ApiServerSelect,
        FriendsLeaveExtraConfirm,
        FriendsLeaveExtraResult,
    ];
}
