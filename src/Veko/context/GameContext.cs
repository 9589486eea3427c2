using Engine;
using Engine.Rendering;
using Master;
using Scene = Brennow.Settings.Scene;

namespace Veko;

/// <summary>
/// The process-wide game state every scene reads and writes: phase, tutorial progress, busy flags,
/// modal count and stack, conversation queue, attraction and printer state, screen constants and
/// debug switches. Each owner resets its own fields.
/// </summary>
public static partial class GameContext
{
    static GameContext() => Engine.Hosting.EngineLoop.RegisterReset(ResetBusyState);

    /// <summary>
    /// A fresh engine is busy with nothing: a presentation, unlock or video left running by the last one
    /// must not keep the next one's screens from taking taps.
    /// </summary>
    private static void ResetBusyState()
    {
        gamePhase = GP.NotSet;
        tavomanCastResultProcessNow = false;
        friendAppearSoonTimer = 0;
        movieWorking = adMovie_using = false;
        openModalCounter = 0;
        modalStack = null;
        selectRestNow = false;
        backGroundFrameOn = false;
    }

    public const int IdGenerationNothing = 0;
    public const int IdGeneration2nd = 2;
    public const int IdGenerationX = 3;

    public static bool debugInfoDraw = false;
    public static long debugInfoFriendAppearFriendId = 10001001;
    public static string testString = "";
    public static string testString2 = "";
    public static string testString3 = "";
    public static string testString4 = "";
    public static string testString5 = "";
    public static string testString6 = "";
    public static bool debugNotificationTimeDraw = false;
    public static string debugNotificationText1 = "---";
    public static string debugNotificationText2 = "---";
    public static Dictionary<long, string> debugInfoSparkles = new();
    public static readonly string[] BuildTypes = ["Veko-Client", "Veko-Stg", "Veko-StgOff", "Veko-Adhoc", "Habitory-Release", "はびとりー"];
    public const string PLAYERPREFS_MAX_GACHA_ID = "MaxGachaId";
    public const string PLAYERPREFS_NEW_GACHA_EXISTS = "NewGachaExists";
    public const string PLAYERPREFS_ATTRACTION_TUTORIAL_PROGRESS = "PlayerPrefsAttractionTutorialProgress";
    public const int NumberOfToysRequiredForExchange = 2;
    public const float tapOkTime = 0.3f;
    public const float longPressCompleteTime = 0.7f;
    public static RectF safeArea = default;
    public static bool safeAreaExists = false;
    public static Scene currentScene = Scene.Splash;
    public static RoVoice roVoice = RoVoice.Ro3;
    public static bool firstApiAreaCallFinished = false;
    public static bool offerWallOn = false;
    public static bool backGroundFrameOn = false;
    public static int friendStayCount = 0;
    public static long[] friendExistsBeforeAppear = new long[51];
    public static bool tavomanCastResultProcessNow = false;
    public static float friendAppearSoonTimer = 0;
    public static float invalidTapTimerToFriendRoSparkle = 0;
    public static int friendAppearHideBackgroundImmediately = 0;
    public static bool movieWorking = false;
    public static bool adMovie_using = false;
    public static float adMovie_resumeTimer = 0;
    public static int openModalCounter = 0;
    public static Stack<string>? modalStack = null;
    public static bool selectRestNow = false;
    public static long selectRestNo = 0;
    public static bool onUIViewOffMode = false;
    public static bool areaListDefaultTabIsRestore = false;
    public static bool areaListImmediatelyAfterUnlockAll = false;
    public static bool areaListStartRoVoiceOn = true;
    public static bool areaChangeWorking = false;
    public static long localPushTavomanBlueMaxWaitTimeInSeconds = 0;
    public static long localPushTavomanRedMaxWaitTimeInSeconds = 0;
    public static bool attractionTutorialFinished = false;
    public static long attractionSelectedFriendId = 0;
    public static long attractionPlayId = 0;
    public static bool attractionGameOver = false;
    public static bool attractionDeadEnd = false;
    public static string? attractionScreenShotName = null;
    public static bool attractionImmediateOpenStartModal = false;
    public static Queue<FriendTalkEntity> wumoTalkScenarioQueue = new();
    public static List<int> wumoTalkWatchNowList = new();
    public static Scene sceneAfterWumoTalk = Scene.Splash;
    public static long wumoTalkSelectedFriendId = 0;
    public static int wumoTalkSelectedGenerationTabId = 0;
    public static bool wumoTalkPlaying = false;
    public static int currentGachaId = 0;
    public static bool newGachaExists = false;
    public static bool gachaInProgress = false;
    public static GP gamePhase = GP.NotSet;
    public static TP tutorialProgress = TP.BeforeStart;
    public static bool generation2ndRecovered = false;

    /// <summary>Free play: no phase is set and no bun-cast result is being presented.</summary>
    public static bool CheckGamePhaseScreenTapOk() => gamePhase == GP.NotSet && !tavomanCastResultProcessNow;

    /// <summary>False while an area unlock runs.</summary>
    public static bool CheckGamePhaseCoinPkpkPurchaseOk() =>
        gamePhase is not (GP.AreaOtherUnlockExecute or GP.AreaRestoreUnlockExecute);

    public static bool CheckTutorialIsEnd() => tutorialProgress == TP.Finished;

    /// <summary>Whether the park may start something that interrupts the player now.</summary>
    public static bool InterruptAreaEventIsOk() =>
        currentScene == Scene.Main
        && CheckTutorialIsEnd()
        && CheckGamePhaseScreenTapOk()
        && openModalCounter == 0
        && friendAppearSoonTimer <= 0
        && !selectRestNow
        && !movieWorking
        && !tavomanCastResultProcessNow
        && !backGroundFrameOn;

    /// <summary>max_count of the inventory row, cut to 32 bits; the row must exist.</summary>
    public static int GetMaterialMaxCount(InventoryID inventoryID)
    {
        var row = Inventory.GetById((long)inventoryID) ?? throw new KeyNotFoundException($"no inventory row {(int)inventoryID}");
        return unchecked((int)row.max_count);
    }

    public static string? GetModalStackPeek() => modalStack is { Count: > 0 } stack ? stack.Peek() : null;

    /// <summary>The friend's generation (0, 2 or 3), or -1 for any other; the friend row must exist.</summary>
    public static int GetGenerationNumberByFriendId(long friend_id)
    {
        var row = Friend.GetById(friend_id) ?? throw new KeyNotFoundException($"no friend row {friend_id}");
        return row.generation_id switch
        {
            IdGenerationNothing => IdGenerationNothing,
            IdGeneration2nd => IdGeneration2nd,
            IdGenerationX => IdGenerationX,
            _ => -1,
        };
    }

    /// <summary>
    /// Refreshes <see cref="newGachaExists"/>: a printer newer than the largest one stored marks a new
    /// printer. With no printer published there is nothing newer, and the stored marks stay as they are.
    /// </summary>
    public static void CheckAndUpdateGachaList()
    {
        newGachaExists = SettingsStore.GetInt(PLAYERPREFS_NEW_GACHA_EXISTS, 1) == 1;
        var published = Gacha.PublishedList;
        if (published.Count == 0)
            return;
        int maxId = published.Max(g => g.id);
        int stored = SettingsStore.GetInt(PLAYERPREFS_MAX_GACHA_ID, 0);
        if (stored != 0 && maxId <= stored)
            return;
        SettingsStore.SetInt(PLAYERPREFS_MAX_GACHA_ID, maxId);
        SettingsStore.SetInt(PLAYERPREFS_NEW_GACHA_EXISTS, 1);
        SettingsStore.Save();
        newGachaExists = true;
    }

    /// <summary>Sends an error report to the server; its answer is not looked at.</summary>
    public static void SendClientReport(long playerid, string title, string message) =>
        ClientReportHook.Send(playerid, title, message);
}
