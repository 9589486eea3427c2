using System.Text.Json.Nodes;
using Veko.LocalServer.Routing;
using Veko.LocalServer.State;

namespace Veko.LocalServer;

/// <summary>The game rules this server hands out: the client configuration and a new player's start.</summary>
public sealed class ServerRules
{
    public long DataVersion { get; init; } = 1;

    public long StartCoin { get; init; } = 1000;
    public long StartPkpkFree { get; init; } = 100;
    public long StartAttractionTicket { get; init; } = 5;

    /// <summary>Seed of the printer draws; a player's n-th pull under one seed always makes the same toy.</summary>
    public long GachaSeed { get; init; }

    /// <summary>
    /// The printers' weights: printer id to (toy id, weight). A printer not listed draws every
    /// published toy, weighted by rarity through <see cref="GachaRarityWeights"/>.
    /// </summary>
    public IReadOnlyDictionary<long, IReadOnlyList<(long ToyId, long Weight)>> GachaWeights { get; init; } =
        new Dictionary<long, IReadOnlyList<(long, long)>>();

    /// <summary>Weight of a toy of rarity 1, 2, ... (rarities above the last take the last).</summary>
    public IReadOnlyList<long> GachaRarityWeights { get; init; } = [40, 30, 20, 8, 2];

    /// <summary>Most of one toy a player holds; a pull beyond it turns into the toy's barter materials.</summary>
    public long UserToyMaxCount { get; init; } = 99;

    /// <summary>How many friends an area holds at most ("user_area_max_friend").</summary>
    public long UserAreaMaxFriend { get; init; } = 6;

    /// <summary>Caps of what one attraction play pays out.</summary>
    public long AttractionMaxCoin { get; init; } = 30;
    public long AttractionMaxMaterial { get; init; } = 10;

    /// <summary>
    /// The shortest a rewarded video's play can take, start report to success report, server clock: the
    /// client's stand-in clip's 5 s less a second for the start report's way to the server. A success
    /// reported sooner is refused and pays nothing.
    /// </summary>
    public double AdMovieSeconds { get; init; } = 4;

    /// <summary>Minutes between two videos that pay for a play.</summary>
    public long AttractionAdSleepMinute { get; init; } = 60;

    /// <summary>
    /// The most one row can be worth (a step and a row full of buns at the top combo rate): a claimed
    /// score above distance times this is cut down to it.
    /// </summary>
    public long AttractionMaxScorePerRow { get; init; } = 5_100;

    /// <summary>
    /// A run's countdown in game seconds, and the quickest a step can be in game seconds (the avatar's
    /// step time over its top speed-up, 0.18 / 1.2) while the game clock runs at most this much faster
    /// than the wall clock: a result claims no more rows than these allow.
    /// </summary>
    public double AttractionRunSeconds { get; init; } = 60;
    public double AttractionFastestStepSeconds { get; init; } = 0.15;
    public double AttractionTopGameSpeed { get; init; } = 1.2;

    /// <summary>The most rows a whole run can reach; a claim of more is refused.</summary>
    public long AttractionMaxDistance => (long)Math.Ceiling(AttractionRunSeconds / AttractionFastestStepSeconds);

    /// <summary>The most rows a run can have reached <paramref name="elapsedSeconds"/> (wall clock) after its start.</summary>
    public long AttractionReach(double elapsedSeconds) =>
        Math.Min(AttractionMaxDistance, (long)Math.Floor(Math.Max(0, elapsedSeconds) * AttractionTopGameSpeed / AttractionFastestStepSeconds));

    /// <summary>The materials the playfield places (wood, cloth, stone); a run picks up no other kind.</summary>
    public int AttractionMaterialKinds { get; init; } = 3;

    /// <summary>
    /// Buns: how long each colour keeps friends coming and how long until it may be given again (minutes;
    /// short, so that a player sees a friend soon), and the red bun's price in pkpk.
    /// </summary>
    public long TavomanBlueActiveMinute { get; init; } = 3;
    public long TavomanBlueSleepMinute { get; init; } = 5;
    public long TavomanRedActiveMinute { get; init; } = 5;
    public long TavomanRedSleepMinute { get; init; }
    public long TavomanRedPkpk { get; init; } = 10;
    public long TavomanRedAdSleepMinute { get; init; } = 10;

    /// <summary>Seconds from a bun to the first friend, and between two later ones (a red bun calls twice as often).</summary>
    public long FirstArrivalSeconds { get; init; } = 20;
    public long ArrivalEverySeconds { get; init; } = 90;

    /// <summary>Seed of the arrivals: under one seed the same timings bring the same friends.</summary>
    public long ArrivalSeed { get; init; }

    /// <summary>How long an arrived friend stays, in seconds: long enough to find, tap and watch it.</summary>
    public long FriendStaySeconds { get; init; } = 600;

    /// <summary>What a friend's visit pays: coins per its take number, and what each friend that went away leaves.</summary>
    public long ArrivalCoinPerTakeNo { get; init; } = 5;
    public long GoingAwayCoin { get; init; } = 3;

    public long FriendAppearTakeUserExp { get; init; } = 25;
    public long FriendAppearTakeFriendExp { get; init; } = 10;
    public long FriendAppearFirstTakePkpk { get; init; } = 5;
    public long FriendLevelupTakePkpk { get; init; } = 5;
    public long HabitoryLevelupTakeCoin { get; init; } = 500;
    public long HabitoryLevelupTakePkpk { get; init; } = 10;
    public long FriendMotionAppearFirstTakePkpk { get; init; } = 5;

    /// <summary>How often, in percent, a visiting friend that has extended motions shows one of them.</summary>
    public long FriendMotionExtendPercent { get; init; } = 35;

    /// <summary>
    /// Sparkles: how many wait in an area at once (on different spots of the area's <see cref="SparkleSpots"/>),
    /// and seconds from placing one to its showing (short, so that a player sees one within a minute).
    /// </summary>
    public long SparklesPerArea { get; init; } = 2;
    public long SparkleSpots { get; init; } = Bundles.AreaBundleAssets.SparkleSpots;
    public long SparkleDelaySeconds { get; init; } = 20;

    /// <summary>Seed of the sparkles: under one seed a player's n-th sparkle lies on the same spot with the same reward.</summary>
    public long SparkleSeed { get; init; }

    /// <summary>What a sparkle may hold: inventory id, least and most of it, weight (2 free pkpk, 4 coin, 5 to 9 the materials).</summary>
    public IReadOnlyList<(long InventoryId, long Min, long Max, long Weight)> SparkleRewards { get; init; } =
        [(4, 1, 1, 30), (4, 2, 30, 20), (2, 1, 1, 10), (5, 1, 150, 10), (6, 1, 5, 8), (7, 1, 5, 8), (8, 1, 5, 7), (9, 1, 5, 7)];

    /// <summary>One sparkle in this many is rare.</summary>
    public long SparkleRareOneIn { get; init; } = 5;

    /// <summary>The opening movie's path in the configuration (leading "/" and all).</summary>
    public string OpeningMoviePath { get; init; } = Movies.MovieEndpoints.ConfiguredPath;

    /// <summary>The digest the configuration announces; by default the served file's own.</summary>
    public string? OpeningMovieHash { get; init; }

    /// <summary>Seconds over which the movie file is sent in even pieces, as a slow line would (0: at once).</summary>
    public double OpeningMovieSendSeconds { get; init; }

    /// <summary>The app versions served: major x 10000 + minor x 100 + patch, each part 0..99.</summary>
    public long MinAppVersion { get; init; }
    public long MaxAppVersion { get; init; } = 99_99_99;

    /// <summary>Coins one stay extension costs.</summary>
    public long TensionUpCoin { get; init; } = 100;

    /// <summary>Minutes one stay extension adds to the stay's end (and the scale of the client's gauge).</summary>
    public long TensionUpMaxMinutes { get; init; } = 60;

    /// <summary>A seed mixed from its parts, the same in every run (unlike string or HashCode hashing).</summary>
    public static int Mix(params long[] parts)
    {
        ulong h = 1469598103934665603UL;
        foreach (long part in parts)
            h = (h ^ (ulong)part) * 1099511628211UL;
        return (int)(h & 0x7fffffff);
    }

    public long RequireAppVersion(long version) =>
        version >= MinAppVersion && version <= MaxAppVersion ? version : throw RequestRejectedException.BadField("app_version");

    /// <summary>What a new player finds in the present box: the present's field, amount (a toy's id) and comment.</summary>
    public IReadOnlyList<(string Field, long Value, string Comment)> WelcomePresents { get; init; } =
        [("take_coin", 500, WelcomeComment), ("take_wood", 20, WelcomeComment), ("take_toy_id", 2, WelcomeComment)];

    public const string WelcomeComment = "ようこそプレゼント";

    public void InitNewPlayer(PlayerRecord player, long now)
    {
        player.Coin = StartCoin;
        player.PkpkFree = StartPkpkFree;
        player.AttractionTicket = StartAttractionTicket;
        player.AttractionTicketRecoverStarted = now;
        player.CreatedAt = now;
        foreach (var (field, value, comment) in WelcomePresents)
            player.Presents.Add(new PresentRecord { Id = ++player.LastPresentId, Field = field, Value = value, Comment = comment, Created = now });
    }

    public JsonObject Config() => new()
    {
        ["gacha_pkpk"] = 50,
        ["force_update_app_version"] = 0,
        ["friend_appear_take_user_exp"] = FriendAppearTakeUserExp,
        ["friend_appear_take_friend_exp"] = FriendAppearTakeFriendExp,
        ["friend_appear_first_take_pkpk"] = FriendAppearFirstTakePkpk,
        ["friend_motion_appear_first_take_pkpk"] = FriendMotionAppearFirstTakePkpk,
        ["user_toy_max_count"] = UserToyMaxCount,
        ["friend_levelup_take_pkpk"] = FriendLevelupTakePkpk,
        ["habitory_levelup_take_coin"] = HabitoryLevelupTakeCoin,
        ["habitory_levelup_take_pkpk"] = HabitoryLevelupTakePkpk,
        ["device_change_expire_sec"] = 86400,
        ["user_present_max_count"] = 100,
        ["user_present_save_days"] = 30,
        ["tavoman_red_sleep_minute"] = TavomanRedSleepMinute,
        ["tavoman_blue_sleep_minute"] = TavomanBlueSleepMinute,
        ["tavoman_red_active_minute"] = TavomanRedActiveMinute,
        ["tavoman_blue_active_minute"] = TavomanBlueActiveMinute,
        ["tavoman_red_pkpk"] = TavomanRedPkpk,
        ["tavoman_red_ad_sleep_minute"] = TavomanRedAdSleepMinute,
        ["friend_appear_schedule_allow_delay_minute"] = 5,
        ["friend_appear_schedule_allow_early_minute"] = 0,
        ["friend_stay_count_bgm_change"] = 3,
        ["opening_movie_hash"] = OpeningMovieHash ?? Movies.OpeningMovie.Md5,
        ["opening_movie_path"] = OpeningMoviePath,
        ["user_area_max_friend"] = UserAreaMaxFriend,
        ["tapjoy_ios"] = false,
        // The desktop follows the Android paths: its in-window offer wall is offered.
        ["tapjoy_android"] = true,
        ["day_begin_time"] = 600,
        ["night_begin_time"] = 1800,
        ["attraction_publish"] = true,
        ["attraction_ticket_pkpk"] = 10,
        ["attraction_ticket_ad_sleep_minute"] = AttractionAdSleepMinute,
        ["attraction_max_pkpk_free"] = 5,
        ["attraction_max_coin"] = AttractionMaxCoin,
        ["attraction_max_material"] = AttractionMaxMaterial,
        ["generation_lock_publish"] = true,
        ["user_area_rest_toy_spot_friend_tension_up_coin"] = TensionUpCoin,
        ["user_area_rest_toy_spot_friend_tension_up_max_min"] = TensionUpMaxMinutes,
    };
}
