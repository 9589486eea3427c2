/*
 * Checks how ServerConfig reads the server's settings object. A missing key keeps its default and
 * sends one client report, while a key holding the wrong kind of value throws. Tests start from
 * Full, a record with all keys, then remove or change entries, build the config and compare its
 * properties with the record and the reports caught by a ClientReportRecorder.
 */
using Veko.Service.API.Model;

namespace Veko.Tests.Context;

public class ServerConfigTests
{
    /// <summary>
    /// The order is part of the test: reports are compared with it one by one, so a key must stand
    /// where the constructor reads it. The names also serve to find the properties by reflection.
    /// </summary>
    private static readonly string[] ReadingOrder =
    [
        "gacha_pkpk", "force_update_app_version", "friend_appear_take_user_exp", "friend_appear_take_friend_exp",
        "friend_appear_first_take_pkpk", "friend_motion_appear_first_take_pkpk", "user_toy_max_count",
        "friend_levelup_take_pkpk", "habitory_levelup_take_coin", "habitory_levelup_take_pkpk", "device_change_expire_sec",
        "user_present_max_count", "user_present_save_days", "tavoman_red_sleep_minute", "tavoman_blue_sleep_minute",
        "tavoman_red_active_minute", "tavoman_blue_active_minute", "tavoman_red_pkpk", "tavoman_red_ad_sleep_minute",
        "friend_appear_schedule_allow_delay_minute", "friend_appear_schedule_allow_early_minute",
        "friend_stay_count_bgm_change", "opening_movie_hash", "opening_movie_path", "user_area_max_friend", "tapjoy_ios",
        "tapjoy_android", "day_begin_time", "night_begin_time", "attraction_publish", "attraction_ticket_pkpk",
        "attraction_ticket_ad_sleep_minute", "attraction_max_pkpk_free", "attraction_max_coin", "attraction_max_material",
        "generation_lock_publish", "user_area_rest_toy_spot_friend_tension_up_coin",
        "user_area_rest_toy_spot_friend_tension_up_max_min",
    ];

    /// <summary>
    /// Keys in neither this set nor Texts get a number in Full. A flag or text key left out here
    /// would make even the full record fail with a FormatException.
    /// </summary>
    private static readonly HashSet<string> Bools = ["tapjoy_ios", "tapjoy_android", "attraction_publish", "generation_lock_publish"];
    private static readonly HashSet<string> Texts = ["opening_movie_hash", "opening_movie_path"];

    /// <summary>
    /// Numbers are derived from the key length and boxed as long: gacha_pkpk has 10 letters and
    /// gets 10007. They differ from the defaults, so a value that was not read shows up.
    /// </summary>
    private static Dictionary<string, object?> Full() => ReadingOrder.ToDictionary<string, string, object?>(
        k => k, k => Bools.Contains(k) ? true : Texts.Contains(k) ? (object)("v-" + k) : (long)(k.Length * 1000 + 7));

    /// <summary>
    /// Cuts the fixed text before and after the key out of a report's message, leaving just the
    /// key.
    /// </summary>
    private static string Named(Dictionary<string, object?> report) => ((string)report["message"]!)["キー:".Length..^" が含まれていません".Length];

    [Fact]
    public void A_full_object_sends_no_report_and_keeps_every_value()
    {
        using var recorder = new ClientReportRecorder();
        var config = new ServerConfig(Full());
        Assert.Empty(recorder.Reports);
        foreach (var key in ReadingOrder)
            Assert.Equal(Full()[key], typeof(ServerConfig).GetProperty(key)!.GetValue(config));
    }

    /// <summary>
    /// The two begin times have defaults of their own, 1800 and 600; the other cases fall back to
    /// 0, false or empty text.
    /// </summary>
    [Theory]
    [InlineData("night_begin_time", 1800L)]
    [InlineData("day_begin_time", 600L)]
    [InlineData("gacha_pkpk", 0L)]
    [InlineData("attraction_publish", false)]
    [InlineData("opening_movie_path", "")]
    public void A_missing_key_keeps_its_default_and_sends_one_report_naming_it(string key, object expected)
    {
        // The recorder has to exist before the config, because the reports are sent while the
        // constructor runs.
        using var recorder = new ClientReportRecorder();
        var record = Full();
        record.Remove(key);
        var config = new ServerConfig(record);

        Assert.Equal(expected, typeof(ServerConfig).GetProperty(key)!.GetValue(config));
        var report = Assert.Single(recorder.Reports);
        Assert.Equal(0L, report["playerid"]);
        Assert.Equal(" ServerConfig : KeyNotFoundException", report["title"]);
        Assert.Equal("キー:" + key + " が含まれていません", report["message"]);
        // Losing one begin time must not reset the other, which keeps the record's 14007 and not
        // its default of 600.
        if (key == "night_begin_time")
            Assert.Equal(Full()["day_begin_time"], config.day_begin_time);
    }

    [Fact]
    public void An_empty_object_reports_all_38_keys_in_reading_order()
    {
        using var recorder = new ClientReportRecorder();
        var config = new ServerConfig(new Dictionary<string, object?>());
        // One report for each key, and reading goes on after a miss instead of stopping at the
        // first.
        Assert.Equal(ReadingOrder, recorder.Reports.Select(Named));
        Assert.Equal(600, config.day_begin_time);
        Assert.Equal(1800, config.night_begin_time);
        Assert.False(config.attraction_publish);
        Assert.False(config.generation_lock_publish);
        Assert.Equal("", config.opening_movie_hash);
    }

    [Fact]
    public void Two_missing_keys_report_the_one_read_first_first()
    {
        using var recorder = new ClientReportRecorder();
        var record = Full();
        // Removed in the opposite of reading order, so the expected result can only come from the
        // order in which the constructor reads.
        record.Remove("generation_lock_publish");
        record.Remove("tavoman_red_pkpk");
        _ = new ServerConfig(record);
        Assert.Equal(["tavoman_red_pkpk", "generation_lock_publish"], recorder.Reports.Select(Named));
    }

    /// <summary>
    /// A key that is present gets no default, even when its value is null. Nothing is converted
    /// either: the text "12" is no number and 1 is no flag.
    /// </summary>
    [Theory]
    [InlineData("gacha_pkpk", "12")]
    [InlineData("gacha_pkpk", 1.5)]
    [InlineData("gacha_pkpk", null)]
    [InlineData("attraction_publish", 1L)]
    [InlineData("attraction_publish", "true")]
    [InlineData("opening_movie_path", null)]
    public void A_value_of_another_kind_is_a_malformed_answer(string key, object? value)
    {
        using var recorder = new ClientReportRecorder();
        var record = Full();
        record[key] = value;
        Assert.Throws<FormatException>(() => new ServerConfig(record));
        // An answer that is a list instead of an object fails the same way, whatever the case's
        // key and value.
        Assert.Throws<FormatException>(() => ServerConfig.From(new List<object?>()));
    }

    [Fact]
    public void Text_is_taken_unchanged_and_ranges_are_not_tested()
    {
        using var recorder = new ClientReportRecorder();
        var record = Full();
        record["opening_movie_path"] = "  movie/op%20ening.vmv ";
        record["night_begin_time"] = -5L;
        // The round trip through JSON gives From the kind of object a decoded answer holds. Outer
        // spaces and %20 must survive it, and a negative time is accepted.
        var config = ServerConfig.From(Brennow.Conversion.Json.Decode(Brennow.Conversion.Json.Encode(record)));
        Assert.Equal("  movie/op%20ening.vmv ", config.opening_movie_path);
        Assert.Equal(-5, config.night_begin_time);
    }
}
