/*
 * Turns one decoded JSON object into a read-only set of typed settings. From checks that the
 * answer's value is an object and passes it to the constructor, which reads key by key through
 * Long, Bool and Text. These share Take, which separates an absent key from a present one: absence
 * sends a report and yields the default, while a present value goes to a converter that throws
 * FormatException on the wrong kind. A failure therefore yields no instance, though reports
 * already sent for earlier keys stand.
 */
using System.Globalization;
using Veko;

namespace Veko.Service.API.Model;

/// <summary>
/// The game rules and switches the server hands to the client. A missing key keeps its default and
/// is reported to the server, one report per key in reading order; a value of another kind fails.
/// </summary>
public sealed class ServerConfig
{
    /// <summary>
    /// Title of the report for a missing key. It names an exception, yet a missing key throws
    /// nothing; reading goes on with the default.
    /// </summary>
    public const string ReportTitle = "ServerConfig : KeyNotFoundException";

    /// <summary>
    /// Property names match the JSON keys, but nothing binds them: the constructor names each key
    /// as a string, so a new setting needs both a property and a read there. Without setters, the
    /// values stay as the constructor left them.
    /// </summary>
    public long gacha_pkpk { get; }
    public long force_update_app_version { get; }
    public long device_change_expire_sec { get; }
    public long friend_appear_take_user_exp { get; }
    public long friend_appear_take_friend_exp { get; }
    public long friend_appear_first_take_pkpk { get; }
    public long friend_motion_appear_first_take_pkpk { get; }
    public long friend_levelup_take_pkpk { get; }
    public long habitory_levelup_take_coin { get; }
    public long habitory_levelup_take_pkpk { get; }
    public long user_toy_max_count { get; }
    public long user_present_max_count { get; }
    public long user_present_save_days { get; }
    public long tavoman_red_sleep_minute { get; }
    public long tavoman_blue_sleep_minute { get; }
    public long tavoman_red_active_minute { get; }
    public long tavoman_blue_active_minute { get; }
    public long tavoman_red_pkpk { get; }
    public long tavoman_red_ad_sleep_minute { get; }
    public long friend_appear_schedule_allow_delay_minute { get; }
    public long friend_appear_schedule_allow_early_minute { get; }
    public long friend_stay_count_bgm_change { get; }
    public long user_area_max_friend { get; }
    public string opening_movie_hash { get; }
    public string opening_movie_path { get; }
    public bool tapjoy_ios { get; }
    public bool tapjoy_android { get; }
    public long day_begin_time { get; }
    public long night_begin_time { get; }
    public bool attraction_publish { get; }
    public long attraction_ticket_pkpk { get; }
    public long attraction_ticket_ad_sleep_minute { get; }
    public long attraction_max_pkpk_free { get; }
    public long attraction_max_coin { get; }
    public long attraction_max_material { get; }
    public bool generation_lock_publish { get; }
    public long user_area_rest_toy_spot_friend_tension_up_coin { get; }
    public long user_area_rest_toy_spot_friend_tension_up_max_min { get; }

    /// <summary>Reads the 38 keys in their fixed order from one decoded JSON object; other keys are ignored.</summary>
    public ServerConfig(Dictionary<string, object?> config)
    {
        // A null passed straight to the constructor raises ArgumentNullException; through From it
        // fails the type test first and raises FormatException.
        ArgumentNullException.ThrowIfNull(config);
        // The order of these reads sets the order of the reports, and it differs from the order of
        // the properties: device_change_expire_sec is declared third but read after
        // habitory_levelup_take_pkpk. A stored 0 may come from a key sent as 0 or from one left
        // out; only the report tells them apart.
        gacha_pkpk = Long(config, "gacha_pkpk", 0);
        force_update_app_version = Long(config, "force_update_app_version", 0);
        friend_appear_take_user_exp = Long(config, "friend_appear_take_user_exp", 0);
        friend_appear_take_friend_exp = Long(config, "friend_appear_take_friend_exp", 0);
        friend_appear_first_take_pkpk = Long(config, "friend_appear_first_take_pkpk", 0);
        friend_motion_appear_first_take_pkpk = Long(config, "friend_motion_appear_first_take_pkpk", 0);
        user_toy_max_count = Long(config, "user_toy_max_count", 0);
        friend_levelup_take_pkpk = Long(config, "friend_levelup_take_pkpk", 0);
        habitory_levelup_take_coin = Long(config, "habitory_levelup_take_coin", 0);
        habitory_levelup_take_pkpk = Long(config, "habitory_levelup_take_pkpk", 0);
        device_change_expire_sec = Long(config, "device_change_expire_sec", 0);
        user_present_max_count = Long(config, "user_present_max_count", 0);
        user_present_save_days = Long(config, "user_present_save_days", 0);
        tavoman_red_sleep_minute = Long(config, "tavoman_red_sleep_minute", 0);
        tavoman_blue_sleep_minute = Long(config, "tavoman_blue_sleep_minute", 0);
        tavoman_red_active_minute = Long(config, "tavoman_red_active_minute", 0);
        tavoman_blue_active_minute = Long(config, "tavoman_blue_active_minute", 0);
        tavoman_red_pkpk = Long(config, "tavoman_red_pkpk", 0);
        tavoman_red_ad_sleep_minute = Long(config, "tavoman_red_ad_sleep_minute", 0);
        friend_appear_schedule_allow_delay_minute = Long(config, "friend_appear_schedule_allow_delay_minute", 0);
        friend_appear_schedule_allow_early_minute = Long(config, "friend_appear_schedule_allow_early_minute", 0);
        friend_stay_count_bgm_change = Long(config, "friend_stay_count_bgm_change", 0);
        opening_movie_hash = Text(config, "opening_movie_hash", "");
        opening_movie_path = Text(config, "opening_movie_path", "");
        user_area_max_friend = Long(config, "user_area_max_friend", 0);
        tapjoy_ios = Bool(config, "tapjoy_ios", false);
        tapjoy_android = Bool(config, "tapjoy_android", false);
        // This key and the next are the only numeric reads with a non-zero default: without them
        // the object holds 600 and 1800, so the two begin times stay distinct and ascending.
        day_begin_time = Long(config, "day_begin_time", 600);
        night_begin_time = Long(config, "night_begin_time", 1800);
        attraction_publish = Bool(config, "attraction_publish", false);
        attraction_ticket_pkpk = Long(config, "attraction_ticket_pkpk", 0);
        attraction_ticket_ad_sleep_minute = Long(config, "attraction_ticket_ad_sleep_minute", 0);
        attraction_max_pkpk_free = Long(config, "attraction_max_pkpk_free", 0);
        attraction_max_coin = Long(config, "attraction_max_coin", 0);
        attraction_max_material = Long(config, "attraction_max_material", 0);
        generation_lock_publish = Bool(config, "generation_lock_publish", false);
        user_area_rest_toy_spot_friend_tension_up_coin = Long(config, "user_area_rest_toy_spot_friend_tension_up_coin", 0);
        user_area_rest_toy_spot_friend_tension_up_max_min = Long(config, "user_area_rest_toy_spot_friend_tension_up_max_min", 0);
    }

    /// <summary>The configuration of a decoded answer's value; anything but a JSON object is malformed.</summary>
    public static ServerConfig From(object? config) =>
        config is Dictionary<string, object?> d ? new ServerConfig(d) : throw new FormatException("config is not an object");

    /// <summary>Reports one missing key to the server.</summary>
    public static void KeyNotFoundError(string keyString) =>
        GameContext.SendClientReport(0, ReportTitle, "キー:" + keyString + " が含まれていません");

    /// <summary>
    /// Accepts only a boxed long. A double such as 5.0, a numeric string or a null under a present
    /// key throws instead of being converted or replaced by the default.
    /// </summary>
    private static long Long(Dictionary<string, object?> config, string key, long missing) =>
        Take(config, key, missing, value => value is long l ? l : throw Malformed(key, value, "a whole number"));

    private static bool Bool(Dictionary<string, object?> config, string key, bool missing) =>
        Take(config, key, missing, value => value is bool b ? b : throw Malformed(key, value, "a boolean"));

    /// <summary>
    /// More lenient than the other readers: numbers become text with the invariant culture, so a
    /// double 1.5 gives "1.5" even where the locale writes a decimal comma. A boolean or null still
    /// throws.
    /// </summary>
    private static string Text(Dictionary<string, object?> config, string key, string missing) =>
        Take(config, key, missing, value => value switch
        {
            string s => s,
            long or ulong or double => Convert.ToString(value, CultureInfo.InvariantCulture)!,
            _ => throw Malformed(key, value, "a text"),
        });

    /// <summary>
    /// Tests for the key rather than for a null value, so a key sent as null counts as present: it
    /// is not reported and reaches convert, which rejects it in all three readers. The default is
    /// returned as it is, without passing through convert.
    /// </summary>
    private static T Take<T>(Dictionary<string, object?> config, string key, T missing, Func<object?, T> convert)
    {
        if (!config.TryGetValue(key, out var value))
        {
            KeyNotFoundError(key);
            return missing;
        }
        return convert(value);
    }

    /// <summary>
    /// Builds the exception without throwing it, so that callers can use it in throw expressions. A
    /// string under gacha_pkpk gives "config key 'gacha_pkpk' holds String, not a whole number";
    /// the message carries the value's type, not the value.
    /// </summary>
    private static FormatException Malformed(string key, object? value, string expected) =>
        new($"config key '{key}' holds {(value is null ? "null" : value.GetType().Name)}, not {expected}");
}
