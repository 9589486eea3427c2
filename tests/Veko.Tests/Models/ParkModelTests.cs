/*
 * Checks the records that describe a player's park: areas with their rests and toy spots, friends,
 * toys, and the smaller list entries. A test builds a record from JSON and then asks it for
 * derived values, such as seconds left, experience within a level, a capped count or whether a toy
 * can be exchanged. Those values depend on what ModelWorld supplies (clock, configuration, master
 * tables, cached user), so that state is set up before the record is asked. The Malformed table
 * covers the failures and feeds the last theory. AreaRest and ToySpot are aliased to the API
 * model, and Master types that share a name with it are written out in full.
 */
using Master;
using Veko.Service.API.Model;
using AreaRest = Veko.Service.API.Model.AreaRest;
using ToySpot = Veko.Service.API.Model.ToySpot;

namespace Veko.Tests.Models;

public class ParkModelTests
{
    // One element of "user_areas": a rest with a toy and two spots (one friend), a rest without a toy.
    private const string AreaFixture = """
        {"area_id":3,"area_rests":[
          {"rest_no":1,"toy_id":7,"toy_spots":[
            {"toy_id":9,"toy_spot_no":1,"friend_id":10001002,"friend_motion_kind_id":4,"friend_motion_extend_id":12,
             "friend_motion_direction":"right","visible_end_last_sec":90,"navigation_friend_bodys":["やあ",5,null],
             "tension_up":"TRUE"},
            {"toy_spot_no":2,"friend_id":0}]},
          {"rest_no":2}]}
        """;

    [Fact]
    public void An_area_reads_its_rests_and_spots_and_finds_a_friend()
    {
        using var world = new ModelWorld();
        var area = new UserArea(ModelWorld.Json(AreaFixture));

        Assert.Equal(3, area.area_id);
        Assert.Equal([1L, 2], area.area_rests.Select(r => r.rest_no));
        var rest = area.area_rests[0];
        // HasToy follows the rest's toy_id. The second rest has neither toy nor spots, and its
        // toy_spots is null, not an empty list, so callers must check before they iterate.
        Assert.True(rest.HasToy());
        Assert.False(area.area_rests[1].HasToy());
        Assert.Null(area.area_rests[1].toy_spots);

        // The fixture gives this spot toy_id 9 but its rest has 7, and the rest's value wins.
        var spot = rest.toy_spots![0];
        Assert.Equal((7L, 1L, 10001002L, 4L, 12L, true), (spot.toy_id, spot.toy_spot_no, spot.friend_id, spot.friend_motion_kind_id, spot.friend_motion_extend_id, spot.friend_motion_direction_is_right));
        Assert.Equal(ModelWorld.StartDate.AddSeconds(90), spot.friendLeaveAt);
        // Elements that are not text, here 5 and null, become empty strings and keep their
        // position, so the list is as long as in the answer.
        Assert.Equal(["やあ", "", ""], spot.navigation_friend_bodys!);
        // The flag arrives as the text "TRUE", not as a JSON boolean; a number in its place fails
        // the spot, as the Malformed table shows.
        Assert.True(spot.tension_up);

        // With friend_id 0 the motion and time keys are not required and keep their defaults. The
        // toy id is still 7, because the rest supplies it even though this spot's JSON has none.
        var empty = rest.toy_spots[1];
        Assert.Equal((7L, 0L, false, false, default(DateTime)), (empty.toy_id, empty.friend_motion_kind_id, empty.friend_motion_direction_is_right, empty.tension_up, empty.friendLeaveAt));
        Assert.Null(empty.navigation_friend_bodys);
        // friendLeaveAt is DateTime.MinValue here, so a plain subtraction would give a huge
        // negative number; an empty spot answers 0 instead.
        Assert.Equal(0, empty.FriendLeaveLastSeconds());
        Assert.False(empty.IsFriendLeave());

        // The lookups return the very objects held in the area, so a change made through the
        // result shows up in the area too. An unknown friend gives null.
        Assert.Same(rest, area.GetAreaRestByFriendId(10001002));
        Assert.Same(spot, area.GetToySpotByFriendId(10001002));
        Assert.Null(area.GetAreaRestByFriendId(99));
        Assert.Null(area.GetToySpotByFriendId(99));
        // This rest has a null toy_spots, and the question must still answer false instead of
        // throwing.
        Assert.False(area.area_rests[1].IsExistsFriend(0));
    }

    [Fact]
    public void Spots_carry_the_toy_of_their_rest_written_into_the_answer()
    {
        using var world = new ModelWorld();
        // This rest has no toy_id, so 0 replaces the spot's own 9.
        var json = ModelWorld.Json("""{"rest_no":4,"toy_spots":[{"toy_id":9,"toy_spot_no":1}]}""");
        var rest = new AreaRest(json);
        Assert.Equal(0, rest.toy_spots![0].toy_id);
        // The rest writes its toy id into the decoded dictionary before the spot is built, which
        // is how a spot without toy_id passes ToySpot's required-key check. The caller's
        // dictionary is therefore changed by the constructor.
        Assert.Equal(0L, ((Dictionary<string, object?>)((List<object?>)json["toy_spots"]!)[0]!)["toy_id"]);
    }

    /// <summary>
    /// The friend leaves 90 seconds after the parse. The remainder is cut toward zero, not rounded
    /// down: 0.5 seconds left gives 0, and 0.9 seconds overdue also gives 0, so the first negative
    /// answer comes at 91. Despite its name, IsFriendLeave is true while at least one whole second
    /// is left.
    /// </summary>
    [Theory]
    [InlineData(0, 90, true)]
    [InlineData(89.5, 0, false)] // less than a whole second left
    [InlineData(90, 0, false)]
    [InlineData(90.9, 0, false)]
    [InlineData(91, -1, false)]
    public void A_friend_on_a_spot_counts_down_against_the_server_clock(double elapsed, long left, bool stays)
    {
        using var world = new ModelWorld();
        var spot = new UserArea(ModelWorld.Json(AreaFixture)).area_rests[0].toy_spots![0];
        // The clock moves only after the spot is parsed, because the leave time is fixed at that
        // moment. Advancing first would shift both and leave 90 in every row.
        world.Advance(elapsed);
        Assert.Equal(left, spot.FriendLeaveLastSeconds());
        Assert.Equal(stays, spot.IsFriendLeave());
    }

    /// <summary>
    /// A number or null counts as not right and does not fail the spot; only a missing key does, as
    /// the Malformed table shows.
    /// </summary>
    [Theory]
    [InlineData("\"Right\"", false)]
    [InlineData("\"left\"", false)]
    [InlineData("7", false)]
    [InlineData("null", false)]
    [InlineData("\"right\"", true)]
    public void Only_the_exact_text_right_faces_right(string direction, bool right)
    {
        using var world = new ModelWorld();
        // With two dollar signs only doubled braces interpolate, so the single braces stay part of
        // the JSON.
        var spot = new ToySpot(ModelWorld.Json($$"""
            {"toy_id":1,"toy_spot_no":1,"friend_id":5,"friend_motion_kind_id":1,"friend_motion_extend_id":0,
             "friend_motion_direction":{{direction}},"visible_end_last_sec":10}
            """));
        Assert.Equal(right, spot.friend_motion_direction_is_right);
    }

    private const string Friend = """{"friend_id":10001002,"level":3,"exp":420,"newable":true,"total_appeared":31,"appeared_toy_count":4,"appeared_motion_extend_ids":[12,15]}""";

    [Fact]
    public void A_friend_reads_its_record_and_counts_experience_in_its_level()
    {
        using var world = new ModelWorld();
        // Rows hold the experience for one level step, not a running total. For 420 points at
        // level 3 the steps to levels 2 and 3 are taken off: 420 - 100 - 250 = 70.
        world.Load<Master.FriendLevelup, FriendLevelupEntity>(new() { level = 2, exp = 100 }, new() { level = 3, exp = 250 }, new() { level = 4, exp = 400 });
        var friend = new UserFriend(ModelWorld.Json(Friend));

        Assert.Equal((10001002L, 3L, 420L, true, 31L, 4L), (friend.friend_id, friend.level, friend.exp, friend.newable, friend.total_appeared, friend.appeared_toy_count));
        Assert.Equal([12L, 15], friend.appear_motion_extend_ids!);
        Assert.True(friend.CheckMotionAppear(15));
        Assert.False(friend.CheckMotionAppear(13));
        Assert.Equal(70, friend.expInCurrentLevel);
        // Level 1 has no step to take off, so the whole 420 remains.
        Assert.Equal(420, friend.GetExpInLevel(1));
        // needExp reads the row above the friend's level, here level 4 with 400, while
        // GetNeedExp(3) reads the row of the level it is given.
        Assert.Equal(400, friend.needExp);
        Assert.Equal(250, friend.GetNeedExp(3));

        // The motion list is optional. When it is absent the property stays null and
        // CheckMotionAppear answers false.
        var withoutMotions = new UserFriend(ModelWorld.Json("""{"friend_id":1,"level":1,"exp":30,"newable":false,"total_appeared":0,"appeared_toy_count":0}"""));
        Assert.Null(withoutMotions.appear_motion_extend_ids);
        Assert.False(withoutMotions.CheckMotionAppear(0));
        Assert.Equal(30, withoutMotions.expInCurrentLevel);
    }

    /// <summary>
    /// Thresholds are inclusive, and a higher mark hides only the one directly below it: at 10
    /// silver hides bronze, and at 20 gold hides silver but not bronze. Code that wants a single
    /// mark has to ask for gold before bronze.
    /// </summary>
    [Theory]
    [InlineData(2, false, false, false)]
    [InlineData(5, false, false, true)]
    [InlineData(10, false, true, false)]
    [InlineData(20, true, false, true)] // asked directly, bronze holds for a gold friend too
    public void Book_marks_by_level(long level, bool gold, bool silver, bool bronze)
    {
        var master = new FriendEntity { book_level_bronze = 5, book_level_silver = 10, book_level_gold = 20 };
        // The replacement works because "level":3 occurs once in the fixture.
        var friend = new UserFriend(ModelWorld.Json(Friend.Replace("\"level\":3", $"\"level\":{level}")));
        Assert.Equal((gold, silver, bronze), (friend.IsGoldBook(master), friend.IsSilverBook(master), friend.IsBronzeBook(master)));
    }

    /// <summary>
    /// The count itself keeps the server's number, even 150; only the displayed value stops at 99.
    /// A count equal to the cap already counts as full.
    /// </summary>
    [Theory]
    [InlineData(98, 98, true)]
    [InlineData(99, 99, false)]
    [InlineData(150, 99, false)]
    public void A_toy_count_shows_capped_at_the_configured_most(long count, long shown, bool notMax)
    {
        using var world = new ModelWorld { Config = ModelWorld.ConfigWith(("user_toy_max_count", 99L)) };
        var toy = new UserToy(ModelWorld.Json($$"""{"toy_id":7,"count":{{count}},"newable":true}"""));
        Assert.Equal((7L, count, shown, true, notMax), (toy.toy_id, toy.count, toy.count_display, toy.newable, toy.IsCountNotMax()));
        // The displayed count follows a later change of count, so it is not frozen at
        // construction.
        toy.count = 3;
        Assert.Equal(3, toy.count_display);
    }

    [Fact]
    public void A_toy_can_be_exchanged_while_its_materials_fit_under_the_caps()
    {
        using var world = new ModelWorld();
        world.LoadInventory(100, 200, 300, 400, 500);
        // Toy 7 would add 150 cloth to the 50 held, and the resulting 200 still fits. Toy 8 would
        // add 600 iron to 0, more than even the largest number loaded above, 500.
        world.Load<Toy, ToyEntity>(new() { id = 7, barter_cloth = 150 }, new() { id = 8, barter_iron = 600 });
        var json = new Dictionary<string, object?>();
        // The user record needs its full set of keys, so they are filled with neutral values:
        // false for the sound and push flags, 0 for the rest. The cast to object keeps the zero a
        // boxed long.
        foreach (var key in UserTests.ReadingOrder)
            json[key] = key is "bgm" or "se" or "voice" || key.StartsWith("push", StringComparison.Ordinal) ? false : (object)0L;
        // Set after the loop, which would otherwise put cloth back to 0.
        json["cloth"] = 50L;
        world.CachedUser = new User(json);

        Assert.True(new UserToy(ModelWorld.Json("""{"toy_id":7,"count":2,"newable":false}""")).IsCanExchange());
        Assert.False(new UserToy(ModelWorld.Json("""{"toy_id":8,"count":2,"newable":false}""")).IsCanExchange());
        Assert.False(new UserToy(ModelWorld.Json("""{"toy_id":9,"count":2,"newable":false}""")).IsCanExchange()); // no master row
    }

    [Fact]
    public void The_small_list_records_read_their_keys()
    {
        // Only id is required and it is read into talk_id; newable and created fall back to false
        // and 0.
        var talk = new UserFriendTalk(ModelWorld.Json("""{"id":301}"""));
        Assert.Equal((301L, false, 0L), (talk.talk_id, talk.newable, talk.created));
        talk = new UserFriendTalk(ModelWorld.Json("""{"id":302,"newable":true,"created":1799000000}"""));
        Assert.Equal((302L, true, 1799000000L), (talk.talk_id, talk.newable, talk.created));

        Assert.Equal(2, new UserGenerations(ModelWorld.Json("""{"generation_id":2}""")).generation_id);
        // The JSON key is generation_lock_id although the property is called generation_unlock_id.
        var unlock = new UserGenerationUnlocks(ModelWorld.Json("""{"generation_lock_id":21,"generation_id":2}"""));
        Assert.Equal((21L, 2L), (unlock.generation_unlock_id, unlock.generation_id));

        // index and rank are not in this JSON and are 0 after parsing.
        var toyFriend = new UserToyFriend(ModelWorld.Json("""{"friend_id":10001002,"total_appeared":8}"""));
        Assert.Equal((10001002L, 8L, 0, 0), (toyFriend.friend_id, toyFriend.total_appeared, toyFriend.index, toyFriend.rank));
        var friendToy = new UserFriendToy(ModelWorld.Json("""{"toy_id":7,"total_appeared":5}"""));
        Assert.Equal((7L, 5L), (friendToy.toy_id, friendToy.total_appeared));
    }

    [Fact]
    public void A_sparkle_reads_numbers_from_their_text()
    {
        // Unlike the other records here, this one accepts whole numbers written as text as well as
        // plain ones, and the fixture mixes both.
        var sparkle = new UserKirakira(ModelWorld.Json("""
            {"id":"15","area_id":3,"spot_no":"2","active_start":1799999999,"kirakira_effect_id":4,"kirakira_effect_code":"gold",
             "inventory_id":5,"inventory_foreign_id":"0","inventory_count":12}
            """));
        Assert.Equal((15L, 3, 2, 1799999999L, 4, "gold", 5, 0, 12),
            (sparkle.id, sparkle.area_id, sparkle.spot_no, sparkle.active_start, sparkle.kirakira_effect_id, sparkle.kirakira_effect_code,
             sparkle.inventory_id, sparkle.inventory_foreign_id, sparkle.inventory_count));
        Assert.Equal(15, new UserKirakira(ModelWorld.Json("""{"id":15}""")).id);
        // No key is required: an empty object gives zeros and an empty code.
        var empty = new UserKirakira(new Dictionary<string, object?>());
        Assert.Equal((0L, 0, ""), (empty.id, empty.area_id, empty.kirakira_effect_code));
    }

    /// <summary>
    /// Columns are the constructor to run, the JSON, the model the error must name and the key. The
    /// first and third differ when a nested record fails: an AreaRest whose spot lacks toy_spot_no
    /// blames Model.ToySpot. The area_id text 3000000000 is a valid number but exceeds int's
    /// 2147483647, so it fails too.
    /// </summary>
    public static TheoryData<string, string, string, string> Malformed() => new()
    {
        { "UserArea", """{"area_rests":[]}""", "UserArea", "area_id" },
        { "UserArea", """{"area_id":1}""", "UserArea", "area_rests" },
        { "UserArea", """{"area_id":1,"area_rests":{}}""", "UserArea", "area_rests" },
        { "UserArea", """{"area_id":1,"area_rests":[5]}""", "UserArea", "area_rests" },
        { "UserArea", """{"area_id":"1","area_rests":[]}""", "UserArea", "area_id" },
        { "AreaRest", """{"toy_id":1}""", "Model.AreaRest", "rest_no" },
        { "AreaRest", """{"rest_no":1,"toy_id":null}""", "Model.AreaRest", "toy_id" },
        { "AreaRest", """{"rest_no":1,"toy_spots":[null]}""", "Model.AreaRest", "toy_spots" },
        { "AreaRest", """{"rest_no":1,"toy_spots":[{"friend_id":1}]}""", "Model.ToySpot", "toy_spot_no" },
        { "ToySpot", """{"toy_id":1,"toy_spot_no":1,"friend_id":"5"}""", "Model.ToySpot", "friend_id" },
        { "ToySpot", """{"toy_id":1,"toy_spot_no":1,"friend_id":5,"friend_motion_extend_id":0,"friend_motion_direction":"left","visible_end_last_sec":1}""", "Model.ToySpot", "friend_motion_kind_id" },
        { "ToySpot", """{"toy_id":1,"toy_spot_no":1,"friend_id":5,"friend_motion_kind_id":1,"friend_motion_extend_id":0,"visible_end_last_sec":1}""", "Model.ToySpot", "friend_motion_direction" },
        { "ToySpot", """{"toy_id":1,"toy_spot_no":1,"friend_id":5,"friend_motion_kind_id":1,"friend_motion_extend_id":0,"friend_motion_direction":"left"}""", "Model.ToySpot", "visible_end_last_sec" },
        { "ToySpot", """{"toy_id":1,"toy_spot_no":1,"friend_id":5,"friend_motion_kind_id":1,"friend_motion_extend_id":0,"friend_motion_direction":"left","visible_end_last_sec":1,"tension_up":1}""", "Model.ToySpot", "tension_up" },
        { "ToySpot", """{"toy_id":1,"toy_spot_no":1,"friend_id":5,"friend_motion_kind_id":1,"friend_motion_extend_id":0,"friend_motion_direction":"left","visible_end_last_sec":1,"navigation_friend_bodys":"a"}""", "Model.ToySpot", "navigation_friend_bodys" },
        { "UserToy", """{"toy_id":1,"count":1}""", "UserToy", "newable" },
        { "UserToy", """{"toy_id":1,"count":1.0,"newable":true}""", "UserToy", "count" },
        { "UserToy", """{"toy_id":1,"count":1,"newable":"true"}""", "UserToy", "newable" },
        { "UserFriend", """{"friend_id":1,"level":1,"exp":0,"newable":true,"total_appeared":0}""", "UserFriend", "appeared_toy_count" },
        { "UserFriend", """{"friend_id":1,"level":1,"exp":0,"newable":null,"total_appeared":0,"appeared_toy_count":0}""", "UserFriend", "newable" },
        { "UserFriend", """{"friend_id":1,"level":1,"exp":0,"newable":true,"total_appeared":0,"appeared_toy_count":0,"appeared_motion_extend_ids":["3"]}""", "UserFriend", "appeared_motion_extend_ids" },
        { "UserFriendTalk", """{"newable":true}""", "UserFriendTalk", "id" },
        { "UserFriendTalk", """{"id":1,"created":"x"}""", "UserFriendTalk", "created" },
        { "UserGenerations", """{}""", "UserGenerations", "generation_id" },
        { "UserGenerationUnlocks", """{"generation_id":2}""", "UserGenerationUnlocks", "generation_lock_id" },
        { "UserToyFriend", """{"friend_id":1}""", "UserToyFriend", "total_appeared" },
        { "UserFriendToy", """{"toy_id":null,"total_appeared":1}""", "UserFriendToy", "toy_id" },
        { "UserKirakira", """{"id":"abc"}""", "UserKirakira", "id" },
        { "UserKirakira", """{"area_id":"3000000000"}""", "UserKirakira", "area_id" },
        { "UserKirakira", """{"spot_no":null}""", "UserKirakira", "spot_no" },
        { "UserKirakira", """{"active_start":1.5}""", "UserKirakira", "active_start" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_missing_required_key_or_a_value_of_another_kind_fails_the_record(string type, string json, string model, string key)
    {
        // The configured cap is supplied for the UserToy rows; the other records are built in the
        // same world.
        using var world = new ModelWorld { Config = ModelWorld.ConfigWith(("user_toy_max_count", 99L)) };
        var record = ModelWorld.Json(json);
        Action build = type switch
        {
            "UserArea" => () => _ = new UserArea(record),
            "AreaRest" => () => _ = new AreaRest(record),
            "ToySpot" => () => _ = new ToySpot(record),
            "UserToy" => () => _ = new UserToy(record),
            "UserFriend" => () => _ = new UserFriend(record),
            "UserFriendTalk" => () => _ = new UserFriendTalk(record),
            "UserGenerations" => () => _ = new UserGenerations(record),
            "UserGenerationUnlocks" => () => _ = new UserGenerationUnlocks(record),
            "UserToyFriend" => () => _ = new UserToyFriend(record),
            "UserFriendToy" => () => _ = new UserFriendToy(record),
            _ => () => _ = new UserKirakira(record),
        };
        MalformedAssert.Fails(build, model, key);
        // The failure reaches the caller as an exception only; nothing may be added to the world's
        // reports.
        Assert.Empty(world.Reports.Reports);
    }
}
