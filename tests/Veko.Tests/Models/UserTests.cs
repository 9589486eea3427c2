/*
 * Checks how a User is built from a parsed login record and what its balances, experience,
 * materials and coin checks answer afterwards. Each test opens a ModelWorld first, then builds a
 * User, mostly through Build, which parses the fixture, applies an optional change and calls the
 * constructor. Results are read from the object itself or from the reports the world collects.
 * ReadingOrder drives the per-key cases, the full comparison and the expected report order, and
 * UserTimerTests fills its records from it, so it has to follow the constructor's reading order.
 */
using Master;
using Veko.Service.API.Model;

namespace Veko.Tests.Models;

public class UserTests
{
    // A login answer's "user" object, every key present.
    private const string Fixture = """
        {"playerid":4102,"name":"\u307f\u3069\u308a","level":3,"exp":420,"last_accessed_area_id":2,
         "attraction_ticket":4,"attraction_ticket_recover_started":1799999000,"last_attraction_ticket_ad_used":1799990000,
         "attraction_play_count":17,"attraction_coin":230,"attraction_hiscore":18250,
         "coin":1234567890,"pkpk":1500,"pkpk_free":1200,"pkpk_paid":300,
         "wood":11,"cloth":22,"stone":33,"gum":44,"iron":55,
         "bgm":true,"se":false,"voice":true,"push":false,"push_remote_all_user":true,
         "push_local_tavoman_blue":true,"push_local_tavoman_red":false,
         "last_tavoman_blue_used":1799998000,"last_tavoman_red_used":1799997000,"last_tavoman_red_pkpk_used":1799996000,
         "last_tavoman_red_ad_used":1799995000,"last_tavoman_blue_used_this_area":1799994000,
         "last_tavoman_red_ad_used_this_area":1799993000,"last_tavoman_red_pkpk_used_this_area":1799992000,
         "device_change_pw":73914205,"device_change_started":1799900000,"an_unknown_key":"ignored"}
        """;

    // The keys in the order construction reads them.
    public static readonly string[] ReadingOrder =
    [
        "playerid", "name", "level", "exp", "last_accessed_area_id", "attraction_ticket", "attraction_ticket_recover_started",
        "last_attraction_ticket_ad_used", "attraction_play_count", "attraction_coin", "attraction_hiscore", "coin", "pkpk",
        "pkpk_free", "pkpk_paid", "wood", "cloth", "stone", "gum", "iron", "bgm", "se", "voice", "push", "push_remote_all_user",
        "push_local_tavoman_blue", "push_local_tavoman_red", "last_tavoman_blue_used", "last_tavoman_red_used",
        "last_tavoman_red_pkpk_used", "last_tavoman_red_ad_used", "last_tavoman_blue_used_this_area",
        "last_tavoman_red_ad_used_this_area", "last_tavoman_red_pkpk_used_this_area", "device_change_pw", "device_change_started",
    ];

    /// <summary>
    /// The position here is the slot in user.materials, wood at 0 up to iron at 4, so Array.IndexOf
    /// on this list finds the slot to check.
    /// </summary>
    private static readonly string[] Materials = ["wood", "cloth", "stone", "gum", "iron"];

    public static TheoryData<string> Keys() => new(ReadingOrder);

    /// <summary>
    /// Parses the fixture anew on each call, so a change made for one test cannot reach another.
    /// The change edits the parsed dictionary before construction; without one the full record is
    /// used.
    /// </summary>
    private static User Build(Action<Dictionary<string, object?>>? change = null)
    {
        var json = ModelWorld.Json(Fixture);
        change?.Invoke(json);
        return new User(json);
    }

    [Fact]
    public void A_full_record_reads_every_key_and_sends_no_report()
    {
        using var world = new ModelWorld();
        var user = Build();
        var json = ModelWorld.Json(Fixture);

        Assert.Empty(world.Reports.Reports);
        Assert.Equal("みどり", user.name);
        Assert.Equal([11L, 22, 33, 44, 55], user.materials);
        Assert.True(user.push_remote_all_user);
        // Materials and name were compared above, and push is left out because it is stored in
        // push_remote_all_user. The other keys must each have a User property of exactly the same
        // name, or GetProperty returns null and the test fails here.
        foreach (var key in ReadingOrder.Except(Materials).Except(["name", "push"]))
            Assert.Equal(json[key], typeof(User).GetProperty(key)!.GetValue(user));
    }

    [Theory]
    [MemberData(nameof(Keys))]
    public void A_missing_key_sends_one_report_naming_it_and_keeps_the_default(string key)
    {
        // The initializer runs after the ModelWorld constructor, so Build already has a world. The
        // cached user supplies the report's player id, which is why 4102 is expected even when
        // playerid is the removed key.
        using var world = new ModelWorld { CachedUser = Build() };
        // Leaves only the reports of the second construction to be counted.
        world.Reports.Reports.Clear();
        var user = Build(json => json.Remove(key));

        var report = Assert.Single(world.Reports.Reports);
        Assert.Equal(4102L, report["playerid"]);
        Assert.Equal(" User : KeyNotFoundException", report["title"]);
        Assert.Equal("次のキーが含まれていません：" + key, report["message"]);
        if (key == "push")
            Assert.True(user.push_remote_all_user); // the later key still sets the switch
        else if (Array.IndexOf(Materials, key) is var m and >= 0)
            Assert.Equal(0, user.materials[m]);
        else if (key == "name")
            Assert.Equal("", user.name);
        else
        {
            // Removing push_remote_all_user also ends up here: the fixture's push is false, so the
            // switch is false either way.
            var value = typeof(User).GetProperty(key)!.GetValue(user);
            // The expected default follows the property's own type, false for a bool and 0 for a
            // number. The cast to object gives both branches a common type and keeps 0 boxed as a
            // long.
            Assert.Equal(value is bool ? false : (object)0L, value);
        }
    }

    /// <summary>
    /// A missing key does not stop construction, so an empty record runs through all the keys and
    /// still yields a usable object with zero balances.
    /// </summary>
    [Fact]
    public void An_empty_object_sends_one_report_per_key_in_reading_order_with_no_cached_player()
    {
        using var world = new ModelWorld();
        var user = new User(new Dictionary<string, object?>());

        // The range cuts the fixed message prefix and leaves the key, so this one comparison
        // covers the number of reports, their keys and their order.
        Assert.Equal(ReadingOrder, world.Reports.Reports.Select(r => ((string)r["message"]!)["次のキーが含まれていません：".Length..]));
        // With no cached user to take the id from, the reports carry 0.
        Assert.All(world.Reports.Reports, r => Assert.Equal(0L, r["playerid"]));
        Assert.Equal("0", user.CoinDisplay());
        Assert.Equal(new long[5], user.materials);
    }

    /// <summary>
    /// In both cases the two keys disagree and the expected value is that of push_remote_all_user,
    /// so the test fails if push is applied last.
    /// </summary>
    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, false, false)]
    public void The_current_push_key_overrides_the_older_one(bool push, bool pushRemoteAllUser, bool expected)
    {
        using var world = new ModelWorld();
        var user = Build(json => { json["push"] = push; json["push_remote_all_user"] = pushRemoteAllUser; });
        Assert.Equal(expected, user.push_remote_all_user);
    }

    /// <summary>
    /// The second argument is JSON text, parsed by ModelWorld.Value: a quoted number, null, a
    /// fraction, a number above long.MaxValue, a list, a number for a bool and so on. Unlike a
    /// missing key, which is reported and defaulted, a present value of the wrong kind makes
    /// construction fail, and the failure is checked against the record and key names.
    /// </summary>
    [Theory]
    [InlineData("coin", "\"12\"")]
    [InlineData("level", "null")]
    [InlineData("exp", "1.5")]
    [InlineData("playerid", "18446744073709551615")]
    [InlineData("gum", "[1]")]
    [InlineData("bgm", "1")]
    [InlineData("se", "\"true\"")]
    [InlineData("push", "null")]
    [InlineData("device_change_pw", "\"0123\"")]
    public void A_value_of_another_kind_fails_the_record(string key, string value)
    {
        using var world = new ModelWorld();
        MalformedAssert.Fails(() => Build(json => json[key] = ModelWorld.Value(value)), "User", key);
    }

    /// <summary>
    /// The name is the exception to the rule above: a number, null or object gives an empty name
    /// and no failure. A missing name also ends up empty, but sends a report.
    /// </summary>
    [Theory]
    [InlineData("7")]
    [InlineData("null")]
    [InlineData("{}")]
    public void A_name_of_another_kind_leaves_the_name_empty_without_a_report(string value)
    {
        using var world = new ModelWorld();
        var user = Build(json => json["name"] = ModelWorld.Value(value));
        Assert.Equal("", user.name);
        Assert.Empty(world.Reports.Reports);
    }

    /// <summary>
    /// The display forms stop at 999,999,999 while the stored balance keeps its value, so spending
    /// logic can rely on coin and not on coin_display.
    /// </summary>
    [Fact]
    public void Balances_keep_their_whole_value_while_the_display_copies_cap()
    {
        using var world = new ModelWorld();
        var user = Build();

        Assert.Equal(1234567890, user.coin);
        Assert.Equal(999999999, user.coin_display);
        Assert.Equal("999,999,999", user.CoinDisplay());
        // Passing an amount formats that amount only; the next line shows that the stored display
        // copy is unchanged.
        Assert.Equal("5,000", user.CoinDisplay(5000));
        Assert.Equal(999999999, user.coin_display);
        Assert.Equal(user.CoinDisplay(), user.CoinDisplay(user.coin));
        Assert.Equal("1,500", user.PkPkDisplay());
        Assert.Equal("999,999,999", user.PkPkDisplay(1_000_000_000));
        Assert.Equal("1,200", user.PkPkFreeDisplay());
        Assert.Equal("300", user.PkPkPaidDisplay());

        // Assigning a balance has to refresh its display too. The four values cover an ordinary
        // amount, zero, one above the cap and one exactly at the cap.
        user.coin = 1234567;
        user.pkpk = 0;
        user.pkpk_free = 2_000_000_000;
        user.pkpk_paid = 999999999;
        Assert.Equal(("1,234,567", "0", "999,999,999", "999,999,999"),
            (user.CoinDisplay(), user.PkPkDisplay(), user.PkPkFreeDisplay(), user.PkPkPaidDisplay()));
        Assert.Equal(2_000_000_000, user.pkpk_free);
    }

    /// <summary>
    /// A row's exp is the amount needed to reach that level from the one before. Level 3 starts at
    /// 100 + 250 = 350, so 420 exp is 70 into the level, and the next needs level 4's 400. Level 4
    /// starts at 750 and has no following row, so the need is 0.
    /// </summary>
    [Theory]
    [InlineData(1, 50, 50, 100)]
    [InlineData(2, 150, 50, 250)]
    [InlineData(3, 420, 70, 400)]
    [InlineData(4, 750, 0, 0)]
    public void Experience_counts_from_the_start_of_the_current_level(long level, long exp, long inLevel, long need)
    {
        using var world = new ModelWorld();
        // Level 1's 999 must never enter the sum; if it did, every expected value in the cases
        // would shift.
        world.Load<PlayerLevelup, PlayerLevelupEntity>(
            new() { level = 1, exp = 999 }, new() { level = 2, exp = 100 }, new() { level = 3, exp = 250 }, new() { level = 4, exp = 400 });
        var user = Build(json => { json["level"] = level; json["exp"] = exp; });
        Assert.Equal(inLevel, user.expInCurrentLevel);
        Assert.Equal(need, user.needExp);
    }

    [Fact]
    public void Each_material_is_checked_against_its_own_cap()
    {
        using var world = new ModelWorld();
        world.LoadInventory(wood: 100, cloth: 200, stone: 300, gum: 400, iron: 500);
        var user = Build(); // holds 11, 22, 33, 44, 55

        // Held plus gained may equal the cap: wood 11 + 89 = 100 and iron 55 + 445 = 500 are no
        // overflow.
        Assert.False(user.CheckMaterialOverflow([89, 178, 267, 356, 445])); // every one exactly at its cap
        // One material over is enough: cloth 22 + 179 = 201 against 200, and below wood 11 + 90 =
        // 101 against 100.
        Assert.True(user.CheckMaterialOverflow([0, 179, 0, 0, 0]));
        Assert.True(user.CheckMaterialOverflow([90, 0, 0, 0, 0]));
        Assert.False(user.CheckMaterialOverflow([0, 150, 0, 0, 0])); // past wood's cap, within cloth's
        // The display cuts the given amount to the cap of the chosen material, so 250 shows as 200
        // for cloth but stays 250 for stone, whose cap is 300.
        Assert.Equal("200", user.MaterialDisplay(250, InventoryID.Cloth));
        Assert.Equal("250", user.MaterialDisplay(250, InventoryID.Stone));
        Assert.Equal("500", user.MaterialDisplay(1234, InventoryID.Iron));
    }

    /// <summary>
    /// Valid indexes are 0 to 4; one step outside on either side gives "0" and no exception.
    /// </summary>
    [Theory]
    [InlineData(-1, "0")]
    [InlineData(0, "11")]
    [InlineData(4, "55")]
    [InlineData(5, "0")]
    public void Material_by_index_shows_the_held_amount_inside_the_five(int index, string expected)
    {
        using var world = new ModelWorld();
        world.LoadInventory(100, 200, 300, 400, 500);
        Assert.Equal(expected, Build().MaterialByConstIndexDisplay(index));
    }

    [Fact]
    public void Material_and_coin_needs()
    {
        using var world = new ModelWorld();
        var user = Build();
        // Needing exactly what is held suffices; one gum more than the 44 held does not.
        Assert.True(user.CheckMaterialSuffice([11, 22, 33, 44, 55]));
        Assert.False(user.CheckMaterialSuffice([0, 0, 0, 45, 0]));
        // The list must have an entry for each material. A shorter one is rejected even though
        // these three amounts are held.
        Assert.Throws<ArgumentException>(() => user.CheckMaterialSuffice([1, 2, 3]));

        world.CachedUser = Build(json => json["attraction_coin"] = 100L);
        Assert.True(user.CheckAttractionCoinSuffice(100));
        Assert.False(user.CheckAttractionCoinSuffice(101)); // asked of the cached record, not this one's 230
    }

    /// <summary>
    /// The property stays readable for the code that needs it, while ToString masks the value so
    /// that logging a User does not print it.
    /// </summary>
    [Fact]
    public void The_take_over_password_stays_out_of_the_record_text()
    {
        using var world = new ModelWorld();
        var user = Build();
        Assert.Equal(73914205, user.device_change_pw);
        Assert.DoesNotContain("73914205", user.ToString());
        Assert.Contains("device_change_pw=****", user.ToString());
    }
}
