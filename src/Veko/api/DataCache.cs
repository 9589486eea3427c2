using System.Globalization;
using Brennow;
using Brennow.Conversion;
using Engine;
using Master;
using ChallengeDaily = Veko.Service.API.Model.ChallengeDaily;
using Veko.Service.API.Model;

namespace Veko.Service.API;

/// <summary>
/// The process-wide copy of the player's server state: identity, session, server clock,
/// configuration, player record, park state, challenges, rankings and the master tables of the last
/// login. Every answer is merged by <see cref="UpdateCache(ResponseParser)"/>
/// before its requester's callback runs. The component on the kept object "DataCache" gives the
/// cache its life cycle: its creation empties the cache, its first frame sets the app version.
/// </summary>
public sealed partial class DataCache : Behaviour
{
    public const string ObjectName = "DataCache";
    public const string TodayLoginMainKey = "TodayLoginMain";
    public const string TodayLoginTitleKey = "TodayLoginTitle";
    private const string UserIdKey = "user_id";
    private const string UserTokenKey = "user_token";
    private const string HashListKey = "_assetBundle_hashs";
    private const string DayFormat = "yyyyMMdd";

    private IUserInfo? userInfoApp;

    public static DataCache? instance { get; private set; }

    /// <summary>The selected server environment; prefixes the identity and hash-list keys.</summary>
    public static string envName { get; private set; } = "";

    /// <summary>major x 10000 + minor x 100 + patch of the build version.</summary>
    public static int AppVersion { get; internal set; }

    /// <summary>The player id; 0 = none.</summary>
    public static long UserId { get; internal set; }

    public static string UserToken { get; internal set; } = "";

    /// <summary>Decimal text of the last data_version (asset-bundle addresses).</summary>
    public static string? DataVersion { get; private set; }

    /// <summary>Null until the server has sent one.</summary>
    public static string? SessionToken { get; internal set; }

    /// <summary>Null until master tables have arrived.</summary>
    public static string? MasterVersion { get; internal set; }

    public static long serverUnixTime { get; private set; }

    public static DateTime serverDate { get; private set; }

    /// <summary>The real-time clock (seconds since start) when the last server time arrived.</summary>
    public static float serverDateSetTime { get; private set; }

    /// <summary>Local midnight starting the day after <see cref="serverDate"/>.</summary>
    public static DateTime ServerTomorrow { get; private set; }

    /// <summary>Real seconds since the app started; replaced by tests.</summary>
    public static Func<double> realtimeSource { get; set; } = () => Time.realtimeSinceStartupAsDouble;

    public static ServerConfig? ServerConfig { get; private set; }
    public static User? User { get; private set; }
    public static Dictionary<long, UserArea> UserAreaDict { get; private set; } = new();
    public static Dictionary<long, UserToy> UserToyDict { get; private set; } = new();
    public static Dictionary<long, UserFriend> UserFriendDict { get; private set; } = new();
    /// <summary>An area answer merged here whose park events the park has not presented yet.</summary>
    public static Veko.Main.UnpresentedCastResult? UnpresentedCastResult { get; set; }
    public static Dictionary<long, UserKirakira> UserKirakiraDict { get; private set; } = new();
    public static Dictionary<long, UserFriendTalk> UserFriendTalkDict { get; internal set; } = new();
    public static ChallengeDaily[] ChallengeDailys { get; private set; } = [];
    public static Dictionary<long, UserGenerations> UserGenerationsDict { get; private set; } = new();
    public static Dictionary<long, UserGenerationUnlocks> UserGenerationUnlocksDict { get; private set; } = new();
    public static UserPresent[] UserPresents { get; private set; } = [];
    public static UserChallengeEvent[] UserChallengeEvents { get; private set; } = [];
    public static long[] UserChallengeEventsClearedIds { get; private set; } = [];
    public static long[] UserChallengeDailyIds { get; private set; } = [];
    public static long[]? UserChallengeDailyRewardIds { get; private set; }
    public static long[] UserChallengeAreaIds { get; private set; } = [];
    public static long[] UserChallengeFriendIds { get; private set; } = [];
    public static long[] UserChallengeFriendTalkIds { get; private set; } = [];
    public static UserChallenge[] UserChallenges { get; private set; } = [];
    public static long[] UserChallengeVisibleIds { get; private set; } = [];
    public static long[] UserChallengeVisibleRewardIds { get; private set; } = [];
    public static long[] UserChallengeClearedIds { get; private set; } = [];
    public static long UserFriendTodayAppearedCount { get; private set; }
    public static TavomanTiming[]? TavomanTimings { get; private set; }
    /// <summary>The player's ranking entries; null until an answer brought ranking data.</summary>
    public static Dictionary<long, UserAttractionRanking>? UserAttractionRankings { get; private set; }
    public static Dictionary<string, object?> masters { get; private set; } = new();

    private static long coinDisplay, pkpkDisplay, woodDisplay, clothDisplay, stoneDisplay, gumDisplay, ironDisplay;

    public static long tmp_coin_display { get => coinDisplay; set => coinDisplay = Math.Min(value, User.coinDisplayMax); }
    public static long tmp_pkpk_display { get => pkpkDisplay; set => pkpkDisplay = Math.Min(value, User.pkpkDisplayMax); }
    public static long tmp_material_wood_display { get => woodDisplay; set => woodDisplay = CapMaterial(value, InventoryID.Wood); }
    public static long tmp_material_cloth_display { get => clothDisplay; set => clothDisplay = CapMaterial(value, InventoryID.Cloth); }
    public static long tmp_material_stone_display { get => stoneDisplay; set => stoneDisplay = CapMaterial(value, InventoryID.Stone); }
    public static long tmp_material_gum_display { get => gumDisplay; set => gumDisplay = CapMaterial(value, InventoryID.Gum); }
    public static long tmp_material_iron_display { get => ironDisplay; set => ironDisplay = CapMaterial(value, InventoryID.Iron); }

    // ---- life cycle ------------------------------------------------------------------

    public static void Initialize()
    {
        if (instance) return;
        InstallReaders();
        var go = new GameObject(ObjectName);
        instance = go.AddComponent<DataCache>();
        Engine.Object.DontDestroyOnLoad(go);
        InitializeUserId();
    }

    public static bool Initialized() => instance;

    public static void DestroyInstance()
    {
        if (instance is null) return;
        if (instance) Destroy(instance.gameObject);
        instance = null;
    }

    protected override void Awake()
    {
        RefreshAll();
        userInfoApp = UserInfoApp.GetInstance();
    }

    protected override void Start() => AppVersion = ParseVersion(Settings.kBundleVersion);

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>major x 10000 + minor x 100 + patch; a part that does not read counts 0.</summary>
    internal static int ParseVersion(string version)
    {
        string[] parts = version.Split('.');
        int Part(int i) => i < parts.Length && int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;
        return Part(0) * 10000 + Part(1) * 100 + Part(2);
    }

    /// <summary>The models, master tables and client reports reach the cache through these.</summary>
    private static void InstallReaders()
    {
        PlayerStateSource.ServerNowDate = ServerNowDate;
        PlayerStateSource.ServerConfig = () => ServerConfig;
        PlayerStateSource.User = () => User;
        PlayerStateSource.ServerTomorrow = () => ServerTomorrow;
        PlayerStateSource.UserAreaIds = () => UserAreaDict.Keys;
        PlayerStateSource.UserChallengeVisibleIds = () => UserChallengeVisibleIds;
        PlayerStateSource.UserChallengeVisibleRewardIds = () => UserChallengeVisibleRewardIds;
        ServerClock.Now = ServerNowTime;
    }

    /// <summary>The credential values in use now (tokens, take-over password), which reports and fault screens blank out.</summary>
    internal static IEnumerable<string?> CredentialValues() => [UserToken, SessionToken, TakeOverPassword()];

    /// <summary>The take-over password of the cached player record as text; none while there is none (0).</summary>
    private static string? TakeOverPassword() =>
        User is { device_change_pw: not 0 } user ? user.device_change_pw.ToString(CultureInfo.InvariantCulture) : null;

    public static void SetEnvName(string name) => envName = name ?? "";

    // ---- identity --------------------------------------------------------------------

    public static bool HasUserId() => UserId != 0 && !string.IsNullOrEmpty(UserToken);

    public static void InitializeUserId()
    {
        string storedId = CredentialStore.GetString(envName + UserIdKey);
        UserId = long.TryParse(storedId, NumberStyles.Integer, CultureInfo.InvariantCulture, out long id) ? id : 0;
        UserToken = CredentialStore.GetString(envName + UserTokenKey);
        IUserInfo? platform = instance ? instance!.userInfoApp : null;
        if (HasUserId())
        {
            platform?.Save(envName, UserId, UserToken);
            return;
        }
        if (platform is not null && platform.Environment().Length > 0)
        {
            if (platform.Environment() == envName)
            {
                UserId = platform.UserId();
                UserToken = platform.Token() ?? "";
            }
            if (HasUserId())
            {
                Save();
                return;
            }
        }
        platform?.Remove();
    }

    /// <summary>Stores the identity in the owner-only credentials file and mirrors it to the platform store.</summary>
    public static void Save()
    {
        CredentialStore.SetString(envName + UserIdKey, UserId.ToString(CultureInfo.InvariantCulture));
        CredentialStore.SetString(envName + UserTokenKey, UserToken ?? "");
        CredentialStore.Save();
        if (instance) instance!.userInfoApp?.Save(envName, UserId, UserToken ?? "");
    }

    /// <summary>Removes the stored identity (the file is rewritten at once); memory keeps it until the next load.</summary>
    public static void DeleteUserToken()
    {
        CredentialStore.DeleteKey(envName + UserIdKey);
        CredentialStore.DeleteKey(envName + UserTokenKey);
        CredentialStore.Save();
        if (instance) instance!.userInfoApp?.Remove();
    }

    // ---- locally stored progress -------------------------------------------------------

    private static readonly string[] FirstVisitKeys =
    [
        "NavigationModal.CallPhase.FirstVisitTavomanModal", "NavigationModal.CallPhase.FirstVisitAreaChange",
        "NavigationModal.CallPhase.FirstVisitChallenge", "NavigationModal.CallPhase.FirstVisitFriendArchive",
        "NavigationModal.CallPhase.FirstVisitGacha", "NavigationModal.CallPhase.FirstVisitWumoTalk",
        "NavigationModal.CallPhase.FirstVisitMenu", "NavigationModal.CallPhase.FirstVisitToyArchive",
    ];

    public static void DeleteGameParam()
    {
        SettingsStore.SetInt("TutorialClear", 0);
        SettingsStore.DeleteKey(GameContext.PLAYERPREFS_ATTRACTION_TUTORIAL_PROGRESS);
        GameContext.attractionTutorialFinished = false;
        SettingsStore.DeleteKey(GameContext.PLAYERPREFS_MAX_GACHA_ID);
        SettingsStore.DeleteKey(GameContext.PLAYERPREFS_NEW_GACHA_EXISTS);
        UserChallengeChecker.DeleteStored();
        GameContext.generation2ndRecovered = false;
        foreach (string key in FirstVisitKeys) SettingsStore.SetInt(key, 0);
        SettingsStore.Save();
    }

    // ---- emptying ----------------------------------------------------------------------

    /// <summary>Forgets the player's state; identity, versions, session and server clock stay.</summary>
    public static void RefreshAll()
    {
        UnpresentedCastResult = null;
        ServerConfig = null;
        User = null;
        UserAreaDict = new();
        UserToyDict = new();
        UserFriendDict = new();
        UserKirakiraDict = new();
        UserFriendTalkDict = new();
        ChallengeDailys = [];
        UserGenerationsDict = new();
        UserGenerationUnlocksDict = new();
        UserPresents = [];
        UserChallengeEvents = [];
        UserChallengeEventsClearedIds = [];
        UserChallengeDailyIds = [];
        UserChallengeDailyRewardIds = null;
        UserChallengeAreaIds = [];
        // Cleared ids and rankings belong to the player too: a fresh start must not show the last player's.
        UserChallengeFriendIds = [];
        UserChallengeFriendTalkIds = [];
        UserChallenges = [];
        UserChallengeVisibleIds = [];
        UserChallengeVisibleRewardIds = [];
        UserChallengeClearedIds = [];
        UserFriendTodayAppearedCount = 0;
        TavomanTimings = null;
        UserAttractionRankings = null;
        ResetMasterCache();
    }

    public static void ResetMasterCache() => masters = new Dictionary<string, object?>();

    /// <summary>Every field back to its value at process start (tests).</summary>
    internal static void ResetForTests()
    {
        DestroyInstance();
        RefreshAll();
        envName = "";
        AppVersion = 0;
        UserId = 0;
        UserToken = "";
        DataVersion = null;
        SessionToken = null;
        MasterVersion = null;
        serverUnixTime = 0;
        serverDate = default;
        serverDateSetTime = 0;
        ServerTomorrow = default;
        coinDisplay = pkpkDisplay = woodDisplay = clothDisplay = stoneDisplay = gumDisplay = ironDisplay = 0;
        realtimeSource = () => Time.realtimeSinceStartupAsDouble;
        PlayerStateSource.ServerNowDate = () => default;
        PlayerStateSource.ServerConfig = () => null;
        PlayerStateSource.User = () => null;
        ServerClock.Now = () => GameClock.UnixSeconds;
    }

    // ---- server clock ------------------------------------------------------------------

    /// <summary>The last server time plus the whole real seconds since it arrived.</summary>
    public static long ServerNowTime() => serverUnixTime + (long)Elapsed();

    /// <summary>The last server date plus the real time since it arrived, fractions included.</summary>
    public static DateTime ServerNowDate() => serverDate.AddSeconds(Elapsed());

    private static float Elapsed() => (float)realtimeSource() - serverDateSetTime;

    public static bool HasTavomanTimings() => TavomanTimings is { Length: > 0 };

    /// <summary>The player's entry in that ranking; none when there is none or no ranking data arrived.</summary>
    public static UserAttractionRanking? GetUserAttractionRanking(long rankingId) =>
        UserAttractionRankings is { } rankings && rankings.TryGetValue(rankingId, out var entry) ? entry : null;

    // ---- stored hash list and daily marks ----------------------------------------------

    public static Dictionary<string, string>? GetAssetBundleHashs()
    {
        string text = SettingsStore.GetString(envName + HashListKey);
        if (string.IsNullOrEmpty(text)) return null;
        object? decoded;
        try
        {
            decoded = Json.Decode(text);
        }
        catch (Exception e) when (e is JsonDecodeException or FormatException or InvalidOperationException)
        {
            return null;
        }
        if (decoded is not Dictionary<string, object?> members) return null;
        var hashes = new Dictionary<string, string>(members.Count);
        foreach (var (name, value) in members)
            hashes[name] = Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
        return hashes;
    }

    public static void SaveAssetBundleHashs(Dictionary<string, string> hashes)
    {
        ArgumentNullException.ThrowIfNull(hashes);
        var members = hashes.ToDictionary(p => p.Key, p => (object?)p.Value);
        SettingsStore.SetString(envName + HashListKey, Json.Encode(members));
        SettingsStore.Save();
    }

    public static void DeleteAssetBundleHashs() => SettingsStore.DeleteKey(envName + HashListKey);

    public static bool IsTodayLoginMain() => IsToday(TodayLoginMainKey);

    public static bool IsTodayLoginTitle() => IsToday(TodayLoginTitleKey);

    public static void SetTodayLoginMain() => SetToday(TodayLoginMainKey);

    public static void SetTodayLoginTitle() => SetToday(TodayLoginTitleKey);

    private static string Today() => ServerNowDate().ToString(DayFormat, CultureInfo.InvariantCulture);

    private static bool IsToday(string key) => SettingsStore.HasKey(key) && SettingsStore.GetString(key) == Today();

    private static void SetToday(string key)
    {
        SettingsStore.SetString(key, Today());
        SettingsStore.Save();
    }

    // ---- display counters --------------------------------------------------------------

    public static void SetTemporayUserParams()
    {
        if (User is not { } user) return;
        tmp_coin_display = user.coin_display;
        tmp_pkpk_display = user.pkpk_display;
        long Material(int i) => i < user.materials.Length ? user.materials[i] : 0;
        tmp_material_wood_display = Material(0);
        tmp_material_cloth_display = Material(1);
        tmp_material_stone_display = Material(2);
        tmp_material_gum_display = Material(3);
        tmp_material_iron_display = Material(4);
    }

    /// <summary>Caps at the material's inventory limit; no cap while the inventory table is not loaded.</summary>
    private static long CapMaterial(long value, InventoryID id) =>
        Inventory.GetById((long)id) is null ? value : Math.Min(value, GameContext.GetMaterialMaxCount(id));
}
